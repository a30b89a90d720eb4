using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Driving;
using Busline.Game.Objectives;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Guide;

/// <summary>
/// Tells the player the next thing to do, as a sat-nav would: an objective line under the timer with the next
/// manoeuvre along the route ("Turn left in 80 m", "Straight on", "Stop in the box ahead", "Wrong way: turn
/// around") or the level's next step (start the engine, open the door, boarding), a line under it with how far
/// the next stop, the finish or the bay is by road (a lesson's rule instead, in lessons), a warning band above
/// both for what the roadside says, and a pin with the distance over the target while it is in view. Distances
/// are measured along the route from where the bus is on it, so they fall smoothly as the route is driven.
/// </summary>
public sealed class LevelGuide : Component
{
    /// <summary>Height in metres above the target's ground point at which the marker floats.</summary>
    public const float MarkerHeight = 7f;

    /// <summary>A turn is told from this far ahead (metres) in the city and on the parking ground.</summary>
    public const float TellTurnCity = 220f;

    /// <summary>A turn is told from this far ahead on highway runs, which are driven faster.</summary>
    public const float TellTurnHighway = 420f;

    /// <summary>From this far (metres) before the bus's middle reaches a turn's bend, the line says "now": where a
    /// player must start to steer. Said earlier, a 12 m bus put on full lock at once cuts the corner into the
    /// corner block.</summary>
    public const float TurnNow = 2f;

    /// <summary>A stop or the finish with no turn before it is told from this far ahead.</summary>
    public const float TellGoal = 130f;

    /// <summary>A junction crossed straight on is told from this far ahead.</summary>
    public const float TellStraight = 70f;

    /// <summary>A red light on the route is told from this far ahead of the bus's nose (metres).</summary>
    public const float TellLight = 45f;

    /// <summary>Text of the line while the bus must turn back.</summary>
    public const string WrongWayText = "Wrong way: turn around";

    /// <summary>Text of the line before a light that is red, or about to be.</summary>
    public const string RedLightText = "Red light: stop at the line";

    // Where the marker may stand, as fractions of the view (top-left origin).
    private const float MinX = 0.06f, MaxX = 0.88f, MinY = 0.34f, MaxY = 0.85f;
    private const float MinimapLeft = 0.78f, MinimapBottom = 0.56f;

    // The guide's lines, top down from under the timer, each under the last one shown.
    private const float LinesTop = 80f, LineGap = 6f;

    private static readonly Sprite UpSprite = Sprite.Icon("icon.arrow.up"), LeftSprite = Sprite.Icon("icon.turn.left"),
        RightSprite = Sprite.Icon("icon.turn.right"), BackSprite = Sprite.Icon("icon.uturn"), StopSprite = Sprite.Icon("icon.bus"),
        FlagSprite = Sprite.Icon("icon.flag"), DoorSprite = Sprite.Icon("icon.door"), EngineSprite = Sprite.Icon("icon.engine"),
        LightSprite = Sprite.Icon("icon.traffic.light"), ParkSprite = Sprite.Icon("icon.park"), CheckSprite = Sprite.Icon("icon.check"),
        PersonSprite = Sprite.Icon("icon.person");

    /// <summary>The level controller whose state the guide follows.</summary>
    public game? Controller;

    /// <summary>The objective line's group (hidden when there is nothing to say), its text and its icon.</summary>
    public GameObject? Line;

    public Text? LineText;

    public Image? LineIcon;

    /// <summary>The line under it: how far the next goal is by road, and its text.</summary>
    public GameObject? GoalLine;

    public Text? GoalText;

    public Image? GoalIcon;

    /// <summary>The lesson's rule under the objective line (traffic-rule lessons only) and its text.</summary>
    public GameObject? Rule;

    public Text? RuleText;

    /// <summary>The warning band above the other lines (the roadside's <see cref="game.RoadWarning"/>).</summary>
    public GameObject? Warning;

    public Text? WarningText;

    /// <summary>The marker (its pivot sits on the target) and its distance label.</summary>
    public RectTransform? Marker;

    public Text? MarkerDistance;

    /// <summary>The marker's pin, pointing down at the target.</summary>
    public Image? MarkerIcon;

    /// <summary>The chevrons on the road, laid after each update of the guide.</summary>
    public RoadArrow? Arrow;

    /// <summary>The chevrons over the route line on the minimap, marking the stretch ahead.</summary>
    public RoadArrow? MapArrow;

