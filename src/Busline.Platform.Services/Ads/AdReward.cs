namespace Busline.Platform.Ads;

/// <summary>The reward the SDK reports for a rewarded video watched to the end: an amount and a type, as set for
/// the ad unit.</summary>
public readonly record struct AdReward(double Amount, string Type);
