namespace Busline.Platform.Ads;

/// <summary>Why an ad could not be loaded or shown: a numeric code and a text that can be logged.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>Code of an internal fault of the SDK or of a setting that makes a unit fail on purpose.</summary>
    public const int InternalError = 0;

    /// <summary>Code of a request the SDK refused (an empty unit, a destroyed object).</summary>
    public const int InvalidRequest = 1;

    /// <summary>Code of a request made without a network connection.</summary>
    public const int NetworkError = 2;

    /// <summary>Code of a request the network had no ad for.</summary>
    public const int NoFill = 3;

    /// <summary>Code of a show refused because the ad cannot be shown now.</summary>
    public const int NotReady = 4;

    /// <summary>The text that follows the fixed prefix of a log line.</summary>
    public override string ToString() => Message;
}
