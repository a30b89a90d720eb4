using System.Globalization;
using System.Numerics;
using Busline.Game.Guide;
using Busline.Game.Objectives;

namespace Busline.Game.Tools;

/// <summary>
/// A driver who knows only what the screen shows a player, beside the autopilot, which knows the route: between
/// two frames it reads the driving screen as the last frame left it and sets the keys for the next one in the
/// world's input, as the window's keyboard does. What it reads: the guide's lines (the objective line with the
/// next manoeuvre and its distance, the goal line, the warning band, a lesson's rule), the chevrons on the road
/// as they lie ahead of the bus seen from the driver's seat, the speedometer's figure, the clock, the cards and
/// panels on the screen, and the traffic cars in front of the bus. It knows nothing of the level's data: not its
/// route, its stops, its lights or its finish. It steers for the chevrons a little ahead (further the faster it
/// goes), slows for the turn the line counts down, stops where the line says (a stop's box, the end of the
/// arrows at a red light, the bay), opens the door with O, answers the cards with Enter and Esc, signals turns
/// when a lesson asks for it, and turns the bus round when the line says it goes the wrong way.
/// </summary>
public sealed class GuideDriver
{
    /// <summary>A player's bus is this long (metres); its nose is half of it ahead of its middle.</summary>
    public const float BusLength = 12f;

    private const float Cruise = 40f;        // km/h on a street with junctions ahead
    private const float OpenRoad = 55f;      // km/h with nothing to do for a long way (the highway)
    private const float Reaction = 0.4f;     // seconds between two taps of a key, and before answering a line
    private const float ReadingTime = 1.5f;  // seconds spent reading the objectives card

    private readonly World world;
    private int looked = -1;
    private Text? line, goal, warning, rule, speedText, minutes, seconds;
    private GameObject? clock, rateUs, card, objectives, complete, fail, pause, loading;
    private RoadArrow? arrows;
    private Transform? bus;
    private List<TrafficCar> cars = new();
    private readonly List<Key> tapped = new();
    private float sinceTap = 10, onLine, cardSeen;
    private string lastLine = "";
    private float lastHeading = float.NaN;
    private Vector2 lastPlace, lastDirection;
    private bool remembered;
    private int signal;   // the indicator the driver has put on: 0 none, 1 right, 2 left
    private float signalFor;
    private int turnPhase;   // 0 none, 1 forward on full lock, 2 back on the other lock
    private bool backingOut; // in the bay but not wholly in it: backing out along the bay to try again
    private Vector2 backedFrom;
    private float backTime;
    private float phaseTime, stuckTime, waitTime;
    private int clockFirst = -1;

    /// <summary>Drives the game in <paramref name="world"/>.</summary>
    public GuideDriver(World world) => this.world = world;

    /// <summary>How many times the guide told the driver it was going the wrong way.</summary>
    public int WrongTurns { get; private set; }

    /// <summary>True once the level-complete panel showed.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once the fail panel showed.</summary>
    public bool Failed { get; private set; }

    /// <summary>The objective line as last read.</summary>
    public string Said => lastLine;

    /// <summary>The clock as first read once it ran, and as last read, in seconds (-1 before it shows).</summary>
    public int ClockFirst => clockFirst;

    public int ClockNow { get; private set; } = -1;

    /// <summary>Reads the screen the last frame left and sets the keys for the next frame of
    /// <paramref name="dt"/> seconds.</summary>
    public void BeforeFrame(float dt)
    {
        if (looked != world.SceneLoadCount) Look();
        var input = world.Input;
        // A tap is down for one frame.
        foreach (var k in tapped) input.SetKey(k, false);
        tapped.Clear();
        sinceTap += dt;
        if (Up(complete)) Finished = true;
        if (Up(fail)) Failed = true;
        ReadClock();
        Hold(input, false, false, 0);
        if (Finished || Failed || Up(loading)) return;

        // Cards first, as a player deals with what covers the screen.
        if (Up(pause)) { Tap(Key.Escape); return; }
        if (Up(card)) { Tap(Key.Enter); return; }
        if (Up(rateUs)) { Tap(Key.Escape); return; }
        if (Up(objectives))
        {
            cardSeen += dt;
            if (cardSeen >= ReadingTime) Tap(Key.Enter);
            return;
        }
        cardSeen = 0;

        string said = line != null && line.GameObject.ActiveInHierarchy ? line.Value : "";
        if (said != lastLine)
        {
            if (said == LevelGuide.WrongWayText) WrongTurns++;
            lastLine = said;
            onLine = 0;
        }
        onLine += dt;
        // The lines name the player's own keys; the driver presses what they are bound to.
        if (said.EndsWith("start the engine", StringComparison.OrdinalIgnoreCase)) { if (onLine > Reaction) Tap(KeyOf(InputAction.EngineStart)); return; }
        if (said.EndsWith("open the door", StringComparison.OrdinalIgnoreCase)) { if (onLine > Reaction) Tap(KeyOf(InputAction.Door)); return; }
        if (said.StartsWith("Passengers", StringComparison.Ordinal) || said.Length == 0 || bus == null) return;
        Drive(input, said, dt);
    }

