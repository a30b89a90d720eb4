/*
 * Exercises PreferenceStore, a key/value store kept in a JSON file, against real files in a
 * temporary folder. A test usually opens a store, sets values and saves, then damages or replaces
 * files on disk and opens again to see what is recovered, set aside and logged. Two things on disk
 * matter throughout: the main file and its ".bak" copy, which lags one save behind. An open store
 * holds its folder, so Open releases earlier stores first, while Reread looks at a copy elsewhere.
 * A few tests go through the static Prefs and Settings and must put something harmless back
 * afterwards.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.Storage;

/// <summary>
/// Test classes of one xUnit collection do not run at the same time, which matters because some
/// tests here replace the static Prefs.Store and Settings.File. Tests outside the collection may
/// still log meanwhile, so many log checks filter on this test's own paths.
/// </summary>
[Collection("World")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The clock handed to each writable store, so that names of set-aside files can be predicted.
    /// Stamp is this moment in the form date-time, and the two must be changed together.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);
    private const string Stamp = "20250314-120000";

    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Holds the stores from Open and Reread alike, so that a failing test still releases them.
    /// Some tests dispose a store themselves and it is disposed again from here, so
    /// PreferenceStore.Dispose has to bear repeated calls.
    /// </summary>
    private readonly List<PreferenceStore> opened = new();

    private string PrefsPath => dir.File("prefs.json");

    public void Dispose()
    {
        // Stores go first, because they hold the folder that dir.Dispose cleans up last.
        foreach (var s in opened) s.Dispose();
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>Opens the store on the test folder, letting go of the stores this test opened before (one run
    /// holds a folder at a time).</summary>
    private PreferenceStore Open()
    {
        // Without this the constructor below would throw DataFolderInUseException whenever a test
        // opens its folder a second time. Stores made by Reread are let go here as well.
        foreach (var s in opened) s.Dispose();
        opened.Clear();
        var store = new PreferenceStore(PrefsPath, () => Noon);
        opened.Add(store);
        return store;
    }

    /// <summary>What a fresh start would read from the files now on disk, without disturbing the open store: a
    /// store opened on a copy of them.</summary>
    private PreferenceStore Reread()
    {
        // The copy needs a folder of its own because the open store holds the original one. The
        // random name lets one test reread several times. The new folder lies inside the test
        // folder, so later checks on dir.Names() have to filter by name.
        var copy = Directory.CreateDirectory(dir.File("reread-" + Guid.NewGuid().ToString("N"))).FullName;
        // Both files are copied because the main one may be damaged, and then the value comes from
        // the ".bak". The lock file and temporary files are left behind.
        foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
            if (File.Exists(dir.File(name))) File.Copy(dir.File(name), Path.Combine(copy, name));
        var store = new PreferenceStore(Path.Combine(copy, "prefs.json"), () => Noon);
        opened.Add(store);
        return store;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Creates a named pipe and returns 0 on success, which is why callers assert zero. The library
    /// is looked up at the first call, so only tests that reach it need a system with mkfifo. C#
    /// has no octal literals, hence callers convert "600" from base 8 (384, read and write for the
    /// owner).
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Saves a spread of awkward values, reloads them through a second store, and then reads the
    /// JSON directly, so that a mistake shared by writer and reader would still show.
    /// </summary>
    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_with_keys_matched_case_sensitively()
    {
        var store = Open();
        store.SetInt("coins", 400);
        // These two keys differ by one final letter, and both must keep their own value.
        store.SetInt("Company_logoo", 3);
        store.SetInt("Company_logo", 1);
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
        // Quotes, a backslash, letters beyond ASCII, a character outside the 16-bit range and a
        // line break each put the JSON escaping to the test.
        store.SetString("Company_name", "Bus \"Co\" \\ Łódź 🚌\nline two");
        store.SetString("Age", "");
        store.Save();

        var reloaded = Open();
        Assert.Equal(400, reloaded.GetInt("coins"));
        Assert.Equal(0, reloaded.GetInt("Coins"));
        Assert.Equal(3, reloaded.GetInt("Company_logoo"));
        Assert.Equal(1, reloaded.GetInt("Company_logo"));
        Assert.Equal(int.MinValue, reloaded.GetInt("low"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("high"));
        Assert.Equal("Bus \"Co\" \\ Łódź 🚌\nline two", reloaded.GetString("Company_name"));
        Assert.Equal("", reloaded.GetString("company_name"));
        // A stored empty string counts as present, so the given default "absent" must not be
        // returned.
        Assert.Equal("", reloaded.GetString("Age", "absent"));

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, json.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(400, json.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.DoesNotContain(log.Errors, e => e.Contains(dir.Path)); // other tests may log in parallel
        Assert.DoesNotContain(dir.Names(), n => n.Contains("damaged") || n.Contains("edited"));
    }

    /// <summary>
    /// A read never fails for lack of a value: a missing key, or one holding the other type, gives
    /// the caller's default, which is 0 or "" when none is passed.
    /// </summary>
    [Fact]
    public void Absent_keys_and_keys_of_the_other_kind_read_the_default()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal(7, store.GetInt("never", 7));
        Assert.Equal("", store.GetString("never"));

        store.SetInt("k", 5);
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        store.SetString("k", "text"); // replaces the int: one value per key
        Assert.Equal(-1, store.GetInt("k", -1));
        store.Save();

        // Shows that the replaced int was not written either; had it been, the key would sit in
        // both sections of the file.
        var reloaded = Open();
        Assert.Equal("text", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));
    }

    /// <summary>
    /// The hold works even between two stores in one process. It ends with Dispose, and from then
    /// on the old store may still be called but no longer reaches the disk.
    /// </summary>
    [Fact]
    public void A_second_store_on_a_held_folder_is_refused_until_the_first_lets_it_go()
    {
        var first = Open();
        first.SetInt("coins", 5);

        // The constructor throws, so there is no store to add to the opened list.
        var refused = Assert.Throws<DataFolderInUseException>(() => new PreferenceStore(PrefsPath, () => Noon));
        Assert.Equal(dir.Path, refused.Folder);
        Assert.Contains(dir.Path, refused.Message);
        first.Save(); // the refused copy touched nothing
        Assert.Equal(5, Reread().GetInt("coins"));

        first.Dispose();
        // Disposed when the method ends, which comes before the class's Dispose removes the
        // folder.
        using var second = new PreferenceStore(PrefsPath, () => Noon);
        Assert.Equal(5, second.GetInt("coins"));
        // Setting a value on the disposed store must not throw; the reread below still finds 5 and
        // not 99.
        first.SetInt("coins", 99);
        first.Save(); // a store that let its folder go writes nothing more
        Assert.Equal(5, Reread().GetInt("coins"));
    }

    /// <summary>
    /// First checks that each save uses a fresh temporary name next to the target, then that
    /// opening clears away abandoned temporary files but spares one that is in use and one that is
    /// no regular file.
    /// </summary>
    [Fact]
    public void Every_write_goes_through_a_temporary_file_of_its_own_and_only_unheld_leftovers_are_removed()
    {
        var store = Open();
        store.SetInt("coins", 1);
        var temps = new List<string>();
        // BeforeRename is called with the temporary file's path once its content is written. Two
        // saves yield two paths, so the hook runs once per save.
        store.BeforeRename = temps.Add;
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        Assert.Equal(2, temps.Count);
        Assert.Equal(2, temps.Distinct().Count());
        // The shared prefix keeps the temporary file in the target's folder, and so on the same
        // file system, which a rename needs to replace the file in one step.
        Assert.All(temps, t => Assert.StartsWith(PrefsPath + ".", t));
        Assert.All(temps, t => Assert.False(File.Exists(t)));

        // Leftovers of a dead run (the fixed names of older builds too), one still being written by a live
        // writer, and a named pipe that only looks like one.
        var stale = new[] { PrefsPath + ".tmp", PrefsPath + ".bak.tmp", PrefsPath + ".4242-0123456789ab.tmp" };
        foreach (var s in stale) File.WriteAllText(s, "{\"format\":1,\"ints\":{\"coins\":9");
        var live = PrefsPath + ".777-aaaaaaaaaaaa.tmp";
        // FileShare.None keeps the file locked while the store opens below, which is how a live
        // writer is told from a dead one. The stream must therefore stay open until the checks are
        // done.
        using var writer = new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        var pipe = PrefsPath + ".888-bbbbbbbbbbbb.tmp";
        Assert.Equal(0, MakeFifo(pipe, Convert.ToUInt32("600", 8)));

        var reopened = Open();

        // The value comes from the main file; the leftovers, whose torn text begins a 9 for coins,
        // are not read as data.
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.All(stale, s => Assert.False(File.Exists(s), s));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(pipe));
        Assert.All(stale, s => Assert.Contains(log.Sink.Entries, e => e.Message == $"Removed leftover temporary file {s}"));
    }

    /// <summary>
    /// Each row is a label for failure messages and the file's bytes. "no format" holds a readable
    /// value but lacks the format member, and "no sound value" parses as JSON yet has a string
    /// where a number belongs and an array in place of a section. Both count as damaged in full.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "torn", Utf8("{\"format\":1,\"ints\":{\"coins\":4") },
        { "binary", [0xFF, 0x00, 0xFE, 0x12, 0x80] },
        { "array", Utf8("[1,2,3]") },
        { "no format", Utf8("{\"ints\":{\"coins\":5}}") },
        { "no sound value", Utf8("{\"format\":1,\"ints\":{\"coins\":\"many\"},\"strings\":[\"Metro\"]}") },
    };

    /// <summary>
    /// No ".bak" exists here, so nothing can be recovered and coins reads 0. The bad file is moved,
    /// not copied: its old path is empty until the next save.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_read_at_all_is_set_aside_unchanged_and_logged_and_the_store_starts_fresh(string kind, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        var aside = PrefsPath + ".damaged-" + Stamp;
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains(aside));
        Assert.Equal(0, store.GetInt("coins"));

        store.SetInt("coins", 10);
        store.Save();
        // The save creates a new main file and must leave the set-aside bytes alone.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(10, Open().GetInt("coins"));
    }

    /// <summary>
    /// Each row gives a label, a JSON member and the key the log must name. 99999999999 is a valid
    /// JSON number but exceeds the int maximum of 2147483647, so it is refused and not cut down.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "string for a number", "\"coins\":\"many\"", "coins" },
        { "fraction", "\"coins\":1.5", "coins" },
        { "beyond 32 bits", "\"coins\":99999999999", "coins" },
        { "null", "\"coins\":null", "coins" },
        { "number for a string", "\"Company_name\":12", "Company_name" },
        { "key in both sections", "\"Age\":7", "Age" },
    };

    /// <summary>
    /// Unlike a file with nothing usable, this one is read in part: sound keys are kept, the bad
    /// key is logged, and the original stays under a ".damaged-" name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_among_good_ones_keeps_the_good_ones_names_the_bad_one_and_keeps_the_original(string kind, string bad, string badKey)
    {
        // The bad entry goes where its key belongs: ints for ints, strings for strings.
        var intsBad = badKey == "coins" ? bad + "," : "";
        // For the fraction row the text becomes "ints":{"coins":1.5,"Slevels":4,"bus2":1}, with
        // strings untouched. For Company_name the entry lands in strings instead.
        var stringsBad = badKey == "coins" ? "" : bad + ",";
        // The Age row needs an entry in both sections, each valid alone, so this replaces what the
        // two lines above chose.
        if (badKey == "Age") (intsBad, stringsBad) = ("\"Age\":7,", "\"Age\":\"nine\",");
        var original = Utf8("{\"format\":1,\"ints\":{" + intsBad + "\"Slevels\":4,\"bus2\":1},"
                            + "\"strings\":{" + stringsBad + "\"Company_namee\":\"Metro\"}}");
        File.WriteAllBytes(PrefsPath, original);

        var store = Open();

        Assert.Equal(4, store.GetInt("Slevels"));
        Assert.Equal(1, store.GetInt("bus2"));
        Assert.Equal("Metro", store.GetString("Company_namee"));
        // Exactly one entry may name the key, also when it stands in both sections.
        Assert.Single(log.Errors, e => e.Contains(PrefsPath) && e.Contains($"\"{badKey}\"") && e.Contains("left out"));
        Assert.Equal(original, File.ReadAllBytes(PrefsPath + ".damaged-" + Stamp));
        // The sound keys are written back at once, in full, so a crash now loses nothing.
        var fresh = Reread();
        Assert.Equal(4, fresh.GetInt("Slevels"));
        Assert.Equal("Metro", fresh.GetString("Company_namee"));
        Assert.False(store.HasUnsavedChanges, kind);
    }

    /// <summary>
    /// Hand edits that strict JSON forbids are accepted without loss. Since rewriting the file
    /// would drop the comments, the original is kept under ".edited-", a different name from the
    /// one for damage.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_comments_and_trailing_commas_lose_nothing_and_the_hand_edited_original_is_kept()
    {
        var original = Utf8("\uFEFF{\n  // edited by hand\n  \"format\": 1,\n  \"ints\": { \"coins\": 250, /* gift */ \"Slevels\": 3, },\n"
                            + "  \"strings\": { \"Company_name\": \"Ana\", },\n}\n");
        File.WriteAllBytes(PrefsPath, original);

        var store = Open();

        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(3, store.GetInt("Slevels"));
        Assert.Equal("Ana", store.GetString("Company_name"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("left out"));
        Assert.Equal(original, File.ReadAllBytes(PrefsPath + ".edited-" + Stamp));
        // The first open has rewritten the file in the store's own form, so this one finds nothing
        // to keep, and the count below stays at one.
        Open(); // a file in this build's form is not kept aside again
        Assert.Single(dir.Names(), n => n.Contains(".edited-") || n.Contains(".damaged-"));
    }

    /// <summary>
    /// Opening a named pipe for reading normally waits until someone opens it for writing, so a
    /// store or log that simply opened its path could hang at startup. Both must look at what kind
    /// of entry is there first.
    /// </summary>
    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_or_the_log_does_not_block_the_start()
    {
        var store = Open();
        store.SetInt("coins", 30);
        store.Save();
        store.SetInt("coins", 31);
        store.Save(); // the last good copy now holds 30
        File.Delete(PrefsPath);
        Assert.Equal(0, MakeFifo(PrefsPath, Convert.ToUInt32("600", 8)));
        var logPath = dir.File("busline.log");
        Assert.Equal(0, MakeFifo(logPath, Convert.ToUInt32("600", 8)));

        // Runs on another thread so that a hang can be noticed from here. The log sink is included
        // because its path is a pipe too.
        var start = Task.Run(() =>
        {
            var s = Open();
            using var sink = new RotatingFileLogSink(logPath);
            sink.Write(LogLevel.Info, "a line with nowhere to go");
            return s;
        });

        // If the start hangs, the ten-second delay finishes first and the assertion below fails,
        // where a plain await would stall the whole run.
        var finished = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(finished == start, "opening blocked on a named pipe");
        Assert.Equal(30, (await start).GetInt("coins"));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains("named pipe") && e.Contains(".damaged-" + Stamp));
        Assert.True(File.Exists(PrefsPath + ".damaged-" + Stamp));
        Assert.Equal(30, Reread().GetInt("coins")); // the file is back, from the last good copy
    }

    /// <summary>
    /// The limit is enforced when a value is set, not when it is saved: a refused value leaves the
    /// key's earlier value, or its absence, as it was, and later saves are unaffected.
    /// </summary>
    [Fact]
    public void A_value_that_would_make_the_file_too_large_to_load_is_refused_and_the_rest_still_saves()
    {
        var store = Open();
        store.SetString("Company_name", "Metro");
        store.SetInt("coins", 12);

        store.SetString("Company_name", new string('x', PreferenceStoreLimit));
        // The size that counts is the escaped one: 1048576 / 5 gives 209715 characters, and six
        // bytes each make 1258290, past the limit, though plain UTF-8 would need only 419430.
        store.SetString("Age", new string('\u00e9', PreferenceStoreLimit / 5)); // six bytes each once escaped

        Assert.Equal("Metro", store.GetString("Company_name"));
        Assert.Equal("", store.GetString("Age"));
        Assert.Contains(log.Errors, e => e.Contains("\"Company_name\"") && e.Contains("not stored"));
        Assert.Contains(log.Errors, e => e.Contains("\"Age\"") && e.Contains("not stored"));
        store.SetString("Age", new string('y', PreferenceStoreLimit / 2)); // large but within the limit
        store.Save();
        var fresh = Reread();
        Assert.Equal(PreferenceStoreLimit / 2, fresh.GetString("Age").Length);
        Assert.Equal(12, fresh.GetInt("coins"));

        // A file past the limit is not one of ours: it is set aside whole.
        File.WriteAllText(PrefsPath, "{\"format\":1,\"strings\":{\"x\":\"" + new string('z', PreferenceStoreLimit) + "\"}}");
        Assert.Equal("", Open().GetString("x"));
        Assert.True(File.Exists(PrefsPath + ".damaged-" + Stamp));
    }

    /// <summary>
    /// 1048576. The test relies on a value of this many characters being refused and one of half
    /// the length being accepted, so it has to move with the store's own limit.
    /// </summary>
    private const int PreferenceStoreLimit = 1024 * 1024;

    /// <summary>
    /// A missing main file is treated differently from a damaged one: the ".bak" is neither read
    /// nor changed, and coins is 0 although the copy holds 900. The event is logged as information,
    /// not as an error.
    /// </summary>
    [Fact]
    public void A_deleted_file_starts_fresh_and_leaves_its_last_good_copy_in_place()
    {
        var store = Open();
        store.SetInt("coins", 900);
        store.Save();
        store.SetInt("coins", 950);
        store.Save();
        File.Delete(PrefsPath);
        var backup = File.ReadAllBytes(PrefsPath + ".bak");

        var fresh = Open();

        Assert.Equal(0, fresh.GetInt("coins"));
        Assert.Equal(backup, File.ReadAllBytes(PrefsPath + ".bak"));
        // Opening alone creates no main file.
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(PrefsPath + " is missing")
                                               && e.Message.Contains("start fresh"));
    }

    /// <summary>
    /// The recovered value is 1 and not 2, because the copy is one save behind. Recovery includes
    /// writing the main file again, which is why nothing is left unsaved.
    /// </summary>
    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy_which_is_written_back_at_once()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save(); // the copy now holds the first save
        File.WriteAllText(PrefsPath, "{\"format\":1,\"ints\":{\"coi");

        var recovered = Open();

        Assert.Equal(1, recovered.GetInt("coins"));
        Assert.True(File.Exists(PrefsPath + ".damaged-" + Stamp));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("last good copy"));
        Assert.False(recovered.HasUnsavedChanges);
        Assert.Equal(1, Reread().GetInt("coins"));
    }

    /// <summary>
    /// Both texts are valid JSON of the right format without a usable value. The first has sections
    /// of the wrong type. In the second, section names appear as keys inside the other section; a
    /// reader that matched them at any depth would find coins 5, where the copy gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"ints\":[1,2],\"strings\":\"Metro\"}")]
    [InlineData("{\"format\":1,\"ints\":{\"strings\":{\"Age\":\"9\"}},\"strings\":{\"ints\":{\"coins\":5}}}")]
    public void A_file_without_one_sound_value_falls_back_to_the_last_good_copy(string json)
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        File.WriteAllText(PrefsPath, json);

        var recovered = Open();

        Assert.Equal(1, recovered.GetInt("coins"));
        Assert.Equal(json, File.ReadAllText(PrefsPath + ".damaged-" + Stamp));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains("none of its values could be read"));
        Assert.Equal(1, Reread().GetInt("coins"));
    }

    /// <summary>
    /// The lock can only be taken on a regular file, so whatever else occupies its path is moved
    /// away first. The second constructor call below proves that the folder is then really held.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    public void Something_other_than_a_file_in_the_lock_files_place_is_set_aside_and_the_folder_is_held(string kind)
    {
        var lockPath = dir.File(DataFolderLock.FileName);
        // The file inside the folder shows later that the folder was moved with its contents.
        if (kind == "folder") File.WriteAllText(Path.Combine(Directory.CreateDirectory(lockPath).FullName, "inside"), "kept");
        else Assert.Equal(0, MakeFifo(lockPath, Convert.ToUInt32("600", 8)));

        var store = Open();

        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, Reread().GetInt("coins"));
        Assert.Throws<DataFolderInUseException>(() => new PreferenceStore(PrefsPath, () => Noon));
        // Only the prefix is matched here, so the test does not depend on which time the lock puts
        // in the name.
        var aside = dir.File(Assert.Single(dir.Names(), n => n.StartsWith(DataFolderLock.FileName + ".damaged-", StringComparison.Ordinal)));
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        else Assert.False(File.Exists(aside) && new FileInfo(aside).Length > 0);
        Assert.Contains(log.Errors, e => e.Contains(lockPath) && e.Contains(kind) && e.Contains(aside));
    }

    /// <summary>
    /// A folder or pipe may take the place of either save file. The surviving one supplies the
    /// value, and two further saves show that both files are being written again.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", "folder")]
    [InlineData("prefs.json.bak", "folder")]
    [InlineData("prefs.json.bak", "named pipe")]
    public void Something_other_than_a_file_in_a_save_files_place_is_set_aside_whole_and_saving_goes_on(string name, string kind)
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save(); // the last good copy holds 1
        store.Dispose();
        var path = dir.File(name);
        File.Delete(path);
        if (kind == "folder") File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), "kept");
        else Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));

        var reopened = Open();

        // With the main file gone the copy gives 1; with the copy gone the main file still gives
        // 2.
        Assert.Equal(name == "prefs.json" ? 1 : 2, reopened.GetInt("coins"));
        reopened.SetInt("coins", 3);
        reopened.Save();
        reopened.SetInt("coins", 4);
        reopened.Save();
        Assert.Equal(4, Reread().GetInt("coins"));
        // After saving 3 and then 4, the copy must hold 3, which shows the rotation works once the
        // obstacle is gone.
        using (var copy = JsonDocument.Parse(File.ReadAllBytes(PrefsPath + ".bak")))
            Assert.Equal(3, copy.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        var aside = path + ".damaged-" + Stamp;
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        else Assert.Equal(FileKind.Other, FileKinds.Of(aside));
        Assert.Contains(log.Errors, e => e.Contains(path) && e.Contains(kind) && e.Contains(aside));
    }

    /// <summary>
    /// A read-only store recovers values as a writable one does, but moves, repairs and removes
    /// nothing.
    /// </summary>
    [Fact]
    public void A_read_only_store_reads_the_file_or_else_its_last_good_copy_and_changes_nothing_on_disk()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();
        store.Dispose();
        // A writable open would delete this leftover; here it must survive.
        File.WriteAllText(PrefsPath + ".4242-0123456789ab.tmp", "{\"format\":1");
        // Joins each name with its content, so that a new, missing or altered file shows up in the
        // comparison. It reads each entry as a file, so Reread, which adds a folder, cannot be
        // used before it.
        string[] Snapshot() => dir.Names().Select(n => n + "=" + Convert.ToBase64String(File.ReadAllBytes(dir.File(n)))).ToArray();
        var before = Snapshot();

        using (var readOnly = PreferenceStore.OpenReadOnly(PrefsPath))
        {
            Assert.True(readOnly.IsReadOnly);
            Assert.Equal(2, readOnly.GetInt("coins"));
            readOnly.SetInt("coins", 3);
            readOnly.Save();
            readOnly.Save();
            Assert.Equal(3, readOnly.GetInt("coins")); // the run goes on with its changes in memory
        }
        Assert.Equal(before, Snapshot());
        // Two saves were asked for, yet the failure is logged once.
        Assert.Single(log.Errors, e => e.Contains(PrefsPath) && e.Contains("not saved") && e.Contains("cannot be written"));

        File.WriteAllText(PrefsPath, "{\"format\":1,\"ints\":{\"coi");
        before = Snapshot();
        // The torn main file is passed over in favour of the copy, which holds 1, but stays in its
        // place.
        using (var readOnly = PreferenceStore.OpenReadOnly(PrefsPath)) Assert.Equal(1, readOnly.GetInt("coins"));
        Assert.Equal(before, Snapshot());
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains("left as it is"));
    }

    /// <summary>
    /// The fixed clock gives both files the same stamp, so the second must avoid the taken name by
    /// adding "-1".
    /// </summary>
    [Fact]
    public void An_earlier_set_aside_file_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, "first damage");
        Open().Save();
        File.WriteAllText(PrefsPath, "second damage");
        Open().Save();

        Assert.Equal("first damage", File.ReadAllText(PrefsPath + ".damaged-" + Stamp));
        Assert.Equal("second damage", File.ReadAllText(PrefsPath + ".damaged-" + Stamp + "-1"));
    }

    [Fact]
    public void Of_the_files_set_aside_only_the_newest_few_of_a_kind_stay()
    {
        // Twelve damaged starts within one second: "-10" and "-11" are newer than "-9", whatever their spelling sorts as.
        for (int i = 0; i <= 11; i++)
        {
            File.WriteAllText(PrefsPath, $"damage {i}");
            Open().Save();
        }

        var kept = dir.Names().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToHashSet();
        // Range(7, 5) yields 7 to 11, the five newest. Sorted as text, "-10" and "-11" would come
        // before "-7" and be deleted wrongly.
        Assert.Equal(Enumerable.Range(7, 5).Select(n => $"prefs.json.damaged-{Stamp}-{n}").ToHashSet(), kept);
        Assert.Equal("damage 11", File.ReadAllText(PrefsPath + ".damaged-" + Stamp + "-11"));
    }

    /// <summary>
    /// With both files unusable each is kept under its own name, the copy's being built on
    /// "prefs.json.bak".
    /// </summary>
    [Fact]
    public void A_damaged_last_good_copy_is_set_aside_too_and_the_store_starts_fresh()
    {
        File.WriteAllText(PrefsPath, "garbage");
        File.WriteAllText(PrefsPath + ".bak", "older garbage");

        var store = Open();

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("garbage", File.ReadAllText(PrefsPath + ".damaged-" + Stamp));
        Assert.Equal("older garbage", File.ReadAllText(PrefsPath + ".bak.damaged-" + Stamp));
    }

    /// <summary>
    /// Throwing from BeforeRename stops the save at its most delicate point, with the new content
    /// written and the old file not yet replaced. Save must not pass the exception on: it logs it,
    /// removes the temporary file and keeps the change marked as unsaved.
    /// </summary>
    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("coins", 200);
        store.BeforeRename = temp =>
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(temp)); // the new content is complete on disk
            Assert.Equal(200, json.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
            throw new IOException("simulated power loss");
        };
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(100, Reread().GetInt("coins"));
        Assert.Contains(log.Errors, e => e.Contains("simulated power loss"));
        Assert.True(store.HasUnsavedChanges);
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        // The values stayed in memory and the next flush writes them.
        store.BeforeRename = null;
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(200, Reread().GetInt("coins"));
    }

    /// <summary>
    /// Going from focused to unfocused is what triggers the save; both stores are reached through
    /// their static holders.
    /// </summary>
    [Fact]
    public void Losing_the_windows_focus_puts_the_store_and_the_settings_on_disk()
    {
        var store = Open();
        Prefs.Store = store;
        Settings.File = SettingsFile.Open(dir.File("settings.json"));
        try
        {
            var world = new World();
            Prefs.SetInt("coins", 321);
            Settings.File.Set("audio", "master", 0.25f);
            world.SetFocus(true); // already focused: nothing happens
            // No save has happened yet, so there is no file to copy and the default 0 comes back.
            Assert.Equal(0, Reread().GetInt("coins"));

            world.SetFocus(false);
            Assert.Equal(321, Reread().GetInt("coins"));
            Assert.Equal(0.25f, SettingsFile.Open(dir.File("settings.json"), readOnly: true).GetFloat("audio", "master", 1, 0, 1));
        }
        finally
        {
            // The statics outlive this test while its folder does not, so they are given stores
            // without a path.
            Prefs.Store = new PreferenceStore(null);
            Settings.File = new SettingsFile();
        }
    }

    [Fact]
    public void Save_writes_only_when_a_value_changed()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.Save();
        // Written behind the store's back as a tell-tale: a needless save would replace the 77
        // with 5.
        const string marker = "{\"format\":1,\"ints\":{\"coins\":77}}";
        File.WriteAllText(PrefsPath, marker);

        store.Save();
        store.SetInt("coins", 5); // the same value again is no change
        store.Save();
        Assert.Equal(marker, File.ReadAllText(PrefsPath));

        store.SetInt("coins", 6);
        store.Save();
        Assert.Equal(6, Open().GetInt("coins"));
    }

    /// <summary>
    /// A value for the run lies over the saved one: reads see it, but the file keeps the value
    /// beneath. An ordinary set on the same key removes the overlay.
    /// </summary>
    [Fact]
    public void A_value_set_for_the_run_is_read_but_never_saved_until_the_game_writes_the_key()
    {
        var store = Open();
        store.SetInt("quality", 0);
        store.SetInt("coins", 5);
        store.Save();

        store.SetIntForRun("quality", 2);
        store.SetIntForRun("Name", 1);
        Assert.Equal(2, store.GetInt("quality"));
        Assert.Equal("", store.GetString("quality", ""));
        // Changing another key forces a real write, which must store quality as 0 and not as the
        // run's 2.
        store.SetInt("coins", 6);
        store.Save();
        var reloaded = Reread();
        Assert.Equal(0, reloaded.GetInt("quality"));
        Assert.Equal(6, reloaded.GetInt("coins"));

        // A choice made during the run replaces the run's value and is kept, even when it equals the saved one.
        store.SetInt("quality", 0);
        Assert.Equal(0, store.GetInt("quality"));
        store.SetString("Name", "Ann");
        Assert.Equal("Ann", store.GetString("Name"));
        store.Save();
        Assert.Equal("Ann", Reread().GetString("Name"));
    }

    /// <summary>
    /// Known sections are loaded, and the unknown "badges" and the unusable "odd" do not prevent
    /// that. As the main file is rewritten in format 1, which would lose the rest, the untouched
    /// text is kept under ".newer-".
    /// </summary>
    [Fact]
    public void A_file_of_a_newer_format_is_read_as_far_as_known_and_kept_aside()
    {
        const string newer = "{\"format\":2,\"ints\":{\"coins\":30,\"odd\":\"x\"},\"strings\":{\"Age\":\"9\"},\"badges\":[1,2]}";
        File.WriteAllText(PrefsPath, newer);

        var store = Open();

        Assert.Equal(30, store.GetInt("coins"));
        Assert.Equal("9", store.GetString("Age"));
        Assert.Equal(newer, File.ReadAllText(PrefsPath + ".newer-" + Stamp));
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, json.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(30, json.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
    }

    [Fact]
    public void The_facade_delegates_to_the_store_it_is_given()
    {
        // Kept so that the finally block can restore it, since later tests share the static and
        // this test's store is disposed with its folder.
        var original = Prefs.Store;
        try
        {
            Prefs.Store = Open();
            Prefs.SetInt("bus2", 1);
            Prefs.SetString("Company_namee", "Ana");
            Prefs.Save();

            var reloaded = Reread();
            Assert.Equal(1, reloaded.GetInt("bus2"));
            Assert.Equal("Ana", reloaded.GetString("Company_namee"));
            Assert.Equal(1, Prefs.GetInt("bus2"));
            Assert.Equal("", Prefs.GetString("bus2"));
            Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
        }
        finally
        {
            Prefs.Store = original;
        }
    }
}
