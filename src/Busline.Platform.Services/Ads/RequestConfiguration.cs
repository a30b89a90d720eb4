namespace Busline.Platform.Ads;

/// <summary>Settings that apply to every later ad request: the devices that receive test ads.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The marker that stands for every emulator; the desktop is never one.</summary>
    public const string SimulatorId = "SIMULATOR";

    /// <summary>Identifiers of test devices (32 hexadecimal digits each, or <see cref="SimulatorId"/>).</summary>
    public List<string> TestDeviceIds { get; init; } = new();
}
