using System.Numerics;
using Busline.Platform;
using Busline.Tests.Platform.UI;

namespace Busline.Tests.Platform.Input;

[Collection("World")]
public sealed class InputTapTests
{
    // Counts, during each frame, how often a component sees the key go down, be held and come up.
    private sealed class KeyWatcher : Component
    {
        public readonly List<(bool Down, bool Held, bool Up)> Frames = new();

        protected internal override void Update()
        {
            var input = World.Input;
            Frames.Add((input.GetKeyDown(Key.Q), input.GetKey(Key.Q), input.GetKeyUp(Key.Q)));
        }
    }

    [Fact]
    public void A_press_from_the_queue_counts_once_even_when_the_key_was_let_go_or_pressed_again_between_frames()
    {
        var world = new World();
        var watcher = new GameObject(world, "Watcher").AddComponent<KeyWatcher>();
        // What the host writes before each frame: the key's held state, then the presses its queue reported.
        var frames = new (bool Held, bool Queued)[]
        {
            (false, true), // tapped and let go between two frames
            (false, false),
            (true, true), // an ordinary press
            (true, false),
            (true, true), // let go and pressed again between two frames
            (true, false),
            (false, false),
        };
        foreach (var (held, queued) in frames)
        {
            world.Input.SetKey(Key.Q, held);
            if (queued) world.Input.PressKey(Key.Q);
            world.Step(1f / 60);
        }
        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (false, true, false), (true, true, false), (false, true, false), (false, false, true)],
            watcher.Frames);
    }

    [Fact]
    public void A_click_let_go_between_two_frames_still_clicks_the_button_once()
    {
        var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Horn", 100, 100, clicks: clicks);
        s.Frame();
        s.World.Input.PointerPosition = s.Canvas.CanvasToScreen(new Vector2(150, 125));
        s.World.Input.PointerDown = false; // the button is already up again when the frame begins
        s.World.Input.PressPointer();
        s.Frame();
        s.World.Input.PointerDown = false;
        s.Frame();
        s.Frame();
        Assert.Equal(["Horn"], clicks);
    }

    [Fact]
    public void The_keyboard_counts_as_in_use_from_the_start_until_a_pad_is_used_and_again_after_a_key()
    {
        var world = new World();
        var input = world.Input;
        Assert.True(input.KeyboardInUse);
        input.PadConnected = true;
        input.SetPadAxis(PadAxis.LeftX, 0.1f); // a resting stick's drift is no use
        world.Step(1f / 60);
        Assert.True(input.KeyboardInUse);
        input.SetPadButton(PadButton.A, true);
        world.Step(1f / 60);
        Assert.False(input.KeyboardInUse);
        input.SetPadButton(PadButton.A, false);
        input.PressKey(Key.H);
        world.Step(1f / 60);
        Assert.True(input.KeyboardInUse);
        input.SetKey(Key.H, false);
        input.SetPadAxis(PadAxis.LeftX, -0.9f);
        world.Step(1f / 60);
        Assert.False(input.KeyboardInUse);
    }
}
