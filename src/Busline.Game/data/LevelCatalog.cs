/*
 * Turns the embedded JSON of game levels into checked LevelDefinition objects and looks them up by
 * mode and number. Shipped loads the resource on first use, passes it through ParseLogged to Parse
 * and keeps the result in a static field. Parse reads each entry with ParseLevel, refuses
 * duplicates and then looks for gaps, so a catalog that exists is complete. ParseLevel settles
 * mode and number first, because the later messages name the level by them, and relies on small
 * readers such as Number, Pose and Points that check a value's kind before using it. The first
 * fault stops the whole load with a LevelDataException.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Busline.Game.Content.Parking;
using Busline.Platform;

namespace Busline.Game.Data;

/// <summary>
/// The levels of every mode, read from the level data file shipped inside the game assembly and checked when read:
/// every level of every mode exactly once, numbers in range, every start point on a road facing along it, a
/// route of at least two points from the start, the coins a level pays and the clock of every timed level. A
/// fault throws <see cref="LevelDataException"/> naming the level and the field.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>Name of the embedded level data resource.</summary>
    public const string ResourceName = "Busline.Game.data.levels.json";

    /// <summary>How many levels each mode has, by mode number (index 0 unused).</summary>
    public static readonly int[] LevelsPerMode = { 0, 10, 10, 10, 5 };

    /// <summary>
    /// The index is the mode number, matching LevelsPerMode. The blank at 0 keeps that number free
    /// to mean "unknown" in ModeOf.
    /// </summary>
    private static readonly string[] ModeNames = { "", "short", "long", "parking", "traffic" };
    /// <summary>
    /// Metres allowed between the route's first point and the start point.
    /// </summary>
    private const float StartTolerance = 2f;
    /// <summary>
    /// Degrees between the start heading and the road's line, either way along it: on a road of
    /// heading 0, both 10 and 190 are 10 off and pass.
    /// </summary>
    private const float MaxHeadingError = 15f;

    /// <summary>
    /// Set after a successful parse, so a failed load leaves it null and the next access reads the
    /// data again.
    /// </summary>
    private static LevelCatalog? shipped;
    /// <summary>
    /// Keyed by (mode, number). It holds the same objects as All.
    /// </summary>
    private readonly Dictionary<(int, int), LevelDefinition> byKey;

    /// <summary>
    /// Parse is the sole caller and has already refused duplicates; ToDictionary would throw an
    /// ArgumentException on a repeated key.
    /// </summary>
    private LevelCatalog(List<LevelDefinition> levels)
    {
        All = levels;
        byKey = levels.ToDictionary(l => (l.Mode, l.Number));
    }

    /// <summary>Every level, in file order.</summary>
    public IReadOnlyList<LevelDefinition> All { get; }

    /// <summary>The level of a mode and number, or null when there is none.</summary>
    public LevelDefinition? Get(int mode, int number) => byKey.GetValueOrDefault((mode, number));

    /// <summary>"short:3" and so on.</summary>
    public static string IdOf(int mode, int number) =>
        (mode >= 1 && mode <= 4 ? ModeNames[mode] : $"mode{mode}") + ":" + number;

    /// <summary>The mode number of a mode name ("short", "long", "parking", "traffic"), or 0.</summary>
    public static int ModeOf(string name) => Array.IndexOf(ModeNames, name) is var i and > 0 ? i : 0;

    /// <summary>The shipped level data, read and checked once per run. A fault is logged and thrown.</summary>
    public static LevelCatalog Shipped
    {
        // Later calls return the same catalog without touching the resource. The name
        // "levels.json" passed below serves the error messages and opens nothing.
        get
        {
            if (shipped != null) return shipped;
            using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new LevelDataException($"Level data '{ResourceName}' is missing from the game assembly.");
            using var reader = new StreamReader(stream);
            shipped = ParseLogged(reader.ReadToEnd(), "levels.json");
            return shipped;
        }
    }

    /// <summary>Parses and checks level data; a fault is written to the log and thrown.</summary>
    public static LevelCatalog ParseLogged(string json, string source)
    {
        // Logs the message and rethrows with a bare throw, which keeps the original stack trace.
        try
        {
            return Parse(json, source);
        }
        catch (LevelDataException e)
        {
            Log.Error(e.Message);
            throw;
        }
    }

    /// <summary>Parses and checks level data (see the class summary); throws <see cref="LevelDataException"/>.</summary>
    public static LevelCatalog Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so the data can be annotated by hand.
            // Other syntax errors are wrapped below, with the JsonException kept as the inner one,
            // so that callers get the same exception type as for a bad level.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelDataException($"Level data '{source}' is not valid JSON: {e.Message}", e);
        }
        // The elements are valid only until the document is disposed. ParseLevel copies what it
        // needs into strings, numbers and lists, so nothing in the catalog points back into it.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"Level data '{source}' has no \"levels\" array.");
            var levels = new List<LevelDefinition>();
            int index = 0;
            foreach (var e in array.EnumerateArray())
            {
                // The entry's place, counted from 0, identifies it in messages until its mode and
                // number are known.
                var level = ParseLevel(e, $"{source}, entry {index}");
                if (levels.Any(l => l.Mode == level.Mode && l.Number == level.Number))
                    throw new LevelDataException($"Level {level.Id} appears twice in '{source}'.");
                levels.Add(level);
                index++;
            }
            // ParseLevel has limited the numbers and the loop above has refused repeats, so
            // passing this check means exactly 10 + 10 + 10 + 5 = 35 levels.
            for (int mode = 1; mode <= 4; mode++)
                for (int n = 1; n <= LevelsPerMode[mode]; n++)
                    if (!levels.Any(l => l.Mode == mode && l.Number == n))
                        throw new LevelDataException($"Level {IdOf(mode, n)} is missing from '{source}'.");
            return new LevelCatalog(levels);
        }
    }

    /// <summary>
    /// Reads one entry and checks it step by step; the order matters where a later check uses an
    /// earlier result. The where text names the entry until id is built, after which level takes
    /// over in the messages.
    /// </summary>
    private static LevelDefinition ParseLevel(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LevelDataException($"Level data {where}: a level must be an object.");
        string modeName = String(e, "mode", where);
        int mode = ModeOf(modeName);
        if (mode == 0) throw new LevelDataException($"Level data {where}: unknown mode \"{modeName}\".");
        int number = (int)Number(e, "number", where);
        string id = IdOf(mode, number);
        if (number < 1 || number > LevelsPerMode[mode])
            throw new LevelDataException($"Level {id}: number {number} is outside 1 to {LevelsPerMode[mode]}.");
        // The id is optional. When present it must equal the one built from mode and number, for
        // example "short:3", which catches an entry copied without changing both.
        if (e.TryGetProperty("id", out var idElement) && idElement.GetString() != id)
            throw new LevelDataException($"Level {id}: its id \"{idElement.GetString()}\" does not match its mode and number.");
        string level = $"Level {id}";
        // A missing title, or one that is not a string, falls back to the id instead of failing.
        string title = e.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : id;
        var clock = Clock(e, mode, level);
        int coins = Coins(e, level);
        var start = Pose(e, "start", level);
        CheckStartOnRoad(level, start);
        float speed = Number(e, "speed", level);
        if (speed < 5 || speed > 100) throw new LevelDataException($"{level}: speed {speed} km/h is outside 5 to 100.");
        var route = Points(e, "route", level);
        if (route.Count < 2) throw new LevelDataException($"{level}: the route needs at least two points.");
        // Neighbouring points must be at least 0.5 m apart. This has to come before the turn
        // check: normalizing a zero step gives NaN, which compares false and would let the route
        // through.
        for (int i = 1; i < route.Count; i++)
            if (Vector2.Distance(route[i - 1], route[i]) < 0.5f)
                throw new LevelDataException($"{level}: route points {i - 1} and {i} are the same place.");
        // The dot product of two unit steps is the cosine of the turn, so below -0.5 means a turn
        // of more than 120 degrees. A right-angle corner gives 0 and passes; a full reversal gives
        // -1 and is refused.
        for (int i = 2; i < route.Count; i++)
            if (Vector2.Dot(Vector2.Normalize(route[i - 1] - route[i - 2]), Vector2.Normalize(route[i] - route[i - 1])) < -0.5f)
                throw new LevelDataException($"{level}: the route turns back on itself at point {i - 1}.");
        if (Vector2.Distance(route[0], start.Point) > StartTolerance)
            throw new LevelDataException($"{level}: the route does not begin at the start point.");
        // Stops are optional for every mode; without the property the list stays empty.
        var stops = new List<LevelPose>();
        if (e.TryGetProperty("stops", out var stopArray))
        {
            if (stopArray.ValueKind != JsonValueKind.Array) throw new LevelDataException($"{level}: \"stops\" must be an array.");
            int i = 0;
            foreach (var s in stopArray.EnumerateArray()) stops.Add(PoseOf(s, $"{level}, stop {i++}"));
        }
        var finish = Pose(e, "finish", level);
        // Other modes may leave checkpoints out, but any they do give must lie near the route as
        // well.
        var checkpoints = e.TryGetProperty("checkpoints", out _) ? Points(e, "checkpoints", level) : new List<Vector2>();
        if (mode is 1 or 2 && checkpoints.Count == 0) throw new LevelDataException($"{level}: \"checkpoints\" is missing or empty.");
        for (int i = 0; i < checkpoints.Count; i++)
            if (RouteDistance(route, checkpoints[i]) > CheckpointTolerance)
                throw new LevelDataException($"{level}: checkpoint {i} is not on the route.");
        // This list and the three below may be missing and are then empty. The reader passed in
        // gets the object and a text such as "Level parking:2, obstacles 0" for its messages.
        var failZones = Objects(e, "failZones", level, (o, w) => Box(o, w));
        var obstacles = Objects(e, "obstacles", level, (o, w) =>
        {
            string kind = String(o, "kind", w);
            if (kind is not ("cone" or "barrier")) throw new LevelDataException($"{w}: kind \"{kind}\" is neither \"cone\" nor \"barrier\".");
            return new LevelObstacle(kind, PoseOf(o, w));
        });
        // Tags are compared exactly, including upper and lower case, so "horn" is refused where
        // "Horn" passes.
        var volumes = Objects(e, "volumes", level, (o, w) =>
        {
            string tag = String(o, "tag", w);
            if (Array.IndexOf(VolumeTags, tag) < 0) throw new LevelDataException($"{w}: tag \"{tag}\" is not one a lesson judges.");
            return new LevelVolume(tag, Box(o, w));
        });
        var lights = Objects(e, "lights", level, (o, w) => PoseOf(o, w));
        // The board is optional except in mode 4, which needs at least one line. Lines keep their
        // file order, and one that is too long is refused, not cut.
        var board = new List<string>();
        if (e.TryGetProperty("board", out var b))
        {
            if (b.ValueKind != JsonValueKind.Array) throw new LevelDataException($"{level}: \"board\" must be an array of lines.");
            foreach (var line in b.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.String) throw new LevelDataException($"{level}: \"board\" must be an array of lines.");
                string text = line.GetString()!;
                if (text.Length > MaxBoardLine) throw new LevelDataException($"{level}: board line \"{text}\" is longer than {MaxBoardLine} characters.");
                board.Add(text);
            }
        }
        if (mode == 4 && board.Count == 0) throw new LevelDataException($"{level}: \"board\" is missing or empty.");
        // A parking level's finish is the middle of its bay; its route runs in and on to the bay's far end.
        if (mode == 3 && !InBay(finish, route[^1]))
            throw new LevelDataException($"{level}: the route does not end in the finish bay.");
        return new LevelDefinition(mode, number, title, start, speed, route, stops, finish)
        {
            Checkpoints = checkpoints,
            FailZones = failZones,
            Obstacles = obstacles,
            Volumes = volumes,
            Lights = lights,
            Board = board,
            Clock = clock,
            Coins = coins,
        };
    }

    /// <summary>The most coins a level may pay (twice that, for the double-coins video, still fits a balance).</summary>
    public const int MaxCoins = 100_000;

    // The clock of a short or long level, "M:SS". The countdown steps the minutes down when the seconds reach 0, so
    // a clock of whole minutes ("5:00") would never run out: its seconds must be 01 to 59.
    private static (int Minutes, int Seconds)? Clock(JsonElement e, int mode, string level)
    {
        // Modes 1 and 2 must have a clock and the others must not, so null in the result means an
        // untimed level.
        bool timed = mode is 1 or 2;
        if (!e.TryGetProperty("clock", out _))
        {
            if (timed) throw new LevelDataException($"{level}: \"clock\" is missing or not a string.");
            return null;
        }
        string text = String(e, "clock", level);
        if (!timed) throw new LevelDataException($"{level}: \"clock\" is set, but only short and long levels are timed.");
        var parts = text.Split(':');
        // Checking for one or two minute digits and exactly two second digits means int.Parse
        // below cannot fail. "2:30" gives (2, 30), while "2:5" does not match.
        bool digits = parts.Length == 2 && parts[0].Length is 1 or 2 && parts[1].Length == 2
            && parts[0].All(char.IsAsciiDigit) && parts[1].All(char.IsAsciiDigit);
        // A text of the wrong shape becomes 0 seconds and so falls into the same refusal as
        // "5:00". Zero minutes are fine: "0:45" gives (0, 45).
        int minutes = digits ? int.Parse(parts[0], CultureInfo.InvariantCulture) : 0;
        int seconds = digits ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        if (seconds is < 1 or > 59)
            throw new LevelDataException($"{level}: \"clock\" \"{text}\" is not minutes and seconds (M:SS, the seconds 01 to 59).");
        return (minutes, seconds);
    }

    private static int Coins(JsonElement e, string level)
    {
        // A fraction is refused, not rounded: 12.5 differs from its floor 12. Whole numbers up to
        // MaxCoins are exact in a float, so the cast loses nothing.
        float coins = Number(e, "coins", level);
        if (coins != MathF.Floor(coins) || coins < 1 || coins > MaxCoins)
            throw new LevelDataException($"{level}: \"coins\" {coins} is not a whole number from 1 to {MaxCoins}.");
        return (int)coins;
    }

    /// <summary>The tags a lesson volume may carry (a red signal is the wall of a lesson light).</summary>
    public static readonly string[] VolumeTags = { "Turn_Left", "Turn_Right", "Double_cross", "Horn" };

    /// <summary>
    /// Metres a checkpoint may lie off the route's line.
    /// </summary>
    private const float CheckpointTolerance = 1.5f;

    /// <summary>
    /// Splits the offset from the bay's middle into a part along the bay's heading (dot product)
    /// and a part across it (cross product). With heading 0, along is (0, 1), so an offset of (1,
    /// 4) is 4 along and 1 across. The extra 0.01 lets a route that ends right at the bay's far
    /// edge pass despite rounding.
    /// </summary>
    private static bool InBay(LevelPose finish, Vector2 p)
    {
        var along = CityLayout.HeadingVector(finish.Heading);
        var d = p - finish.Point;
        return MathF.Abs(Vector2.Dot(d, along)) <= ParkingGeometry.BayDepth / 2 + 0.01f
            && MathF.Abs(d.X * along.Y - d.Y * along.X) <= ParkingGeometry.BayWidth / 2;
    }
    /// <summary>
    /// Counted in chars of the string.
    /// </summary>
    private const int MaxBoardLine = 28;

    /// <summary>
    /// The shortest distance from p to the route's line, not just to its points. It needs at least
    /// two points, which ParseLevel has ensured; with fewer it would return float.MaxValue.
    /// </summary>
    private static float RouteDistance(List<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var d = route[i] - a;
            // t is the place of p's foot on the segment, held between its ends. From (0, 0) to
            // (10, 0), the point (4, 1) gives t = 0.4 and distance 1; the point (12, 0) is held at
            // t = 1, distance 2. The lower bound on the divisor prevents a division by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(1e-6f, d.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + d * t));
        }
        return best;
    }

    /// <summary>
    /// Reads an optional array of objects. A missing property gives an empty list, but one of
    /// another kind is a fault. Each element is known to be an object before read sees it, so read
    /// can look up properties directly.
    /// </summary>
    private static List<T> Objects<T>(JsonElement e, string name, string level, Func<JsonElement, string, T> read)
    {
        var list = new List<T>();
        if (!e.TryGetProperty(name, out var array)) return list;
        if (array.ValueKind != JsonValueKind.Array) throw new LevelDataException($"{level}: \"{name}\" must be an array.");
        int i = 0;
        foreach (var o in array.EnumerateArray())
        {
            string where = $"{level}, {name} {i++}";
            if (o.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{where}: must be an object.");
            list.Add(read(o, where));
        }
        return list;
    }

    private static LevelBox Box(JsonElement o, string where)
    {
        float w = Number(o, "width", where), l = Number(o, "length", where);
        // A box without area is refused here, so users of LevelBox can count on positive sizes.
        if (w <= 0 || l <= 0) throw new LevelDataException($"{where}: width and length must be above 0.");
        return new LevelBox(Number(o, "x", where), Number(o, "z", where), w, l, MathUtil.Wrap360(Number(o, "heading", where)));
    }

    private static void CheckStartOnRoad(string level, LevelPose start)
    {
        // At a crossing several roads hold the point, and following any of them is enough. At (0,
        // 0), headings 0 and 90 each follow a street, while 45 is 45 degrees off both and is
        // refused. The second message can use roads[0] because an empty list has already thrown.
        var roads = CityLayout.RoadsAt(start.Point).ToList();
        if (roads.Count == 0)
            throw new LevelDataException($"{level}: the start point ({start.X}, {start.Z}) is not on a road.");
        if (!roads.Any(r => CityLayout.AngleToRoad(r, start.Heading) <= MaxHeadingError))
            throw new LevelDataException($"{level}: the start heading {start.Heading} does not follow the road '{roads[0].Name}'.");
    }

    /// <summary>
    /// A JSON null counts as not a string, so the result is never null; an empty string is let
    /// through for the caller to judge.
    /// </summary>
    private static string String(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new LevelDataException($"{where}: \"{name}\" is missing or not a string.");

    /// <summary>
    /// The kind is checked first because GetDouble throws on other kinds. The limit of a million
    /// either way also keeps the cast to float finite. Narrower ranges, such as those for speed and
    /// coins, are up to the caller.
    /// </summary>
    private static float Number(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new LevelDataException($"{where}: \"{name}\" is missing or not a number.");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > 1e6) throw new LevelDataException($"{where}: \"{name}\" is out of range.");
        return (float)d;
    }

    /// <summary>
    /// For a pose under a property of its own, such as "start"; the property's name is added to the
    /// message text.
    /// </summary>
    private static LevelPose Pose(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v)) throw new LevelDataException($"{where}: \"{name}\" is missing.");
        return PoseOf(v, $"{where}, {name}");
    }

    /// <summary>
    /// Reads x, z and heading from the object itself and ignores other properties, which lets an
    /// obstacle keep its "kind" beside them.
    /// </summary>
    private static LevelPose PoseOf(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new LevelDataException($"{where}: must be an object with x, z and heading.");
        return new LevelPose(Number(v, "x", where), Number(v, "z", where), MathUtil.Wrap360(Number(v, "heading", where)));
    }

    /// <summary>
    /// Reads a required array of [x, z] pairs. An empty array is accepted here; ParseLevel sets the
    /// least number of points for the route and the checkpoints.
    /// </summary>
    private static List<Vector2> Points(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new LevelDataException($"{where}: \"{name}\" is missing or not an array.");
        var list = new List<Vector2>();
        int i = 0;
        foreach (var p in v.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
                || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                throw new LevelDataException($"{where}: point {i} of \"{name}\" must be [x, z].");
            var pt = new Vector2((float)p[0].GetDouble(), (float)p[1].GetDouble());
            // Tested after the cast, because a number that fits a double can overflow a float:
            // 1e300 becomes infinity and is refused.
            if (!float.IsFinite(pt.X) || !float.IsFinite(pt.Y)) throw new LevelDataException($"{where}: point {i} of \"{name}\" is not finite.");
            list.Add(pt);
            i++;
        }
        return list;
    }

    /// <summary>Forgets the cached shipped data (tests).</summary>
    internal static void ResetForTests() => shipped = null;

    /// <summary>The assembly the data ships in (for tests that read the raw file).</summary>
    internal static Assembly DataAssembly => typeof(LevelCatalog).Assembly;
}