    private string shownLine = "", shownGoal = "", shownRule = "", shownWarning = "";
    private string engineLine = "", doorLine = "";
    private int pressVersion = -1, pressDevice = -1;
    private int shownMetres = -1;
    private GameObject? levelRoot;
    private bool loaded;
    private RoutePlan? plan;
    private RouteTracker? tracker;
    private readonly List<(GameObject Stop, float Along)> stops = new();
    private float finishAlong;
    private readonly List<(Traffic_Light Light, float Along)> lights = new();
    private bool highway, parking;

    /// <summary>What the objective line shows now ("" for none).</summary>
    public string Objective { get; private set; } = "";

    /// <summary>What the goal line shows now ("" for none).</summary>
    public string GoalLineText { get; private set; } = "";

    /// <summary>The object the marker points at, or null.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>The level's route as directions (null for a level without one, or before the first frame).</summary>
    public RoutePlan? Plan => plan;

    /// <summary>Where the bus is on the route (null when there is no route).</summary>
    public RouteTracker? Tracker => tracker;

    /// <summary>True while the guide leads the bus along the route (driving towards a stop, the finish or the bay).</summary>
    public bool Leading { get; private set; }

    /// <summary>Metres along the route at which the next goal (stop, finish or bay) lies, while leading.</summary>
    public float GoalAlong { get; private set; }

    /// <summary>True while the next goal lies ahead with no turn before it and near enough to be told.</summary>
    public bool GoalAhead { get; private set; }

    /// <summary>Metres along the route where the arrows on the road end while leading: just short of a stop or the
    /// finish, and in a parking level at the route's end by the bay's far line, so that the last of them lie along
    /// the bay and show how the bus must stand in it.</summary>
    public float ArrowsEnd => ToTheBay ? plan!.Length : GoalAlong - 1f;

    /// <summary>True in a parking level with a route: the way leads into the bay and ends at its far line.</summary>
    public bool ToTheBay => parking && plan != null;

    /// <summary>Metres along the route where the bus must wait (just before the stop line of a light that is red
    /// or about to be), or infinity: the arrows on the road end there.</summary>
    public float HoldAlong { get; private set; } = float.PositiveInfinity;

    /// <inheritdoc/>
    protected override void LateUpdate() => Refresh();

    /// <summary>Reads where the bus is and the level's state, and updates the lines, the marker and the arrows.</summary>
    internal void Refresh()
    {
        var ctl = Controller;
        if (ctl == null) return;
        levelRoot ??= ctl.CurrentLevelRoot();
        if (!loaded) Load(ctl);
        var bus3 = ctl.Transform.Position;
        var f3 = ctl.Transform.Forward;
        tracker?.Update(new Vector2(bus3.X, bus3.Z), new Vector2(f3.X, f3.Z), World.DeltaTime);

        var (step, seconds, target) = Decide(ctl, levelRoot);
        Target = target;
        Leading = step is GuideStep.DriveToStop or GuideStep.DriveToFinish or GuideStep.Park && tracker != null;
        var (line, icon) = Leading ? Directions(ctl, step, target) : (Describe(step, seconds), StepIcon(step));
        if (step is GuideStep.StartEngine or GuideStep.OpenDoor) line = PressLine(step);
        string goal = Leading ? GoalLabel(step) : "";
        string rule = step is GuideStep.None or GuideStep.Complete || Selection.Current.Mode != Selection.Lesson ? "" : LessonRule(Selection.Current.LevelOf(Selection.Lesson));
        if (rule.Length > 0) goal = "";
        string warning = step is GuideStep.None or GuideStep.Complete ? "" : ctl.RoadWarning ?? "";
        Objective = line;
        GoalLineText = goal;

        // Texts and layout change only when what is said changes, so a steady frame allocates nothing.
        bool layout = false;
        layout |= Show(Line, LineText, line, ref shownLine);
        if (LineIcon != null && LineIcon.Sprite != icon) LineIcon.Sprite = icon;
        layout |= Show(GoalLine, GoalText, goal, ref shownGoal);
        if (GoalIcon != null)
        {
            var goalIcon = step == GuideStep.Park ? ParkSprite : step == GuideStep.DriveToStop ? StopSprite : FlagSprite;
            if (GoalIcon.Sprite != goalIcon) GoalIcon.Sprite = goalIcon;
        }
        layout |= Show(Rule, RuleText, rule, ref shownRule);
        layout |= Show(Warning, WarningText, warning, ref shownWarning);
        if (layout) Stack();
        PlaceMarker(ctl);
        Arrow?.Lay();
        MapArrow?.Lay();
    }

