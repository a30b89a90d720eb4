using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Tools;

/// <summary>
/// Drives the bus along the level's route by itself: presses the engine start as a player would, selects drive
/// once the controls are up, then steers by pure pursuit along the route from the level data and holds the
/// level's cruising speed, slowing for turns and at the end. At a passenger stop it presses the door button and,
/// after boarding, the objectives panel's OK, as a player would.
/// </summary>
public sealed class Autopilot : Component
{
    private const float MinTurnSpeedKmh = 12f;
    private const float ComfortLateral = 1.5f; // m/s² of sideways acceleration in a bend
    private const float PreviewDistance = 25f;
    private const float EndSpeedKmh = 8f;

    private game? ctl;
    private LevelDefinition? level;
    private int segment;
    private bool engineAsked;
    private float waited;
    private const float MaxWait = 6f;

    /// <summary>The index of the route leg the bus is on.</summary>
    public int Segment => segment;

    /// <summary>True once the bus has reached the route's end.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Distance left along the route in metres.</summary>
    public float Remaining { get; private set; } = float.PositiveInfinity;

    protected override void Start()
    {
        ctl = GetComponent<game>();
        level = LevelCatalog.Shipped.Get(main.modno, Progress.CurrentLevel());
        if (ctl == null || level == null)
        {
            Log.Error($"Autopilot: no level controller or no level data for {LevelCatalog.IdOf(main.modno, Progress.CurrentLevel())}.");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (ctl == null || level == null) return;
        var vehicle = ctl.eng;
        if (vehicle == null) return;
        if (!engineAsked)
        {
            engineAsked = true;
            ctl.engstart();
            return;
        }
        PressButtonsAtStops();
        if (!vehicle.EngineRunning || ctl.control_Btnss == null || !ctl.control_Btnss.ActiveInHierarchy)
        {
            vehicle.Throttle = 0;
            return;
        }
        if (ctl.g != null && ctl.g.Direction != 1) ctl.g.SetDirection(1);
        Drive(vehicle, level.Route);
    }

    private void PressButtonsAtStops()
    {
        if (ctl!.door_num == 1 && ctl.door_btn != null && ctl.door_btn.Interactable) ctl.door_btn.Click();
        var ok = ctl.Objectoves_panel?.GetComponentInChildren<Button>();
        if (ok != null && ok.IsActiveAndEnabled) ok.Click();
    }

    private void Drive(VehicleController vehicle, IReadOnlyList<Vector2> route)
    {
        var pos3 = Transform.Position;
        var pos = new Vector2(pos3.X, pos3.Z);
        // Move along the route: the leg whose end the bus has passed is done.
        while (segment < route.Count - 2)
        {
            var a = route[segment];
            var b = route[segment + 1];
            var d = Vector2.Normalize(b - a);
            if (Vector2.Dot(pos - b, d) < 0) break;
            segment++;
        }
        var from = route[segment];
        var to = route[segment + 1];
        var dir = Vector2.Normalize(to - from);
        float along = Math.Clamp(Vector2.Dot(pos - from, dir), 0, Vector2.Distance(from, to));
        float remainingLeg = Vector2.Distance(from, to) - along;
        float remaining = remainingLeg;
        for (int i = segment + 1; i < route.Count - 1; i++) remaining += Vector2.Distance(route[i], route[i + 1]);
        Remaining = remaining;

        float speed = vehicle.SpeedKmh;
        float lookahead = Math.Clamp(5f + speed / 3.6f * 0.9f, 7f, 18f);
        var goal = PointAhead(route, segment, from + dir * along, lookahead);

        // Pure pursuit: the arc through the goal point sets the steering angle.
        var local = Transform.InverseTransformPoint(new Vector3(goal.X, pos3.Y, goal.Y));
        float dist = MathF.Max(1f, new Vector2(local.X, local.Z).Length());
        float alpha = MathF.Atan2(local.X, local.Z);
        float steerRad = MathF.Atan(2f * vehicle.Wheelbase * MathF.Sin(alpha) / dist);
        vehicle.Steer = Math.Clamp(steerRad * MathUtil.Rad2Deg / MathF.Max(1f, vehicle.MaxSteerAngle), -1f, 1f);

        float target = level!.Speed;
        // Slow for the bend ahead: the turn of the route over the next stretch gives its curvature, and the speed
        // that keeps the sideways pull comfortable follows from it.
        float turn = TurnAhead(route, segment, from + dir * along, dir, PreviewDistance);
        if (turn > 0.05f)
        {
            float radius = PreviewDistance / turn;
            target = MathF.Min(target, MathF.Max(MinTurnSpeedKmh, MathF.Sqrt(ComfortLateral * radius) * 3.6f));
        }
        if (MathF.Abs(alpha) > 0.35f) target = MathF.Min(target, MinTurnSpeedKmh);
        if (Blocked(pos, new Vector2(Transform.Forward.X, Transform.Forward.Z))) target = 0;
        if (remaining < 25) target = MathF.Min(target, EndSpeedKmh);
        if (remaining < 0.8f || Arrived)
        {
            Arrived = true;
            target = 0;
        }
        float error = target - speed;
        vehicle.Throttle = target <= 0 ? 0 : Math.Clamp(error * 0.12f, 0f, 1f);
        vehicle.Brake = target <= 0 ? 1f : Math.Clamp((-error - 2f) * 0.12f, 0f, 1f);
    }

    // The angle in radians between the way the route runs here and the way it runs the given distance ahead.
    private static float TurnAhead(IReadOnlyList<Vector2> route, int segment, Vector2 start, Vector2 dir, float distance)
    {
        var p = start;
        for (int i = segment; i < route.Count - 1; i++)
        {
            var end = route[i + 1];
            float left = Vector2.Distance(p, end);
            if (left >= distance || i == route.Count - 2)
            {
                var d = Vector2.Normalize(route[i + 1] - route[i]);
                return MathF.Acos(Math.Clamp(Vector2.Dot(d, dir), -1f, 1f));
            }
            distance -= left;
            p = end;
        }
        return 0;
    }

    // A traffic car just ahead in the bus's way. Oncoming cars are not waited for: they stop for the bus, and
    // waiting for each other would hold both for ever; after a long wait the bus creeps on in any case.
    private bool Blocked(Vector2 pos, Vector2 forward)
    {
        var traffic = ctl!.traffic;
        bool blocked = false;
        if (traffic != null && traffic.ActiveInHierarchy)
            foreach (var car in traffic.Transform.Children)
            {
                var d = new Vector2(car.Position.X, car.Position.Z) - pos;
                float along = Vector2.Dot(d, forward);
                if (along <= 0 || along > BusBuilder.Length / 2 + 9) continue;
                if (Vector2.Dot(new Vector2(car.Forward.X, car.Forward.Z), forward) < -0.5f) continue;
                if (MathF.Abs(d.X * forward.Y - d.Y * forward.X) < 2.6f) blocked = true;
            }
        waited = blocked ? waited + World.DeltaTime : 0;
        return blocked && waited < MaxWait;
    }

    private static Vector2 PointAhead(IReadOnlyList<Vector2> route, int segment, Vector2 start, float distance)
    {
        var p = start;
        for (int i = segment; i < route.Count - 1; i++)
        {
            var end = route[i + 1];
            float left = Vector2.Distance(p, end);
            if (left >= distance) return p + Vector2.Normalize(end - p) * distance;
            distance -= left;
            p = end;
        }
        // Past the end: aim beyond the last point along the last leg, so the bus drives straight into it.
        var last = Vector2.Normalize(route[^1] - route[^2]);
        return route[^1] + last * distance;
    }
}
