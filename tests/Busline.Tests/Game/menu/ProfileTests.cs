/*
 * Walks the company, flag and player profile screens from a menu with no profile made, and checks
 * what they show against what they store in Prefs. Tests open the menu through MenuFixture, find a
 * selection component in the world, and then call its handlers or click named objects with
 * UiDriver. The long test must take the screens in order, as each one is confirmed with its
 * Select_button before the next is used, and then reloads the scene to see the saved values come
 * back. The disk test builds its own world because it has to know where the preferences file lies.
 */
using Busline.Platform;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class ProfileTests
{
    /// <summary>
    /// Reads the active state of each button's first child, in button order, so the highlight
    /// object has to stay child 0 of its button.
    /// </summary>
    private static bool[] Highlights(ProfileSelection s) => s.buttons.Select(b => b!.Transform.GetChild(0).GameObject.ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_install_shows_the_first_pictures_empty_labels_and_no_highlight()
    {
        var f = MenuFixture.Open(profileMade: false);
        var company = f.World.FindFirst<Company_Selection>()!;
        Assert.Same(company.Avtars[0], company.ProfilePic!.Sprite);
        Assert.Equal("", company.NameLabel!.Value);
        Assert.All(Highlights(company), Assert.False);
        Assert.False(company.Select_button!.Interactable);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_button_index_outside_the_list_hides_every_highlight_and_logs_but_the_company_still_counts(int index)
    {
        var f = MenuFixture.Open(profileMade: false);
        var company = f.World.FindFirst<Company_Selection>()!;
        // With six buttons the valid indexes are 0 to 5, so 6 and -1 are the nearest bad values on
        // either side.
        Assert.Equal(6, company.buttons.Length);
        // One highlight is switched on first; on a fresh panel all are off already, and the check
        // after the bad index would prove nothing.
        company.ButtonClicked(2);
        Assert.True(Highlights(company)[2]);
        company.ButtonClicked(index);
        Assert.All(Highlights(company), Assert.False);
        Assert.True(f.W.LogSink.Contains(LogLevel.Error, "Index out of range."));
        Assert.Equal(1, Prefs.GetInt("PanelOpened"));
    }

    [Fact]
    public void A_picture_index_outside_the_list_is_refused_without_saving()
    {
        var f = MenuFixture.Open(profileMade: false);
        var company = f.World.FindFirst<Company_Selection>()!;
        company.ProfilePicChange(40);
        Assert.True(f.W.LogSink.Contains(LogLevel.Error, "Index out of range."));
        Assert.Equal(0, Prefs.GetInt("Company_logoo"));
        Assert.False(company.Select_button!.Interactable);
    }

    [Fact]
    public void The_whole_profile_is_made_with_clicks_and_the_keyboard_and_the_next_start_opens_the_menu()
    {
        var f = MenuFixture.Open(profileMade: false);
        var w = f.World;
        const string company = "MenuCanvas/company/Card/";
        UiDriver.Click(w, company + "Picture3");
        // Object names count from 1 and stored indexes from 0, so Picture3 is saved as 2 and shows
        // Avtars[2].
        Assert.Equal((2, 1), (Prefs.GetInt("Company_logoo"), Prefs.GetInt("PanelOpened")));
        var cs = w.FindFirst<Company_Selection>()!;
        Assert.Same(cs.Avtars[2], cs.ProfilePic!.Sprite);
        Assert.Equal([false, false, true, false, false, false], Highlights(cs));
        UiDriver.Click(w, company + "CompanyName");
        UiDriver.Type(w, "Acme Buses");
        UiDriver.PressKey(w, Key.Enter);
        Assert.Equal(("Acme Buses", "Acme Buses"), (Prefs.GetString("Company_name"), cs.NameLabel!.Value));
        UiDriver.Click(w, company + "Select_button");
        Assert.False(f.Menu.company!.ActiveSelf);

        const string flag = "MenuCanvas/Flag_Panel/Card/";
        UiDriver.Click(w, flag + "Picture3");
        Assert.Equal(2, Prefs.GetInt("Flag_pic"));
        UiDriver.Click(w, flag + "Select_button");

        const string player = "MenuCanvas/Player_profile_Panel/Card/";
        UiDriver.Click(w, player + "Picture5");
        UiDriver.Click(w, player + "PlayerName");
        UiDriver.Type(w, "Dana");
        UiDriver.PressKey(w, Key.Tab); // on to the age box
        UiDriver.Type(w, "34");
        UiDriver.PressKey(w, Key.Enter);
        // The player's name goes under "Company_namee" and the picture under "Company_logo", one
        // letter away from the company's own "Company_name" and "Company_logoo". Tidying the
        // spelling would make the two profiles overwrite each other. The age is kept as a string.
        Assert.Equal(("Dana", "34", 4), (Prefs.GetString("Company_namee"), Prefs.GetString("Age"), Prefs.GetInt("Company_logo")));
        UiDriver.Click(w, player + "Select_button");
        Assert.False(f.Menu.Player_profile_Panel!.ActiveSelf);
        Assert.True(f.Menu.Main_Menu!.ActiveSelf);
        Assert.True(f.Menu.mainmenu_panel!.ActiveSelf);

        // Next visit: the profile screens are hidden; each panel shows what was saved when it starts.
        w.LoadSceneNow("main");
        f.W.Frame();
        var again = w.FindFirst<main>()!;
        Assert.True(again.Main_Menu!.ActiveSelf);
        Assert.False(again.company!.ActiveSelf);
        // Both panels are inactive after the reload, so they are switched on and given a frame to
        // start, which is when they read their saved values.
        again.Flag_Panel!.SetActive(true);
        again.Player_profile_Panel!.SetActive(true);
        f.W.Frame();
        var fs = w.FindFirst<Flag_Selection>()!;
        var ps = w.FindFirst<Player_Selection>()!;
        Assert.Same(fs.Avtars[2], fs.ProfilePic!.Sprite);
        // The saved picture returns without its highlight, which only a click switches on.
        Assert.All(Highlights(fs), Assert.False);
        Assert.Equal(("Dana", "34"), (ps.NameLabel!.Value, ps.NameLabel_Text!.Value));
        Assert.Same(ps.Avtars[4], ps.ProfilePic!.Sprite);
    }

    [Fact]
    public void Creating_the_company_writes_the_store_to_disk_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busline-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            GameStatics.ResetAll();
            var w = new Busline.Platform.Testing.HeadlessWorld(1f / 60f, Path.Combine(dir, "prefs.json"));
            GameLauncher.OpenMenu(w.World);
            w.Frame();
            var cs = w.World.FindFirst<Company_Selection>()!;
            // Creats takes the company name from this text, so it has to be filled in before the
            // call.
            cs.placeholder!.Value = "Tiny Transit";
            cs.Creats();
            // No frame runs between the call and this read, so the file must have been written
            // inside Creats itself.
            Assert.Contains("Tiny Transit", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
