using System.Numerics;
using Busline.Platform;
using Busline.Platform.Ads;

namespace Busline.Game.Testing;

/// <summary>What a widget on screen takes: a click, a held press, a drag or typed text.</summary>
public enum ControlKind
{
    /// <summary>A button that does something when clicked.</summary>
    Button,
    /// <summary>A button that acts while held (pedals, steering buttons).</summary>
    Hold,
    /// <summary>A slider, the steering wheel or a drag area.</summary>
    Drag,
    /// <summary>A text field.</summary>
    Field,
}

/// <summary>A widget a player can reach now: where a press lands on it (window pixels) and what it takes.</summary>
public readonly record struct ScreenControl(GameObject Widget, ControlKind Kind, Vector2 Point, Rect ScreenRect)
{
    /// <summary>The widget's object path, which names it in reports.</summary>
    public string Path => Widget.Path;

    /// <summary>True for a button that leads on in the game: any button but an ad's own (a banner, the click-through
    /// of a full-screen ad), which only opens the advertiser's page.</summary>
    public bool LeadsOn => Kind == ControlKind.Button && !Path.StartsWith("AdNetworkOverlay/Banners/", StringComparison.Ordinal)
                           && Path != "AdNetworkOverlay/FullScreen/Action";
}

/// <summary>
/// What a player can do on the screen as it stands: every widget that is active, enabled, takes input and has a
/// point inside the window where a press reaches it and nothing covers it, and whether Enter and Escape lead to a
/// button that acts. A screen has a way on when a button that leads on (<see cref="ScreenControl.LeadsOn"/>) can be
/// pressed; a key counts when the button it presses can be seen, not when it lies under a cover. The signature
/// names the screen (the scene load, the widgets that can be reached, the ad overlay) without what merely ticks
/// (clocks, counters), so a screen that stays the same for a long time can be told from one that moves on.
/// </summary>
public sealed class ScreenSurvey
{
    private ScreenSurvey(List<ScreenControl> controls, Button? enter, Button? escape, string overlay, int signature)
    {
        Controls = controls;
        EnterButton = enter;
        EscapeButton = escape;
        Overlay = overlay;
        Signature = signature;
    }

    /// <summary>The widgets that can be reached, in drawing order.</summary>
    public IReadOnlyList<ScreenControl> Controls { get; }

    /// <summary>The button Enter clicks, when it acts.</summary>
    public Button? EnterButton { get; }

    /// <summary>The button Escape clicks, when it acts.</summary>
    public Button? EscapeButton { get; }

    /// <summary>What the ad network has over the game: "", or the full-screen ad's kind, "consent" or "inspector".</summary>
    public string Overlay { get; }

    /// <summary>A number that names this screen.</summary>
    public int Signature { get; }

    /// <summary>Buttons that lead on.</summary>
    public int Buttons => Controls.Count(c => c.LeadsOn);

    /// <summary>True when a button that leads on can be pressed (by pointer, or by a key when it can be seen).</summary>
    public bool HasWayOn => Buttons > 0;

    /// <summary>Looks at the screen of a world now.</summary>
    public static ScreenSurvey Take(World world)
    {
        var ui = world.GetOrAddSystem<UiSystem>();
        var controls = new List<ScreenControl>();
        var window = world.Input.ScreenSize;
        foreach (var canvas in ui.Canvases)
            if (canvas.IsActiveAndEnabled) Collect(ui, canvas, canvas.GameObject, window, controls);
        var enter = Acting(ui.TopmostButton(static b => b.IsConfirmButton));
        var escape = Acting(ui.TopmostButton(static b => b.IsBackButton));
        string overlay = OverlayOf(world);
        var hash = new HashCode();
        hash.Add(world.SceneLoadCount);
        hash.Add(overlay);
        // Banners come and go with the screens they serve; they do not make a screen of their own.
        foreach (var c in controls)
        {
            if (c.Path.StartsWith(AdControls, StringComparison.Ordinal)) continue;
            hash.Add(c.Widget.GetHashCode());
            hash.Add(c.Kind);
        }
        hash.Add(enter);
        hash.Add(escape);
        return new ScreenSurvey(controls, enter, escape, overlay, hash.ToHashCode());
    }

    private const string AdControls = "AdNetworkOverlay/";

    /// <summary>What the ad overlay shows: "", the full-screen ad's kind, "consent" or "inspector".</summary>
    public static string OverlayOf(World world)
    {
        var overlay = world.GetSystem<AdNetwork>()?.Overlay;
        if (overlay == null) return "";
        if (overlay.FullScreen is { } p) return p.Kind.ToString();
        if (overlay.Form != null) return "consent";
        return overlay.InspectorOpen ? "inspector" : "";
    }

    private static Button? Acting(Button? b) => b != null && b.Interactable && b.OnClick.ListenerCount > 0 ? b : null;

    private static void Collect(UiSystem ui, Canvas canvas, GameObject obj, Vector2 window, List<ScreenControl> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            ControlKind? kind = c switch
            {
                Button b when b.Interactable && b.OnClick.ListenerCount > 0 => ControlKind.Button,
                HoldButton h when h.Interactable => ControlKind.Hold,
                Slider s when s.Interactable => ControlKind.Drag,
                DragArea d when d.Interactable => ControlKind.Drag,
                SteeringWheelControl => ControlKind.Drag,
                draggg => ControlKind.Drag,
                InputField f when f.Interactable => ControlKind.Field,
                _ => null,
            };
            if (kind == null) continue;
            var rect = canvas.CanvasToScreen(RectTransform.RectOf(obj));
            if (ReachablePoint(ui, obj, rect, window) is { } point) into.Add(new ScreenControl(obj, kind.Value, point, rect));
            break;
        }
        foreach (var child in obj.Transform.Children) Collect(ui, canvas, child.GameObject, window, into);
    }

    // The centre, or failing that a point a quarter in from a corner, that lies in the window and where a press
    // reaches the widget (its own graphic, or a child's that belongs to no other widget).
    private static Vector2? ReachablePoint(UiSystem ui, GameObject obj, Rect rect, Vector2 window)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        ReadOnlySpan<(float, float)> spots = [(0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];
        foreach (var (fx, fy) in spots)
        {
            var p = new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy);
            if (p.X < 0 || p.Y < 0 || p.X >= window.X || p.Y >= window.Y) continue;
            var hit = ui.Raycast(p)?.GameObject;
            if (hit != null && Owns(obj, hit)) return p;
        }
        return null;
    }

    private static bool Owns(GameObject control, GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == control) return true;
            // A widget between the hit graphic and the control takes the press itself.
            foreach (var c in t.GameObject.Components)
                if (c.IsActiveAndEnabled && c is IPointerClickHandler or IPointerDownHandler or IDragHandler) return false;
        }
        return false;
    }
}