    private void Drive(InputState input, string said, float dt)
    {
        float speed = Speed();
        // At the bay the arrows lie along it: aimed at close by, the bus lines up with it in the few metres it has.
        bool atBay = said.StartsWith("Drive fully", StringComparison.Ordinal);
        if (!atBay) backingOut = false;
        float turnRate = TurnRate(dt);
        if (backingOut)
        {
            BackOut(input, speed, turnRate, dt);
            return;
        }
        var (seen, aim, ahead) = Aim(atBay ? 6f : Math.Clamp(7f + speed / 3.6f * 0.9f, 9f, 20f));
        float alpha = MathF.Atan2(aim.X, aim.Y);
        bool wrongWay = said == LevelGuide.WrongWayText;
        string rules = rule != null && rule.GameObject.ActiveInHierarchy ? rule.Value : "";

        if (wrongWay && (!seen || ahead < 2f || MathF.Abs(alpha) > 1.6f))
        {
            TurnRound(input, speed, alpha, dt);
            return;
        }
        turnPhase = 0;

        // Nothing to tell for a long way: the open road.
        float target = said.StartsWith("Drive to", StringComparison.Ordinal) ? OpenRoad : Cruise;
        bool turnLeft = said.StartsWith("Turn left", StringComparison.Ordinal);
        bool turnRight = said.StartsWith("Turn right", StringComparison.Ordinal);
        if (turnLeft || turnRight)
        {
            float d = said.EndsWith("now", StringComparison.Ordinal) ? 0 : Metres(said);
            target = d <= 15 ? 16 : d <= 30 ? 18 : d <= 60 ? 24 : d <= 100 ? 32 : Cruise;
        }
        float toGoal = goal != null && goal.GameObject.ActiveInHierarchy ? Metres(goal.Value) : float.PositiveInfinity;
        bool parking = said == "Park in the marked bay" || said.StartsWith("Drive fully", StringComparison.Ordinal)
            || (goal != null && goal.GameObject.ActiveInHierarchy && goal.Value.StartsWith("Bay", StringComparison.Ordinal));
        if (said == "Stop in the box ahead") target = Math.Clamp(MathF.Sqrt(2 * 1.5f * MathF.Max(0, toGoal - 2)) * 3.6f, 8, 32);
        else if (said == "Finish ahead") target = Math.Clamp(MathF.Sqrt(2 * 1.5f * toGoal) * 3.6f, 14, 30);
        else if (said == "Stop") target = 0;
        else if (said == LevelGuide.RedLightText)
        {
            // The arrows end at the stop line: stop with the nose there.
            float gap = seen ? Farthest() - BusLength / 2 - 0.5f : 0;
            target = gap <= 0.5f ? 0 : MathF.Min(20, MathF.Sqrt(2 * 2f * gap) * 3.6f);
        }
        else if (wrongWay) target = 10;
        // On the parking ground, at a crawl: the bay is a bus and a half long.
        if (parking) target = MathF.Min(target, Math.Clamp(MathF.Sqrt(2 * 0.5f * MathF.Max(0, toGoal)) * 3.6f + 3, 4, 9));
        if (rules.Contains("50 km/h", StringComparison.Ordinal)) target = MathF.Min(target, 40);
        if (MathF.Abs(alpha) > 0.5f) target = MathF.Min(target, 13);
        if (!seen && said != "Stop") target = MathF.Min(target, parking ? 4 : 8);
        if (atBay && remembered)
        {
            // The last arrow lies by the bay's far line: the nose stops there. Standing there and still told to drive
            // fully in, the bus is askew or to one side: back out along the bay and try again, as a player would.
            float gap = Vector2.Dot(lastPlace - Middle(), lastDirection) - BusLength / 2;
            target = MathF.Min(target, gap <= 0.3f ? 0 : Math.Clamp(MathF.Sqrt(2 * 0.5f * gap) * 3.6f, 2.5f, 9f));
            if (gap <= 0.3f && speed < 1f)
            {
                backingOut = true;
                backedFrom = Middle();
                backTime = 0;
                Hold(input, false, true, 0);
                return;
            }
        }
        if (CarAhead()) { waitTime += dt; if (waitTime < 8) target = 0; }
        else waitTime = 0;
        if (warning != null && warning.GameObject.ActiveInHierarchy) target = MathF.Min(target, 12);

        if (rules.StartsWith("Signal", StringComparison.Ordinal)) Signal(turnLeft, turnRight, said, speed, dt);

        // Steer by how fast the bus swings: the arc through the point ahead asks for a rate of turn; more than the
        // bus turns, and the wheel goes that way, less, and it is let come back (or turned the other way when the
        // arc bends that way).
        float v = MathF.Max(speed, 1f) / 3.6f;
        float reach = MathF.Max(4f, aim.Length());
        float want = 2 * v * MathF.Sin(alpha) / reach;
        // At a crawl the bus swings slowly however hard the wheel is over, so the rates are compared as they would be
        // at 10 km/h: what counts is how sharply the bus bends, not how fast.
        float err = (want - turnRate) * MathF.Max(1f, 10f / 3.6f / v);
        const float Dead = 0.015f;
        int steer = 0;
        if (err > Dead) steer = want > -Dead ? 1 : 0;
        else if (err < -Dead) steer = want < Dead ? -1 : 0;
        bool drive = speed < target - 1.5f;
        bool brake = speed > target + 2.5f || (target <= 0 && speed < 1.5f && !drive);
        Hold(input, drive, brake, steer);
    }

