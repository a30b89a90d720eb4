namespace Busline.Platform.Online;

/// <summary>The answer of the remote-configuration SDK's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is in place.</summary>
    Available,

    /// <summary>The service is switched off by its settings.</summary>
    UnavailableDisabled,

    /// <summary>The settings name no usable address for the remote values.</summary>
    UnavailableInvalid,

    /// <summary>The SDK's record folder cannot be created.</summary>
    UnavailableMissing,
}
