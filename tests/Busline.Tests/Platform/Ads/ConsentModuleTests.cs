/*
 * Checks how the ad network's consent module moves between Unknown, NotRequired, Required and
 * Obtained, and how the answer is kept on disk. A test gets a world and its ad network from Fresh,
 * sends requests whose callbacks arrive while the world is stepped, and then reads the status.
 * App.DataFolder and App.ReachabilityOverride are static, so the World collection keeps these
 * tests from running in parallel with others that touch them. A second Fresh on the same folder
 * plays the next run of the game.
 */
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Ads;

[Collection("World")]
public class ConsentModuleTests
{
    /// <summary>
    /// The folder is set before the network is fetched, because the module reads a stored record
    /// without waiting for an update. A null folder is for tests that need no record on disk.
    /// </summary>
    private static (HeadlessWorld W, AdNetwork N) Fresh(string? dataFolder, bool eea)
    {
        var w = new HeadlessWorld();
        App.DataFolder = dataFolder;
        var n = AdNetwork.Of(w.World);
        n.RaiseAdEventsOnMainThread = true;
        n.Settings.PlayerInEea = eea;
        return (w, n);
    }

    /// <summary>
    /// Starts one request and steps the world until its callback has run, then returns the
    /// callback's error, where null means success. The separate flag is needed because the error is
    /// null both before an answer and after a good one. A callback that never comes fails the
    /// assertion.
    /// </summary>
    private static FormError? Answer(HeadlessWorld w, Action<Action<FormError?>> step)
    {
        FormError? error = null;
        bool answered = false;
        step(e => { error = e; answered = true; });
        Assert.True(w.Until(() => answered));
        return error;
    }

    private static readonly ConsentRequestParameters Plain = new();

    [Fact]
    public void Outside_the_eea_no_form_is_required_and_nothing_waits_for_a_click()
    {
        var (w, n) = Fresh(null, eea: false);
        var consent = n.Consent;
        Assert.Equal(ConsentStatus.Unknown, consent.ConsentStatus);
        Assert.False(consent.CanRequestAds());
        Assert.Null(Answer(w, cb => consent.Update(Plain, cb)));
        Assert.Equal(ConsentStatus.NotRequired, consent.ConsentStatus);
        Assert.True(consent.CanRequestAds());
        // NotRequired makes this call back without an error and without a click, while the privacy
        // options form below, asked for in the same state, reports one.
        Assert.Null(Answer(w, consent.LoadAndShowConsentFormIfRequired));
        Assert.Null(n.Overlay.Form);
        Assert.NotNull(Answer(w, consent.ShowPrivacyOptionsForm));
    }

    [Theory]
    [InlineData("ConsentForm/Consent", true)]
    [InlineData("ConsentForm/DoNotConsent", false)]
    public void In_the_eea_the_form_waits_for_the_answer_which_is_kept_for_the_next_run(string button, bool personalised)
    {
        using var folder = new TempFolder();
        var (w, n) = Fresh(folder.Path, eea: true);
        Assert.Null(Answer(w, cb => n.Consent.Update(Plain, cb)));
        Assert.Equal(ConsentStatus.Required, n.Consent.ConsentStatus);
        Assert.False(n.Consent.CanRequestAds());

        bool answered = false;
        // Answer would not do here: the callback comes only after the click, so the test must get
        // control back while the form is still open.
        n.Consent.LoadAndShowConsentFormIfRequired(e => answered = e == null);
        Assert.True(w.Until(() => n.Overlay.Form != null));
        // Two seconds with the form open show that time alone does not answer it.
        w.Run(2);
        Assert.False(answered);
        UiDriver.Click(w.World, "AdNetworkOverlay/" + button);
        Assert.True(w.Until(() => answered));
        Assert.Equal(ConsentStatus.Obtained, n.Consent.ConsentStatus);

        // The next run finds the answer on the device before any update.
        var (_, next) = Fresh(folder.Path, eea: true);
        Assert.Equal(ConsentStatus.Obtained, next.Consent.ConsentStatus);
        Assert.Equal(personalised, next.Consent.Personalised);
        Assert.True(next.Consent.CanRequestAds());
        // Reset clears both the record on disk and the status in memory, so the file and the
        // property are checked separately.
        next.Consent.Reset();
        Assert.False(File.Exists(folder.File(ConsentStore.FileName)));
        Assert.Equal(ConsentStatus.Unknown, next.Consent.ConsentStatus);
    }