    // Backing out of the bay along its line (the last arrows' way), steering the bus's tail onto that line a few
    // metres behind: reversing swings the nose the other way, so the keys are the mirror of driving forward. Far
    // enough out (or wholly in, when the line says stop), it drives in again.
    private void BackOut(InputState input, float speed, float turnRate, float dt)
    {
        backTime += dt;
        var at = Middle();
        if (Vector2.Distance(at, backedFrom) >= 7f || backTime > 15f)
        {
            // Stand before W: pressed at a standstill it selects forward again (while rolling it only brakes).
            backingOut = speed >= 1f;
            Hold(input, false, true, 0);
            return;
        }
        var f3 = bus!.Forward;
        var back = -Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var backRight = new Vector2(back.Y, -back.X);
        float along = Vector2.Dot(at - lastPlace, lastDirection);
        var d = lastPlace + lastDirection * (along - 5f) - at;
        float alpha = MathF.Atan2(Vector2.Dot(d, backRight), Vector2.Dot(d, back));
        float v = MathF.Max(speed, 1f) / 3.6f;
        float want = 2 * v * MathF.Sin(alpha) / MathF.Max(4f, d.Length());
        float err = (want - turnRate) * MathF.Max(1f, 10f / 3.6f / v);
        const float Dead = 0.015f;
        int steer = 0;
        if (err > Dead) steer = want > -Dead ? -1 : 0;
        else if (err < -Dead) steer = want < Dead ? 1 : 0;
        Hold(input, false, speed > 5f, steer, back: speed < 3f);
    }

    private Vector2 Middle()
    {
        var p = bus!.Position;
        return new Vector2(p.X, p.Z);
    }

    // How fast the bus turns, in radians a second (right positive), from how its heading changed since the last
    // frame.
    private float TurnRate(float dt)
    {
        if (bus == null) return 0;
        var f = bus.Forward;
        float heading = MathF.Atan2(f.X, f.Z);
        float rate = float.IsNaN(lastHeading) || dt <= 0 ? 0 : MathUtil.Wrap180((heading - lastHeading) * MathUtil.Rad2Deg) * MathUtil.Deg2Rad / dt;
        lastHeading = heading;
        return rate;
    }

