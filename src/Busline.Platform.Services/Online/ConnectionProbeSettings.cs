namespace Busline.Platform.Online;

/// <summary>The page the start-up connection probe downloads: process-wide, a well-known page that is reliably
/// up. Null switches the probe off (headless test worlds do, so no test depends on the machine's network).</summary>
public static class ConnectionProbeSettings
{
    /// <summary>The page downloaded unless a setting says otherwise.</summary>
    public const string DefaultAddress = "https://www.example.com/";

    /// <summary>The page to download (http or https), or null for no probe.</summary>
    public static string? Address { get; set; } = DefaultAddress;
}
