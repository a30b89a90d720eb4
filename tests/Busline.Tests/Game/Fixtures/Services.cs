using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>The game's run-long services in a headless world, made by the real builder, with handles on the parts
/// the tests look at.</summary>
internal sealed class Services
{
    public readonly HeadlessWorld W;
    public readonly AdNetwork Network;
    public readonly AdManager2024 Manager;
    public readonly InternetChecker Watch;
    public readonly AdsController Controller;
    public readonly AdsConsentController Consent;
    public readonly GameObject RemoteObject;

    /// <summary>Makes the services; <paramref name="before"/> sees the network first (settings, reachability).</summary>
    public Services(HeadlessWorld w, Action<AdNetwork>? before = null)
    {
        W = w;
        Network = AdNetwork.Of(w.World);
        before?.Invoke(Network);
        Manager = AdServices.Ensure(w.World);
        Watch = w.World.FindFirst<InternetChecker>()!;
        Controller = w.World.FindFirst<AdsController>(includeInactive: true)!;
        Consent = w.World.FindFirst<AdsConsentController>(includeInactive: true)!;
        RemoteObject = Controller.remoteConfigObject!;
    }

    public GameObject NoInternetPanel => Watch.internetCheckPanel!;

    public GameObject ErrorPopup => Consent._errorPopup!;

    /// <summary>Runs until ads are initialised (every first ad requested).</summary>
    public void UntilInitialised() => Assert.True(W.Until(() => AdManager2024.isAdmobInitialized), "ads were never initialised");

    /// <summary>The window loses focus and gains it again, as a player switching back to the game.</summary>
    public void Refocus()
    {
        W.World.SetFocus(false);
        W.World.SetFocus(true);
    }
}
