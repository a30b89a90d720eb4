/*
 * Exercises SettingsFile, which keeps typed values in named sections of a JSON file, using real
 * files in a temporary folder. A test writes a file or sets values, opens it through
 * SettingsFile.Open and checks values, log entries and the names left in the folder. The caller
 * supplies default and range with each read, so a number's range is judged when it is read and not
 * on loading. Unlike the preference tests, files are reopened here without releasing the earlier
 * object.
 */
using System.Text;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;

namespace Busline.Tests.Platform.Storage;

[Collection("World")]
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    private string FilePath => dir.File("settings.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Covers the round trip and the change tracking: Set marks the file as changed only if the
    /// value differs, and Save clears the mark.
    /// </summary>
    [Fact]
    public void Values_saved_in_sections_and_at_the_top_read_back_as_saved_and_a_change_is_needed_to_write_again()
    {
        var s = SettingsFile.Open(FilePath);
        Assert.Equal(0.8f, s.GetFloat("sound", "master", 0.8f, 0, 1));
        s.Set("sound", "master", 0.25f);
        s.Set("sound", "mono", true);
        s.Set("window", "width", 1600);
        // An empty section name puts the value at the top level of the JSON, beside the sections.
        s.Set("", "language", "de");
        s.Save();
        Assert.False(s.HasUnsavedChanges);
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        var again = SettingsFile.Open(FilePath);
        Assert.Equal(0.25f, again.GetFloat("sound", "master", 1, 0, 1));
        Assert.True(again.GetBool("sound", "mono", false));
        Assert.Equal(1600, again.GetInt("window", "width", 0, 480, 8000));
        Assert.Equal("de", again.GetString("", "language", "en"));
        Assert.Equal("en", again.GetString("", "missing", "en"));
        Assert.False(again.HasUnsavedChanges);
        again.Set("sound", "master", 0.25f); // the same value again changes nothing
        Assert.False(again.HasUnsavedChanges);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_value_of_the_wrong_shape_or_out_of_its_range_is_dropped_and_logged_and_the_others_are_kept()
    {
        File.WriteAllText(FilePath, """
            { "format": 1, // written by hand
              "sound": { "master": 0.5, "music": 7, "effects": "loud", "mono": 1, "list": [1], },
              "scale": 1.25 }
            """);
        var s = SettingsFile.Open(FilePath);
        Assert.Equal(0.5f, s.GetFloat("sound", "master", 1, 0, 1));
        Assert.Equal(1f, s.GetFloat("sound", "music", 1, 0, 1));
        Assert.Equal(1f, s.GetFloat("sound", "effects", 1, 0, 1));
        Assert.False(s.GetBool("sound", "mono", false));
        Assert.Equal(1.25f, s.GetFloat("", "scale", 1, 0.5f, 2));
        // The four are music (7 lies outside 0 to 1), effects (text), mono (a number is not taken
        // as a bool) and list, which is reported although no read asks for it.
        Assert.Equal(4, log.Errors.Count(e => e.Contains("left out")));
        Assert.Contains(log.Errors, e => e.Contains("\"sound.music\" = 7 left out"));

        // What was dropped is not written back; the sound values are.
        s.Save();
        var text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("music", text);
        Assert.DoesNotContain("list", text);
        Assert.Contains("\"master\": 0.5", text);
        Assert.Contains("\"scale\": 1.25", text);
    }

    /// <summary>
    /// Cut-off JSON, a root that is not an object, and text that is no JSON at all are treated
    /// alike: the file is moved away and each read gives its default.
    /// </summary>
    [Theory]
    [InlineData("{ \"sound\": { \"master\": 0.5 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_untouched_and_the_settings_start_from_their_defaults(string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);
        var s = SettingsFile.Open(FilePath);
        Assert.Equal(0.7f, s.GetFloat("sound", "master", 0.7f, 0, 1));
        // Open is given no clock here, so the time in the name is unknown and only the prefix can
        // be matched.
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(log.Errors, e => e.Contains("set aside as"));

        s.Set("sound", "master", 0.4f);
        s.Save();
        Assert.Equal(0.4f, SettingsFile.Open(FilePath).GetFloat("sound", "master", 1, 0, 1));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
    }

    /// <summary>
    /// The same obstacle is met twice: the read-only open leaves the folder alone and its Save does
    /// nothing on disk, then the writable open moves it and can save.
    /// </summary>
    [Fact]
    public void A_folder_in_the_files_place_is_set_aside_and_a_read_only_open_moves_and_writes_nothing()
    {
        Directory.CreateDirectory(FilePath);
        var readOnly = SettingsFile.Open(FilePath, readOnly: true);
        readOnly.Set("sound", "master", 0.3f);
        readOnly.Save();
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(dir.Names());

        var s = SettingsFile.Open(FilePath);
        Assert.Single(dir.Names(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        s.Set("sound", "master", 0.3f);
        s.Save();
        Assert.Equal(0.3f, SettingsFile.Open(FilePath).GetFloat("sound", "master", 1, 0, 1));
    }
}
