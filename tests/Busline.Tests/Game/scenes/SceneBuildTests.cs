using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.scenes;

/// <summary>Every scene builds with every name it binds or wires existing; a wrong name fails the build, naming it.</summary>
[Collection("World")]
public sealed class SceneBuildTests
{
    private static HeadlessWorld Fresh()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        hw.World.RegisterScene(SplashSceneBuilder.SceneName, SplashSceneBuilder.BuildIndex, SplashSceneBuilder.Build);
        hw.World.RegisterScene(StartSceneBuilder.SceneName, StartSceneBuilder.BuildIndex, StartSceneBuilder.Build);
        GameLauncher.RegisterScenes(hw.World);
        return hw;
    }

    public static TheoryData<string, int, int> Scenes => new()
    {
        { SplashSceneBuilder.SceneName, 0, 0 },
        { StartSceneBuilder.SceneName, 0, 0 },
        { MenuSceneBuilder.SceneName, 0, 0 },
        { GameSceneBuilder.SceneName, 1, 1 },
        { GameSceneBuilder.SceneName, 2, 2 },
        { GameSceneBuilder.SceneName, 3, 1 },
        { GameSceneBuilder.SceneName, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_builds_with_every_bound_handler_and_wired_field_present(string scene, int mode, int skybox)
    {
        var hw = Fresh();
        main.modno = mode;
        main.shortlevelno = main.longlevelno = main.parking_Levelno = main.Traffic_Rule_LevelNo = 1;
        main.skybox = skybox;

        hw.Load(scene);
        hw.Frames(2);

        Assert.Equal(scene, hw.World.ActiveScene?.Name);
        Assert.DoesNotContain(hw.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(hw.World.FindAll<UnboundHandler>(includeInactive: true));
    }

    public sealed class Panel : Component
    {
        public GameObject? door_btn;
    }

    // A button's handler is a delegate the compiler checks; the references a scene sets by name are checked here.
    public static TheoryData<string, Action<Button, Panel>> WrongNames => new()
    {
        { "door_buton", (b, p) => UiKit.Wire(p, "door_buton", b.GameObject) },
        { "door_btn", (b, p) => UiKit.Wire(p, "door_btn", b) }, // a button is not a GameObject
    };

    [Theory]
    [MemberData(nameof(WrongNames))]
    public void A_builder_naming_a_missing_field_fails_the_scene_with_that_name(string name, Action<Button, Panel> wire)
    {
        var hw = Fresh();
        hw.World.RegisterScene("broken", 9, w =>
        {
            var canvas = UiKit.Canvas(w, "Canvas", 0);
            var (button, _) = UiKit.IconButton(canvas, "PauseButton", "icon.pause", "Pause", Anchor.TopLeft, System.Numerics.Vector2.Zero);
            wire(button, canvas.AddComponent<Panel>());
        });

        var failure = Assert.Throws<SceneBuildException>(() => hw.Load("broken"));

        Assert.Equal("broken", failure.Scene);
        Assert.Contains($"\"{name}\"", failure.Message);
        // From a frame's pending load it stops the frame as well, so a host cannot go on in a half-built scene.
        hw.World.LoadScene("broken");
        Assert.Throws<SceneBuildException>(() => hw.Frame());
    }

    [Fact]
    public void A_button_marked_pending_is_drawn_disabled_and_a_bound_one_calls_its_handler()
    {
        var hw = Fresh();
        Button? pending = null, bound = null;
        int presses = 0;
        hw.World.RegisterScene("panel", 9, w =>
        {
            var canvas = UiKit.Canvas(w, "Canvas", 0);
            pending = UiKit.IconButton(canvas, "Door", "icon.door", "Door", Anchor.TopLeft, System.Numerics.Vector2.Zero).Button;
            bound = UiKit.IconButton(canvas, "Pause", "icon.pause", "Pause", Anchor.TopRight, System.Numerics.Vector2.Zero).Button;
            // A builder lays out a button whose handler is still to be written.
            UiKit.MarkPending(pending, "doorani");
            UiKit.Bind(bound, () => presses++);
        });

        hw.Load("panel");
        UiDriver.Click(hw.World, "Canvas/Pause");

        Assert.False(pending!.Interactable);
        Assert.Equal("doorani", pending.GetComponent<UnboundHandler>()!.Handler);
        Assert.True(bound!.Interactable);
        Assert.Null(bound.GetComponent<UnboundHandler>());
        Assert.Equal(1, presses);
    }
}
