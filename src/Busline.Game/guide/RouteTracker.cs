using System.Numerics;

namespace Busline.Game.Guide;

/// <summary>
/// Follows the bus along a route: how far along it has come (which moves on smoothly, never to another pass of
/// the same street), whether it is on the route, and whether it faces the wrong way. Once the bus leaves the
/// route it keeps the way the bus went, so the way back is the bus's own way reversed (roads it has driven), cut
/// short where the bus doubles back on it; driving onto the route again ends the detour.
/// </summary>
public sealed class RouteTracker
{
    /// <summary>Farther than this (metres) from the route, the bus has left it (a lane and a half beyond the
    /// driving line: a bus cutting a corner is still on it).</summary>
    public const float OffRoute = 9f;

    /// <summary>This close to the route (metres), and facing along it, a bus that had left it is back on it.</summary>
    public const float Rejoin = 5f;

    /// <summary>Seconds a bus on the route must face against it before it counts as going the wrong way.</summary>
    public const float WrongWaySeconds = 0.8f;

    // How far back and ahead of the last place the next one is looked for: a frame moves the bus a metre or two.
    private const float Behind = 20f, Ahead = 45f;
    // Where a bus off the route may join it again: a little behind where it left, or further on.
    private const float RejoinBehind = 40f, RejoinAhead = 250f;
    private const float TrailStep = 3f;
    private const int MaxTrail = 400;

    private readonly RoutePlan plan;
    private readonly List<Vector2> trail = new(64);
    private float against;

    /// <summary>Follows the bus over <paramref name="plan"/> from its start.</summary>
    public RouteTracker(RoutePlan plan) => this.plan = plan;

    /// <summary>The route followed.</summary>
    public RoutePlan Plan => plan;

    /// <summary>Metres along the route the bus has come (where it left the route, while it is off it).</summary>
    public float Along { get; private set; }

    /// <summary>True while the bus is away from the route.</summary>
    public bool OffTheRoute { get; private set; }

    /// <summary>True while the bus is on the route but faces back along it.</summary>
    public bool WrongWay { get; private set; }

    /// <summary>True when the bus should turn back: it is off the route or faces the wrong way.</summary>
    public bool Lost => OffTheRoute || WrongWay;

    /// <summary>The bus's way since it left the route, oldest first (empty while on the route); the way back is
    /// this in reverse.</summary>
    public IReadOnlyList<Vector2> Trail => trail;

    /// <summary>How many times the bus has left the route or turned against it.</summary>
    public int TimesLost { get; private set; }

    /// <summary>Takes the bus's place and facing (x, z) after a frame of <paramref name="dt"/> seconds.</summary>
    public void Update(Vector2 bus, Vector2 facing, float dt)
    {
        bool wasLost = Lost;
        if (OffTheRoute) FollowDetour(bus, facing);
        else
        {
            var (along, distance) = plan.Nearest(bus, Along - Behind, Along + Ahead);
            if (distance > OffRoute)
            {
                OffTheRoute = true;
                WrongWay = false;
                against = 0;
                trail.Clear();
                trail.Add(plan.PointAt(Along));
                trail.Add(bus);
            }
            else
            {
                Along = along;
                bool backwards = facing.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(facing), plan.DirectionAt(along)) < -0.3f;
                against = backwards ? against + dt : 0;
                WrongWay = against >= WrongWaySeconds;
            }
        }
        if (Lost && !wasLost) TimesLost++;
    }

    private void FollowDetour(Vector2 bus, Vector2 facing)
    {
        var (along, distance) = plan.Nearest(bus, Along - RejoinBehind, Along + RejoinAhead);
        bool alongRoute = facing.LengthSquared() < 1e-6f || Vector2.Dot(Vector2.Normalize(facing), plan.DirectionAt(along)) > 0;
        if (distance <= Rejoin && alongRoute)
        {
            OffTheRoute = false;
            Along = along;
            trail.Clear();
            return;
        }
        // Back over its own way: the part of the trail beyond the point the bus has come back to is done.
        for (int i = 1; i < trail.Count - 1; i++)
            if (Vector2.Distance(trail[i], bus) < TrailStep)
            {
                trail.RemoveRange(i + 1, trail.Count - i - 1);
                break;
            }
        if (Vector2.Distance(trail[^1], bus) >= TrailStep)
        {
            if (trail.Count >= MaxTrail) trail.RemoveAt(1);
            trail.Add(bus);
        }
    }

    /// <summary>Puts the tracker back at the route's start, on it.</summary>
    public void Reset()
    {
        Along = 0;
        OffTheRoute = WrongWay = false;
        against = 0;
        trail.Clear();
        TimesLost = 0;
    }
}
