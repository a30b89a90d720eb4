namespace Busline.Game.Ads;

/// <summary>Reports whether the network is reachable; nothing in the game calls it.</summary>
public sealed class CheckInternetConnectionScript : Component
{
    /// <summary>True unless reachability reports the network as not reachable.</summary>
    public static bool isInternetConnected() => App.InternetReachability != NetworkReachability.NotReachable;
}
