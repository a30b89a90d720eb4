using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.content;

/// <summary>The people of the scene: passengers boarding the bus.</summary>
[Collection("World")]
public sealed class PeopleTests
{
    // The solid lower bodywork of the bus (its own frame): the side wall below the floor from the rear to the
    // doorway, and the front wheel arch's rim that stands proud of it in front of the door.
    private static bool InsideBodywork(Vector3 p) =>
        MathF.Abs(p.X) < BusBuilder.Width / 2 + 0.03f && p.Y < 0.93f && p.Y > 0.05f && MathF.Abs(p.Z) < BusBuilder.Length / 2
        && !(p.X > 0 && p.Z > BusBuilder.DoorClosed.Z - 0.65f && p.Z < BusBuilder.DoorClosed.Z + 0.65f && p.Y > 0.45f)
        || (p.X > BusBuilder.Width / 2 - 0.25f && p.X < BusBuilder.Width / 2 + 0.1f && p.Z > 2.9f && p.Z < BusBuilder.DoorClosed.Z - 0.65f && p.Y < 1.2f);

    [Fact]
    public void No_boarding_passengers_leg_passes_through_the_bodywork_or_the_front_wheel_arch()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        hw.Frames(2);
        var bus = ctl.Transform;
        ctl.inpassenger!.SetActive(true);
        var legs = ctl.inpassenger.GetComponentsInChildren<Gait>().SelectMany(g => new[] { g.LeftLeg!, g.RightLeg! }).ToArray();
        Assert.NotEmpty(legs);
        var faults = new List<string>();
        for (int f = 0; f < 50 * 12 && ctl.inpassenger.GetComponentsInChildren<pessangerpath>().Count > 0; f++)
        {
            hw.Frame();
            foreach (var leg in legs)
            {
                if (!leg.GameObject.ActiveInHierarchy) continue;
                // Down the leg to the sole, and the toe and heel of the shoe.
                for (float t = 0; t <= 1.001f; t += 0.25f)
                    foreach (var toe in t < 1 ? new[] { 0f } : new[] { -0.09f, PersonModel.ToeReach })
                    {
                        var local = bus.InverseTransformPoint(leg.TransformPoint(new Vector3(0, -PersonModel.LegLength * t, toe)));
                        if (InsideBodywork(local) && faults.Count < 8) faults.Add($"{leg.Parent!.GameObject.Name} frame {f}: {local}");
                    }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