    [Fact]
    public void The_debug_geography_applies_only_on_a_listed_test_device()
    {
        var (w, n) = Fresh(null, eea: false);
        ConsentRequestParameters Debug(string device) => new()
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Eea, TestDeviceHashedIds = [device] },
        };
        Answer(w, cb => n.Consent.Update(Debug("00000000000000000000000000000000"), cb));
        Assert.Equal(ConsentStatus.NotRequired, n.Consent.ConsentStatus);
        // With this device's own id in the list the debug geography outranks PlayerInEea = false,
        // and the status goes from NotRequired to Required.
        Answer(w, cb => n.Consent.Update(Debug(DeviceId.Current), cb));
        Assert.Equal(ConsentStatus.Required, n.Consent.ConsentStatus);
    }

    [Fact]
    public void Updates_fail_offline_or_by_the_settings_and_forms_fail_to_load_by_the_settings()
    {
        var (w, n) = Fresh(null, eea: true);
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.StartsWith("Network error", Answer(w, cb => n.Consent.Update(Plain, cb))?.Message);
        App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        n.Settings.ConsentUpdateError = "Publisher misconfiguration";
        Assert.Equal("Publisher misconfiguration", Answer(w, cb => n.Consent.Update(Plain, cb))?.Message);
        // Neither failed update has moved the status, so a failure is not taken for an answer.
        Assert.Equal(ConsentStatus.Unknown, n.Consent.ConsentStatus);

        n.Settings.ConsentUpdateError = null;
        // This update succeeds and makes the form required; without it the load below would have
        // no form to fail on.
        Answer(w, cb => n.Consent.Update(Plain, cb));
        n.Settings.ConsentFormError = "The form could not be loaded";
        Assert.Equal("The form could not be loaded", Answer(w, n.Consent.LoadAndShowConsentFormIfRequired)?.Message);
        Assert.Null(n.Overlay.Form);
    }

    [Fact]
    public void A_damaged_consent_record_counts_as_none_is_logged_and_its_newest_copy_is_kept()
    {
        using var folder = new TempFolder();
        // Reads the folder anew at each call, so the same check serves after both damages.
        string[] Copies() => Directory.GetFiles(folder.Path, ConsentStore.FileName + ".damaged-*");
        // This is valid JSON with a status that names no known value; the second record further
        // down is cut off in the middle instead.
        File.WriteAllText(folder.File(ConsentStore.FileName), """{"status": "Granted forever"}""");
        var (w, n) = Fresh(folder.Path, eea: false);
        Assert.Equal(ConsentStatus.Unknown, n.Consent.ConsentStatus);
        Assert.Contains(w.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Consent record"));
        Assert.Equal("""{"status": "Granted forever"}""", File.ReadAllText(Assert.Single(Copies())));

        // Damaged again in another way: one copy still, of the newest record.
        File.WriteAllText(folder.File(ConsentStore.FileName), "{\"status\": ");
        var (w2, n2) = Fresh(folder.Path, eea: false);
        Assert.Equal(ConsentStatus.Unknown, n2.Consent.ConsentStatus);
        Assert.Equal("{\"status\": ", File.ReadAllText(Assert.Single(Copies())));
        Answer(w2, cb => n2.Consent.Update(Plain, cb));
        // After the damage an update writes a usable record under the normal name again.
        Assert.Contains("NotRequired", File.ReadAllText(folder.File(ConsentStore.FileName)));
    }
}