    // Facing the wrong way on a street too narrow to turn in one go: forward on full lock towards the arrows,
    // back on the other lock, and again, until the arrows lie ahead.
    private void TurnRound(InputState input, float speed, float alpha, float dt)
    {
        int side = alpha >= 0 ? 1 : -1;
        if (turnPhase == 0) { turnPhase = 1; phaseTime = 0; stuckTime = 0; }
        phaseTime += dt;
        if (turnPhase == 1)
        {
            stuckTime = speed < 1f && phaseTime > 1f ? stuckTime + dt : 0;
            if (phaseTime > 5f || stuckTime > 1f) { turnPhase = 2; phaseTime = 0; }
            Hold(input, speed < 7, speed > 9, side);
        }
        else
        {
            // Stand first; S at a standstill selects reverse, and held, drives back.
            bool back = phaseTime > 0.6f && speed < 8;
            Hold(input, false, phaseTime <= 0.6f, -side, back);
            if (phaseTime > 3.5f) { turnPhase = 1; phaseTime = 0; }
        }
    }

    // The indicator of the turn ahead from 60 m before it, kept on until the bus is well out of the turn (as a
    // driver lets it cancel once the wheel is straight), then off.
    private void Signal(bool turnLeft, bool turnRight, string said, float speed, float dt)
    {
        float d = said.EndsWith("now", StringComparison.Ordinal) ? 0 : Metres(said);
        int want = turnLeft && d <= 60 ? 2 : turnRight && d <= 60 ? 1 : 0;
        if (want != 0) signalFor = 25f;
        else if (signalFor > 0)
        {
            signalFor -= speed / 3.6f * dt;
            want = signal;
        }
        if (want == signal) return;
        // Q sets the left one (or puts it out), E the right one: one indicator flashes at a time.
        if (want == 2 || (want == 0 && signal == 2)) { if (Tap(KeyOf(InputAction.IndicatorLeft))) signal = signal == 2 ? 0 : 2; }
        else if (Tap(KeyOf(InputAction.IndicatorRight))) signal = signal == 1 ? 0 : 1;
    }

    private void Hold(InputState input, bool drive, bool brake, int steer, bool back = false)
    {
        input.SetKey(KeyOf(InputAction.Throttle), drive);
        input.SetKey(KeyOf(InputAction.Brake), back);
        input.SetKey(KeyOf(InputAction.Handbrake), brake);
        input.SetKey(KeyOf(InputAction.SteerLeft), steer < 0);
        input.SetKey(KeyOf(InputAction.SteerRight), steer > 0);
    }

    // The key the player has for an action (its first slot with one), as a player reads it off the controls.
    private Key KeyOf(InputAction action)
    {
        var bindings = world.Input.Bindings;
        var key = bindings.GetKey(action, 0);
        return key != Key.None ? key : bindings.GetKey(action, 1);
    }

    private bool Tap(Key key)
    {
        if (sinceTap < Reaction) return false;
        world.Input.SetKey(key, true);
        world.Input.PressKey(key);
        tapped.Add(key);
        sinceTap = 0;
        return true;
    }

    // The point on the chevrons about `look` metres on from the bus, seen from the driver's seat (x right, y
    // ahead), and how far ahead the nearest chevron lies. Where the chevrons have run out under the bus (the end
    // of a parking bay), the way the last of them pointed is still seen on the ground, and aimed along.
    private (bool Seen, Vector2 Aim, float Ahead) Aim(float look)
    {
        if (arrows == null || bus == null) return (false, Vector2.UnitY, 0);
        var p3 = bus.Position;
        var at = new Vector2(p3.X, p3.Z);
        var f3 = bus.Forward;
        var fwd = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var right = new Vector2(fwd.Y, -fwd.X);
        Vector2 Local(Vector2 p) => new(Vector2.Dot(p - at, right), Vector2.Dot(p - at, fwd));
        if (arrows.Laid == 0)
        {
            if (!remembered) return (false, Vector2.UnitY, 0);
            var along = Vector2.Dot(at - lastPlace, lastDirection);
            return (false, Local(lastPlace + lastDirection * (MathF.Max(0, along) + look)), 0);
        }
        lastPlace = arrows.Place(arrows.Laid - 1);
        lastDirection = arrows.Direction(arrows.Laid - 1);
        remembered = true;
        var first = Local(arrows.Place(0));
        var aim = Local(lastPlace + lastDirection * MathF.Max(0, look - Vector2.Distance(at, lastPlace)));
        var prev = Vector2.Zero;
        float walked = 0;
        for (int i = 0; i < arrows.Laid; i++)
        {
            var here = Local(arrows.Place(i));
            float step = Vector2.Distance(prev, here);
            if (walked + step >= look)
            {
                aim = Vector2.Lerp(prev, here, step < 1e-3f ? 1 : (look - walked) / step);
                break;
            }
            walked += step;
            prev = here;
        }
        return (true, aim, first.Y);
    }