    private static bool Show(GameObject? group, Text? text, string value, ref string shown)
    {
        if (ReferenceEquals(value, shown) || value == shown) return false;
        bool visibility = (value.Length > 0) != (shown.Length > 0);
        shown = value;
        if (text != null) text.Value = value;
        group?.SetActive(value.Length > 0);
        return visibility;
    }

    // The warning first, then the objective line, then the goal or the rule, each under the last one shown.
    private void Stack()
    {
        float y = LinesTop;
        foreach (var line in new[] { Warning, Line, GoalLine, Rule })
        {
            if (line == null || !line.ActiveSelf) continue;
            var rt = RectTransform.Of(line);
            if (rt == null) continue;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
            y += rt.SizeDelta.Y + LineGap;
        }
    }

    /// <summary>The steps a level goes through, as the guide tells them.</summary>
    public enum GuideStep
    {
        /// <summary>Nothing to say (a panel is up, or no level).</summary>
        None,
        /// <summary>The engine has not been started.</summary>
        StartEngine,
        /// <summary>A stop is ahead.</summary>
        DriveToStop,
        /// <summary>The bus stands at a stop with the door shut.</summary>
        OpenDoor,
        /// <summary>Passengers are boarding.</summary>
        Boarding,
        /// <summary>No stop left: the finish is next.</summary>
        DriveToFinish,
        /// <summary>A parking level: the bay is next.</summary>
        Park,
        /// <summary>The finish was reached.</summary>
        Complete,
    }

    /// <summary>What the player should do next, the seconds of boarding left, and where, for the level's state now.</summary>
    public static (GuideStep Step, int Seconds, GameObject? Target) Decide(game ctl, GameObject? root)
    {
        if (PanelUp(ctl.fail_panel) || PanelUp(ctl.complete_panel) || PanelUp(ctl.Loading_Panel) || PanelUp(ctl.Objectoves_panel))
            return (GuideStep.None, 0, null);
        if (ctl.Finished) return (GuideStep.Complete, 0, null);
        if (ctl.door_num == 1)
        {
            if (ctl.door_count == 0) return (GuideStep.OpenDoor, 0, null);
            int left = Math.Max(0, (int)MathF.Ceiling((float)(ctl.BoardingEndsAt - ctl.World.GameTime)));
            return (GuideStep.Boarding, left, null);
        }
        if (ctl.enguinestart_btn != null && ctl.enguinestart_btn.ActiveInHierarchy) return (GuideStep.StartEngine, 0, null);
        if (root == null || !root.ActiveInHierarchy) return (GuideStep.None, 0, null);
        var stop = NextStop(root);
        if (stop != null) return (GuideStep.DriveToStop, 0, stop);
        var finish = FinishOf(root);
        if (finish == null) return (GuideStep.None, 0, null);
        return (Selection.Current.Mode == Selection.Parking ? GuideStep.Park : GuideStep.DriveToFinish, 0, finish);
    }

    // The engine's and the door's lines in the player's own key, or pad button once a pad is in use: made again
    // only when the bindings or the device change, so a steady frame allocates nothing.
    private string PressLine(GuideStep step)
    {
        var input = World.Input;
        int device = input.KeyboardInUse ? 1 : 0;
        if (input.Bindings.Version != pressVersion || device != pressDevice)
        {
            pressVersion = input.Bindings.Version;
            pressDevice = device;
            engineLine = PressLine(input.Bindings, InputAction.EngineStart, "start the engine", device == 1);
            doorLine = PressLine(input.Bindings, InputAction.Door, "open the door", device == 1);
        }
        return step == GuideStep.StartEngine ? engineLine : doorLine;
    }

    /// <summary>"Press Enter to start the engine" with the action's first key (or its pad input); with nothing
    /// bound, what to do alone ("Start the engine"), since the on-screen button does it too.</summary>
    public static string PressLine(InputBindings bindings, InputAction action, string what, bool keyboard)
    {
        string name = "";
        if (keyboard)
        {
            for (int slot = 0; slot < InputBindings.KeySlots && name.Length == 0; slot++)
                if (bindings.GetKey(action, slot) is var key && key != Key.None) name = InputBindings.KeyName(key);
        }
        else if (bindings.GetPad(action) is var pad && pad != PadInput.None) name = InputBindings.PadName(pad);
        return name.Length > 0 ? $"Press {name} to {what}" : char.ToUpperInvariant(what[0]) + what[1..];
    }

