/*
 * Follows key and pad bindings from the settings file to the frame in which an action fires.
 * PlayerControls moves bindings between a World and a SettingsFile, and InputBindings decides
 * which values it accepts and which actions conflict. The last test drives real frames with
 * World.Step and records presses through a small component. xunit builds a new instance of the
 * class for each test, so every test starts with an empty folder and its own log capture, and
 * Dispose releases both afterwards.
 */
using System.Text.Json;
using Busline.Platform;
using Busline.Tests.Platform.Diagnostics;
using Busline.Tests.Platform.Storage;

namespace Busline.Tests.Platform.Input;

[Collection("World")]
public sealed class InputBindingsTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    private string FilePath => dir.File("settings.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void A_rebinding_saved_in_the_settings_file_reads_back_in_the_next_run_and_only_what_differs_is_written()
    {
        var world = new World();
        var file = SettingsFile.Open(FilePath);
        var b = world.Input.Bindings;
        // Slots count from 0 in code but from 1 in the file: slot 0 is saved as "horn.key1", and
        // slot 1 in the next call as "throttle.key2".
        Assert.True(b.SetKey(InputAction.Horn, 0, Key.J));
        b.SetKey(InputAction.Throttle, 1, Key.None);
        b.SetPad(InputAction.EngineStart, PadInput.Start);
        b.StickSteering = 1.5f;
        PlayerControls.Save(world, file);
        // This setting lives in the "window" section and is saved after the controls, so the write
        // must leave the controls already in the file alone.
        PlayerControls.SetRunInBackground(world, file, true);

        using (var doc = JsonDocument.Parse(File.ReadAllText(FilePath)))
        {
            var controls = doc.RootElement.GetProperty("controls").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());
            // Only the four changed values may appear. The cleared throttle key needs an entry
            // too, since leaving it out would bring its default back on the next read. Values are
            // compared as text, so the number 1.5 shows up as "1.5".
            Assert.Equal(new Dictionary<string, string>
            {
                ["engineStart.pad"] = "Start",
                ["horn.key1"] = "J",
                ["stickSteering"] = "1.5",
                ["throttle.key2"] = "",
            }, controls);
            Assert.True(doc.RootElement.GetProperty("window").GetProperty("runInBackground").GetBoolean());
        }

        // A new World and a newly opened file play the next run: the file is all that carries
        // over.
        var next = new World();
        PlayerControls.Apply(next, SettingsFile.Open(FilePath));
        var r = next.Input.Bindings;
        Assert.Equal((Key.J, Key.None, PadInput.Start), (r.GetKey(InputAction.Horn, 0), r.GetKey(InputAction.Throttle, 1), r.GetPad(InputAction.EngineStart)));
        // The untouched neighbours of the changed bindings, the first throttle key and the horn's
        // pad button, still have their defaults.
        Assert.Equal((Key.W, PadInput.A), (r.GetKey(InputAction.Throttle, 0), r.GetPad(InputAction.Horn)));
        Assert.Equal(1.5f, r.StickSteering);
        Assert.True(next.RunInBackground);

        // Back to the defaults: the section empties again.
        r.ResetToDefaults();
        PlayerControls.Save(next, SettingsFile.Open(FilePath));
        Assert.DoesNotContain("\"controls\"", File.ReadAllText(FilePath));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_controls_start_from_their_defaults()
    {
        // The JSON breaks off before its two closing braces. The complete-looking horn entry must
        // not be salvaged, so the horn stays on H instead of J.
        File.WriteAllText(FilePath, "{\"controls\": {\"horn.key1\": \"J\"");
        var world = new World();
        PlayerControls.Apply(world, SettingsFile.Open(FilePath));
        Assert.Equal(Key.H, world.Input.Bindings.GetKey(InputAction.Horn, 0));
        Assert.False(world.RunInBackground);
        Assert.Contains(dir.Names(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("set aside"));
    }

    [Fact]
    public void Unusable_values_keep_their_defaults_with_a_log_line_and_the_sound_ones_are_kept()
    {
        // Six entries are unusable: a reserved key, an unknown key name, a number in place of a
        // key name, an unknown pad input, a sensitivity out of range and a text where a number
        // belongs. The door and camera entries are sound.
        File.WriteAllText(FilePath, """
            {"format": 1, "controls": {
              "horn.key1": "Escape", "lights.key1": "NoSuchKey", "view.key1": "7", "gear.pad": "Joystick",
              "door.key1": "K", "camera.pad": "LeftTrigger", "stickSteering": 40, "cameraDrag": "fast"}}
            """);
        var b = new InputBindings();
        b.ReadFrom(SettingsFile.Open(FilePath));
        // "7" is refused as a key name, although .NET's enum parsing would take a number written
        // as text.
        Assert.Equal((Key.H, Key.L, Key.C, PadInput.DpadUp), (b.GetKey(InputAction.Horn, 0), b.GetKey(InputAction.Lights, 0), b.GetKey(InputAction.View, 0), b.GetPad(InputAction.Gear)));
        Assert.Equal((Key.K, PadInput.LeftTrigger), (b.GetKey(InputAction.Door, 0), b.GetPad(InputAction.Camera)));
        // The sensitivity of 40 falls back to the default of 1 and is not clamped to the nearest
        // allowed value.
        Assert.Equal((1f, 1f), (b.StickSteering, b.CameraDrag));
        // One error line for each of the six refused entries.
        Assert.Equal(6, log.Errors.Count());
    }

    [Fact]
    public void Reserved_keys_are_refused_and_a_key_on_two_actions_is_a_conflict_of_both()
    {
        var b = new InputBindings();
        foreach (var key in new[] { Key.Escape, Key.F1, Key.F11, Key.F12 })
        {
            Assert.NotNull(InputBindings.ReservedReason(key));
            Assert.False(b.SetKey(InputAction.Horn, 0, key));
        }
        Assert.Equal(Key.H, b.GetKey(InputAction.Horn, 0));
        // The refused keys left no trace behind, so there is no conflict either.
        Assert.Null(b.ConflictOf(InputAction.Horn));

        int version = b.Version;
        // L is the default key for the lights, so giving it to the horn's second slot makes each
        // action report the other. A change also has to raise Version.
        b.SetKey(InputAction.Horn, 1, Key.L);
        Assert.True(b.Version > version);
        Assert.Equal(InputAction.Lights, b.ConflictOf(InputAction.Horn));
        Assert.Equal(InputAction.Horn, b.ConflictOf(InputAction.Lights));
        b.SetPad(InputAction.Door, PadInput.A);
        // The second argument is the action to leave out of the search. Door and horn both hold A
        // now, so asking on behalf of the door finds the horn.
        Assert.Equal(InputAction.Horn, b.OtherActionWithPad(PadInput.A, InputAction.Door));
        // Every action's default keys and pad inputs are its own: the defaults have no conflict.
        var fresh = new InputBindings();
        // InputAction.Count closes the enum, so the loop visits every value below it.
        for (var a = (InputAction)0; a < InputAction.Count; a++) Assert.Null(fresh.ConflictOf(a));
    }

    [Fact]
    public void An_action_is_pressed_once_per_press_by_any_of_its_keys_its_button_or_its_trigger_and_not_after_the_UI_used_it()
    {
        var world = new World();
        var input = world.Input;
        var seen = new List<string>();
        var watch = new GameObject(world, "Watch").AddComponent<ActionWatch>();
        // Update appends to this list, so it has to be set before the first Step.
        watch.Seen = seen;
        input.Bindings.SetKey(InputAction.Gear, 1, Key.K);
        input.PadConnected = true;

        // Runs one frame: "set" changes the input before the step and "after" changes it once the
        // step is done. A key released in "after" was therefore held for the whole frame and is up
        // before the next one.
        void Frame(Action? set = null, Action? after = null)
        {
            set?.Invoke();
            world.Step(1f / 60);
            after?.Invoke();
        }
        Frame(() => input.SetKey(Key.G, true));                // key 1
        Frame();                                               // held: no second press
        Frame(() => input.SetKey(Key.G, false));
        Frame(() => input.SetKey(Key.K, true), () => input.SetKey(Key.K, false)); // key 2
        Frame(() => input.SetPadButton(PadButton.DpadUp, true), () => input.SetPadButton(PadButton.DpadUp, false));
        // A trigger bound to the action presses it as it crosses half way, once.
        input.Bindings.SetPad(InputAction.Gear, PadInput.LeftTrigger);
        // At 0.3 the trigger is below half way and frame 6 records nothing. At 0.9 it crosses in
        // frame 7, stays held in frame 8 and is let go in frame 9.
        Frame(() => input.SetPadAxis(PadAxis.LeftTrigger, 0.3f));
        Frame(() => input.SetPadAxis(PadAxis.LeftTrigger, 0.9f));
        Frame();
        Frame(() => input.SetPadAxis(PadAxis.LeftTrigger, 0f));
        // The UI took the key this frame: no action reads it.
        watch.UseFirst = Key.G;
        Frame(() => input.SetKey(Key.G, true));
        // The numbers are frame counts: G in frame 1, K in 4, the pad button in 5 and the trigger
        // in 7. Frame 10 is absent because G was used up before the action was read.
        Assert.Equal(["gear@1", "gear@4", "gear@5", "gear@7"], seen);
    }

    /// <summary>
    /// Plays both the UI and the game: it uses up a key first and reads the action afterwards in
    /// the same Update. The other order would see the press before it was taken.
    /// </summary>
    private sealed class ActionWatch : Component
    {
        public List<string> Seen = null!;
        public Key UseFirst = Key.None;

        protected internal override void Update()
        {
            if (UseFirst != Key.None) World.Input.UseKey(UseFirst);
            if (World.Input.ActionPressed(InputAction.Gear)) Seen.Add("gear@" + World.FrameCount);
        }
    }
}
