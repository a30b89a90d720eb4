/*
 * Builds the warning overlays, sounds and particle burst of the objectives, then adds the
 * components that use them to the bus root. Everything visual starts inactive, and the components
 * receive references to switch it on later. The HUD and the level content must be built first,
 * because Build copies their references at once. Routes, parking chances and speed limit are also
 * handed to the level controller, while the lesson rules and the horn are only attached to the
 * bus.
 */
using System.Numerics;
using Busline.Game.Content.Bus;
using Busline.Game.Content.City;
using Busline.Game.Content.Levels;
using Busline.Game.Driving;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>
/// Puts the objective components on the bus and wires them as the scene editor would: the two checkpoint routes
/// (disabled until the level set-up enables the one of its mode), the parking chances and the speed limit
/// (likewise), the lesson judge and the horn and crash reactions; and builds what they show: the screen glows,
/// the coin penalty, the double-line, speed and crash warnings, the warning markers of the parking ground and
/// the checkpoint sound and burst.
/// </summary>
public static class ObjectiveHudBuilder
{
    private static readonly Color RedGlow = new(1f, 0.12f, 0.1f, 0.55f), GreenGlow = new(0.15f, 1f, 0.35f, 0.5f);

    /// <summary>Adds and wires the components on the bus of <paramref name="ctl"/>.</summary>
    public static void Build(World world, game ctl, BusParts bus, HudParts hud, LevelContentBuilder.Made made)
    {
        var root = bus.Root;
        var screen = UiKit.Canvas(world, "ObjectiveHud", 1);
        var redGlow = Glow(screen, "Red_Glow", RedGlow);
        var greenGlow = Glow(screen, "Green_Glow", GreenGlow);
        // The amount is read from Traffic_Rules.Penalty, so the banner follows a change there.
        // Rows are 60 apart and 52 high, leaving a gap of 8; the double-line and speed banners
        // share the middle row.
        var minus = Banner(screen, "Red_coins_Minus", "-" + Traffic_Rules.Penalty, "icon.coin", UiKit.Gold, new Vector2(0, 150), 190);
        var doubleLine = Banner(screen, "double_cros", "DO NOT CROSS THE DOUBLE LINE", "icon.hazard", UiKit.Danger, new Vector2(0, 90), 520);
        // The 50 is plain text, not read from Speed_Limit, so the two have to be kept in step by
        // hand.
        var speed = Banner(screen, "speed_warning", "SLOW DOWN! LIMIT 50 KM/H", "icon.clock", UiKit.Danger, new Vector2(0, 90), 460);
        var crash = Banner(screen, "Red_image", "CRASH! WATCH THE TRAFFIC", "icon.hazard", UiKit.Danger, new Vector2(0, 30), 460);

        // Gives each sound its own child object and source under the bus root, so one clip doesn't
        // replace another.
        AudioSource Sound(string name, string clip)
        {
            var s = new GameObject(world, name, root).AddComponent<AudioSource>();
            s.Clip = SoundClips.Named(clip);
            return s;
        }

        var pickup = Sound("pickupsound", SoundClips.Coin);
        var burstObject = Scenery.Empty(root, "CheckpointBurst", new Vector3(0, 3, 4));
        var burst = burstObject.AddComponent<ParticleSystem>();
        // With no looping, no play on awake and a zero rate, particles come only from the single
        // burst of 60 at time 0 when something plays the system.
        burst.Looping = false;
        burst.PlayOnAwake = false;
        burst.RateOverTime = 0;
        burst.Duration = 0.6f;
        burst.Bursts.Add(new ParticleBurst(0, 60));
        burst.StartLifetime = 0.9f;
        burst.StartSpeed = 7;
        burst.StartSize = 0.35f;
        burst.EndSize = 0.05f;
        burst.StartColor = new Color(0.3f, 1f, 1f);
        burst.EndColor = new Color(1f, 1f, 1f, 0f);
        burst.DirectionSpread = 1f;
        burst.Gravity = new Vector3(0, -6, 0);

        var shortRoute = root.AddComponent<Shortlevelcheckpoints>();
        var longRoute = root.AddComponent<longlevelchechpoints>();
        foreach (var (route, mode) in new[] { ((CheckpointRoute)shortRoute, 1), (longRoute, 2) })
        {
            route.Enabled = false;
            route.pickupsound = pickup;
            route.p = burst;
            // Level n goes by reflection into the field M_checkPoints_n, so mode 2, level 3 fills
            // M_checkPoints_3 of the long route. Levels without points are skipped. Renaming those
            // fields or making them private still compiles, but then GetField returns null and
            // this throws during building.
            for (int n = 1; n <= 10; n++)
                if (made.Checkpoints.TryGetValue((mode, n), out var points))
                    typeof(CheckpointRoute).GetField($"M_checkPoints_{n}")!.SetValue(route, points);
        }
        ctl.shortcheck = shortRoute;
        ctl.longcheck = longRoute;

        var chances = root.AddComponent<parking_chance>();
        chances.Enabled = false;
        chances.chance_txt = hud.ChanceText;
        // Taken by reference now, so PanelsBuilder must already have made the fail panel.
        chances.Failpanel = hud.Fail;
        chances.warning_sound = Sound("warning_sound", SoundClips.Warning);
        chances.warning1 = WarningMarker(world, "warning1");
        chances.warning2 = WarningMarker(world, "warning2");
        ctl.parkingAttempts = chances;

        var limit = root.AddComponent<Speed_Limit>();
        limit.Enabled = false;
        limit.speed_warning = speed;
        // The same glow object goes to Traffic_Rules below, so either component showing or hiding
        // it affects the other.
        limit.Red_Glow = redGlow;
        limit.Vehicle = bus.Vehicle;
        ctl.speedLimit = limit;

        var rules = root.AddComponent<Traffic_Rules>();
        rules.Red_coins_Minus = minus;
        rules.double_cros = doubleLine;
        rules.Red_Glow = redGlow;
        rules.Green_Glow = greenGlow;
        rules.Levels_demo = made.Demos;
        rules.Vehicle = bus.Vehicle;

        var horn = root.AddComponent<Traffic_light_horn>();
        horn.Traffic_Horn = Sound("Traffic_Horn", SoundClips.Horn);
        horn.Sound_carsh = Sound("Sound_carsh", SoundClips.Crash);
        horn.Red_image = crash;
    }

