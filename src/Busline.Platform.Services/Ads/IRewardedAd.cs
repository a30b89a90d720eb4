namespace Busline.Platform.Ads;

/// <summary>A loaded rewarded video.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Puts the video on screen; <paramref name="onRewardEarned"/> is called at most once, when the player has
    /// watched it to the end, before the ad closes.</summary>
    void Show(Action<AdReward> onRewardEarned);

    /// <summary>The reward this ad pays.</summary>
    AdReward Reward { get; }
}
