/*
 * Checks where WindowPlacement.Fit puts a remembered window, given the monitors present now and a
 * minimum size of 480 by 270. Each row of Cases holds the reason shown on failure, the saved area,
 * the monitors and the expected area.
 */
using Busline.Desktop.Host;
using Area = Busline.Desktop.Host.WindowPlacement.Area;

namespace Busline.Tests.Host;

public sealed class WindowPlacementTests
{
    private static readonly Area Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440), Laptop = new(0, 0, 1366, 768);

    /// <summary>
    /// Areas are x, y, width, height. Centring halves the spare room and adds the monitor's corner:
    /// 1600x900 saved at x 1800 overlaps Left by 120 pixels across and Right by 1480, so it goes to
    /// 1920 + (2560 - 1600) / 2 = 2400 and (1440 - 900) / 2 = 270.
    /// </summary>
    public static TheoryData<string, Area, Area[], Area> Cases => new()
    {
        { "on its monitor: as it was", new(100, 80, 1280, 720), [Left, Right], new(100, 80, 1280, 720) },
        { "on the second monitor: as it was", new(2200, 300, 1600, 900), [Left, Right], new(2200, 300, 1600, 900) },
        { "mostly off the edge, title bar still held: as it was", new(1800, 500, 1280, 720), [Left], new(1800, 500, 1280, 720) },
        { "its monitor unplugged: centred on the first", new(2200, 300, 1600, 900), [Left], new(160, 90, 1600, 900) },
        { "title bar above the desktop: centred", new(100, -500, 1280, 720), [Left], new(320, 180, 1280, 720) },
        { "larger than the monitor it is on now: shrunk to it", new(0, 0, 2560, 1440), [Laptop], new(0, 0, 1366, 768) },
        { "over both monitors, mostly the second: moved onto the second", new(1800, -100, 1600, 900), [Left, Right], new(2400, 270, 1600, 900) },
        { "below the minimum size: the minimum", new(100, 100, 200, 100), [Left], new(100, 100, 480, 270) },
        { "no monitor known: as saved", new(5000, 5000, 1280, 720), [], new(5000, 5000, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_opens_where_it_was_if_it_is_on_screen_and_else_on_the_monitor_it_overlaps_most(string why, Area saved, Area[] monitors, Area expected) =>
        Assert.True(expected == WindowPlacement.Fit(saved, monitors, 480, 270), $"{why}: {WindowPlacement.Fit(saved, monitors, 480, 270)}");
}
