/*
 * Builds the damaged-save cases by writing one real save through the game's own store and then
 * spoiling its bytes, its place or its permissions in many ways. Make saves twice and keeps both
 * files in memory, with the values each must yield; Cases then strings together the private
 * generators, which all draw on those four properties. Each case holds a delegate that fills an
 * empty folder, so nothing is written until that delegate runs. The expected values follow one
 * pattern: a usable file gives its sound values, an unusable one gives the earlier copy, and with
 * no usable copy either the result is empty.
 */
using System.Text;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.FaultChild.Harness;

/// <summary>
/// The damaged data folders the start must survive, made from a real save of the game: its file as the store wrote
/// it after a second save (<see cref="Current"/>) and the last good copy the first save left (<see cref="Earlier"/>).
/// Every case names what the start must read: nothing, the last good copy, or the file's sound values.
/// </summary>
public sealed class DamageCatalog
{
    /// <summary>
    /// These two names must match what the store itself writes: Make reads the store's files under
    /// them, and the cases put the spoiled bytes back under them. The copy's name is the file's
    /// name plus a suffix, which Make and Permissions also spell out as ".bak".
    /// </summary>
    public const string FileName = "prefs.json";
    public const string BackupName = FileName + ".bak";

    /// <summary>
    /// Private, so a catalogue comes only from Make, which pairs each byte array with the values
    /// read from the store at the moment of that save.
    /// </summary>
    private DamageCatalog(byte[] main, byte[] backup, SavedValues current, SavedValues earlier)
    {
        Main = main;
        Backup = backup;
        Current = current;
        Earlier = earlier;
    }

    /// <summary>The real file's bytes.</summary>
    public byte[] Main { get; }

    /// <summary>The real last good copy's bytes.</summary>
    public byte[] Backup { get; }

    /// <summary>The values of the real file.</summary>
    public SavedValues Current { get; }

    /// <summary>The values of the last good copy.</summary>
    public SavedValues Earlier { get; }

    /// <summary>Makes the real save in a scratch folder under <paramref name="scratch"/>: a player some way into the
    /// game, with every kind of value (ints, strings with quotes and letters outside ASCII).</summary>
    public static DamageCatalog Make(string scratch)
    {
        var folder = Directory.CreateDirectory(Path.Combine(scratch, "real-save")).FullName;
        var path = Path.Combine(folder, FileName);
        SavedValues current, earlier;
        // The inner scope disposes the store before its files are read back and the folder is
        // deleted.
        using (var store = new PreferenceStore(path))
        {
            foreach (var (key, value) in PlayerValues())
            {
                // The values come as plain objects: an int goes to SetInt and anything else is
                // cast to string, so a value of a third type in PlayerValues would throw here.
                if (value is int n) store.SetInt(key, n);
                else store.SetString(key, (string)value);
            }
            // The first save holds the starting values; the second one below turns this file into
            // the last good copy. The snapshot of Earlier therefore has to be taken between the
            // two.
            store.Save();
            earlier = SavedValues.Of(store);
            // The two saves must differ, or a case could not tell which file was read. Coins go
            // from 11650 to 12450, short levels from 5 to 6, and Bus3 exists only in the newer
            // file.
            store.SetInt(PrefKeys.Coins, 12450);
            store.SetInt(PrefKeys.ShortLevels, 6);
            store.SetInt(PrefKeys.Bus3, 1);
            store.Save();
            current = SavedValues.Of(store);
        }
        var catalog = new DamageCatalog(File.ReadAllBytes(path), File.ReadAllBytes(path + ".bak"), current, earlier);
        Directory.Delete(folder, recursive: true);
        return catalog;
    }

