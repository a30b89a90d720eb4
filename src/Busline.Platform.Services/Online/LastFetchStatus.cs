namespace Busline.Platform.Online;

/// <summary>How the last fetch of remote values went.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has finished yet (or one is under way).</summary>
    Pending,

    /// <summary>The values were fetched.</summary>
    Success,

    /// <summary>The fetch failed: no answer in time, an error answer, or values that could not be read.</summary>
    Failure,
}
