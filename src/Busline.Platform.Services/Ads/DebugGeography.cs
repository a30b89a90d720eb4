namespace Busline.Platform.Ads;

/// <summary>A region a test device pretends to be in when it asks for consent information.</summary>
public enum DebugGeography
{
    /// <summary>The device's real region.</summary>
    Disabled,

    /// <summary>Inside the European Economic Area (and the UK): consent is required.</summary>
    Eea,

    /// <summary>Outside it: consent is not required.</summary>
    NotEea,
}