    /// <summary>
    /// The cases are built by text search, which limits what may stand here: a string with a
    /// closing brace would cut Section short. The escaped quotes and the non-ASCII letters are
    /// there to pass through the store's encoding.
    /// </summary>
    private static IEnumerable<(string, object)> PlayerValues() =>
    [
        (PrefKeys.Coins, 11650), (PrefKeys.ShortLevels, 5), (PrefKeys.LongLevels, 3), (PrefKeys.ParkingLevels, 4),
        (PrefKeys.TrafficLevels, 2), (PrefKeys.Bus2, 1), (PrefKeys.Quality, 2), (PrefKeys.MainSound, 1),
        (PrefKeys.GameSound, 0), (PrefKeys.Slider, 2), (PrefKeys.Control, 1), (PrefKeys.Arrow, 1),
        (PrefKeys.PanelState, 1), (PrefKeys.ControlsCard, 1), (PrefKeys.PanelOpened, 1),
        (PrefKeys.CompanyName, "Metro Łódź Lines"), (PrefKeys.CompanyLogo, 3), (PrefKeys.PlayerName, "Ana \"Bus\" Kowalska"),
        (PrefKeys.PlayerPicture, 2), (PrefKeys.Age, "27"), (PrefKeys.FlagPic, 5),
    ];

    /// <summary>Every case: the file empty, truncated at every byte (<paramref name="truncateStep"/> 1), random
    /// bytes, valid JSON of the wrong shape, one bad value among good ones, something else in the file's place, and
    /// a folder or files without write or read permission; with <paramref name="foreign"/>, the cases of
    /// <see cref="Foreign"/> too.</summary>
    public IEnumerable<DamageCase> Cases(int seed, int randomFiles, int truncateStep = 1, bool foreign = true)
    {
        // The generators are lazy and start afresh on each enumeration; the random files still
        // come out the same, because their generator is seeded anew. A truncateStep of 1 or more
        // is required, since 0 would keep the first truncation loop at its first cut for ever.
        foreach (var c in Empty()) yield return c;
        foreach (var c in Truncated(truncateStep)) yield return c;
        foreach (var c in RandomBytes(seed, randomFiles)) yield return c;
        foreach (var c in WrongShape()) yield return c;
        foreach (var c in BadValues()) yield return c;
        foreach (var c in NotAFile()) yield return c;
        foreach (var c in Permissions()) yield return c;
        if (!foreign) yield break;
        foreach (var c in Foreign()) yield return c;
    }

    /// <summary>
    /// The cases only a whole start meets, each on to the menu in a process of its own: a symbolic link at every file
    /// the game writes in its folder (pointing at a copy in the case's own "elsewhere" folder, or at nothing), and a
    /// named pipe, a device (through a link to /dev/zero or /dev/urandom, only ever read) or a folder at each file
    /// the start-up reads besides the save: the consent record and the ad network's settings.
    /// </summary>
    public IEnumerable<DamageCase> Foreign()
    {
        const string victim = DamageCase.Elsewhere + "/victim.txt";
        const string nothing = DamageCase.Elsewhere + "/nothing-here.txt";
        // Builds a case with a link at `taken`. The target is relative to the case's folder and is
        // made absolute only when the case is arranged; its text also picks the wording of the
        // case's name.
        DamageCase Link(string taken, string target, bool reports = false) =>
            new("links", $"a link at {taken} to {(target == victim ? "a file" : target == nothing ? "nothing" : "a folder")} elsewhere", folder =>
            {
                // The victim file and the reports folder are made for every link case, whichever
                // is the target, so "elsewhere" starts out alike in all of them. The path in
                // `nothing` is left uncreated, which makes that link a dangling one.
                var elsewhere = Directory.CreateDirectory(Path.Combine(folder, DamageCase.Elsewhere)).FullName;
                File.WriteAllText(Path.Combine(elsewhere, "victim.txt"), "someone else's file: not to be written\n");
                Directory.CreateDirectory(Path.Combine(elsewhere, "reports"));
                File.CreateSymbolicLink(Path.Combine(folder, taken), Path.Combine(folder, target));
                // A save name that is itself the link must be skipped: writing to it would follow
                // the link and overwrite the victim file before the game had even started. For the
                // link at the backup name, only the main file is therefore written.
                if (taken != FileName) File.WriteAllBytes(Path.Combine(folder, FileName), Main);
                if (taken != BackupName) File.WriteAllBytes(Path.Combine(folder, BackupName), Backup);
            }, Current, ToMenu: true, Reports: reports);

        foreach (var taken in new[] { "busline.lock", "busline.log" })
        {
            yield return Link(taken, victim);
            yield return Link(taken, nothing);
        }
        yield return Link(BackupName, victim);
        yield return Link("consent.json", nothing);
        // The only link to a folder, and the only case here that asks for reports: a file written
        // under "crash-reporter" would land in the folder elsewhere.
        yield return Link("crash-reporter", DamageCase.Elsewhere + "/reports", reports: true);

        foreach (var taken in new[] { "consent.json", "adnetwork.json" })
        {
            yield return Foreign(taken, "a named pipe", MakePipe);
            yield return Foreign(taken, "a link to /dev/zero", f => File.CreateSymbolicLink(f, "/dev/zero"));
            yield return Foreign(taken, "a link to /dev/urandom", f => File.CreateSymbolicLink(f, "/dev/urandom"));
            yield return Foreign(taken, "a folder", f => Directory.CreateDirectory(f));
        }
    }

