/*
 * Plays the consent step of the ads start-up in a simulated world, from the question to the moment
 * ads may start. Five of the tests build a Services fixture, choose how the ad network answers,
 * then step frames and read the clock, the remote switches object, the popup and the log. The last
 * one wires an AdManager2024 and ConsentStarter components by hand to a scripted SDK that counts
 * its initialisations. Static fields such as App.DataFolder, remoteConfig.dataFetched and
 * ConsentStarter.Instance outlive an object, so a test sets them before it adds the component that
 * reads them.
 */
using Busline.Tests.Game.Fixtures;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Game.ads;

[Collection("World")]
public class ConsentGateTests
{
    [Fact]
    public void Consent_obtained_in_an_earlier_run_activates_the_remote_switches_before_this_run_asks_again()
    {
        var w = GameTestWorld.Create();
        using var folder = new TempFolder();
        // The stored answer and the data folder must be in place before Services is built, because
        // the switches are expected to be on straight after construction.
        new ConsentStore(folder.File(ConsentStore.FileName)).Set(ConsentStatus.Obtained, true);
        App.DataFolder = folder.Path;
        var s = new Services(w);
        Assert.True(s.RemoteObject.ActiveSelf);
        // The clock still stands and the flag is still false here: a stored answer turns on the
        // switches, but only this run's own consent round ends the pause and sets the flag.
        Assert.Equal(0, w.World.TimeScale);
        Assert.False(AdsController.isConsentGathere);
        s.UntilInitialised();
        Assert.True(AdsController.isConsentGathere);
    }

    [Fact]
    public void A_player_in_the_eea_answers_the_form_while_the_game_stands_still_then_ads_start()
    {
        var w = GameTestWorld.Create();
        var s = new Services(w, n => n.Settings.PlayerInEea = true);
        Assert.True(w.Until(() => s.Network.Overlay.Form != null));
        // Running on with the form open shows that the pause holds, and is not just a matter of
        // the frame in which the form appeared.
        w.Run(3);
        Assert.Equal(0, w.World.TimeScale);
        Assert.False(s.RemoteObject.ActiveSelf);
        Assert.True(AdsConsentController.privacybuttonOn);

        UiDriver.Click(w.World, "AdNetworkOverlay/ConsentForm/Consent");
        Assert.Equal(1, w.World.TimeScale);
        Assert.True(s.RemoteObject.ActiveSelf);
        s.UntilInitialised();

        // The privacy options can be opened later and closed without a change.
        s.Controller.OpenPrivacyOptions();
        Assert.True(w.Until(() => s.Network.Overlay.Form != null));
        UiDriver.Click(w.World, "AdNetworkOverlay/ConsentForm/Close");
        Assert.True(w.Logged("Privacy form opened successfully."));
        Assert.Equal(ConsentStatus.Obtained, s.Network.Consent.ConsentStatus);
    }

    [Fact]
    public void A_consent_error_while_online_shows_the_popup_and_leaves_the_remote_switches_off()
    {
        var w = GameTestWorld.Create();
        var s = new Services(w, n => n.Settings.ConsentUpdateError = "the consent server is down");
        Assert.True(w.Until(() => s.ErrorPopup.ActiveInHierarchy));
        Assert.Equal(AdsConsentController.ErrorLead + "the consent server is down", s.Consent._errorText!.Value);
        Assert.True(w.LogSink.Contains(LogLevel.Error, "Failed to gather consent with error: the consent server is down"));
        Assert.True(w.LogSink.Contains(LogLevel.Error, "isConsentGathere = false"));
        // An error must not leave the player in a frozen game: time runs again although consent
        // was not gathered.
        Assert.Equal(1, w.World.TimeScale);
        Assert.False(s.RemoteObject.ActiveSelf);

        UiDriver.Click(w.World, "ServicesCanvas/ConsentErrorPopup/Card/OK");
        Assert.False(s.ErrorPopup.ActiveInHierarchy);
    }

    [Fact]
    public void The_privacy_options_fail_with_a_logged_error_where_consent_is_not_required()
    {
        var w = GameTestWorld.Create();
        var s = new Services(w);
        s.UntilInitialised();
        s.Controller.OpenPrivacyOptions();
        Assert.True(w.Until(() => w.LogSink.Entries.Any(e => e.Message.StartsWith("Failed to show consent privacy form with error: "))));
        Assert.Equal(1, w.World.TimeScale);
        Assert.True(s.ErrorPopup.ActiveInHierarchy);
    }

    [Fact]
    public void The_ad_inspector_reports_how_it_went()
    {
        var w = GameTestWorld.Create();
        var s = new Services(w);
        // The same call is made before and after initialisation. The first must end in a logged
        // failure, and only the second opens an inspector that can be closed.
        s.Controller.OpenAdInspector();
        Assert.True(w.Until(() => w.LogSink.Entries.Any(e => e.Message.StartsWith("Ad Inspector failed to open with error: "))));
        s.UntilInitialised();
        s.Controller.OpenAdInspector();
        UiDriver.Click(w.World, "AdNetworkOverlay/Inspector/Close");
        Assert.True(w.Until(() => w.Logged("Ad Inspector opened successfully.")));
    }

    [Fact]
    public void The_consent_starter_starts_ads_once_remote_data_is_in_and_restarts_the_start_up_on_an_error()
    {
        var w = GameTestWorld.Create();
        var network = AdNetwork.Of(w.World);
        network.RaiseAdEventsOnMainThread = true;
        // The failing starter answers an error by loading "Start", so a scene of that name has to
        // exist, even an empty one.
        w.World.RegisterScene("Start", 1, _ => { });
        var sdk = new ScriptedAdsSdk();
        var manager = new GameObject(w.World, "Manager").AddComponent<AdManager2024>();
        manager.Sdk = sdk;

        network.Settings.ConsentUpdateError = "no answer";
        var starter = new GameObject(w.World, "Starter").AddComponent<ConsentStarter>();
        starter.Consent = network.Consent;
        Assert.True(w.Until(() => w.World.ActiveScene?.Name == "Start"));
        Assert.True(w.LogSink.Contains(LogLevel.Error, "no answer"));
        Assert.Equal(0, sdk.InitializeCalls);

        network.Settings.ConsentUpdateError = null;
        remoteConfig.dataFetched = true;
        // Instance is static, so it is emptied by hand before another starter is added to the same
        // world.
        ConsentStarter.Instance = null;
        var again = new GameObject(w.World, "Starter2").AddComponent<ConsentStarter>();
        again.Consent = network.Consent;
        Assert.True(w.Until(() => sdk.InitializeCalls == 1));
        // Consent now allows ads: a later starter starts them at once, without asking again.
        ConsentStarter.Instance = null;
        var third = new GameObject(w.World, "Starter3").AddComponent<ConsentStarter>();
        third.Consent = network.Consent;
        // One frame has to be enough, as no consent round is awaited. The count goes from 1 to 2
        // because the scripted SDK counts calls and both starters share it.
        w.Frame();
        Assert.Equal(2, sdk.InitializeCalls);
    }
}