    // How far ahead of the bus's middle the last chevron lies.
    private float Farthest()
    {
        if (arrows == null || bus == null || arrows.Laid == 0) return 0;
        var p3 = bus.Position;
        var f3 = bus.Forward;
        var d = arrows.Place(arrows.Laid - 1) - new Vector2(p3.X, p3.Z);
        return Vector2.Dot(d, Vector2.Normalize(new Vector2(f3.X, f3.Z)));
    }

    // A traffic car in the bus's way just ahead, or about to be (cars moving across are seen moving).
    private bool CarAhead()
    {
        if (bus == null) return false;
        var p3 = bus.Position;
        var at = new Vector2(p3.X, p3.Z);
        var f3 = bus.Forward;
        var fwd = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        foreach (var car in cars)
        {
            if (!car.IsActiveAndEnabled) continue;
            var c3 = car.Transform.Position;
            var c = new Vector2(c3.X, c3.Z);
            if (Vector2.DistanceSquared(c, at) > 40 * 40) continue;
            var h3 = car.Transform.Forward;
            var heading = new Vector2(h3.X, h3.Z);
            if (Vector2.Dot(heading, fwd) < -0.5f) continue; // oncoming, in its own lane
            for (float t = 0; t <= 1.5f; t += 0.5f)
            {
                var d = c + heading * car.Speed * t - at;
                float along = Vector2.Dot(d, fwd);
                float side = MathF.Abs(d.X * fwd.Y - d.Y * fwd.X);
                if (along > 0 && along < BusLength / 2 + 8 && side < 2.6f) return true;
            }
        }
        return false;
    }

    private float Speed() => speedText != null && int.TryParse(speedText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private void ReadClock()
    {
        if (!Up(clock) || minutes == null || seconds == null) return;
        if (!int.TryParse(minutes.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(seconds.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) return;
        ClockNow = m * 60 + s;
        if (clockFirst < 0) clockFirst = ClockNow;
    }

    // "Turn left in 80 m", "Bus stop: 1.2 km": the figure in metres.
    internal static float Metres(string text)
    {
        int end = text.Length;
        bool km = text.EndsWith(" km", StringComparison.Ordinal);
        if (km) end -= 3;
        else if (text.EndsWith(" m", StringComparison.Ordinal)) end -= 2;
        else return float.PositiveInfinity;
        int start = end;
        while (start > 0 && (char.IsDigit(text[start - 1]) || text[start - 1] == '.')) start--;
        return float.TryParse(text.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? (km ? v * 1000 : v) : float.PositiveInfinity;
    }

    private static bool Up(GameObject? o) => o != null && o.ActiveInHierarchy;

    // The widgets of the driving screen, found by their names as a player finds them by sight.
    private void Look()
    {
        looked = world.SceneLoadCount;
        Text? T(string path) => world.Find(path)?.GetComponent<Text>();
        line = T("Guide/ObjectiveLine/Text");
        goal = T("Guide/GoalLine/Text");
        warning = T("Guide/WarningLine/Text");
        rule = T("Guide/LessonRule/Text");
        speedText = T("HUD/Speedometer/Face/Speed");
        clock = world.Find("HUD/time_img");
        minutes = T("HUD/time_img/mint_txt");
        seconds = T("HUD/time_img/countdown");
        rateUs = world.Find("Panels/Rateus_Panel");
        card = world.Find("ControlsCard/controls_card");
        objectives = world.Find("Panels/Objectoves_panel");
        complete = world.Find("Panels/complete_panel");
        fail = world.Find("Panels/fail_panel");
        pause = world.Find("Panels/pause_panel");
        loading = world.Find("Panels/Loading_Panel");
        arrows = world.Find("RoadArrow")?.GetComponent<RoadArrow>();
        bus = world.FindFirst<VehicleController>()?.Transform;
        cars = world.FindAll<TrafficCar>(true);
        clockFirst = -1;
        ClockNow = -1;
        lastLine = "";
        remembered = false;
        backingOut = false;
        lastHeading = float.NaN;
        signal = 0;
    }
}