    /// <summary>
    /// Shares its name with the public iterator but builds a single case. Both save files are
    /// written without a check on `taken`, so it must not be given either of their names. The save
    /// stays whole, hence Current.
    /// </summary>
    private DamageCase Foreign(string taken, string what, Action<string> make) =>
        new("pipes and devices", $"{what} at {taken}", folder =>
        {
            make(Path.Combine(folder, taken));
            File.WriteAllBytes(Path.Combine(folder, FileName), Main);
            File.WriteAllBytes(Path.Combine(folder, BackupName), Backup);
        }, Current, ToMenu: true);

    /// <summary>
    /// Shared by the cases that only change the main file's bytes. With `backup` false no copy is
    /// written, and the expected values have to be given to match.
    /// </summary>
    private DamageCase Damaged(string kind, string name, byte[] bytes, SavedValues expected, bool backup = true) =>
        new(kind, name, folder =>
        {
            File.WriteAllBytes(Path.Combine(folder, FileName), bytes);
            if (backup) File.WriteAllBytes(Path.Combine(folder, BackupName), Backup);
        }, expected);

    private IEnumerable<DamageCase> Empty()
    {
        yield return Damaged("empty", "empty file, last good copy beside it", [], Earlier);
        yield return Damaged("empty", "empty file alone", [], SavedValues.None, backup: false);
    }

    private IEnumerable<DamageCase> Truncated(int step)
    {
        // Cut before the final line break, the file still parses: the one cut that keeps its values.
        for (int n = 1; n < Main.Length; n += step)
            yield return Damaged("truncated", $"first {n} of {Main.Length} bytes", Main[..n], n == Main.Length - 1 ? Current : Earlier);
        // Without a copy to fall back on, each cut must yield nothing. The loop stops before
        // Main.Length - 1, because that cut still parses. It advances at least 16 bytes at a time:
        // for a file of 1000 bytes and step 1, the loop above makes 999 cases and this one 63 (1,
        // 17, ... 993).
        for (int n = 1; n < Main.Length - 1; n += Math.Max(step, 16))
            yield return Damaged("truncated", $"first {n} of {Main.Length} bytes, no last good copy", Main[..n], SavedValues.None, backup: false);
    }

