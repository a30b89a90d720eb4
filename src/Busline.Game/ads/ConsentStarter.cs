using Busline.Platform.Ads;

namespace Busline.Game.Ads;

/// <summary>The simpler consent starter: when consent already allows ads and the remote values are in, it starts
/// the ads; otherwise it asks for the consent information a quarter second later, shows the form if one is
/// required and then starts the ads. A consent error loads "Start" again, which begins the start-up over.</summary>
public sealed class ConsentStarter : Component
{
    /// <summary>The scene loaded again after a consent error.</summary>
    public const string RestartScene = "Start";

    /// <summary>The single live starter.</summary>
    public static ConsentStarter? Instance;

    /// <summary>The SDK's consent module.</summary>
    public IConsentModule? Consent;

    private bool duplicate;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.GameObject != null && !Instance.GameObject.IsDestroyed)
        {
            duplicate = true;
            Enabled = false;
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (duplicate || Consent == null) return;
        if (Consent.CanRequestAds())
        {
            StartAdsIfReady();
            return;
        }
        Invoke(FuncStart, 0.25f);
    }

    /// <summary>Requests the consent information (the player is not under the age of consent).</summary>
    public void FuncStart() =>
        Consent?.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            World.LoadScene(RestartScene);
            Log.Error(error.Message);
            return;
        }
        Consent!.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError != null)
            {
                Log.Error(formError.Message);
                World.LoadScene(RestartScene);
                return;
            }
            if (Consent.CanRequestAds()) StartAdsIfReady();
        });
    }

    private static void StartAdsIfReady()
    {
        if (AdManager2024.instance != null && remoteConfig.dataFetched) AdManager2024.instance.AdmobInitialization();
    }
}
