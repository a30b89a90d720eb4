using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>
/// Tells the player the next thing to do: a short objective line under the timer that follows the level's state
/// (start the engine, drive to the stop, open the door, boarding, drive to the finish), and a marker with the
/// distance along the route to the next stop or the finish, held at the screen's edge when the target is out of
/// view.
/// </summary>
public sealed class LevelGuide : Component
{
    /// <summary>Height in metres above the target's ground point at which the marker floats.</summary>
    public const float MarkerHeight = 7f;

    // Where the marker may stand, as fractions of the view (top-left origin).
    private const float MinX = 0.06f, MaxX = 0.88f, MinY = 0.27f, MaxY = 0.85f, SideY = 0.55f;
    private const float MinimapLeft = 0.78f, MinimapBottom = 0.56f;

    private static readonly Sprite DownSprite = Sprite.Icon("icon.arrow.down");
    private static readonly Sprite LeftSprite = Sprite.Icon("icon.arrow.left");
    private static readonly Sprite RightSprite = Sprite.Icon("icon.arrow.right");

    /// <summary>The level controller whose state the guide follows.</summary>
    public game? Controller;

    /// <summary>The objective line's group (hidden when there is nothing to say) and its text.</summary>
    public GameObject? Line;

    public Text? LineText;

    /// <summary>The lesson's rule under the objective line (traffic-rule lessons only) and its text.</summary>
    public GameObject? Rule;

    public Text? RuleText;

    /// <summary>The marker (its pivot sits on the target) and its distance label.</summary>
    public RectTransform? Marker;

    public Text? MarkerDistance;

    /// <summary>The marker's pin: it points down at the target in view, or sideways towards one out of view.</summary>
    public Image? MarkerIcon;

    private GuideStep shownStep = (GuideStep)(-1);
    private int shownSeconds = -1;
    private int shownMetres = -1;
    private GameObject? levelRoot;

    /// <summary>The objective the line shows now ("" for none).</summary>
    public string Objective { get; private set; } = "";