    /// <summary>The line shown for a step, without directions (what the line says when the level has no route).</summary>
    public static string Describe(GuideStep step, int seconds) => step switch
    {
        GuideStep.StartEngine => "Press Enter to start the engine",
        GuideStep.DriveToStop => "Drive to the bus stop",
        GuideStep.OpenDoor => "Press O to open the door",
        GuideStep.Boarding => seconds > 0 ? BoardingLabel(seconds) : "Passengers are boarding...",
        GuideStep.DriveToFinish => "Drive to the finish",
        GuideStep.Park => "Park in the marked bay",
        GuideStep.Complete => "Level complete!",
        _ => "",
    };

    private static Sprite StepIcon(GuideStep step) => step switch
    {
        GuideStep.StartEngine => EngineSprite,
        GuideStep.OpenDoor => DoorSprite,
        GuideStep.Boarding => PersonSprite,
        GuideStep.Complete => CheckSprite,
        GuideStep.Park => ParkSprite,
        GuideStep.DriveToStop => StopSprite,
        _ => FlagSprite,
    };

    // The boarding count-down changes once a second at every stop: each figure's line is made once.
    private static readonly string?[] BoardingLabels = new string?[128];

    private static string BoardingLabel(int seconds) =>
        seconds < BoardingLabels.Length ? BoardingLabels[seconds] ??= $"Passengers are boarding... {seconds} s"
            : $"Passengers are boarding... {seconds} s";

    /// <summary>The rule a traffic-rule lesson judges, short enough for one line, with its key ("" for none).</summary>
    public static string LessonRule(int lesson) => lesson switch
    {
        1 => "Stop at the line while the light is red",
        2 => "Signal every turn: Q left, E right",
        3 => "Keep to your lane: never cross the double line",
        4 => "Sound the horn (H) in every horn zone",
        5 => "Keep below 50 km/h",
        _ => "",
    };

    // ---- directions ----

    // Reads the level's route and where its stops, finish and lights lie along it, once.
    private void Load(game ctl)
    {
        loaded = true;
        var level = Selection.Current.Definition;
        if (level == null || levelRoot == null) return;
        plan = new RoutePlan(level.Route);
        tracker = new RouteTracker(plan);
        highway = level.Mode == 2;
        parking = level.Mode == 3;
        float from = 0;
        foreach (var child in levelRoot.Transform.Children)
        {
            if (child.GameObject.Tag != "start") continue;
            var p = child.Position;
            var (along, _) = plan.Nearest(new Vector2(p.X, p.Z), from, plan.Length);
            stops.Add((child.GameObject, along));
            from = along;
        }
        var finish = FinishOf(levelRoot);
        if (finish != null)
        {
            var p = finish.Transform.Position;
            finishAlong = plan.Nearest(new Vector2(p.X, p.Z), from, plan.Length).Along;
        }
        else finishAlong = plan.Length;
        // The lights whose red-phase wall stands across the route, at each place the route passes them.
        foreach (var light in World.FindAll<Traffic_Light>(true))
        {
            if (light.wall_red == null) continue;
            var w = light.wall_red.Transform.Position;
            float start = 0;
            while (start < plan.Length)
            {
                var (along, distance) = plan.Nearest(new Vector2(w.X, w.Z), start, plan.Length);
                if (distance > 2.5f) break;
                lights.Add((light, along));
                start = along + 20;
            }
        }
        // Every figure the guide can show for this route is made now, not one by one while the bus drives.
        for (int m = 0; m <= (int)MathF.Ceiling(plan.Length) + RouteLabelMargin && m < MetreLabels.Length; m++) MetreLabel(m);
        for (float d = 0; d <= TellTurnHighway + 50; d += 5)
        {
            TurnLabel(true, d);
            TurnLabel(false, d);
        }
        int kind = level.Mode == 3 ? 2 : 0;
        for (float d = 0; d <= plan.Length + RouteLabelMargin; d += d < 10 ? 1 : 5)
        {
            DistanceLabel(kind, d);
            DistanceLabel(1, d);
        }
    }

