namespace Busline.Platform.Online;

/// <summary>Where a remote-configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Nowhere: the key is unknown, the value reads 0, false or "".</summary>
    Static,

    /// <summary>The local defaults.</summary>
    Default,

    /// <summary>The activated remote values.</summary>
    Remote,
}