    /// <summary>The object the marker points at, or null.</summary>
    public GameObject? Target { get; private set; }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var ctl = Controller;
        if (ctl == null) return;
        levelRoot ??= ctl.CurrentLevelRoot();
        var (step, seconds, target) = Decide(ctl, levelRoot);
        Target = target;
        // Texts are made only when they change, so a steady frame allocates nothing.
        if (step != shownStep || seconds != shownSeconds)
        {
            shownStep = step;
            shownSeconds = seconds;
            Objective = Describe(step, seconds);
            if (LineText != null) LineText.Value = Objective;
            Line?.SetActive(Objective.Length > 0);
            // A lesson keeps its rule in sight while it is driven; the board at the start is soon behind.
            string rule = step is GuideStep.None or GuideStep.Complete || main.modno != 4 ? "" : LessonRule(main.Traffic_Rule_LevelNo);
            if (RuleText != null && RuleText.Value != rule) RuleText.Value = rule;
            Rule?.SetActive(rule.Length > 0);
        }
        PlaceMarker(ctl);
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
        var finish = FindTagged(root, "Finish");
        if (finish == null) return (GuideStep.None, 0, null);
        return (main.modno == 3 ? GuideStep.Park : GuideStep.DriveToFinish, 0, finish);
    }

    /// <summary>The line shown for a step.</summary>
    public static string Describe(GuideStep step, int seconds) => step switch
    {
        GuideStep.StartEngine => "Start the engine",
        GuideStep.DriveToStop => "Drive to the bus stop",
        GuideStep.OpenDoor => "Open the door for the passengers",
        GuideStep.Boarding => seconds > 0 ? BoardingLabel(seconds) : "Passengers are boarding...",
        GuideStep.DriveToFinish => "Drive to the finish",
        GuideStep.Park => "Park in the marked bay",
        GuideStep.Complete => "Level complete!",
        _ => "",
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

    private static bool PanelUp(GameObject? panel) => panel != null && panel.ActiveSelf;

    // Stops are the level root's children tagged "start", in route order; a served stop is switched off.
    private static GameObject? NextStop(GameObject root)
    {
        foreach (var child in root.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.Tag == "start") return child.GameObject;
        return null;
    }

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

    private void PlaceMarker(game ctl)
    {
        if (Marker == null) return;
        var cam = ViewCamera(ctl);
        bool show = Target != null && cam != null && cam.GameObject.ActiveInHierarchy;
        if (Marker.GameObject.ActiveSelf != show) Marker.GameObject.SetActive(show);
        if (!show) return;

        var at = Target!.Transform.Position + new Vector3(0, MarkerHeight, 0);
        var v = cam!.WorldToViewportPoint(at);
        var vp = cam.Viewport;
        float x = v.X, y = v.Y;
        bool inView = v.Z > 0.1f && x >= 0 && x <= 1 && y >= 0 && y <= 1;
        int side = 0;
        if (!inView)
        {
            // Out of view the marker waits at the side the target lies on, pointing there, below the minimap and
            // clear of the door button. Behind the camera the projection mirrors, so the side comes from the
            // camera's own frame.
            var local = Vector3.Transform(at - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
            side = local.X >= 0 ? 1 : -1;
            x = side > 0 ? MaxX : MinX;
            y = SideY;
        }
        x = Math.Clamp(x, MinX, MaxX);
        y = Math.Clamp(y, MinY, MaxY); // under the timer and the objective line, above the speedometer
        if (x > MinimapLeft && y < MinimapBottom) x = MinimapLeft; // never over the minimap in the top right
        if (MarkerIcon != null)
        {
            var sprite = side > 0 ? RightSprite : side < 0 ? LeftSprite : DownSprite;
            if (MarkerIcon.Sprite != sprite) MarkerIcon.Sprite = sprite;
        }
        var screen = World.Input.ScreenSize;
        var pixel = new Vector2((vp.X + x * vp.Width) * screen.X, (vp.Y + y * vp.Height) * screen.Y);
        var canvas = Canvas.Of(Marker.GameObject);
        if (canvas == null) return;
        var c = canvas.ScreenToCanvas(pixel) - canvas.Rect.Position;
        Marker.AnchoredPosition = c;

        if (MarkerDistance != null)
        {
            var bus = ctl.Transform.Position;
            var t = Target.Transform.Position;
            int metres = (int)MathF.Round(RouteMetres(new Vector2(bus.X, bus.Z), new Vector2(t.X, t.Z)));
            if (metres != shownMetres)
            {
                shownMetres = metres;
                MarkerDistance.Value = MetreLabel(metres);
            }
        }
    }

    // "N m" made once for each distance: the figure changes several times a second while the bus drives, and a new
    // string each time was the driving scene's only steady allocation.
    private static readonly string?[] MetreLabels = new string?[8192];

    private IReadOnlyList<Vector2> LoadRoute()
    {
        var r = LevelCatalog.Shipped.Get(main.modno, Progress.CurrentLevel())?.Route ?? Array.Empty<Vector2>();
        // Every figure the route can show, made now with the level rather than one a metre while the bus drives.
        float length = 0;
        for (int i = 0; i + 1 < r.Count; i++) length += Vector2.Distance(r[i], r[i + 1]);
        int last = Math.Min(MetreLabels.Length - 1, (int)MathF.Ceiling(length) + RouteLabelMargin);
        for (int m = 0; m <= last; m++) MetreLabel(m);
        return r;
    }

    // Metres past the route's length whose labels are made with it too: the bus may start a little behind it.
    private const int RouteLabelMargin = 100;

    private static string MetreLabel(int metres) =>
        (uint)metres < (uint)MetreLabels.Length ? MetreLabels[metres] ??= metres + " m" : metres + " m";

    // How far the target is along the level's route from the bus, so the figure falls as the player follows the
    // route the minimap shows (a stop round the block is not "60 m" away); the straight distance where the bus is
    // off the route or the target is not on the route ahead. Routes double back on themselves, so the bus's place
    // on the route only moves on from where it was, a few segments at a time.
    private float RouteMetres(Vector2 bus, Vector2 target)
    {
        float straight = Vector2.Distance(bus, target);
        route ??= LoadRoute();
        if (route.Count < 2) return straight;
        // Near where it was, else anywhere further on (the player left the route and joined it again).
        int best = NearestSegment(bus, routeSegment, Math.Min(route.Count - 1, routeSegment + SegmentsLookedAhead));
        if (best < 0) best = NearestSegment(bus, routeSegment, route.Count - 1);
        if (best < 0) return straight;
        routeSegment = best;
        var from = Closest(route[best], route[best + 1], bus);
        float along = 0;
        var at = from;
        for (int i = best; i < route.Count - 1; i++)
        {
            var onSegment = Closest(route[i], route[i + 1], target);
            if (Vector2.Distance(onSegment, target) < TargetOnRoute && (i > best || Vector2.Dot(onSegment - from, route[i + 1] - route[i]) >= 0))
                return along + Vector2.Distance(at, onSegment);
            along += Vector2.Distance(at, route[i + 1]);
            at = route[i + 1];
        }
        return straight;
    }

    private int NearestSegment(Vector2 p, int from, int to)
    {
        int best = -1;
        float bestDistance = OnRoute;
        for (int i = from; i < to; i++)
        {
            float d = Vector2.Distance(p, Closest(route![i], route[i + 1], p));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    // The bus this close (metres) to a route segment is on it; stops and the finish lie on the driving line.
    private const float OnRoute = 25f, TargetOnRoute = 8f;
    private const int SegmentsLookedAhead = 12;
    private IReadOnlyList<Vector2>? route;
    private int routeSegment;

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        if (length < 1e-6f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
    }

    private static Camera? ViewCamera(game ctl)
    {
        if (ctl.passengercamera != null && ctl.passengercamera.ActiveInHierarchy) return null;
        if (ctl.cameracount == 1 && ctl.in_cam_far != null && ctl.in_cam_far.GameObject.ActiveInHierarchy) return ctl.in_cam_far;
        return ctl.rc_cam_far;
    }
}
