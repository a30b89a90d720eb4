namespace Busline.Game.Ads;

/// <summary>
/// The pauses of the game that only their own end may lift: while the connectivity watch finds the device offline,
/// and while the player's consent is being asked (the consent form, the privacy options), the game stands still.
/// Every other place that sets the time scale back to 1 (a scene's start: the splash, "Start", the menu, a level's
/// set-up; and the player's resume, restart or payout) goes through <see cref="Resume"/>, which waits while a hold is
/// on: the hold wins over what comes after it, whatever its order. The last hold to end sets the game going again.
/// One per world.
/// </summary>
public sealed class TimeHolds : IWorldService<TimeHolds>
{
    /// <summary>The connectivity watch's hold while the device is offline.</summary>
    public const string Offline = "offline";

    /// <summary>The consent component's hold while a consent step is asked.</summary>
    public const string Consent = "consent";

    private readonly World world;
    private readonly HashSet<string> held = new(StringComparer.Ordinal);

    private TimeHolds(World world) => this.world = world;

    static TimeHolds IWorldService<TimeHolds>.Create(World world) => new(world);

    /// <summary>The world's holds.</summary>
    public static TimeHolds Of(World world) => world.GetOrAddSystem<TimeHolds>();

    /// <summary>True while any hold is on.</summary>
    public bool Any => held.Count > 0;

    /// <summary>True while <paramref name="hold"/> is on.</summary>
    public bool Holds(string hold) => held.Contains(hold);

    /// <summary>Puts <paramref name="hold"/> on: the game stands still (time scale 0) until every hold is off.</summary>
    public void Take(string hold)
    {
        held.Add(hold);
        world.TimeScale = 0;
    }

    /// <summary>Takes <paramref name="hold"/> off; when it was the last, the time scale goes back to 1 (over any
    /// other pause, as the watch and the consent step have always done).</summary>
    public void Release(string hold)
    {
        held.Remove(hold);
        if (held.Count == 0) world.TimeScale = 1;
    }

    /// <summary>Sets the time scale of the current world to 1, unless a hold is on: then the game keeps standing until
    /// the hold ends.</summary>
    public static void Resume()
    {
        var w = World.Current;
        if (w.GetSystem<TimeHolds>() is { Any: true }) return;
        w.TimeScale = 1;
    }
}
