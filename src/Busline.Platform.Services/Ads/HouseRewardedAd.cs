namespace Busline.Platform.Ads;

/// <summary>A rewarded video of the built-in network: it runs for
/// <see cref="AdNetworkSettings.RewardedVideoSeconds"/> of real time and reports its reward only at the end; a
/// player who leaves earlier (after confirming) gets nothing.</summary>
public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    internal HouseRewardedAd(AdNetwork network, string unitId, HouseCreative creative, bool isTest, string info, AdReward reward)
        : base(network, unitId, creative, isTest, info) => Reward = reward;

    /// <inheritdoc/>
    public AdReward Reward { get; }

    /// <inheritdoc/>
    public void Show(Action<AdReward> onRewardEarned)
    {
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        var settings = Network.Settings;
        Present(FullScreenKind.Rewarded, settings.RewardedCloseOfferSeconds, settings.RewardedVideoSeconds, Reward,
            () => Network.Deliver("The reward callback", () => onRewardEarned(Reward)));
    }
}
