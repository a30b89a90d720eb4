using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Menu;
using Busline.Game.Objectives;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Tools;

/// <summary>
/// Drives the bus along the level's route by itself: presses the engine start as a player would, selects drive
/// once the controls are up, then steers by pure pursuit along the route from the level data and holds the
/// level's cruising speed, slowing for turns and at the end. At a passenger stop it presses the door button and,
/// after boarding, the objectives panel's OK, as a player would. It signals each turn with the indicator buttons
/// (which work the vehicle controller's own indicator), stops at a light that shows red or is about to, keeps
/// below the limit in the speed-limit lesson, and drives into the parking bay at the end of a parking route.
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
    private const float SignalAhead = 45f;   // metres before a turn that the indicator goes on
    private const float SignalAfter = 20f;   // metres after it that it goes off
    private const float StopGap = 2.5f;      // metres between the bus's nose and a red light's wall
    private const float LimitKmh = 45f;      // the speed-limit lesson's cruising ceiling, under its 50

    private readonly List<(float From, float To, int Side)> turns = new();
    private readonly List<(Traffic_Light Light, float At)> lights = new();
    private float[] legStart = Array.Empty<float>();
    private bool stoppingForLight;
    private ParkingBay? bay;

    /// <summary>Distance driven along the route, in metres.</summary>
    public float Along { get; private set; }

    /// <summary>Whether the autopilot presses the door button and the objectives panel's OK itself at a stop (a
    /// test may press them as a player would instead).</summary>
    public bool PressStopButtons = true;

    /// <summary>The index of the route leg the bus is on.</summary>
    public int Segment => segment;

    /// <summary>True once the bus has reached the route's end (or the finish, which stops it a little before).</summary>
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
            return;
        }
        var route = level.Route;
        legStart = new float[route.Count];
        for (int i = 1; i < route.Count; i++) legStart[i] = legStart[i - 1] + Vector2.Distance(route[i - 1], route[i]);
        FindTurns(route);
        // The lights whose wall stands in the bus's lane somewhere along the route, by where along it.
        foreach (var light in World.FindAll<Traffic_Light>(true))
        {
            if (light.wall_red == null) continue;
            var w = light.wall_red.Transform.Position;
            var (d, at) = Project(route, new Vector2(w.X, w.Z));
            // Within the swing a right turn takes out of its lane, short of the other lane's wall.
            if (d < 3f) lights.Add((light, at));
        }
    }

    // Turns are the bends of more than 60 degrees between the route's straights; their side comes from the cross
    // product of the straights (left is positive with x right and z ahead).
    private void FindTurns(IReadOnlyList<Vector2> route)
    {
        const float Straight = 20f;
        int i = 0;
        while (i < route.Count - 1)
        {
            if (Vector2.Distance(route[i], route[i + 1]) < Straight) { i++; continue; }
            int j = i + 1;
            while (j < route.Count - 1 && Vector2.Distance(route[j], route[j + 1]) < Straight) j++;
            if (j >= route.Count - 1) break;
            var d1 = Vector2.Normalize(route[i + 1] - route[i]);
            var d2 = Vector2.Normalize(route[j + 1] - route[j]);
            float cross = d1.X * d2.Y - d1.Y * d2.X;
            if (Vector2.Dot(d1, d2) < 0.5f) turns.Add((legStart[i + 1], legStart[j], cross > 0 ? 2 : 1));
            i = j;
        }
    }

    private static (float Distance, float Along) Project(IReadOnlyList<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0, acc = 0;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var d = route[i] - a;
            float len = d.Length();
            float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(1e-6f, len * len), 0, 1);
            float dist = Vector2.Distance(p, a + d * t);
            if (dist < best)
            {
                best = dist;
                bestAlong = acc + t * len;
            }
            acc += len;
        }
        return (best, bestAlong);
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
        if (ctl.Finished) Arrived = true;
        if (PressStopButtons) PressButtonsAtStops();
        if (!vehicle.EngineRunning || ctl.control_Btnss == null || !ctl.control_Btnss.ActiveInHierarchy)
        {
            vehicle.Throttle = 0;
            return;
        }
        if (ctl.g != null && ctl.g.Direction != 1) ctl.g.SetDirection(1);
        Drive(vehicle, level.Route);
        Signal(vehicle);
    }

    // The indicator of the turn ahead, switched with the driving screen's buttons as a player would.
    private void Signal(VehicleController vehicle)
    {
        int want = 0;
        foreach (var (from, to, side) in turns)
            if (Along > from - SignalAhead && Along < to + SignalAfter) want = side;
        int state = vehicle.IndicatorState;
        if (state == want) return;
        string? press = want == 2 || (want == 0 && state == 2) ? "IndicatorLeft" : want == 1 || (want == 0 && state == 1) ? "IndicatorRight" : null;
        var button = press == null ? null : ctl!.control_Btnss?.Transform.Find(press)?.GameObject.GetComponent<Button>();
        if (button != null && button.IsActiveAndEnabled && button.Interactable) button.Click();
        // Without the button (or with hazard lights on) the vehicle controller is told directly.
        if (vehicle.IndicatorState != want) vehicle.SetIndicator(want);
    }

    // The speed that stops the bus before the wall of a light that is red, or yellow and too close to clear in
    // time; null when no light holds it.
    private float? LightLimit(float speedKmh)
    {
        float? limit = null;
        bool holding = false;
        float half = BusBuilder.Length / 2;
        foreach (var (light, at) in lights)
        {
            float gap = at - Along - half - StopGap; // from the bus's nose to its stopping place
            if (gap < -StopGap + 0.3f || gap > 60) continue;
            bool stop;
            if (light.Phase == 2) stop = true;
            else if (light.Phase == 1)
            {
                // Go on only if the whole bus is past the wall before red.
                float left = (float)(Traffic_Light.PhaseSeconds - (World.GameTime - light.PhaseStarted));
                float clear = at - Along + half + 1;
                stop = stoppingForLight || clear > speedKmh / 3.6f * left;
            }
            else stop = false;
            if (!stop) continue;
            holding = true;
            float v = gap <= 0.3f ? 0 : MathF.Sqrt(2 * 1.6f * gap) * 3.6f;
            limit = MathF.Min(limit ?? float.MaxValue, v);
        }
        stoppingForLight = holding;
        return limit;
    }

    // As a player would: a moment to see the door button, and to read the objectives card, before pressing.
    private void PressButtonsAtStops()
    {
        bool doorOffered = ctl!.door_num == 1 && ctl.door_btn != null && ctl.door_btn.Interactable;
        doorSeen = doorOffered ? doorSeen + World.DeltaTime : 0;
        if (doorOffered && doorSeen >= ReactionTime) ctl.door_btn!.Click();
        var ok = ctl.Objectoves_panel?.GetComponentInChildren<Button>();
        bool cardUp = ok != null && ok.IsActiveAndEnabled;
        cardSeen = cardUp ? cardSeen + World.DeltaTime : 0;
        if (cardUp && cardSeen >= ReadingTime) ok!.Click();
    }

    private const float ReactionTime = 1f;
    private const float ReadingTime = 2f;
    private float doorSeen, cardSeen;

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
        Along = (legStart.Length > segment ? legStart[segment] : 0) + along;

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
        if (level.Mode == 4 && level.Number == 5) target = MathF.Min(target, LimitKmh);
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
        if (LightLimit(speed) is float light) target = MathF.Min(target, light);
        if (remaining < 25) target = MathF.Min(target, EndSpeedKmh);
        // In a parking level it stops as a player does, once the bay lights up with the whole bus inside.
        bay ??= level.Mode == 3 ? World.FindFirst<ParkingBay>() : null;
        if (bay is { Inside: true }) Arrived = true;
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
    // Half a bus and the nine metres looked ahead, plus two seconds at the fastest traffic, squared.
    private const float ReachSquared = (BusBuilder.Length / 2 + 9 + 2 * 25f) * (BusBuilder.Length / 2 + 9 + 2 * 25f);

    private bool Blocked(Vector2 pos, Vector2 forward)
    {
        var traffic = ctl!.traffic;
        bool blocked = false;
        if (traffic != null && traffic.ActiveInHierarchy)
            foreach (var car in traffic.Transform.Children)
            {
                var at3 = car.Position;
                var at = new Vector2(at3.X, at3.Z);
                // Nothing further than this can come within reach in the two seconds looked at.
                if (Vector2.DistanceSquared(at, pos) > ReachSquared) continue;
                var f3 = car.Forward;
                var heading = new Vector2(f3.X, f3.Z);
                float facing = Vector2.Dot(heading, forward);
                if (facing < -0.5f) continue;
                // Where the car is and where it will be over the next two seconds: a car about to cross the
                // bus's way at a crossing holds the bus as well as one standing in it.
                bool crossing = MathF.Abs(facing) < 0.5f;
                var speed = crossing ? car.GameObject.GetComponent<TrafficCar>()?.Speed ?? 0 : 0;
                var v = heading * speed;
                for (float t = 0; t <= 2f; t += 0.5f)
                {
                    var d = at + v * t - pos;
                    float along = Vector2.Dot(d, forward);
                    if (along <= 0 || along > BusBuilder.Length / 2 + 9) continue;
                    if (MathF.Abs(d.X * forward.Y - d.Y * forward.X) < 2.8f) blocked = true;
                }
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
