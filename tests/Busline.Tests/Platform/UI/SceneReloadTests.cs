/*
 * Checks that UI input keeps working when canvases come and go while the world runs: once through
 * a scene reload started by a button's own click, once through a canvas created in a system hook.
 * Both tests find the button by path with UiDriver.Click and then confirm that a single canvas is
 * registered.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

[Collection("World")]
public class SceneReloadTests
{
    [Fact]
    public void A_reloaded_scene_gets_fresh_widgets_and_the_old_canvas_takes_no_input()
    {
        var world = new World();
        var clicks = new List<int>();
        int builds = 0;
        world.RegisterScene("menu", 0, w =>
        {
            // Each build captures its own number, so a click tells which generation of the button
            // received it: 1 before the reload, 2 after.
            int n = ++builds;
            var canvas = new GameObject(w, "Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject(w, "Restart", canvas);
            RectTransform.Place(go, Anchor.Center, Vector2.Zero, new Vector2(200, 80));
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.AddListener(() =>
            {
                clicks.Add(n);
                w.ReloadActiveScene();
            });
        });
        world.LoadSceneNow("menu");
        world.Step(1f / 60);

        UiDriver.Click(world, "Canvas/Restart");
        UiDriver.Click(world, "Canvas/Restart");
        Assert.Equal([1, 2], clicks);
        Assert.Single(world.GetOrAddSystem<UiSystem>().Canvases);
        Assert.Single(world.FindAll<Button>());
    }

    /// <summary>Shows the first canvas of the world from inside a system hook, as a trigger callback might.</summary>
    private sealed class CanvasOnFirstFrame(World world) : IWorldSystem
    {
        public void AfterPhysics()
        {
            // The hook runs on other frames too; this check keeps it to one canvas.
            if (world.FrameCount != 1) return;
            var canvas = new GameObject(world, "Late");
            canvas.AddComponent<Canvas>();
            var go = new GameObject(world, "Ok", canvas);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
        }
    }

    [Fact]
    public void The_first_canvas_may_appear_inside_another_system_hook()
    {
        var world = new World();
        // The world has no canvas at this point, so the first one arrives in the middle of a step.
        world.AddSystem(new CanvasOnFirstFrame(world));
        world.Step(1f / 60);
        world.Step(1f / 60);
        UiDriver.Click(world, "Late/Ok");
        Assert.Single(world.GetOrAddSystem<UiSystem>().Canvases);
    }
}
