using Busline.FaultChild.Harness;
using Busline.Game.Driving;
using Busline.Platform;
using Busline.Tests.Game.Fixtures;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Game.state;

/// <summary>What a payout or a purchase changes is on disk the moment it is made, not at the next scene change, focus
/// loss or exit: a run killed right after it (the file is all a killed run leaves) keeps it.</summary>
[Collection("World")]
public sealed class PayoutFlushTests
{
    public static TheoryData<string> Payouts => ["the level's coins", "double coins", "the menu's coins", "a level skip", "a bus bought"];

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_payout_or_a_purchase_is_on_disk_at_once(string payout)
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        void OnDisk()
        {
            // The store the game writes is one backed by a file, as in a real run.
            Prefs.Store = new PreferenceStore(file);
            Prefs.SetInt(PrefKeys.Coins, 5000);
            Prefs.SetInt(PrefKeys.PanelOpened, 1);
            Prefs.Save();
        }

        (string Key, int Value) expected;
        if (payout == "a bus bought")
        {
            var f = MenuFixture.Open(OnDisk);
            f.Click("mainmenu_panel/PlayButton");
            f.Click("daynnight_panel/DayButton");
            f.Click("busslection_panel/rightbtn");
            f.Menu.buyy();
            expected = (PrefKeys.Bus2, 1);
            Assert.Equal(5000 - main.PriceOf(2), SavedFile.Look(file).Value(PrefKeys.Coins));
        }
        else
        {
            var w = GameTestWorld.Create();
            OnDisk();
            Selection.Current.Select(Selection.City, 3);
            switch (payout)
            {
                case "the level's coins":
                    var panel = new GameObject("complete_panel");
                    panel.SetActive(false);
                    panel.AddComponent<Coinsplus>();
                    panel.SetActive(true);
                    expected = (PrefKeys.Coins, 5400);
                    break;
                case "a level skip":
                    w.World.RegisterScene("game", 3, _ => { });
                    game.skip_level_No = 1;
                    RewardPayout.Pay(new AdReward(1, "skip"));
                    expected = (PrefKeys.ShortLevels, 4);
                    break;
                default:
                    game.skip_level_No = payout == "double coins" ? 2 : 3;
                    RewardPayout.Pay(new AdReward(1, "coins"));
                    expected = (PrefKeys.Coins, payout == "double coins" ? 5800 : 5500);
                    break;
            }
        }

        Assert.Equal(expected.Value, SavedFile.Look(file).Value(expected.Key));
        Assert.False(Prefs.Store.HasUnsavedChanges);
        Prefs.Store.Dispose();
    }
}
