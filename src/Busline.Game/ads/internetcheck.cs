using System.Collections;
using Busline.Platform.Online;

namespace Busline.Game.Ads;

/// <summary>The download probe: when its scene starts it downloads a well-known page, off the main thread, and
/// shows its panel if the download fails with a web error.</summary>
public sealed class internetcheck : Component
{
    /// <summary>The panel shown when the probe fails.</summary>
    public GameObject? internetPanel;

    /// <summary>The page downloaded (http or https); empty for no probe.</summary>
    public string probeUrl = ConnectionProbeSettings.Address ?? "";

    /// <summary>Seconds the whole download may take.</summary>
    public float timeoutSeconds = 10;

    protected override void Start()
    {
        // With no network at all the connectivity watch has already said so on its own panel.
        if (string.IsNullOrEmpty(probeUrl) || App.InternetReachability == NetworkReachability.NotReachable) return;
        StartRoutine(CheckInternetConnection());
    }

    private IEnumerator CheckInternetConnection()
    {
        var download = WebDownload.Get(probeUrl, TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 0.1f, 120f)));
        try
        {
            // The download runs on its own; the routine looks once a frame, so no frame waits for the network.
            while (!download.IsDone) yield return null;
            if (download.IsWebError) internetPanel?.SetActive(true);
            else if (download.Result != WebResult.Success) Log.Error($"Connection probe of \"{probeUrl}\" not made: {download.Error}");
        }
        finally
        {
            download.Dispose();
        }
        yield return null;
    }

    /// <summary>Hides the panel (its OK button).</summary>
    public void ClosePanel() => internetPanel?.SetActive(false);
}
