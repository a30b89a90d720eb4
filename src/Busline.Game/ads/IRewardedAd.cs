namespace Busline.Game.Ads;

/// <summary>A loaded rewarded video.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Puts the video on screen; <paramref name="onRewardEarned"/> is called on the main thread, at most
    /// once, when the player has earned the reward.</summary>
    void Show(Action<AdReward> onRewardEarned);
}
