using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>A walking passenger heard: a footstep at every step it takes (judged from how far it went), each a
/// little different in pitch, and the ticket machine's beep as it steps aboard (when its walk turns to its last
/// waypoint, inside the door).</summary>
public sealed class Footsteps : Component
{
    /// <summary>Metres between two footsteps (half a stride).</summary>
    public float Step = 0.6f;

    /// <summary>The passenger's own footstep sound (a spatial source on the figure).</summary>
    public AudioSource? Source;

    /// <summary>The ticket machine's beep (on the bus, by the door).</summary>
    public AudioSource? Ticket;

    /// <summary>The walk whose last waypoint is inside the bus.</summary>
    public pessangerpath? Walker;

    private Vector3 last;
    private bool placed;
    private float walked;
    private int steps;
    private int lastWaypoint;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        placed = false;
        walked = 0;
        lastWaypoint = Walker?.count ?? 0;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var now = Transform.Position;
        float moved = placed ? Vector3.Distance(now, last) : 0;
        last = now;
        placed = true;
        walked += moved;
        if (walked >= Step && Source != null)
        {
            walked -= Step;
            // Left and right feet fall a little differently.
            Source.Pitch = 0.92f + 0.16f * Hash(++steps);
            Source.PlayOneShot(Source.Clip, 0.75f + 0.25f * Hash(steps + 17));
        }
        if (moved < 1e-4f) walked = MathF.Min(walked, Step * 0.5f);
        if (Walker != null)
        {
            int waypoint = Walker.count;
            if (waypoint != lastWaypoint && waypoint == Walker.Way.Length - 1) Ticket?.Play();
            lastWaypoint = waypoint;
        }
    }

    private float Hash(int k)
    {
        uint seed = 17;
        foreach (char c in GameObject.Name) seed = seed * 31 + c;
        uint h = (uint)k * 2654435761u ^ seed;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
