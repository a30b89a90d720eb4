/*
 * Tests the bus showroom of the menu: browsing, buying, the turning display, the orbiting camera
 * and the price data behind it. InShowroom reaches the panel through the menu's own buttons, after
 * which tests either click a widget or call the menu's handler directly, the latter where a button
 * is hidden or no frame may pass. Coins and ownership live in Prefs and are set up before the menu
 * opens. The last theory needs no menu and feeds altered JSON to the catalogue's parser.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class ShowroomTests
{
    /// <summary>
    /// The prefs action stores coins or owned buses for the menu to open with; without it the
    /// showroom has bus 1 alone as owned.
    /// </summary>
    private static MenuFixture InShowroom(Action? prefs = null)
    {
        var f = MenuFixture.Open(prefs);
        f.Click("mainmenu_panel/PlayButton");
        f.Click("daynnight_panel/DayButton");
        Assert.True(f.Menu.busslection_panel!.ActiveSelf);
        return f;
    }

    /// <summary>
    /// Gathers the five widgets into one tuple so that a single comparison covers them; the order
    /// is left, right, buy, lock, select.
    /// </summary>
    private static (bool Left, bool Right, bool Buy, bool Lock, bool Select) Shown(main m) =>
        (m.leftbtn!.ActiveSelf, m.rightbtn!.ActiveSelf, m.buybtn!.ActiveSelf, m.lockimg!.ActiveSelf, m.selectbtn!.ActiveSelf);

    [Fact]
    public void The_arrows_stop_at_both_ends_and_the_display_follows_each_bus()
    {
        // A purchase stores 1, yet the stored 2 must count as owned as well.
        var f = InShowroom(() => Prefs.SetInt("bus3", 2));
        var m = f.Menu;
        Assert.Equal((1, "Free$"), (m.busno, m.price_txt!.Value));
        Assert.Same(m.t1, BusMaterials.Body.MainTexture);
        Assert.Equal((false, true, false, false, true), Shown(m));
        // At bus 1 the left arrow is hidden; called all the same it stays at 1.
        m.lefttbtn();
        Assert.Equal(1, m.busno);

        // Starts at bus 2, hence the index bus - 2 in the loop. Only bus 3 is owned, through the
        // stored preference.
        var expected = new (string Price, Texture Texture, bool Owned)[]
        {
            ("4000$", m.t2!, false), ("6000$", m.t3!, true), ("8000$", m.t4!, false), ("10000$", m.t5!, false),
        };
        for (int bus = 2; bus <= 5; bus++)
        {
            f.Click("busslection_panel/rightbtn");
            var (price, texture, owned) = expected[bus - 2];
            Assert.Equal((bus, price), (m.busno, m.price_txt.Value));
            Assert.Same(texture, BusMaterials.Body.MainTexture);
            // The select button stays active even for a bus not owned. Activity alone does not
            // make it usable: a click on it is refused until the bus is bought.
            Assert.Equal((true, bus < 5, !owned, !owned, true), Shown(m));
        }
        // At bus 5 the right arrow is hidden, so the handler is called directly to show that the
        // number does not pass 5.
        m.righttbtn();
        Assert.Equal(5, m.busno);
        f.Click("busslection_panel/leftbtn");
        Assert.Equal(4, m.busno);
        // The five liveries are five different pictures.
        Assert.Equal(5, new[] { m.t1, m.t2, m.t3, m.t4, m.t5 }.Distinct().Count());
    }

    [Fact]
    public void An_arrow_puts_the_turning_bus_back_on_the_marker()
    {
        var f = InShowroom();
        var m = f.Menu;
        f.W.Run(2);
        Assert.NotEqual(m.positioncube!.Transform.Rotation, m.Bus!.Transform.Rotation); // the turntable turns it
        // The handler is called without a click so that no frame runs before the comparison, in
        // which the turntable would turn the bus again.
        m.righttbtn();
        Assert.Equal(m.positioncube.Transform.Position, m.Bus.Transform.Position);
        Assert.Equal(m.positioncube.Transform.Rotation, m.Bus.Transform.Rotation);
    }

    [Fact]
    public void With_4000_coins_bus_2_is_bought_for_exactly_its_price()
    {
        // Exactly the price of bus 2: the purchase must go through at equality and leave 0 coins.
        var f = InShowroom(() => Prefs.SetInt("coins", 4000));
        var m = f.Menu;
        f.Click("busslection_panel/rightbtn");
        // While the bus is not owned the driver cannot click select and throws.
        Assert.Throws<InvalidOperationException>(() => f.Click("busslection_panel/selectbtn"));
        int clicks = f.Clicks;
        double t0 = f.World.GameTime;
        m.buyy();
        Assert.Equal((1, 0), (Prefs.GetInt("bus2"), Prefs.GetInt("coins")));
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.True(m.purchasimg!.ActiveSelf);
        Assert.Equal(1, m.purchas_sound!.PlayCount);
        Assert.False(m.enoughcashimg!.ActiveSelf);
        // The purchase is stored at once, but the buy button and the lock are checked after a
        // frame has refreshed them.
        f.W.Frame();
        Assert.Equal((false, false), (m.buybtn!.ActiveSelf, m.lockimg!.ActiveSelf));
        // The purchase image stays for one second from t0, sampled 0.05 s on either side.
        f.W.RunToGameTime(t0 + 0.95);
        Assert.True(m.purchasimg.ActiveSelf);
        f.W.RunToGameTime(t0 + 1.05);
        Assert.False(m.purchasimg.ActiveSelf);
        // Owned now: the select button takes the click and leads to the modes.
        f.Click("busslection_panel/selectbtn");
        Assert.True(m.mod_panel!.ActiveSelf);
    }

    [Fact]
    public void With_3999_coins_the_purchase_is_refused_with_the_notice_for_a_second_and_nothing_stored()
    {
        // One coin short of the price, the nearest balance that must be refused.
        var f = InShowroom(() => Prefs.SetInt("coins", 3999));
        var m = f.Menu;
        f.Click("busslection_panel/rightbtn");
        double t0 = f.World.GameTime;
        f.Click("busslection_panel/buybtn");
        Assert.Equal((0, 3999), (Prefs.GetInt("bus2"), Prefs.GetInt("coins")));
        Assert.True(m.enoughcashimg!.ActiveSelf);
        Assert.Equal(1, m.enoughcash_sound!.PlayCount);
        Assert.False(m.purchasimg!.ActiveSelf);
        Assert.True(m.buybtn!.ActiveSelf);
        // A second press within the second: the first routine still hides the notice a second after the first press.
        m.buyy();
        f.W.RunToGameTime(t0 + 1.05);
        Assert.False(m.enoughcashimg.ActiveSelf);
    }

    [Fact]
    public void Buying_bus_1_only_clicks()
    {
        // The balance would cover any bus, so nothing but the choice of bus 1 can explain why no
        // coins go.
        var f = InShowroom(() => Prefs.SetInt("coins", 99999));
        int clicks = f.Clicks;
        f.Menu.buyy();
        Assert.Equal((clicks + 1, 99999), (f.Clicks, Prefs.GetInt("coins")));
        Assert.False(f.Menu.purchasimg!.ActiveSelf);
    }

    [Fact]
    public void Dragging_on_the_empty_screen_orbits_the_showroom_camera()
    {
        var f = InShowroom();
        var cam = f.Menu.showcam!;
        // The camera's starting angles, against which the drag is judged.
        Assert.Equal((160f, 0.01f), (cam.OrbitYaw, cam.OrbitPitch));
        // The pointer moves 100 px across and 40 px along y, so yaw and pitch should both change.
        UiDriver.Drag(f.World, "MenuCanvas/Main_Menu/busslection_panel/OrbitDrag", new System.Numerics.Vector2(300, 500), new System.Numerics.Vector2(400, 540));
        Assert.NotEqual(160f, cam.OrbitYaw);
        Assert.True(cam.OrbitPitch > 0.01f);
        f.W.Run(5); // the showroom camera stays where the player left it
        Assert.NotEqual(160f, cam.OrbitYaw);
    }

    /// <summary>
    /// Valid data for the five buses. The theory edits it by plain text replacement, so its spacing
    /// must match the search strings exactly, or the edit would change nothing and the parse would
    /// succeed.
    /// </summary>
    private const string Buses = """{"buses": [{"number": 1, "price": 0}, {"number": 2, "price": 4000}, {"number": 3, "price": 6000}, {"number": 4, "price": 8000}, {"number": 5, "price": 10000}]}""";

    /// <summary>
    /// Each row breaks one rule. Entries are counted from 0 in messages, so the wrong number on the
    /// fourth bus is reported as entry 3. Turning bus 3 into a second bus 2 is reported as a
    /// duplicate, not as a missing bus 3.
    /// </summary>
    [Theory]
    [InlineData("\"price\": 4000", "\"price\": -5", "Bus 2: \"price\" -5 is outside 1 to 1000000")]
    [InlineData("\"price\": 0", "\"price\": 50", "Bus 1: \"price\" 50 must be 0: bus 1 is free")]
    [InlineData("\"number\": 3", "\"number\": 2", "Bus 2 appears twice")]
    [InlineData(", {\"number\": 5, \"price\": 10000}", "", "Bus 5 is missing")]
    [InlineData("\"price\": 8000", "\"price\": 80.5", "Bus 4: \"price\" is missing or not a whole number")]
    [InlineData("\"number\": 4", "\"number\": 6", "entry 3: bus number 6 is outside 1 to 5")]
    public void Malformed_showroom_data_is_rejected_naming_the_bus_and_field(string from, string to, string expected)
    {
        // The unedited text has to parse first, which proves that the exception below comes from
        // the replacement.
        Assert.Equal(4000, ShowroomCatalog.Parse(Buses, "showroom.json").PriceOf(2));
        var e = Assert.Throws<ShowroomDataException>(() => ShowroomCatalog.Parse(Buses.Replace(from, to), "showroom.json"));
        Assert.Contains(expected, e.Message);
    }
}
