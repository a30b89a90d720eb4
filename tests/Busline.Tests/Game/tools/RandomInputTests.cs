using Busline.Tests.Game.Fixtures;
using Xunit.Abstractions;

namespace Busline.Tests.Game.tools;

/// <summary>
/// The whole game under random input from a fixed seed, headless, from the splash of a fresh install through the
/// menu, every mode's levels, the end panels and the ads; and the same run against a game broken on purpose, to show
/// that each check can fail and that its replay log fails the same way again. The long run (20,000 events) is
/// `dotnet run -c Release --project bench/Busline.Bench -- chaos`.
/// </summary>
[Collection("World")]
public sealed class RandomInputTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 15;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "busline-chaos-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    private string Folder(string name) => Path.Combine(scratch, name);

    private static readonly string[] Everywhere =
    [
        "scene:Splash", "scene:Start", "scene:main", "scene:game",
        "menu:company", "menu:Flag_Panel", "menu:Player_profile_Panel", "menu:mainmenu_panel", "menu:settings_panel",
        "menu:daynnight_panel", "menu:busslection_panel", "menu:Ads_panel", "menu:mod_panel", "menu:exit_panel",
        "menu:Shortlevel_panel", "menu:Longlevel_panel", "menu:parking_level_panel", "menu:Traffic_Rules_Panel",
        "menu:loading_panel", "level:short", "level:long", "level:parking", "level:traffic",
        "game:pause_panel", "game:Objectoves_panel", "game:complete_panel", "game:fail_panel", "game:Loading_Panel",
        "game:controls_card", "ad:Interstitial", "ad:Rewarded", "ad:AppOpen", "ad:Landing", "ad:inspector",
    ];

    [Fact]
    public void Six_thousand_random_events_across_every_scene_and_panel_find_nothing_wrong()
    {
        var report = InputChaos.Run(new ChaosPlan(Seed, 6000), Folder("run"));
        foreach (var line in report.Lines()) output.WriteLine(line);

        Assert.True(report.Failure == null, report.Failure?.Kind + ": " + report.Failure?.Message);
        Assert.Equal(InputChaos.EndCheckPassed, report.EndCheck);
        Assert.Equal(6000, report.Events);
        Assert.Equal(0, report.Exceptions);
        // The run went everywhere, so its checks met every screen (seeds 15 to 20 all do at this length; a game
        // that changes where the random input goes may need a longer run).
        var missed = Everywhere.Except(report.Places.Keys).ToList();
        Assert.True(missed.Count == 0, "the run never reached " + string.Join(", ", missed));
        Assert.True(report.LevelsCompleted > 0 && report.LevelsFailed > 0 && report.Relaunches > 0);
        Assert.Empty(report.IdleButtons);
    }

    public static TheoryData<string, string> Breakages => new()
    {
        { "cover", "no way on" },
        { "dead buttons", "stuck" },
        { "throw", "exception" },
        { "lost progress", "state" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_game_is_caught_at_an_event_and_its_replay_log_fails_the_same_way(string breakage, string kind)
    {
        Action<World> launched = w => new GameObject(w, "Saboteur").Also(o => o.DontDestroyOnLoad()).AddComponent<Saboteur>().Breakage = breakage;
        var report = InputChaos.Run(new ChaosPlan(Seed, 5000) { Launched = launched }, Folder("broken"));
        foreach (var line in report.Lines()) output.WriteLine(line);
        var failure = report.Failure;
        Assert.NotNull(failure);
        Assert.Equal(kind, failure!.Kind);
        Assert.True(failure.InputNumber > 0 && failure.InputNumber < 5000);
        Assert.True(File.Exists(failure.ReplayFile));

        var replay = InputChaos.Replay(failure.ReplayFile, Folder("replay"), launched: launched);
        Assert.NotNull(replay.Failure);
        Assert.Equal((failure.Kind, failure.InputNumber, failure.StepNumber), (replay.Failure!.Kind, replay.Failure.InputNumber, replay.Failure.StepNumber));
        File.Delete(failure.ReplayFile);
        File.Delete(replay.Failure.ReplayFile);
    }

    [Fact]
    public void Every_kind_of_step_reads_back_from_its_line()
    {
        ChaosEvent[] steps =
        [
            new(ChaosKind.Click, 12.5f, 700, Target: "MenuCanvas/Main_Menu/mainmenu_panel/PlayButton"),
            new(ChaosKind.Burst, 1, 2, Frames: 4, Keys: [Key.Enter]),
            new(ChaosKind.Burst, 1, 2, Frames: 4),
            new(ChaosKind.Hold, -3, 4000, Frames: 90),
            new(ChaosKind.Drag, 1, 2, 3.25f, 4, 17),
            new(ChaosKind.Wheel, 5, 6, -7.5f),
            new(ChaosKind.Key, Keys: [Key.Escape]),
            new(ChaosKind.Chord, Keys: [Key.LeftControl, Key.LeftShift, Key.I], Frames: 3),
            new(ChaosKind.Type, Text: "a # \"quoted\" \\ \n\t\0 中文 🚌 # end"),
            new(ChaosKind.Size, 1, 1),
            new(ChaosKind.Focus, Frames: 12),
            new(ChaosKind.Wait, Frames: 240),
            new(ChaosKind.Drive, 120),
        ];
        var log = ChaosEvent.Log(steps, "busline random input, seed 15\nsecond line");
        var read = ChaosEvent.ReadLog(log.Split('\n'));
        Assert.Equal(steps.Select(s => s.Format()), read.Select(s => s.Format()));
        Assert.Throws<FormatException>(() => ChaosEvent.Parse("jump 1 2"));
        Assert.Throws<FormatException>(() => ChaosEvent.Parse("click 1"));
    }

    /// <summary>Breaks the game on purpose in the menu's settings: a cover that takes every press and never goes,
    /// buttons that do nothing, a hook that throws, saved progress that goes back.</summary>
    private sealed class Saboteur : Component
    {
        public string Breakage = "";
        private GameObject? cover;

        protected internal override void Update()
        {
            var m = World.FindFirst<main>();
            if (m?.settings_panel is not { ActiveInHierarchy: true }) return;
            switch (Breakage)
            {
                case "cover" when cover == null || cover.IsDestroyed:
                    cover = new GameObject(World, "BrokenCover");
                    cover.AddComponent<Canvas>().SortOrder = 29000;
                    RectTransform.Stretch(cover);
                    cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
                    break;
                case "dead buttons":
                    foreach (var b in m.settings_panel.GetComponentsInChildren<Button>())
                    {
                        b.OnClick.RemoveAllListeners();
                        b.OnClick.AddListener(static () => { });
                    }
                    break;
                case "throw":
                    throw new InvalidOperationException("broken on purpose");
                case "lost progress":
                    Prefs.SetInt(PrefKeys.PanelOpened, 0);
                    break;
            }
        }
    }
}
