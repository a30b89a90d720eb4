/*
 * Turns a chaos step into input on the current world and runs the frames in which the game meets
 * it. Do records the step, has Apply carry it out and, while no failure is set, ends with
 * AfterStep. Apply and its helpers advance the game through Frame, which hands a thrown exception
 * to Fail and relaunches after a quit. A relaunch replaces hw, so W may name another world after a
 * Frame call; code that cares keeps the old world in a local and compares. The frame loops also
 * stop once report.Failure is set.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Testing;

// The steps of a random-input run: what each does to the window's input, frame by frame.
public sealed partial class InputChaos
{
    private void Do(ChaosEvent step)
    {
        // Recorded before it is applied, so a step that fails is itself in the list.
        steps.Add(step);
        report.Steps++;
        if (step.IsInput)
        {
            inputs++;
            var kind = step.Kind.ToString().ToLowerInvariant();
            report.Injected[kind] = report.Injected.GetValueOrDefault(kind) + 1;
        }
        if (step.Target != null)
        {
            report.Aimed++;
            report.ControlsPressed.Add(step.Target);
            // The generator is handed these counts when it picks the next step.
            tries[step.Target] = tries.GetValueOrDefault(step.Target) + 1;
        }
        // A click aimed at a button is judged by whether anything changed.
        bool judge = step.Kind == ChaosKind.Click && step.Target != null && Judged
                     && lastSurvey?.Controls.Any(c => c.Kind == ControlKind.Button && c.Path == step.Target) == true;
        // Held in a local because the click may quit the game, after which W is a new world.
        var world = W;
        int before = judge ? Fingerprint.Of(world, report.PagesOpened) : 0;
        Apply(step);
        if (judge)
        {
            var (clicks, acted) = report.ButtonClicks.GetValueOrDefault(step.Target!);
            // A new world counts as a change by itself, and the test comes first, so the
            // fingerprint is compared only within one world.
            bool did = W != world || Fingerprint.Of(world, report.PagesOpened) != before;
            // A button not yet in the table starts from (0, 0). From (2, 1), a click that changed
            // something gives (3, 2), one that did not gives (3, 1).
            report.ButtonClicks[step.Target!] = (clicks + 1, acted + (did ? 1 : 0));
        }
        if (report.Failure == null) AfterStep();
    }

    private void Apply(ChaosEvent e)
    {
        switch (e.Kind)
        {
            case ChaosKind.Click:
                Press(new Vector2(e.X, e.Y), 1);
                break;
            case ChaosKind.Hold:
                Press(new Vector2(e.X, e.Y), Math.Max(1, e.Frames));
                break;
            case ChaosKind.Burst:
                // Each round is one frame down and one frame up, so Frames = 3 gives three
                // separate presses over six frames.
                for (int i = 0; i < Math.Max(1, e.Frames) && report.Failure == null; i++)
                {
                    foreach (var k in e.Keys ?? []) W.Input.SetKey(k, true);
                    W.Input.PointerPosition = new Vector2(e.X, e.Y);
                    W.Input.PointerDown = true;
                    Frame();
                    foreach (var k in e.Keys ?? []) W.Input.SetKey(k, false);
                    W.Input.PointerDown = false;
                    Frame();
                }
                break;
            case ChaosKind.Drag:
                {
                    var from = new Vector2(e.X, e.Y);
                    var to = new Vector2(e.X2, e.Y2);
                    W.Input.PointerPosition = from;
                    W.Input.PointerDown = true;
                    Frame();
                    int n = Math.Max(1, e.Frames);
                    for (int i = 1; i <= n && report.Failure == null; i++)
                    {
                        // The division is in floating point and i starts at 1, so with n = 4 the
                        // pointer stands at 0.25, 0.5, 0.75 and then exactly 1. With the press and
                        // the release that makes six frames.
                        W.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)n);
                        W.Input.PointerDown = true;
                        Frame();
                    }
                    W.Input.PointerDown = false;
                    Frame();
                    break;
                }
            case ChaosKind.Wheel:
                W.Input.PointerPosition = new Vector2(e.X, e.Y);
                W.Input.Wheel = e.X2;
                Frame();
                break;
            case ChaosKind.Key:
            case ChaosKind.Chord:
                {
                    var keys = e.Keys ?? [];
                    // A Key step is down for one frame whatever Frames says; a Chord is held for
                    // Frames, at least one.
                    int n = e.Kind == ChaosKind.Key ? 1 : Math.Max(1, e.Frames);
                    for (int i = 0; i < n && report.Failure == null; i++)
                    {
                        // Set again each frame through W, so a chord goes on in the new world if a
                        // relaunch comes in the middle.
                        foreach (var k in keys) W.Input.SetKey(k, true);
                        Frame();
                    }
                    foreach (var k in keys) W.Input.SetKey(k, false);
                    Frame();
                    break;
                }
            case ChaosKind.Type:
                foreach (var c in e.Text ?? "") W.Input.Type(c);
                Frame();
                break;
            case ChaosKind.Size:
                // Kept in the field as well, since Launch gives this size to the next world.
                window = new Vector2(e.X, e.Y);
                W.Input.ScreenSize = window;
                Frame();
                break;
            case ChaosKind.Focus:
                {
                    var world = W;
                    world.SetFocus(false);
                    for (int i = 0; i < Math.Max(1, e.Frames) && report.Failure == null && W == world; i++) Frame();
                    // Focus is given back only to the world that lost it; after a relaunch the new
                    // one is left as it started.
                    if (W == world) world.SetFocus(true);
                    Frame();
                    break;
                }
            case ChaosKind.Wait:
                // Unlike the other counted steps there is no minimum: zero frames runs nothing.
                for (int i = 0; i < e.Frames && report.Failure == null; i++) Frame();
                break;
            case ChaosKind.Drive:
                AutopilotStretch(e.X);
                break;
            case ChaosKind.Idle:
                IdleStretch(e.X);
                break;
        }
    }

    // The pointer goes down at a point and stays for some frames, then lets go where it is.
    private void Press(Vector2 at, int frames)
    {
        for (int i = 0; i < frames && report.Failure == null; i++)
        {
            W.Input.PointerPosition = at;
            W.Input.PointerDown = true;
            Frame();
        }
        W.Input.PointerDown = false;
        Frame();
    }

    /// <summary>
    /// True only while the level can be played: no load pending, no overlay, not ended, and neither
    /// the pause nor the loading panel active. A panel that is null counts as not showing.
    /// </summary>
    private bool InLevel()
    {
        if (W.ActiveScene?.Name != GameSceneBuilder.SceneName || W.PendingScene != null) return false;
        var g = W.FindFirst<game>();
        if (g == null || g.LevelEnded || ScreenSurvey.OverlayOf(W).Length > 0) return false;
        return !(g.pause_panel?.ActiveSelf ?? false) && !(g.Loading_Panel?.ActiveSelf ?? false);
    }

    // The level's clock is on the screen: a timed level under way.
    private bool ClockShown() => W.Find("HUD/time_img") is { ActiveInHierarchy: true };

    // The autopilot drives the level for up to this many game seconds, until the level ends, a stop offers the door
    // or the objectives card, the scene changes or an ad comes up; the random input takes over where it stopped.
    private void AutopilotStretch(float seconds)
    {
        var world = W;
        var ctl = world.FindFirst<game>();
        if (ctl == null)
        {
            Frame();
            return;
        }
        // An autopilot already on the controller is used again, so repeated stretches do not stack
        // components.
        var pilot = ctl.GetComponent<Autopilot>() ?? ctl.GameObject.AddComponent<Autopilot>();
        pilot.PressStopButtons = false;
        pilot.Enabled = true;
        report.Drives++;
        int loads = world.SceneLoadCount;
        // The real-time limit ends the stretch when game time is slowed or stopped: 20 game
        // seconds may take at most 70 real ones.
        double gameEnd = world.GameTime + seconds, realEnd = world.RealTime + seconds * 2 + 30;
        // ctl was looked up once and belongs to the scene of that moment, so a new load or a new
        // world has to end the loop.
        while (report.Failure == null && W == world && world.SceneLoadCount == loads && world.GameTime < gameEnd && world.RealTime < realEnd
               && !(ctl.complete_panel?.ActiveSelf ?? false) && !(ctl.fail_panel?.ActiveSelf ?? false) && ScreenSurvey.OverlayOf(world).Length == 0
               && !(ctl.door_num == 1 && ctl.door_btn is { Interactable: true }) && !(ctl.Objectoves_panel?.ActiveSelf ?? false))
            Frame();
        // A scene load during the stretch may have destroyed the pilot's object.
        if (!pilot.GameObject.IsDestroyed) pilot.Enabled = false;
    }

    // Nothing pressed for up to this many game seconds, until the level ends, the scene changes or an ad comes up.
    private void IdleStretch(float seconds)
    {
        var world = W;
        var ctl = world.FindFirst<game>();
        report.Idles++;
        int loads = world.SceneLoadCount;
        double gameEnd = world.GameTime + seconds, realEnd = world.RealTime + seconds * 2 + 30;
        // The body runs before the test, so at least one frame passes even with no level
        // controller or with the level already ended.
        do Frame();
        while (report.Failure == null && W == world && world.SceneLoadCount == loads && world.GameTime < gameEnd && world.RealTime < realEnd
               && ctl != null && !ctl.LevelEnded && ScreenSurvey.OverlayOf(world).Length == 0);
    }

    /// <summary>
    /// Advances the game by one frame. A frame that throws is neither counted nor watched, and one
    /// that asks to quit is counted but goes to the relaunch instead of the watch.
    /// </summary>
    private void Frame()
    {
        try
        {
            hw.Frame();
        }
        catch (Exception e)
        {
            Fail("exception", "a frame threw: " + e);
            return;
        }
        report.Frames++;
        if (App.QuitRequested)
        {
            Relaunch();
            return;
        }
        // The count runs on across relaunches. With WatchEvery at 15 and frames of 1/30 s, the
        // watch comes every half second of game clock.
        if (report.Frames % WatchEvery == 0) Watch();
    }
}
