using Busline.Tests.Game.Fixtures;
using Xunit.Abstractions;

namespace Busline.Tests.Game.tools;

/// <summary>
/// Levels driven by the autopilot round after round in one world, through the menu and the end panels as a player
/// goes, with ads served and closed. Here three rounds of the first three levels of each mode; every level, three
/// rounds, with the managed memory judged in a process of its own, is
/// `dotnet run -c Release --project bench/Busline.Bench -- soak`.
/// </summary>
[Collection("World")]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "busline-soak-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Three_rounds_complete_every_level_and_leave_nothing_behind()
    {
        var report = GameSoak.Run(new SoakPlan(Rounds: 3, LevelsPerMode: 3), folder);
        foreach (var line in report.Lines()) output.WriteLine(line);

        Assert.True(report.Failure == null, report.Failure);
        Assert.Equal(0, report.Exceptions);
        Assert.Equal(3, report.Rounds.Count);
        Assert.All(report.Rounds, r => Assert.Equal((12, 12), (r.Completed, r.Levels)));
        Assert.True(report.Rounds.All(r => r.AdsClosed > 0), "ads were served and closed every round");
        // Nothing piles up: the world at home holds what it held after the first round, and every driving scene of
        // the first round has been collected. The managed memory of this process is shared with the tests running
        // beside it, so it is printed here and judged by the benchmark.
        Assert.All(report.Rounds, r => Assert.Equal(report.Rounds[0].WorldObjects, r.WorldObjects));
        Assert.Equal(0, report.FirstRoundScenesAlive);
        Assert.Equal(12, report.FirstRoundScenesWatched);
    }

    [Fact]
    public void A_game_that_keeps_every_level_is_caught()
    {
        Action<World> launched = w => new GameObject(w, "Hoarder").Also(o => o.DontDestroyOnLoad()).AddComponent<Hoarder>();
        var report = GameSoak.Run(new SoakPlan(Rounds: 2, LevelsPerMode: 1) { Launched = launched }, folder);
        foreach (var line in report.Lines()) output.WriteLine(line);

        Assert.Null(report.Failure);
        Assert.Equal(4, report.FirstRoundScenesAlive);
        Assert.True(report.Rounds[1].WorldObjects > report.Rounds[0].WorldObjects);
        Assert.False(report.Passed(), "a world that keeps every level grows by more than a tenth a round");
        Hoarder.Kept.Clear();
    }

    /// <summary>Keeps every level controller it meets, and leaves an object behind for each, as a leak would.</summary>
    private sealed class Hoarder : Component
    {
        public static readonly List<game> Kept = new();

        protected internal override void Update()
        {
            var ctl = World.FindFirst<game>();
            if (ctl == null || Kept.Contains(ctl)) return;
            Kept.Add(ctl);
            new GameObject(World, "Left behind").DontDestroyOnLoad();
        }
    }
}
