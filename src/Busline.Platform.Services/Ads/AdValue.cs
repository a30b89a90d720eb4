namespace Busline.Platform.Ads;

/// <summary>What an ad earned: the value in micro-units of the currency (1 000 000 is one unit) and the ISO
/// currency code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
