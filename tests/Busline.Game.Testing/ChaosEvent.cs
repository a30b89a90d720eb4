using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Busline.Platform;

namespace Busline.Game.Testing;

/// <summary>What one step of a random-input run does.</summary>
public enum ChaosKind
{
    /// <summary>The pointer goes down at a window point for a frame and up in the next.</summary>
    Click,
    /// <summary>A button mashed: clicks at one point in consecutive frames, each press with the keys (if any) going
    /// down in the same frame.</summary>
    Burst,
    /// <summary>The pointer stays down at a point for some frames (pedals, the horn), then lets go.</summary>
    Hold,
    /// <summary>The pointer goes down at one point, moves in a line to another over some frames and lets go there.</summary>
    Drag,
    /// <summary>The mouse wheel turns at a point.</summary>
    Wheel,
    /// <summary>A key is tapped: down for a frame, up in the next.</summary>
    Key,
    /// <summary>Keys are held together for some frames.</summary>
    Chord,
    /// <summary>Characters are typed in one frame.</summary>
    Type,
    /// <summary>The window takes a new size.</summary>
    Size,
    /// <summary>The window loses focus for some frames and gets it back.</summary>
    Focus,
    /// <summary>Nothing happens for some frames.</summary>
    Wait,
    /// <summary>The autopilot drives the level for up to some seconds of game time, or until the level ends.</summary>
    Drive,
    /// <summary>Nothing is pressed for up to some seconds of game time, or until the level ends: a player who has
    /// stepped away from a level (in a timed level the clock runs out).</summary>
    Idle,
}

/// <summary>
/// One step of a random-input run, with everything needed to repeat it: window pixels, frames, keys, text. Its
/// line form (<see cref="Format"/>, <see cref="Parse"/>) is the replay log; what follows a '#' names the widget a
/// step aimed at (the run counts the presses of each widget of a screen by it).
/// </summary>
public sealed record ChaosEvent(ChaosKind Kind, float X = 0, float Y = 0, float X2 = 0, float Y2 = 0, int Frames = 0,
    Key[]? Keys = null, string? Text = null, string? Target = null)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>True for the pointer, key, drag and window events the run counts; waits, autopilot stretches and idle
    /// stretches are not input.</summary>
    public bool IsInput => Kind is not (ChaosKind.Wait or ChaosKind.Drive or ChaosKind.Idle);

    /// <summary>The line form of the step.</summary>
    public string Format()
    {
        string body = Kind switch
        {
            ChaosKind.Click => $"click {N(X)} {N(Y)}",
            ChaosKind.Hold => $"hold {N(X)} {N(Y)} {Frames}",
            ChaosKind.Burst => $"burst {N(X)} {N(Y)} {Frames}" + (Keys is { Length: > 0 } ? " " + string.Join('+', Keys) : ""),
            ChaosKind.Drag => $"drag {N(X)} {N(Y)} {N(X2)} {N(Y2)} {Frames}",
            ChaosKind.Wheel => $"wheel {N(X)} {N(Y)} {N(X2)}",
            ChaosKind.Key => $"key {Keys![0]}",
            ChaosKind.Chord => $"chord {string.Join('+', Keys!)} {Frames}",
            ChaosKind.Type => $"type {JsonSerializer.Serialize(Text ?? "", ChaosJson.Default.String)}",
            ChaosKind.Size => $"size {N(X)} {N(Y)}",
            ChaosKind.Focus => $"focus {Frames}",
            ChaosKind.Wait => $"wait {Frames}",
            ChaosKind.Idle => $"idle {N(X)}",
            _ => $"drive {N(X)}",
        };
        return Target == null ? body : body + "  # " + Target;
    }

    /// <summary>Reads a step back from its line form; throws <see cref="FormatException"/> naming the line when it
    /// is not one.</summary>
    public static ChaosEvent Parse(string line)
    {
        var text = line;
        // The typed text is JSON and may hold a '#': the comment starts only outside it.
        int hash = CommentStart(text);
        string? target = hash >= 0 ? text[(hash + 1)..].Trim() : null;
        if (hash >= 0) text = text[..hash];
        text = text.Trim();
        return Read(line, text) with { Target = string.IsNullOrEmpty(target) ? null : target };
    }

    private static ChaosEvent Read(string line, string text)
    {
        int space = text.IndexOf(' ');
        string verb = space < 0 ? text : text[..space];
        string rest = space < 0 ? "" : text[(space + 1)..].Trim();
        try
        {
            if (verb == "type")
                return new ChaosEvent(ChaosKind.Type, Text: JsonSerializer.Deserialize(rest, ChaosJson.Default.String) ?? "");
            var a = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return verb switch
            {
                "click" => new ChaosEvent(ChaosKind.Click, F(a[0]), F(a[1])),
                "hold" => new ChaosEvent(ChaosKind.Hold, F(a[0]), F(a[1]), Frames: I(a[2])),
                "burst" => new ChaosEvent(ChaosKind.Burst, F(a[0]), F(a[1]), Frames: I(a[2]),
                    Keys: a.Length > 3 ? a[3].Split('+').Select(Enum.Parse<Key>).ToArray() : null),
                "drag" => new ChaosEvent(ChaosKind.Drag, F(a[0]), F(a[1]), F(a[2]), F(a[3]), I(a[4])),
                "wheel" => new ChaosEvent(ChaosKind.Wheel, F(a[0]), F(a[1]), F(a[2])),
                "key" => new ChaosEvent(ChaosKind.Key, Keys: [Enum.Parse<Key>(a[0])]),
                "chord" => new ChaosEvent(ChaosKind.Chord, Keys: a[0].Split('+').Select(Enum.Parse<Key>).ToArray(), Frames: I(a[1])),
                "size" => new ChaosEvent(ChaosKind.Size, F(a[0]), F(a[1])),
                "focus" => new ChaosEvent(ChaosKind.Focus, Frames: I(a[0])),
                "wait" => new ChaosEvent(ChaosKind.Wait, Frames: I(a[0])),
                "drive" => new ChaosEvent(ChaosKind.Drive, F(a[0])),
                "idle" => new ChaosEvent(ChaosKind.Idle, F(a[0])),
                _ => throw new FormatException($"unknown step '{verb}'"),
            };
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or JsonException or FormatException or OverflowException)
        {
            throw new FormatException($"not a step of a random-input run: \"{line}\" ({e.Message})", e);
        }
    }

    private static int CommentStart(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted && c == '\\') { i++; continue; }
            if (c == '"') quoted = !quoted;
            else if (c == '#' && !quoted) return i;
        }
        return -1;
    }

    private static string N(float v) => v.ToString("0.##", Inv);

    private static float F(string s) => float.Parse(s, NumberStyles.Float, Inv);

    private static int I(string s) => int.Parse(s, NumberStyles.Integer, Inv);

    /// <summary>The replay log of a list of steps: one numbered comment line of the run, then one step a line.</summary>
    public static string Log(IEnumerable<ChaosEvent> steps, string header)
    {
        var sb = new StringBuilder();
        foreach (var h in header.Split('\n')) sb.Append("# ").AppendLine(h);
        foreach (var s in steps) sb.AppendLine(s.Format());
        return sb.ToString();
    }

    /// <summary>Reads a replay log (comment and blank lines skipped).</summary>
    public static List<ChaosEvent> ReadLog(IEnumerable<string> lines) =>
        lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(Parse).ToList();
}

/// <summary>The typed text of a replay line is a JSON string; the compiler makes its reader and writer.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class ChaosJson : JsonSerializerContext;
