namespace Busline.Platform.Ads;

/// <summary>One request the network received, as the ad inspector lists it.</summary>
public sealed class AdRequestRecord
{
    internal AdRequestRecord(AdFormat format, string unitId, bool test, double requestedAt)
    {
        Format = format;
        UnitId = unitId;
        IsTest = test;
        RequestedAt = requestedAt;
    }

    /// <summary>The format asked for.</summary>
    public AdFormat Format { get; }

    /// <summary>The unit asked for.</summary>
    public string UnitId { get; }

    /// <summary>Answered with test ads (a test unit or a test device).</summary>
    public bool IsTest { get; }

    /// <summary>Real seconds of the world when the request came in.</summary>
    public double RequestedAt { get; }

    /// <summary>Null while waiting; then "filled" or the error's text.</summary>
    public string? Outcome { get; internal set; }

    /// <summary>Real seconds from request to answer.</summary>
    public double LatencySeconds { get; internal set; }
}
