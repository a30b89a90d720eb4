namespace Busline.Platform;

/// <summary>How the device can reach the internet, as far as its network interfaces tell.</summary>
public enum NetworkReachability
{
    /// <summary>No usable network interface is up (or the game was told to stay offline).</summary>
    NotReachable,

    /// <summary>Only a mobile broadband interface is up.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>A wired or wireless local network interface is up.</summary>
    ReachableViaLocalAreaNetwork,
}
