using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.driving;

/// <summary>The camera that watches the door at every stop of the shipped levels, with the bus halted in the bay
/// as the stop's volume halts it.</summary>
[Collection("World")]
public sealed class StopCameraTests
{
    // The bus halts as its nose enters the stop's volume, whose near face lies 3 m beyond the stop's point.
    private const float HaltBehindStop = 3f;

    public static TheoryData<string, float, float, float> Stops()
    {
        var data = new TheoryData<string, float, float, float>();
        var seen = new HashSet<(int, int)>();
        foreach (var level in LevelCatalog.Shipped.All)
            foreach (var s in level.Stops)
                if (seen.Add(((int)MathF.Round(s.X / 4), (int)MathF.Round(s.Z / 4)))) data.Add($"{level.Id}", s.X, s.Z, s.Heading);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void From_the_pavement_the_stop_camera_sees_the_door_with_no_fence_rail_or_wall_between(string level, float x, float z, float heading)
    {
        var hw = new HeadlessWorld(1f / 30f);
        var bus = BusBuilder.Build(hw.World);
        var h = CityLayout.HeadingVector(heading);
        var at = new Vector2(x, z) - h * HaltBehindStop;
        bus.Root.Transform.Position = new Vector3(at.X, 0, at.Y);
        bus.Root.Transform.Rotation = MathUtil.Yaw(heading);
        bus.PassengerCamera.SetActive(true);
        var view = bus.PassengerCamera.GetComponent<PassengerView>()!;
        var eye = bus.PassengerCamera.Transform.Position;
        var door = bus.Root.Transform.TransformPoint(BusBuilder.PassengerPlaces[view.Chosen].Aim);
        var eye2 = new Vector2(eye.X, eye.Z);
        var door2 = new Vector2(door.X, door.Z);

        Assert.True(Paved(eye2), $"{level}: the stop camera stands off the paving at {eye2}");
        // Nothing solid to the bus (a building, a guard rail, a fence) stands on the line of sight.
        foreach (var (centre, size, yaw) in CityGeometry.Solids)
        {
            var (sin, cos) = MathF.SinCos(-yaw * MathUtil.Deg2Rad);
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                var d = Vector2.Lerp(door2, eye2, t) - centre;
                var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
                Assert.False(MathF.Abs(local.X) < size.X / 2 && MathF.Abs(local.Y) < size.Y / 2,
                    $"{level}: a solid at {centre} ({size.X:0.0} by {size.Y:0.0} m) stands between the stop camera at {eye2} and the door");
            }
        }
    }

    // A block's pavement (within its width of a street's edge, inside the city) or a shelter's own paved bay.
    private static bool Paved(Vector2 p)
    {
        foreach (var stop in CityGeometry.ShelterPlaces())
            if (CityGeometry.ShelterPad(stop) is var (centre, size))
            {
                var h = CityLayout.HeadingVector(stop.Heading);
                var right = new Vector2(h.Y, -h.X);
                if (MathF.Abs(Vector2.Dot(p - centre, right)) <= size.X / 2 && MathF.Abs(Vector2.Dot(p - centre, h)) <= size.Y / 2) return true;
            }
        float city = CityLayout.CityHalfSize + CityLayout.StreetWidth / 2;
        if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) > city || CityLayout.IsOnRoad(p)) return false;
        float fromStreet = CityLayout.GridLines.Min(g => MathF.Min(MathF.Abs(p.X - g), MathF.Abs(p.Y - g))) - CityLayout.StreetWidth / 2;
        return fromStreet <= CityLayout.PavementWidth;
    }
}