    private (string Line, Sprite Icon) Directions(game ctl, GuideStep step, GameObject? target)
    {
        var t = tracker!;
        var p = plan!;
        GoalAlong = GoalOf(target);
        GoalAhead = false;
        HoldAlong = float.PositiveInfinity;
        // The bay knows best what it still asks of a bus at it.
        if (step == GuideStep.Park && !string.IsNullOrEmpty(ctl.ParkingHint))
        {
            GoalAhead = true;
            return (ctl.ParkingHint, ParkSprite);
        }
        if (t.Lost) return (WrongWayText, BackSprite);
        float s = t.Along;
        if (RedLightAhead(ctl, s, out float line))
        {
            HoldAlong = line - StopLineGap;
            return (RedLightText, LightSprite);
        }
        var turn = p.NextTurn(s);
        bool goalFirst = turn == null || turn.Value.At > GoalAlong;
        GoalAhead = goalFirst && (GoalAlong - s <= TellGoal || step == GuideStep.Park);
        if (GoalAhead)
            return step switch
            {
                GuideStep.DriveToStop => ("Stop in the box ahead", StopSprite),
                GuideStep.Park => (Describe(step, 0), ParkSprite),
                _ => ("Finish ahead", FlagSprite),
            };
        if (turn is { } m && m.At - s <= (highway ? TellTurnHighway : TellTurnCity))
        {
            bool left = m.Kind == ManoeuvreKind.Left;
            float d = m.At - s;
            if (s >= m.Start - TurnNow) return (left ? "Turn left now" : "Turn right now", left ? LeftSprite : RightSprite);
            return (TurnLabel(left, d), left ? LeftSprite : RightSprite);
        }
        var next = p.Next(s);
        if (next is { Kind: ManoeuvreKind.Straight } j && j.At - s <= TellStraight && j.At < GoalAlong) return ("Straight on", UpSprite);
        return (Describe(step, 0), StepIcon(step));
    }

    private float GoalOf(GameObject? target)
    {
        foreach (var (stop, along) in stops)
            if (stop == target) return along;
        return finishAlong;
    }

    // Metres short of a light's wall that the arrows end, where the bus's nose should stop.
    private const float StopLineGap = 1.5f;

    // A light that is red, or yellow and too close to clear before it turns red, within sight ahead of the nose;
    // the nearest such light's wall, in metres along the route.
    private bool RedLightAhead(game ctl, float s, out float wall)
    {
        wall = float.PositiveInfinity;
        if (lights.Count == 0) return false;
        float nose = s + BusBuilder.Length / 2;
        float speed = MathF.Max(0, ctl.eng?.SpeedKmh ?? 0) / 3.6f;
        foreach (var (light, at) in lights)
        {
            float gap = at - nose;
            // A light past the goal waits: the stop's box or the finish comes first.
            if (gap < -0.5f || gap > TellLight || at >= wall || at > GoalAlong) continue;
            bool stop = light.Phase == 2;
            if (light.Phase == 1)
            {
                float left = (float)(Traffic_Light.PhaseSeconds - (World.GameTime - light.PhaseStarted));
                float clear = gap + BusBuilder.Length + 1;
                // Stop if the bus cannot be past before red and can still stop in front of the line.
                bool canClear = speed * left > clear;
                bool canStop = speed * speed / (2 * 2.5f) < gap + 1;
                stop = !canClear && canStop;
            }
            if (stop) wall = at;
        }
        return wall < float.PositiveInfinity;
    }

    private string GoalLabel(GuideStep step)
    {
        if (plan == null || tracker == null) return "";
        float d = MathF.Max(0, GoalAlong - tracker.Along - (step == GuideStep.Park ? 0 : BusBuilder.Length / 2));
        int kind = step == GuideStep.DriveToStop ? 0 : step == GuideStep.Park ? 2 : 1;
        return DistanceLabel(kind, d);
    }

    // Distances as a sat-nav rounds them: to 10 m close by, 50 m further off, then tenths of a kilometre.
    internal static int RoundMetres(float d) =>
        d < 100 ? Math.Max(10, (int)MathF.Round(d / 10) * 10) : d < 500 ? (int)MathF.Round(d / 50) * 50 : (int)MathF.Round(d / 100) * 100;

    private static readonly string?[] LeftLabels = new string?[200], RightLabels = new string?[200];
    private static readonly string?[][] GoalLabels = { new string?[1000], new string?[1000], new string?[1000] };
    private static readonly string[] GoalNames = { "Bus stop", "Finish", "Bay" };

    private static string TurnLabel(bool left, float d)
    {
        int m = RoundMetres(d);
        var cache = left ? LeftLabels : RightLabels;
        int i = m / 10;
        if (i >= cache.Length) return (left ? "Turn left in " : "Turn right in ") + Metres(m);
        return cache[i] ??= (left ? "Turn left in " : "Turn right in ") + Metres(m);
    }

