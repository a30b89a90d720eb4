/*
 * Drives the controls screen with simulated clicks, key presses and pad input, and checks the
 * cells on show against the bindings the game reads. The first test opens the screen from the
 * menu's settings and is one long sequence: each step starts from the bindings the step before
 * left, until the reset brings back the defaults. The second opens it from a level's pause panel
 * using keys alone, then holds the old and the new throttle key in turn to see which one moves the
 * bus. Cells are found by their path in the scene, so the row names must match the InputAction
 * names.
 */
using Busline.Game.Controls;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.controls;

[Collection("World")]
public sealed class ControlsScreenTests
{
    private const string Rows = "ControlsScreen/controls_screen/Card/Rows/";

    /// <summary>
    /// The enum's own name is the row name: Horn with "Key1" reads Rows/Horn/Key1/Label. A row that
    /// is missing ends in a null reference, not in a failed assertion.
    /// </summary>
    private static string Cell(World w, InputAction action, string slot) =>
        w.Find(Rows + action + "/" + slot + "/Label")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The colour that marks a conflict is on the cell's own image, one level above the label that
    /// Cell reads.
    /// </summary>
    private static Color Face(World w, InputAction action, string slot) =>
        w.Find(Rows + action + "/" + slot)!.GetComponent<Image>()!.Color;

    [Fact]
    public void From_the_menus_settings_a_control_is_rebound_by_pressing_its_new_key_or_pad_button_with_conflicts_shown_and_reset()
    {
        var f = MenuFixture.Open();
        var w = f.World;
        var screen = w.FindFirst<ControlsScreen>()!;
        var bindings = w.Input.Bindings;
        f.Click("mainmenu_panel/SettingsButton");
        f.Click("settings_panel/Card/ControlsButton");
        Assert.True(screen.IsOpen);
        // The defaults that the reset at the end must restore; the dash is what an unbound slot
        // shows.
        Assert.Equal(("H", "\u2014", "A"), (Cell(w, InputAction.Horn, "Key1"), Cell(w, InputAction.Horn, "Key2"), Cell(w, InputAction.Horn, "Pad")));

        // Esc keeps the old key and leaves the screen up; a reserved key is refused with its reason.
        UiDriver.Click(w, Rows + "Horn/Key1");
        Assert.True(screen.IsWaiting);
        Assert.Equal("...", Cell(w, InputAction.Horn, "Key1"));
        UiDriver.PressKey(w, Key.Escape);
        Assert.False(screen.IsWaiting);
        Assert.True(screen.IsOpen);
        Assert.Equal(Key.H, bindings.GetKey(InputAction.Horn, 0));
        UiDriver.Click(w, Rows + "Horn/Key1");
        UiDriver.PressKey(w, Key.F11);
        // A refused key does not end the wait, so J below is taken without a second click on the
        // cell.
        Assert.True(screen.IsWaiting);
        Assert.StartsWith("F11 always switches fullscreen", screen.StatusLine());
        UiDriver.PressKey(w, Key.J);
        Assert.Equal(("J", Key.J), (Cell(w, InputAction.Horn, "Key1"), bindings.GetKey(InputAction.Horn, 0)));
        // The new key is in the settings file as soon as it is taken, before the screen is closed.
        Assert.Equal("J", Settings.File.GetString(InputBindings.Section, "horn.key1", ""));
        Assert.Equal(ControlsScreen.Hint, screen.StatusLine());

        // A key of another action: both show red and the line names them; Backspace empties the cell again.
        UiDriver.Click(w, Rows + "Horn/Key2");
        UiDriver.PressKey(w, Key.L);
        // The conflicting key is still bound, not rejected: L now sits in Horn's second slot as
        // well as in the first slot of Lights.
        Assert.Equal(screen.ConflictColor, Face(w, InputAction.Horn, "Key2"));
        Assert.Equal(screen.ConflictColor, Face(w, InputAction.Lights, "Key1"));
        Assert.Equal("L does both \"Horn\" and \"Headlights\".", screen.StatusLine());
        UiDriver.Click(w, Rows + "Horn/Key2");
        UiDriver.PressKey(w, Key.Backspace);
        Assert.Equal(Key.None, bindings.GetKey(InputAction.Horn, 1));
        // The Lights cell was never touched; it loses its red because the other holder of L is
        // gone.
        Assert.Equal(screen.CellColor, Face(w, InputAction.Lights, "Key1"));

        // The pad column waits for a pad button (or a trigger or stick).
        w.Input.PadConnected = true;
        UiDriver.Click(w, Rows + "Horn/Pad");
        // The trigger is an axis, so it has to be held over a frame for the screen to see it. No
        // frame runs after the release, so the binding checked next was made during the pull.
        w.Input.SetPadAxis(PadAxis.RightTrigger, 1f);
        f.W.Frame();
        w.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        Assert.Equal(PadInput.RightTrigger, bindings.GetPad(InputAction.Horn));
        Assert.Equal("RT", Cell(w, InputAction.Horn, "Pad"));
        Assert.Contains("\"Throttle\" and \"Horn\"", screen.StatusLine());

        UiDriver.Click(w, "ControlsScreen/controls_screen/Card/ResetButton");
        // One reset undoes all the slots changed above: J goes back to H, the second key stays
        // empty and the right trigger goes back to A.
        Assert.Equal((Key.H, Key.None, PadInput.A), (bindings.GetKey(InputAction.Horn, 0), bindings.GetKey(InputAction.Horn, 1), bindings.GetPad(InputAction.Horn)));
        // The reset reaches the file too: the J stored earlier no longer reads back.
        Assert.Equal("", Settings.File.GetString(InputBindings.Section, "horn.key1", ""));
        UiDriver.Click(w, "ControlsScreen/controls_screen/Card/DoneButton");
        Assert.False(screen.IsOpen);
        Assert.True(f.Menu.settings_panel!.ActiveSelf);
    }

