namespace Busline.Platform.Online;

/// <summary>What the SDK knows about the last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime, string? FailureReason)
{
    /// <summary>Before any fetch finished.</summary>
    public static ConfigInfo None { get; } = new(LastFetchStatus.Pending, DateTime.MinValue, null);
}