    private static string DistanceLabel(int kind, float d)
    {
        int m = d < 10 ? (int)MathF.Round(d) : RoundMetres(d);
        var cache = GoalLabels[kind];
        int i = d < 10 ? m : 10 + m / 10;
        if (i >= cache.Length) return GoalNames[kind] + ": " + Metres(m);
        return cache[i] ??= GoalNames[kind] + ": " + Metres(m);
    }

    private static string Metres(int m) =>
        m >= 1000 ? (m / 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km" : m + " m";

    private static bool PanelUp(GameObject? panel) => panel != null && panel.ActiveSelf;

    // Stops are the level root's children tagged "start", in route order; a served stop is switched off.
    private static GameObject? NextStop(GameObject root)
    {
        foreach (var child in root.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.Tag == "start") return child.GameObject;
        return null;
    }

    // The finish marker, or in a parking level the bay: its finish volume only comes on once the bus stands in it,
    // and until then the bay is what the player drives to.
    private static GameObject? FinishOf(GameObject root) =>
        FindTagged(root, "Finish") ?? root.GetComponentInChildren<ParkingBay>()?.GameObject;

    private static GameObject? FindTagged(GameObject obj, string tag)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindTagged(child.GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    // ---- the marker over the target ----

    // The pin shows only once the line tells the goal ahead, and only where the target itself is in view: a pin
    // over a stop round the block, or at the edge of the screen, told the way as the crow flies, which is not
    // the way by road (the line and the arrows on the road tell that).
    private void PlaceMarker(game ctl)
    {
        if (Marker == null) return;
        var cam = ViewCamera(ctl);
        bool ahead = tracker == null || (!tracker.Lost && GoalAhead);
        bool show = Target != null && ahead && cam != null && cam.GameObject.ActiveInHierarchy;
        Vector3 v = default;
        if (show)
        {
            var at = Target!.Transform.Position + new Vector3(0, MarkerHeight, 0);
            v = cam!.WorldToViewportPoint(at);
            show = v.Z > 0.1f && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
        }
        if (Marker.GameObject.ActiveSelf != show) Marker.GameObject.SetActive(show);
        if (!show) return;

        var vp = cam!.Viewport;
        float x = Math.Clamp(v.X, MinX, MaxX);
        float y = Math.Clamp(v.Y, MinY, MaxY); // under the timer and the guide's lines, above the speedometer
        if (x > MinimapLeft && y < MinimapBottom) x = MinimapLeft; // never over the minimap in the top right
        var screen = World.Input.ScreenSize;
        var pixel = new Vector2((vp.X + x * vp.Width) * screen.X, (vp.Y + y * vp.Height) * screen.Y);
        var canvas = Canvas.Of(Marker.GameObject);
        if (canvas == null) return;
        Marker.AnchoredPosition = canvas.ScreenToCanvas(pixel) - canvas.Rect.Position;

        if (MarkerDistance != null)
        {
            int metres;
            // The same figure as the goal line's, rounded alike: how far the bus still has to drive.
            if (tracker != null)
            {
                float d = MathF.Max(0, GoalAlong - tracker.Along - (Selection.Current.Mode == Selection.Parking ? 0 : BusBuilder.Length / 2));
                metres = d < 10 ? (int)MathF.Round(d) : RoundMetres(d);
            }
            else
            {
                var bus = ctl.Transform.Position;
                var t = Target!.Transform.Position;
                metres = (int)MathF.Round(new Vector2(t.X - bus.X, t.Z - bus.Z).Length());
            }
            if (metres != shownMetres)
            {
                shownMetres = metres;
                MarkerDistance.Value = MetreLabel(metres);
            }
        }
    }

    // "N m" made once for each distance: the figure changes several times a second while the bus drives.
    private static readonly string?[] MetreLabels = new string?[8192];

    // Metres past the route's length whose labels are made with it too.
    private const int RouteLabelMargin = 100;

    private static string MetreLabel(int metres) =>
        (uint)metres < (uint)MetreLabels.Length ? MetreLabels[metres] ??= metres + " m" : metres + " m";

    private static Camera? ViewCamera(game ctl)
    {
        if (ctl.passengercamera != null && ctl.passengercamera.ActiveInHierarchy) return null;
        if (ctl.cameracount == 1 && ctl.in_cam_far != null && ctl.in_cam_far.GameObject.ActiveInHierarchy) return ctl.in_cam_far;
        return ctl.rc_cam_far;
    }
}
