namespace Busline.Platform.Ads;

/// <summary>Debug settings of a consent request. They apply only on a device listed in
/// <see cref="TestDeviceHashedIds"/>, as a real consent module does.</summary>
public sealed class ConsentDebugSettings
{
    /// <summary>The region a listed test device pretends to be in.</summary>
    public DebugGeography DebugGeography { get; init; }

    /// <summary>The test devices (32 hexadecimal digits each).</summary>
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = [];
}
