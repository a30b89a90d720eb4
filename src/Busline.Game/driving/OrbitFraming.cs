using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>On the finish orbit's camera: while the orbit turns the camera round the bus, this keeps the whole bus
/// in the picture and the camera out of the scenery. The orbit decides only the bearing; each frame the camera is
/// put on a sphere round the bus's middle just large enough for a ball holding the bus to fit the narrower of the
/// view's two angles (so no turn of the bus and no window shape cuts it), at the lowest height from which it is
/// neither inside a building or a tree nor looking through one. Those heights are worked out once when the orbit
/// starts, for the arc it will sweep, and eased along it, so the camera rises smoothly over a wall it comes to
/// rather than jumping.</summary>
public sealed class OrbitFraming : Component
{
    /// <summary>The orbit that turns the camera (its bearing and speed are kept).</summary>
    public Camerarotation? Orbit;

    /// <summary>Radius in metres of a ball round the bus's middle that holds all of it, mirrors included.</summary>
    public float BusRadius = 6.8f;

    /// <summary>Height in metres of the bus's middle above its origin.</summary>
    public float CentreHeight = 1.6f;

    /// <summary>Seconds the orbit runs: the arc whose heights are worked out.</summary>
    public float Seconds = 3f;

    /// <summary>Lowest and highest angle in degrees above the bus's middle at which the camera circles.</summary>
    public float MinElevation = 16f, MaxElevation = 80f;

    // Room left round the ball, as a share of the view's half angle.
    private const float Margin = 0.9f;
    private const float Step = 5f; // degrees of bearing between the worked-out heights
    private const float Lead = 20f; // degrees of bearing ahead and behind over which a rise is eased in
    private const float CameraRoom = 0.6f; // metres the camera keeps from scenery
    private const float SightRadius = 0.25f;

    private bool running;
    private float startBearing;
    private float turned;
    private float[] elevations = Array.Empty<float>();

    /// <summary>The distance in metres from the bus's middle at which it fits the lens.</summary>
    public float FitDistance(Camera lens)
    {
        float halfV = lens.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(0.1f, lens.Aspect));
        return BusRadius / MathF.Sin(MathF.Min(halfV, halfH) * Margin);
    }

    protected override void LateUpdate()
    {
        var target = Orbit?.target1;
        var lens = GetComponent<Camera>();
        if (Orbit == null || target == null || lens == null || !Orbit.Enabled)
        {
            running = false;
            return;
        }
        var centre = target.Position + new Vector3(0, CentreHeight, 0);
        var d = Transform.Position - centre;
        float bearing = new Vector2(d.X, d.Z).LengthSquared() < 1e-4f
            ? HeadingOf(target) + 180f
            : MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float distance = FitDistance(lens);
        if (!running)
        {
            running = true;
            startBearing = bearing;
            turned = 0;
            elevations = Heights(centre, distance, bearing, Orbit.speed * Orbit.speedMod * Seconds);
        }
        else turned += MathUtil.Wrap180(bearing - (startBearing + turned));
        float elevation = HeightAt(turned) * MathUtil.Deg2Rad;
        float b = bearing * MathUtil.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(b) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(b) * MathF.Cos(elevation)) * distance;
        Transform.LookAt(centre);
    }

    private static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    // The elevation at each step of bearing over the arc (either way round, as the orbit may turn either way),
    // each the highest needed within Lead of it, so a rise starts before the obstacle is reached.
    private float[] Heights(Vector3 centre, float distance, float bearing, float sweep)
    {
        int n = (int)MathF.Ceiling(MathF.Abs(sweep) / Step) + 1;
        float dir = sweep < 0 ? -1f : 1f;
        var need = new float[n];
        for (int i = 0; i < n; i++) need[i] = Lowest(centre, distance, bearing + dir * i * Step);
        var eased = new float[n];
        int lead = (int)(Lead / Step);
        for (int i = 0; i < n; i++)
        {
            float e = MinElevation;
            for (int j = Math.Max(0, i - lead); j <= Math.Min(n - 1, i + lead); j++)
            {
                // A need further off counts for less, so the camera climbs towards it along a ramp.
                float fall = MathF.Abs(j - i) / (lead + 1f);
                e = MathF.Max(e, need[j] - (need[j] - MinElevation) * fall);
            }
            eased[i] = e;
        }
        return eased;
    }

    private float Lowest(Vector3 centre, float distance, float bearingDegrees)
    {
        var obstacles = World.GetSystem<CameraObstacles>();
        if (obstacles == null || !obstacles.Any) return MinElevation;
        float b = bearingDegrees * MathUtil.Deg2Rad;
        for (float e = MinElevation; e < MaxElevation; e += 4f)
        {
            float r = e * MathUtil.Deg2Rad;
            var eye = centre + new Vector3(MathF.Sin(b) * MathF.Cos(r), MathF.Sin(r), MathF.Cos(b) * MathF.Cos(r)) * distance;
            if (!obstacles.Holds(eye, CameraRoom) && !obstacles.Cast(centre, eye, SightRadius, out _)) return e;
        }
        return MaxElevation;
    }

    private float HeightAt(float turnedDegrees)
    {
        if (elevations.Length == 0) return MinElevation;
        float t = MathF.Abs(turnedDegrees) / Step;
        int i = Math.Clamp((int)t, 0, elevations.Length - 1);
        int j = Math.Min(i + 1, elevations.Length - 1);
        return elevations[i] + (elevations[j] - elevations[i]) * Math.Clamp(t - i, 0f, 1f);
    }
}
