using System.Diagnostics;
using Busline.Game.Scenes;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Ads;
using Busline.Platform.Testing;

namespace Busline.FaultChild.Harness;

/// <summary>A log line with the moment it was written: wall seconds since the run began, and the world's real and
/// game seconds of the last frame begun.</summary>
public sealed record TimedLine(double Wall, double Real, double Game, LogLevel Level, string Message);

/// <summary>A scene that went on: its name and the world's real and game seconds when it did.</summary>
public sealed record SceneOn(string Name, double Real, double Game);

/// <summary>
/// The game launched as a player launches it, headless: every class-wide field at its start-of-run value, a fresh
/// world whose ad network serves ads, the scenes of the build registered, and the splash loaded by
/// <see cref="Launch"/>. Each frame is one sixtieth of a second of the world's time. While <see cref="Paced"/> holds,
/// a frame does not begin before the wall clock allows: the world's real time runs at most <see cref="Speed"/>
/// times the wall clock, so work that takes wall time (a fetch over a socket, a worker thread's answer) takes the
/// same share of the game's time as it would for a player, scaled; otherwise frames run as fast as they can. Every
/// log line is kept with its times, and every scene load.
/// </summary>
public sealed class GameRun : IWorldSystem, ILogSink, IDisposable
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<TimedLine> lines = new();
    private readonly List<SceneOn> scenes = new();
    private double real, game;

    /// <summary>A new run; <paramref name="speed"/> is how many world seconds pass per wall second while paced.</summary>
    public GameRun(double speed, float frameLength = 1f / 60f)
    {
        Speed = speed;
        GameStatics.ResetAll();
        Headless = new HeadlessWorld(frameLength, serveAds: true);
        Log.AddSink(this);
        World.AddSystem(this);
        World.SceneLoaded += s => scenes.Add(new SceneOn(s.Name, World.RealTime, World.GameTime));
        GameLauncher.RegisterScenes(World);
    }

    /// <summary>The headless world the run steps.</summary>
    public HeadlessWorld Headless { get; }

    public World World => Headless.World;

    /// <summary>The ad network of the run; shape its settings before <see cref="Launch"/>.</summary>
    public AdNetwork Network => AdNetwork.Of(World);

    /// <summary>World seconds per wall second while paced.</summary>
    public double Speed { get; }

    /// <summary>When frames wait for the wall clock; null never.</summary>
    public Func<bool>? Paced { get; set; }

    /// <summary>Called at the end of every frame, whoever steps it (a click steps frames of its own).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Wall seconds since the run was made.</summary>
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Every log line so far, oldest first.</summary>
    public IReadOnlyList<TimedLine> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    /// <summary>Every scene load so far.</summary>
    public IReadOnlyList<SceneOn> Scenes => scenes;

    /// <summary>The first line that starts with the text, or null.</summary>
    public TimedLine? First(string prefix) => Lines.FirstOrDefault(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The lines that start with any of the texts, oldest first.</summary>
    public IReadOnlyList<TimedLine> LinesStartingWith(params string[] prefixes) =>
        Lines.Where(l => prefixes.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal))).ToList();

    /// <summary>Loads the splash, as the executable does without flags.</summary>
    public void Launch() => World.LoadSceneNow(SplashSceneBuilder.SceneName);

    /// <summary>The active scene's name.</summary>
    public string? Scene => World.ActiveScene?.Name;

    /// <summary>Runs one frame.</summary>
    public void Frame() => Headless.Frame();

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of the world's real time
    /// pass; whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = World.RealTime + maxSeconds;
        while (!condition())
        {
            if (World.RealTime >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Runs frames for this many seconds of the world's real time.</summary>
    public void Run(double seconds) => RunUntil(() => false, seconds);

    void IWorldSystem.BeforeUpdate()
    {
        Volatile.Write(ref real, World.RealTime);
        Volatile.Write(ref game, World.GameTime);
        if (Paced?.Invoke() != true) return;
        // Never ahead of the wall clock; behind it (a slow machine) the run only gets more lenient.
        double ahead = World.RealTime / Speed - wall.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    void IWorldSystem.EndFrame() => EachFrame?.Invoke();

    void ILogSink.Write(LogLevel level, string message)
    {
        var line = new TimedLine(wall.Elapsed.TotalSeconds, Volatile.Read(ref real), Volatile.Read(ref game), level, message);
        lock (lines) lines.Add(line);
    }

    /// <summary>Lets go of the log and of the class-wide fields of this run.</summary>
    public void Dispose()
    {
        Log.RemoveSink(this);
        GameStatics.ResetAll();
    }
}
