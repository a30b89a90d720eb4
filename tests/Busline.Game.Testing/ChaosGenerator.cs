using System.Numerics;
using System.Text;
using Busline.Platform;

namespace Busline.Game.Testing;

/// <summary>
/// Makes the random steps of a random-input run from one seed, looking at the screen as it stands: presses aimed
/// at the widgets a player can reach (mostly the ones least tried on this screen, so every way on gets its turn;
/// now and then mashed, with Enter or Escape in the same frames),
/// presses and drags anywhere (some outside the window), the wheel, taps and chords of the game's keys and of any
/// others, typed text of every kind of character, window sizes from minimised to huge, focus lost and back,
/// waits, and in a level now and then an autopilot stretch or minutes with nothing pressed, so the end panels (the
/// complete panel, and the fail panel when the clock runs out) come up for the random input too.
/// </summary>
public sealed class ChaosGenerator
{
    private static readonly Key[] DrivingKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space];
    private static readonly Key[] ToggleKeys = [Key.H, Key.L, Key.Q, Key.E, Key.C, Key.G, Key.X, Key.Enter, Key.F11];
    private static readonly Key[] AnyKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
    private static readonly (int, int)[] Sizes =
    [
        (1280, 720), (1920, 1080), (1366, 768), (1024, 768), (800, 600), (480, 270), (2560, 1440), (3840, 2160),
        (1280, 1024), (720, 1280), (2560, 1080), (3440, 1440), (640, 480), (481, 271), (1600, 900),
    ];
    private static readonly (int, int)[] OddSizes = [(1, 1), (2, 1), (120, 80), (5000, 270), (480, 2000), (7680, 4320)];
    private const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 ";
    private static readonly string[] Oddities = ["é", "ß", "Ω", "中文", "🚌", "\t", "\n", "\r", "\0", "\u200B", "\u202E", "\\", "\"", "<b>", "</color>", "%s", "{0}", "' OR 1=1 --"];

    private readonly Random rng;

    /// <summary>A generator on a seed.</summary>
    public ChaosGenerator(int seed) => rng = new Random(seed);

    /// <summary>The next step for the screen as surveyed, given how often each of its widgets has been aimed at
    /// since the screen came up and which of them came with it (were not on the screen before);
    /// <paramref name="inLevel"/> allows an autopilot stretch, and <paramref name="clockShown"/> (a timed level's
    /// clock on the screen) a player who steps away until it runs out.</summary>
    public ChaosEvent Next(ScreenSurvey survey, Vector2 window, bool inLevel, IReadOnlyDictionary<string, int> tries, IReadOnlySet<string> fresh,
        bool clockShown = false)
    {
        double r = rng.NextDouble();
        if (inLevel && r < 0.02) return new ChaosEvent(ChaosKind.Drive, rng.Next(20, 420));
        // Now and then the player steps away for longer than any clock: the level fails on the time.
        if (inLevel && clockShown && r < 0.05) return new ChaosEvent(ChaosKind.Idle, 600);
        r = rng.NextDouble();
        if (r < 0.42 && survey.Controls.Count > 0) return Aimed(survey, window, tries, fresh);
        if (r < 0.50) return new ChaosEvent(ChaosKind.Click, Coord(window.X), Coord(window.Y));
        if (r < 0.56) return new ChaosEvent(ChaosKind.Drag, Coord(window.X), Coord(window.Y), Coord(window.X), Coord(window.Y), rng.Next(1, 40));
        if (r < 0.58) return new ChaosEvent(ChaosKind.Wheel, Coord(window.X), Coord(window.Y), (float)Math.Round(rng.NextDouble() * 20 - 10, 1));
        if (r < 0.60) return new ChaosEvent(ChaosKind.Hold, Coord(window.X), Coord(window.Y), Frames: rng.Next(2, 120));
        if (r < 0.80) return new ChaosEvent(ChaosKind.Key, Keys: [PickKey()]);
        if (r < 0.88) return Chord();
        if (r < 0.92) return new ChaosEvent(ChaosKind.Type, Text: RandomText());
        return Window();
    }

    /// <summary>Idle frames to follow a step: mostly none or a few, now and then seconds.</summary>
    public int Pause(float frameLength)
    {
        double r = rng.NextDouble();
        if (r < 0.55) return 0;
        if (r < 0.85) return rng.Next(1, 4);
        if (r < 0.96) return rng.Next(4, 40);
        return (int)(rng.Next(1, 9) / frameLength);
    }

    private ChaosEvent Aimed(ScreenSurvey survey, Vector2 window, IReadOnlyDictionary<string, int> tries, IReadOnlySet<string> fresh)
    {
        var controls = survey.Controls;
        ScreenControl c;
        if (rng.NextDouble() < 0.6)
        {
            // The least tried, and among those what just came up (the door button at a stop): it draws the eye.
            int least = controls.Min(x => tries.GetValueOrDefault(x.Path));
            var fewest = controls.Where(x => tries.GetValueOrDefault(x.Path) == least).ToList();
            var newest = fewest.Where(x => fresh.Contains(x.Path)).ToList();
            if (newest.Count > 0) fewest = newest;
            c = fewest[rng.Next(fewest.Count)];
        }
        else c = controls[rng.Next(controls.Count)];
        var p = c.Point;
        switch (c.Kind)
        {
            case ControlKind.Hold:
                return new ChaosEvent(ChaosKind.Hold, p.X, p.Y, Frames: rng.Next(2, 150), Target: c.Path);
            case ControlKind.Drag:
                {
                    var to = rng.NextDouble() < 0.7
                        ? new Vector2(c.ScreenRect.X + (float)rng.NextDouble() * c.ScreenRect.Width, c.ScreenRect.Y + (float)rng.NextDouble() * c.ScreenRect.Height)
                        : new Vector2(Coord(window.X), Coord(window.Y));
                    if (rng.NextDouble() < 0.3) return new ChaosEvent(ChaosKind.Click, p.X, p.Y, Target: c.Path);
                    return new ChaosEvent(ChaosKind.Drag, p.X, p.Y, Round(to.X), Round(to.Y), rng.Next(1, 60), Target: c.Path);
                }
            default:
                if (rng.NextDouble() < 0.12)
                {
                    // Mashed, as an impatient player does, now and then with Enter or Escape in the same frames.
                    double k = rng.NextDouble();
                    Key[]? keys = k < 0.2 ? [Key.Enter] : k < 0.4 ? [Key.Escape] : null;
                    return new ChaosEvent(ChaosKind.Burst, Round(p.X), Round(p.Y), Frames: rng.Next(2, 8), Keys: keys, Target: c.Path);
                }
                return new ChaosEvent(ChaosKind.Click, Round(p.X), Round(p.Y), Target: c.Path);
        }
    }

    // A window coordinate: mostly inside, sometimes just outside (a drag that leaves the window).
    private float Coord(float extent)
    {
        double r = rng.NextDouble();
        if (r < 0.04) return Round(-(float)rng.NextDouble() * 60);
        if (r < 0.08) return Round(extent + (float)rng.NextDouble() * 60);
        return Round((float)rng.NextDouble() * Math.Max(1, extent - 1));
    }

    private static float Round(float v) => MathF.Round(v, 1);

    private Key PickKey()
    {
        double r = rng.NextDouble();
        if (r < 0.18) return Key.Enter;
        if (r < 0.36) return Key.Escape;
        if (r < 0.58) return DrivingKeys[rng.Next(DrivingKeys.Length)];
        if (r < 0.75) return ToggleKeys[rng.Next(ToggleKeys.Length)];
        return AnyKeys[rng.Next(AnyKeys.Length)];
    }

    private ChaosEvent Chord()
    {
        double r = rng.NextDouble();
        Key[] keys;
        if (r < 0.6)
        {
            // Driving: the throttle or the brake with a turn, held for a while.
            var first = new[] { Key.Up, Key.W, Key.Down, Key.S, Key.Space }[rng.Next(5)];
            var second = new[] { Key.Left, Key.Right, Key.A, Key.D, Key.Space, Key.Up }[rng.Next(6)];
            keys = first == second ? [first] : [first, second];
            // Now and then a long, reckless drive: into the scenery, a wrong turn, through the cones.
            int frames = rng.NextDouble() < 0.15 ? rng.Next(300, 1800) : rng.Next(5, 240);
            return new ChaosEvent(ChaosKind.Chord, Keys: keys, Frames: frames);
        }
        if (r < 0.75) keys = [rng.NextDouble() < 0.5 ? Key.LeftAlt : Key.RightAlt, Key.Enter];
        else if (r < 0.85) keys = [Key.LeftControl, Key.LeftShift, Key.I];
        else keys = [AnyKeys[rng.Next(AnyKeys.Length)], AnyKeys[rng.Next(AnyKeys.Length)], AnyKeys[rng.Next(AnyKeys.Length)]];
        return new ChaosEvent(ChaosKind.Chord, Keys: keys.Distinct().ToArray(), Frames: rng.Next(1, 30));
    }

    private string RandomText()
    {
        int n = rng.NextDouble() < 0.1 ? rng.Next(40, 300) : rng.Next(1, 16);
        var sb = new StringBuilder();
        while (sb.Length < n)
        {
            if (rng.NextDouble() < 0.15) sb.Append(Oddities[rng.Next(Oddities.Length)]);
            else sb.Append(Letters[rng.Next(Letters.Length)]);
        }
        return sb.ToString();
    }

    private ChaosEvent Window()
    {
        double r = rng.NextDouble();
        if (r < 0.15) return new ChaosEvent(ChaosKind.Focus, Frames: rng.Next(1, 90));
        if (r < 0.25)
        {
            var (w, h) = OddSizes[rng.Next(OddSizes.Length)];
            return new ChaosEvent(ChaosKind.Size, w, h);
        }
        if (r < 0.6)
        {
            var (w, h) = Sizes[rng.Next(Sizes.Length)];
            return new ChaosEvent(ChaosKind.Size, w, h);
        }
        return new ChaosEvent(ChaosKind.Size, rng.Next(480, 2600), rng.Next(270, 1500));
    }
}
