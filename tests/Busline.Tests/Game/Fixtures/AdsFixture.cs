using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>An initialised ad manager on a scripted SDK, with the left and rectangle banner slots, in the given
/// world: the banners' views exist (their ads have not arrived), and the first interstitial request is pending.</summary>
internal sealed class AdsFixture
{
    public readonly AdManager2024 Manager;
    public readonly ScriptedAdsSdk Sdk = new();

    public AdsFixture(HeadlessWorld w)
    {
        var o = new GameObject("AdManager2024");
        new GameObject("Cover", o).SetActive(false);
        Manager = o.AddComponent<AdManager2024>();
        Manager.Sdk = Sdk;
        Manager.isLeftBannerImplement = true;
        Manager.isRectBannerImplement = true;
        Manager.DisableAppOpenAddNow = true;
        w.Frame();
        Manager.AdmobInitialization();
        Sdk.PendingInitComplete!();
        w.Frame();
    }

    /// <summary>The banner view of a slot by its position.</summary>
    public ScriptedAdsSdk.FakeBanner Banner(AdPosition position) => Sdk.Banners.Single(b => b.Position == position);

    /// <summary>Answers the pending interstitial request with an ad that can be shown.</summary>
    public ScriptedAdsSdk.FakeAd LoadInterstitial()
    {
        var ad = new ScriptedAdsSdk.FakeAd();
        Sdk.PendingInterstitial!(ad, null);
        return ad;
    }
}
