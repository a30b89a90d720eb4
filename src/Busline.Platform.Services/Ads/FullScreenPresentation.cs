namespace Busline.Platform.Ads;

/// <summary>
/// The full-screen ad on screen and its progress, moved on by the network each frame in real time: the count
/// before it can be closed, and for a rewarded video the seconds watched (standing still while the player is asked
/// whether to leave) and whether the reward was earned.
/// </summary>
public sealed class FullScreenPresentation
{
    internal FullScreenPresentation(FullScreenKind kind, HouseCreative creative, bool isTest, double openedAt,
        double closeAfterSeconds, double videoSeconds, AdReward? reward)
    {
        Kind = kind;
        Creative = creative;
        IsTest = isTest;
        OpenedAt = openedAt;
        CloseInSeconds = Math.Max(0, closeAfterSeconds);
        VideoSeconds = videoSeconds;
        Reward = reward;
    }

    /// <summary>What it is.</summary>
    public FullScreenKind Kind { get; }

    /// <summary>The ad shown.</summary>
    public HouseCreative Creative { get; }

    /// <summary>A test ad (labelled as one).</summary>
    public bool IsTest { get; }

    /// <summary>Real seconds of the world when it opened.</summary>
    public double OpenedAt { get; }

    /// <summary>Real seconds since it opened.</summary>
    public double Age { get; internal set; }

    /// <summary>Real seconds until the close button works; 0 once it does.</summary>
    public double CloseInSeconds { get; internal set; }

    /// <summary>True once the close button works.</summary>
    public bool CanClose => CloseInSeconds <= 0;

    /// <summary>Length of the video in seconds (rewarded only).</summary>
    public double VideoSeconds { get; }

    /// <summary>Seconds of the video watched so far.</summary>
    public double Watched { get; internal set; }

    /// <summary>Share of the video watched, 0 to 1 (1 for anything but a video).</summary>
    public float Progress => VideoSeconds <= 0 ? 1 : (float)Math.Clamp(Watched / VideoSeconds, 0, 1);

    /// <summary>The reward a rewarded video pays.</summary>
    public AdReward? Reward { get; }

    /// <summary>The video was watched to the end and the reward reported.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>The player asked to leave the video early and is being asked to confirm.</summary>
    public bool Confirming { get; internal set; }

    internal Action? Closed { get; init; }
    internal Action? ActionTaken { get; init; }
    internal Action? Earned { get; init; }

    internal void Advance(float realSeconds)
    {
        Age += realSeconds;
        if (CloseInSeconds > 0) CloseInSeconds = Math.Max(0, CloseInSeconds - realSeconds);
        if (Kind != FullScreenKind.Rewarded || Confirming || RewardEarned) return;
        Watched = Math.Min(VideoSeconds, Watched + realSeconds);
        if (Watched < VideoSeconds) return;
        RewardEarned = true;
        // Once the reward is earned the player may leave at once.
        CloseInSeconds = 0;
        Earned?.Invoke();
    }
}
