namespace Busline.Game.Ads;

/// <summary>The reward the ads SDK reports for a rewarded video watched to the end.</summary>
public readonly record struct AdReward(double Amount, string Type);
