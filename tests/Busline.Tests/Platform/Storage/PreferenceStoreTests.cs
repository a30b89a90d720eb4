using System.Text;
using System.Text.Json;
using Busline.Platform;

namespace Busline.Tests.Platform;

[Collection("World")]
public sealed class PreferenceStoreTests : IDisposable
{
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    private string PrefsPath => dir.File("prefs.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private PreferenceStore Open() => new(PrefsPath, () => Noon);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_with_keys_matched_case_sensitively()
    {
        var store = Open();
        store.SetInt("coins", 400);
        store.SetInt("Company_logoo", 3);
        store.SetInt("Company_logo", 1);
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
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
        Assert.Equal("", reloaded.GetString("Age", "absent"));

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, json.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(400, json.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.DoesNotContain(log.Errors, e => e.Contains(dir.Path)); // other tests may log in parallel
    }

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

        var reloaded = Open();
        Assert.Equal("text", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "torn", Utf8("{\"format\":1,\"ints\":{\"coins\":4") },
        { "binary", [0xFF, 0x00, 0xFE, 0x12, 0x80] },
        { "array", Utf8("[1,2,3]") },
        { "no format", Utf8("{\"ints\":{\"coins\":5}}") },
        { "int as text", Utf8("{\"format\":1,\"ints\":{\"coins\":\"many\"}}") },
        { "int too large", Utf8("{\"format\":1,\"ints\":{\"coins\":99999999999}}") },
        { "fractional int", Utf8("{\"format\":1,\"ints\":{\"coins\":1.5}}") },
        { "string as number", Utf8("{\"format\":1,\"strings\":{\"Age\":12}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_unchanged_and_logged_and_the_store_starts_fresh(string kind, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        var aside = PrefsPath + ".damaged-20250314-120000";
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains(aside));
        Assert.Equal(0, store.GetInt("coins"));

        store.SetInt("coins", 10);
        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(10, Open().GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save(); // the copy now holds the first save
        File.WriteAllText(PrefsPath, "{\"format\":1,\"ints\":{\"coi");

        var recovered = Open();

        Assert.Equal(1, recovered.GetInt("coins"));
        Assert.True(File.Exists(PrefsPath + ".damaged-20250314-120000"));
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("last good copy"));
        recovered.Save(); // the main file comes back even though no value changed
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void An_earlier_set_aside_file_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, "first damage");
        Open().Save();
        File.WriteAllText(PrefsPath, "second damage");
        Open().Save();

        Assert.Equal("first damage", File.ReadAllText(PrefsPath + ".damaged-20250314-120000"));
        Assert.Equal("second damage", File.ReadAllText(PrefsPath + ".damaged-20250314-120000-1"));
    }

    [Fact]
    public void A_damaged_last_good_copy_is_set_aside_too_and_the_store_starts_fresh()
    {
        File.WriteAllText(PrefsPath, "garbage");
        File.WriteAllText(PrefsPath + ".bak", "older garbage");

        var store = Open();

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("garbage", File.ReadAllText(PrefsPath + ".damaged-20250314-120000"));
        Assert.Equal("older garbage", File.ReadAllText(PrefsPath + ".bak.damaged-20250314-120000"));
    }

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
        Assert.Equal(100, Open().GetInt("coins"));
        Assert.Contains(log.Errors, e => e.Contains("simulated power loss"));

        // The values stayed in memory and the next flush writes them.
        store.BeforeRename = null;
        store.Save();
        Assert.Equal(200, Open().GetInt("coins"));
    }

    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.Save();
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"ints\":{\"coins\":9");

        var reloaded = Open();

        Assert.Equal(100, reloaded.GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.DoesNotContain(log.Errors, e => e.Contains(dir.Path)); // other tests may log in parallel
    }

    [Fact]
    public void Save_writes_only_when_a_value_changed()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.Save();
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

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_next_save_writes_them()
    {
        var blocker = dir.File("data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("Company_name", "Metro");

        store.Save();

        Assert.Contains(log.Errors, e => e.Contains(path));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("Metro", store.GetString("Company_name"));

        File.Delete(blocker);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("Metro", new PreferenceStore(path).GetString("Company_name"));
    }

    [Fact]
    public void A_file_of_a_newer_format_is_read_as_far_as_known_and_kept_aside()
    {
        const string newer = "{\"format\":2,\"ints\":{\"coins\":30,\"odd\":\"x\"},\"strings\":{\"Age\":\"9\"},\"badges\":[1,2]}";
        File.WriteAllText(PrefsPath, newer);

        var store = Open();

        Assert.Equal(30, store.GetInt("coins"));
        Assert.Equal("9", store.GetString("Age"));
        Assert.Equal(newer, File.ReadAllText(PrefsPath + ".newer-20250314-120000"));
        store.Save();
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, json.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(30, json.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
    }

    [Fact]
    public void The_facade_delegates_to_the_store_it_is_given()
    {
        var original = Prefs.Store;
        try
        {
            Prefs.Store = Open();
            Prefs.SetInt("bus2", 1);
            Prefs.SetString("Company_namee", "Ana");
            Prefs.Save();

            var reloaded = Open();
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
