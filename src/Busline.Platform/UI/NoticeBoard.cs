namespace Busline.Platform;

/// <summary>
/// A short notice over everything (the host draws it above every canvas and ad), one at a time, for things the
/// player asked for that happen outside the game, such as a web page opened in the browser. A new notice replaces
/// the one showing. It lasts its seconds of real time, so it also goes while the game stands still; a held world's
/// notice waits until the game runs again. One per world, surviving scene loads.
/// </summary>
public sealed class NoticeBoard : IWorldService<NoticeBoard>
{
    private readonly World world;
    private double until;

    private NoticeBoard(World world) => this.world = world;

    static NoticeBoard IWorldService<NoticeBoard>.Create(World world) => new(world);

    /// <summary>The notice showing, or null.</summary>
    public Notice? Current { get; private set; }

    /// <summary>Shows a notice for <paramref name="seconds"/> of real time.</summary>
    public void Show(string text, string detail = "", bool failed = false, double seconds = 4)
    {
        Current = new Notice(text, detail, failed);
        until = world.RealTime + Math.Max(0.5, seconds);
    }

    /// <summary>Takes the notice away.</summary>
    public void Dismiss() => Current = null;

    void IWorldSystem.EndFrame()
    {
        if (Current != null && world.RealTime >= until) Current = null;
    }
}

/// <summary>What a notice says: a line, an optional second line, and whether it reports a failure.</summary>
public sealed record Notice(string Text, string Detail, bool Failed);