    [Fact]
    public void In_a_level_the_pause_panel_opens_the_controls_and_a_throttle_rebound_there_with_the_keyboard_alone_drives_the_bus()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 30f);
        hw.Store.SetInt(PrefKeys.ControlsCard, 1);
        var ctl = GameLauncher.Play(hw.World, 1, 1, 1, false)!;
        // The timed runs below only mean something once nothing holds the world's time.
        Assert.True(hw.RunUntil(() => !TimeHolds.Of(hw.World).Any, 5));
        hw.Frames(2);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        var ui = w.GetOrAddSystem<UiSystem>();
        void Press(Key key) => UiDriver.PressKey(w, key, hw.FrameLength);
        // Gives null when nothing has the focus, so a lost focus fails the comparison instead of
        // throwing.
        string? Focused() => ui.Navigator.Focused?.GameObject.Path;

        Press(Key.Escape);
        Assert.True(ctl.pause_panel!.ActiveSelf);
        Press(Key.Down);            // the ring shows on the resume button
        Press(Key.Down);
        Assert.Equal("Panels/pause_panel/Card/CONTROLS", Focused());
        Press(Key.Enter);
        var screen = w.FindFirst<ControlsScreen>()!;
        Assert.True(screen.IsOpen);
        while (Focused() != "ControlsScreen/controls_screen/Card/Rows/Throttle/Key1") Press(Key.Down);
        // Enter on the focused cell starts the wait just as a click does, and the next key pressed
        // becomes the binding.
        Press(Key.Enter);
        Press(Key.I);
        Assert.Equal(Key.I, w.Input.Bindings.GetKey(InputAction.Throttle, 0));
        // With no cell waiting, Escape closes the screen; during a wait, as in the test above, it
        // only cancels the wait.
        Press(Key.Escape);          // the screen goes, the pause panel is there again with its focus
        Assert.False(screen.IsOpen);
        Assert.Equal("Panels/pause_panel/Card/CONTROLS", Focused());
        Press(Key.P);               // the pause binding resumes, as it pauses
        Assert.False(ctl.pause_panel.ActiveSelf);
        Press(Key.Enter);           // the engine
        hw.Run(1.6);
        Assert.True(ctl.eng!.EngineRunning);
        // The key cap on the accelerator must name the new key too.
        Assert.Equal("I", w.Find("Canvess/control_Btnss/Racebutton/Accelerator/KeyCap/Key")!.GetComponent<Text>()!.Value);
        // The old key is tried first, while the bus still stands, so that any speed can only come
        // from W.
        w.Input.SetKey(Key.W, true);
        hw.Run(2);
        Assert.True(ctl.eng.SpeedKmh < 1f, "W no longer drives");
        w.Input.SetKey(Key.W, false);
        w.Input.SetKey(Key.I, true);
        hw.Run(4);
        w.Input.SetKey(Key.I, false);
        // Read straight after the release with no frame between, so this is the speed at the end
        // of the four seconds.
        Assert.True(ctl.eng.SpeedKmh > 10f, $"I drives: {ctl.eng.SpeedKmh:0.0} km/h");
    }
}
