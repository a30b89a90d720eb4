using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>On the camera that watches the door at a stop: each time it comes on it takes the first of its
/// places (bus-local eye and aim) from which the door and the pavement can be seen without a tree, a wall or a
/// street lamp in the way, so the boarding is never hidden by whatever stands at that stop.</summary>
public sealed class PassengerView : Component
{
    private const float LampClearance = 0.45f; // metres between the line of sight and a lamp post
    private const float SightRadius = 0.2f;

    /// <summary>The places to try, in order: where the eye is and what it looks at, in the bus's own frame.</summary>
    public List<(Vector3 Eye, Vector3 Aim)> Places = new();

    /// <summary>The scenery that blocks a view (null: nothing does).</summary>
    public CameraObstacleGrid? Solids;

    /// <summary>Lamp posts on the ground plane (x, z), which the solids do not hold.</summary>
    public IReadOnlyList<Vector2> Posts = Array.Empty<Vector2>();

    /// <summary>Where on the ground (x, z) the camera may stand (null: anywhere): on the pavement, not out in the
    /// road or on the grass behind a fence.</summary>
    public Func<Vector2, bool>? CanStand;

    /// <summary>The index of the place taken last.</summary>
    public int Chosen { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var bus = Transform.Parent;
        if (bus == null || Places.Count == 0) return;
        Chosen = 0;
        for (int i = 0; i < Places.Count; i++)
        {
            var eye = bus.TransformPoint(Places[i].Eye);
            if (CanStand != null && !CanStand(new Vector2(eye.X, eye.Z))) continue;
            if (!Clear(eye, bus.TransformPoint(Places[i].Aim))) continue;
            Chosen = i;
            break;
        }
        var (at, aim) = Places[Chosen];
        Transform.Position = bus.TransformPoint(at);
        Transform.LookAt(bus.TransformPoint(aim));
    }

    private bool Clear(Vector3 eye, Vector3 aim)
    {
        // From the aim to the eye: the grid ignores a box that holds the start, and the door is in none.
        if (Solids != null && Solids.Cast(aim, eye, SightRadius, out _)) return false;
        var a = new Vector2(aim.X, aim.Z);
        var b = new Vector2(eye.X, eye.Z);
        foreach (var post in Posts)
            if (DistanceToSegment(post, a, b) < LampClearance) return false;
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
