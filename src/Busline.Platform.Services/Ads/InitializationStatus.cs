namespace Busline.Platform.Ads;

/// <summary>The SDK's report when initialisation is complete: the state of each ad source it started.</summary>
public sealed class InitializationStatus
{
    /// <summary>Creates a report.</summary>
    public InitializationStatus(IReadOnlyDictionary<string, string> adapters) => Adapters = adapters;

    /// <summary>Each ad source's name and a description of its state.</summary>
    public IReadOnlyDictionary<string, string> Adapters { get; }
}