    // A glow round the edges of the screen.
    private static GameObject Glow(GameObject canvas, string name, Color color)
    {
        var g = UiKit.Fill(canvas, name);
        const float t = 34;
        // The side strips are 720 - 2 * 34 = 652 high and fit between the top and bottom ones.
        // Full-height strips would overlap in the corners, where the translucent colour would look
        // denser.
        foreach (var (edge, anchor, size) in new[]
        {
            ("Top", Anchor.Top, new Vector2(1280, t)), ("Bottom", Anchor.Bottom, new Vector2(1280, t)),
            ("Left", Anchor.Left, new Vector2(t, 720 - 2 * t)), ("Right", Anchor.Right, new Vector2(t, 720 - 2 * t)),
        })
        {
            var img = UiKit.Group(g, edge, anchor, Vector2.Zero, size).AddComponent<Image>();
            img.Sprite = Sprite.Solid;
            img.Color = color;
            // Keeps the strips from catching clicks and touches meant for the controls beneath.
            img.RaycastTarget = false;
        }
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Makes a hidden pill with an icon at the left and text beside it. The label is 60 narrower
    /// than the panel and shifted 18 right to clear the icon: at width 520 it spans 48 to 508, and
    /// the icon ends at 44. Longer text needs a larger width from the caller.
    /// </summary>
    private static GameObject Banner(GameObject canvas, string name, string text, string icon, Color accent, Vector2 at, float width)
    {
        var panel = UiKit.Panel(canvas, name, Anchor.Top, at, new Vector2(width, 52), UiKit.PanelColor, 26);
        panel.RaycastTarget = false;
        UiKit.Icon(panel.GameObject, "Icon", Sprite.Icon(icon), Anchor.Left, new Vector2(14, 0), new Vector2(30, 30), accent);
        UiKit.Label(panel.GameObject, "Text", text, 24, Anchor.Center, new Vector2(18, 0), new Vector2(width - 60, 44), accent, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // A red warning sign that floats above an obstacle the bus hit.
    private static GameObject WarningMarker(World world, string name)
    {
        // Created without a parent, unlike the sounds, so the marker doesn't travel with the bus
        // and can stay at an obstacle.
        var marker = new GameObject(world, name);
        var face = SceneAssets.Textured("mat.sign.warning", SignTextures.Sign("!", Color.White, new Color(0.9f, 0.15f, 0.1f)));
        // Width follows the texture's aspect so the sign isn't stretched, and depth equals width
        // so all four sides have the same proportions.
        Scenery.Part(marker, "Sign", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.9f * SignTextures.Aspect("!"), 0.9f, 0.9f * SignTextures.Aspect("!")), face);
        marker.SetActive(false);
        return marker;
    }
}