    private IEnumerable<DamageCase> RandomBytes(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Lengths run from 1 to 4096, as the upper bound is exclusive; the empty file has its
            // own cases. The array is made inside the loop, so each case's delegate keeps its own
            // bytes.
            var bytes = new byte[random.Next(1, 4097)];
            random.NextBytes(bytes);
            // Every other file starts as the real one does, so the parser gets past the first byte.
            if (i % 2 == 1) Main.AsSpan(0, Math.Min(Main.Length / 2, bytes.Length)).CopyTo(bytes);
            // The real prefix is at most half of the file, so even the odd-numbered files are
            // never a whole save and the earlier copy is expected. Seed and index in the name let
            // a failing file be made again.
            yield return Damaged("random bytes", $"{bytes.Length} random bytes (seed {seed}, file {i})", bytes, Earlier);
        }
    }

    private IEnumerable<DamageCase> WrongShape()
    {
        var text = Encoding.UTF8.GetString(Main);
        // Both fragments keep their name and braces but no trailing comma, so the shapes below can
        // join them in any order with commas of their own.
        var ints = Section(text, "ints");
        var strings = Section(text, "strings");
        var intsOnly = Only(Current, isInt: true);
        var stringsOnly = Only(Current, isInt: false);
        // The expectations draw a fine line. A file with a valid format and no sections is sound
        // but empty and gives None, while one whose entries are all of the wrong kind gives the
        // earlier copy. If just one section is unusable, the other's values are still kept. A
        // newer format or an unknown section costs nothing.
        var shapes = new (string Name, string Json, SavedValues Expected)[]
        {
            ("null", "null", Earlier),
            ("true", "true", Earlier),
            ("a number", "42", Earlier),
            ("a string", "\"prefs\"", Earlier),
            ("an empty list", "[]", Earlier),
            ("the real file inside a list", "[" + text + "]", Earlier),
            ("an empty object", "{}", Earlier),
            ("no format", "{" + ints + "," + strings + "}", Earlier),
            ("format as a string", "{\"format\":\"1\"," + ints + "," + strings + "}", Earlier),
            ("format 0", "{\"format\":0," + ints + "," + strings + "}", Earlier),
            ("negative format", "{\"format\":-1," + ints + "," + strings + "}", Earlier),
            ("fractional format", "{\"format\":1.5," + ints + "," + strings + "}", Earlier),
            ("format beyond 32 bits", "{\"format\":99999999999," + ints + "," + strings + "}", Earlier),
            ("sections of the wrong kind", "{\"format\":1,\"ints\":[1,2,3],\"strings\":\"Metro\"}", Earlier),
            ("every value of the wrong kind", "{\"format\":1,\"ints\":{\"coins\":\"many\",\"Slevels\":[6]},\"strings\":{\"Age\":27}}", Earlier),
            ("ints as null", "{\"format\":1,\"ints\":null," + strings + "}", stringsOnly),
            ("strings as a list", "{\"format\":1," + ints + ",\"strings\":[\"Metro\"]}", intsOnly),
            ("sections swapped", "{\"format\":1,\"ints\":" + strings[(strings.IndexOf(':') + 1)..] + ",\"strings\":" + ints[(ints.IndexOf(':') + 1)..] + "}", Earlier),
            ("an unknown section", "{\"format\":1," + ints + "," + strings + ",\"badges\":{\"gold\":[1,2]}}", Current),
            ("a newer format", "{\"format\":2," + ints + "," + strings + ",\"badges\":[1,2]}", Current),
            ("format only", "{\"format\":1}", SavedValues.None),
            ("nested too deep", "{\"format\":1,\"ints\":" + new string('[', 5000) + new string(']', 5000) + "}", Earlier),
            ("over the size limit", "{\"format\":1," + ints + ",\"strings\":{\"Age\":\"" + new string('9', 2 * 1024 * 1024) + "\"}}", Earlier),
        };
        foreach (var (name, json, expected) in shapes)
            yield return Damaged("wrong shape", name, Encoding.UTF8.GetBytes(json), expected);
        // The byte order mark is put in front by hand, because GetBytes does not emit it.
        yield return Damaged("wrong shape", "the real file saved again as UTF-16", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(), Earlier);
    }

    private IEnumerable<DamageCase> BadValues()
    {
        // Each entry is raw JSON, put in unquoted: a string, a fraction, a number beyond 32 bits,
        // one beyond the range of a double, and the other JSON kinds. For strings the last entry
        // is an escaped lone surrogate, which is valid JSON syntax but not valid Unicode text.
        string[] forInts = ["\"many\"", "1.5", "99999999999", "-1e400", "null", "true", "[1]", "{\"n\":1}"];
        string[] forStrings = ["12", "null", "false", "[\"a\"]", "{\"a\":\"b\"}", "\"\\ud800\""];
        var text = Encoding.UTF8.GetString(Main);
        // One case per key and bad value. Only the spoiled key may be lost: the rest must come
        // from the newer file, not from the earlier copy.
        foreach (var (key, value) in Current.Values)
            foreach (var bad in value is int ? forInts : forStrings)
                yield return Damaged("one bad value", $"\"{key}\": {bad}", Encoding.UTF8.GetBytes(Replace(text, key, bad)), Current.Without(key));
    }

    private IEnumerable<DamageCase> NotAFile()
    {
        yield return InPlace("a folder in the file's place", FileName, f => Directory.CreateDirectory(f), Earlier);
        yield return InPlace("a folder with files in the file's place", FileName, f => File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(f).FullName, "x"), Main), Earlier);
        yield return InPlace("a named pipe in the file's place", FileName, MakePipe, Earlier);
        yield return InPlace("a link to a device in the file's place", FileName, f => File.CreateSymbolicLink(f, "/dev/zero"), Earlier);
        // The first 40 bytes are a cut that no longer parses, and the copy is unusable too, so
        // nothing is left to read. With the main file whole, as two cases below, the same pipe
        // must not matter.
        yield return InPlace("a folder in the last good copy's place, the file damaged", BackupName, f => Directory.CreateDirectory(f), SavedValues.None, main: Main[..40]);
        yield return InPlace("a named pipe in the last good copy's place, the file damaged", BackupName, MakePipe, SavedValues.None, main: Main[..40]);
        yield return InPlace("a named pipe in the last good copy's place, the file whole", BackupName, MakePipe, Current, main: Main);
        yield return InPlace("a folder in the lock file's place", "busline.lock", f => Directory.CreateDirectory(f), Current, main: Main);
        yield return InPlace("a named pipe in the lock file's place", "busline.lock", MakePipe, Current, main: Main);
        yield return InPlace("a folder in the log file's place", "busline.log", f => Directory.CreateDirectory(f), Current, main: Main);
        yield return InPlace("a named pipe in the log file's place", "busline.log", MakePipe, Current, main: Main);
    }

    // The other thing stands at `name`; the file (or its copy, whichever is not replaced) is written as given.
    private DamageCase InPlace(string name, string taken, Action<string> make, SavedValues expected, byte[]? main = null) =>
        new("not a file", name, folder =>
        {
            make(Path.Combine(folder, taken));
            // The replaced name is not written: opening a pipe for writing would wait for a
            // reader, and a link would pass the bytes on to the device. If the main file is the
            // one replaced, `main` goes unused; for a lock or log name both save files are
            // written.
            if (taken != FileName) File.WriteAllBytes(Path.Combine(folder, FileName), main ?? Main);
            if (taken != BackupName) File.WriteAllBytes(Path.Combine(folder, BackupName), Backup);
        }, expected);

    private IEnumerable<DamageCase> Permissions()
    {
        const UnixFileMode readOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                                            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        const UnixFileMode readOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode anyoneWrites = readOnlyFolder | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

        // ReadOnly is derived from the folder's mode alone, so a read-only file in a writable
        // folder still counts as a run that can save.
        DamageCase Case(string name, byte[] main, SavedValues expected, Action<string> extra, UnixFileMode folderMode, UnixFileMode fileMode) =>
            new("permissions", name, folder =>
            {
                var file = Path.Combine(folder, FileName);
                File.WriteAllBytes(file, main);
                File.WriteAllBytes(file + ".bak", Backup);
                extra(folder);
                // The order matters: every file is first made read-only, then the save gets its
                // own mode, and the folder is closed last, since no file could be created in it
                // afterwards without root rights.
                foreach (var f in Directory.EnumerateFiles(folder)) File.SetUnixFileMode(f, readOnlyFile);
                File.SetUnixFileMode(file, fileMode);
                File.SetUnixFileMode(folder, folderMode);
            }, expected, AsOtherUser: true, ReadOnly: folderMode == readOnlyFolder);

        void Nothing(string folder) { }
        void LockFile(string folder) => File.WriteAllText(Path.Combine(folder, "busline.lock"), "4242\n");
        // Adds a lock file, a log and a temporary file holding the first 100 bytes of the save.
        // They are written before the modes are set, so they end up read-only as well.
        void Leftovers(string folder)
        {
            LockFile(folder);
            File.WriteAllBytes(Path.Combine(folder, FileName + ".4242-0123456789ab.tmp"), Main[..100]);
            File.WriteAllText(Path.Combine(folder, "busline.log"), "an earlier run\n");
        }

        yield return Case("a read-only data folder", Main, Current, Nothing, readOnlyFolder, readOnlyFile);
        yield return Case("a read-only data folder with the lock and log of an earlier run and a leftover temporary file", Main, Current, Leftovers, readOnlyFolder, readOnlyFile);
        yield return Case("a read-only data folder, the file damaged", Main[..(Main.Length / 2)], Earlier, LockFile, readOnlyFolder, readOnlyFile);
        // Relies on the store's spacing, one blank after the colon: string.Replace returns the
        // text unchanged when it finds no match, and the case would then test the ordinary format.
        yield return Case("a read-only data folder, the file in a newer format", Encoding.UTF8.GetBytes(
            Encoding.UTF8.GetString(Main).Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal)), Current, Nothing, readOnlyFolder, readOnlyFile);
        yield return Case("a read-only file in a folder anyone may write", Main, Current, Nothing, anyoneWrites, readOnlyFile);
        yield return Case("a read-only lock file of another user in a folder anyone may write", Main, Current, LockFile, anyoneWrites, readOnlyFile);
        // Mode None applies to the save only; the copy beside it stays readable, which is why the
        // earlier values are expected.
        yield return Case("a file nobody may read in a folder anyone may write", Main, Earlier, Nothing, anyoneWrites, UnixFileMode.None);
    }

    private static void MakePipe(string path) => FileFixtures.MakePipe(path);

    // `"name": { ... }` as it stands in the store's indented form.
    private static string Section(string text, string name)
    {
        // Ends at the first closing brace after the name, so the section must be flat and its
        // strings free of that character.
        var start = text.IndexOf($"\"{name}\":", StringComparison.Ordinal);
        var end = text.IndexOf('}', start);
        return text[start..(end + 1)];
    }

    private static SavedValues Only(SavedValues values, bool isInt)
    {
        var s = values;
        // The test reads as (value is int) != isInt: with isInt true a string gives false != true
        // and is dropped, while an int stays.
        foreach (var (key, value) in values.Values)
            if (value is int != isInt) s = s.Without(key);
        return s;
    }

    // The value of `key` (one entry per line in the store's form) replaced by `raw`, the rest untouched.
    private static string Replace(string text, string key, string raw)
    {
        // The key must be present, as a failed search is not checked. The marker includes the
        // colon and blank, so the cut starts right at the value.
        var marker = $"\"{key}\": ";
        var start = text.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        var end = text.IndexOf('\n', start);
        // The comma after the value is kept, and the last entry of a section has none. For example
        // `"k": 12,` with `null` becomes `"k": null,`, so the damage stays within the one value.
        if (text[end - 1] == ',') end--;
        return text[..start] + raw + text[end..];
    }
}
