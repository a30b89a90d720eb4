/*
 * Judges a random-input run as it goes and turns the first broken rule into the run's failure.
 * Survey looks at the screen and keeps the record of how long it has stayed the same, AfterStep
 * checks the game's state once a step is in the list, and Watch times conditions that are wrong
 * only when they last. Each timer holds the Clock value at which its condition began, or null when
 * it does not hold, so one good check starts it afresh. EndCheck then tries the way home, and
 * every check reports through Fail, which keeps only the first failure.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Busline.Platform;

namespace Busline.Game.Testing;

// The checks of a random-input run: before and after every step, twice a second of game clock, and at the end.
public sealed partial class InputChaos
{
    private ScreenSurvey Survey()
    {
        var survey = ScreenSurvey.Take(W);
        lastSurvey = survey;
        foreach (var c in survey.Controls) report.ControlsSeen.Add(c.Path);
        // What a step meets counts as visited too (a consent form answered by the first step).
        placesNow.Clear();
        GameChecks.Places(W, placesNow);
        // A count of 0 marks a place seen but not yet present after a step; TryAdd leaves an
        // existing count alone, and AfterStep does the adding.
        foreach (var place in placesNow) report.Places.TryAdd(place, 0);
        // An ad over a screen interrupts it: the screen goes on where it was when the ad is gone.
        if (survey.Overlay.Length > 0) return survey;
        // A screen in a window too small to use, or without focus, is nobody's to press: its time starts afresh.
        if (survey.Signature != screenSignature || !Judged)
        {
            if (survey.Signature != screenSignature)
            {
                // Fresh controls are those the previous screen lacked: going from A, B to B, C
                // leaves only C. previousControls must be refilled after this comparison, or
                // nothing would ever be fresh. Losing focus on the same screen skips this and only
                // restarts the clock and the tries.
                fresh.Clear();
                foreach (var c in survey.Controls)
                    if (!previousControls.Contains(c.Path)) fresh.Add(c.Path);
                previousControls.Clear();
                foreach (var c in survey.Controls) previousControls.Add(c.Path);
            }
            screenSignature = survey.Signature;
            screenSince = Clock;
            tries.Clear();
            return survey;
        }
        var buttons = survey.Controls.Where(c => c.LeadsOn).ToList();
        // Both conditions are needed: time alone would blame a screen nobody pressed, and presses
        // alone one that had no time to react. With no leading button, All would be true of an
        // empty list, hence the count test.
        if (buttons.Count > 0 && Clock - screenSince >= StuckLimit && buttons.All(b => tries.GetValueOrDefault(b.Path) >= TriesPerButton))
            Fail("stuck", $"the screen stayed the same for {Clock - screenSince:0} s though each of its {buttons.Count} buttons was pressed " +
                          $"{TriesPerButton} times or more: {string.Join(", ", buttons.Select(b => b.Path))}; {Where()}");
        return survey;
    }

    /// <summary>
    /// Needs the step already added to steps, since the trace reads the last one. It stops at the
    /// first problem, so a failing step adds no places or outcomes.
    /// </summary>
    private void AfterStep()
    {
        if (watch.ExceptionCount > 0)
        {
            Fail("exception", watch.Exceptions[0]);
            return;
        }
        // True only in the very frame of the load, when the difference is 0; Problem then skips
        // the level and bus checks that need a started controller.
        if (GameChecks.Problem(W, justLoaded: W.FrameCount - loadedAtFrame < 1) is { } problem)
        {
            Fail("state", problem + "; " + Where());
            return;
        }
        foreach (var key in GameChecks.Ratchets)
        {
            // A key not met before counts as 0. Since a drop returns early, the stored value is
            // the highest seen: after 3, a reading of 2 fails.
            int v = Prefs.GetInt(key), before = highest.GetValueOrDefault(key);
            if (v < before)
            {
                Fail("state", $"the saved \"{key}\" went down from {before} to {v}; {Where()}");
                return;
            }
            highest[key] = v;
        }
        placesNow.Clear();
        GameChecks.Places(W, placesNow);
        foreach (var place in placesNow) report.Places[place] = report.Places.GetValueOrDefault(place) + 1;
        Outcomes();
        if (Trace != null)
        {
            var now = string.Join(", ", placesNow.Order(StringComparer.Ordinal));
            Trace.WriteLine($"{steps.Count}: {steps[^1].Format()}");
            if (now != lastPlaces) Trace.WriteLine($"    -> {now}");
            lastPlaces = now;
        }
    }

    // A minimised, tiny or unfocused window is not one a player can press on; it is not judged.
    private bool Judged => window.X >= 480 && window.Y >= 270 && W.HasFocus;

    private void Watch()
    {
        var now = Clock;
        var overlay = ScreenSurvey.OverlayOf(W);
        if (overlay != lastOverlay)
        {
            // Counted when the overlay changes, so an ad that stays up over many checks counts
            // once.
            if (overlay is "Interstitial" or "Rewarded" or "AppOpen" or "Landing") report.Ads[overlay] = report.Ads.GetValueOrDefault(overlay) + 1;
            lastOverlay = overlay;
        }
        Outcomes();
        var scene = W.ActiveScene?.Name ?? "";
        report.PeakObjects[scene] = Math.Max(report.PeakObjects.GetValueOrDefault(scene), W.Objects.Count);

        if (Judged && W.PendingScene == null)
        {
            var survey = ScreenSurvey.Take(W);
            if (survey.HasWayOn) deadSince = null;
            else
            {
                // The first dead check sets the start and measures 0 s; a way on, a pending scene
                // or an unjudged window clears it.
                deadSince ??= now;
                double dead = now - deadSince.Value;
                if (dead > report.LongestWithoutWayOn)
                {
                    report.LongestWithoutWayOn = dead;
                    report.LongestWithoutWayOnAt = Where();
                }
                if (dead > DeadScreenLimit) Fail("no way on", $"for {dead:0} s no button on the screen acts, by pointer or key: {Where()}");
            }
        }
        else deadSince = null;

        Holds(now);
        if (W.TimeScale == 0)
        {
            stillSince ??= now;
            if (now - stillSince.Value > StillLimit) Fail("stuck", $"game time has stood still for {now - stillSince.Value:0} s: {Where()}");
        }
        else stillSince = null;
    }

    // A bus that stays held with nothing holding it cannot be driven on; sound paused without the objectives card
    // stays silent for the rest of the run.
    private void Holds(double now)
    {
        var g = W.FindFirst<game>();
        // The bus is checked from the second frame after a load: loaded at frame 100, it is first
        // looked at in frame 102.
        bool held = g != null && W.FrameCount - loadedAtFrame > 1 && g.GetComponent<Rigidbody>() is { IsKinematic: true } && GameChecks.Holder(g) == null;
        heldSince = held ? heldSince ?? now : null;
        if (heldSince is { } h && now - h > HeldLimit)
            Fail("stuck", $"the bus has been held for {now - h:0} s with no panel, stop or finish holding it; {Where()}");
        // Without a driving scene there is no card, so paused sound counts as muted there too.
        bool muted = AudioListener.Pause && !(g?.Objectoves_panel?.ActiveSelf ?? false);
        mutedSince = muted ? mutedSince ?? now : null;
        if (mutedSince is { } m && now - m > HeldLimit)
            Fail("state", $"the sound has been paused for {now - m:0} s without the objectives card; {Where()}");
    }

    // Levels started, completed and failed, each counted once per load of the driving scene.
    private void Outcomes()
    {
        if (W.FindFirst<game>() is not { } g) return;
        int load = loadsBefore + W.SceneLoadCount;
        // A new load number clears both flags, so a panel that closes and reopens within one load
        // is counted once, and the locked-level check also runs once per load.
        if (load != outcomeLoad)
        {
            outcomeLoad = load;
            completeSeen = failSeen = false;
            report.LevelsStarted++;
            if (GameChecks.LockedLevel() is { } locked) Fail("state", locked);
        }
        if (!completeSeen && g.complete_panel is { ActiveSelf: true })
        {
            completeSeen = true;
            report.LevelsCompleted++;
        }
        if (!failSeen && g.fail_panel is { ActiveSelf: true })
        {
            failSeen = true;
            report.LevelsFailed++;
        }
    }

    private string Where()
    {
        var places = new SortedSet<string>(StringComparer.Ordinal);
        GameChecks.Places(W, places);
        return $"{string.Join(", ", places)}; window {window.X}x{window.Y}, time scale {W.TimeScale}";
    }

    // At the end a player who knows the way must get home from wherever the run left the game, and start a level.
    private void EndCheck()
    {
        // Input still held, a tiny window or lost focus left by the random steps would spoil the
        // player's clicks, so all are reset first.
        W.Input.ReleaseAll();
        window = new Vector2(1280, 720);
        W.Input.ScreenSize = window;
        W.SetFocus(true);
        var player = new PlayerMoves(hw);
        try
        {
            var why = player.GoHome();
            if (why != null) report.EndCheck = "could not go home: " + why;
            else if (player.PlayFromMenu(1, 1, night: false, out why) == null) report.EndCheck = "home, but " + why;
            else report.EndCheck = EndCheckPassed;
        }
        catch (InvalidOperationException e)
        {
            report.EndCheck = "the way home failed: " + e.Message + "; " + Where();
        }
        // A logged exception comes before the end result, because Fail would drop whichever came
        // second.
        if (watch.ExceptionCount > 0) Fail("exception", watch.Exceptions[0]);
        else if (report.EndCheck != EndCheckPassed) Fail("end", report.EndCheck);
    }

    private void Fail(string kind, string message)
    {
        if (report.Failure != null) return;
        // Only the message's first line goes in, keeping the header at three lines; the invariant
        // culture writes 0.05 with a point on any machine.
        var header = $"busline random input, seed {report.Seed}, frame {frameLength.ToString("0.########", CultureInfo.InvariantCulture)}\n" +
                     $"failed ({kind}) at input event {inputs} (step {steps.Count}): {message.Split('\n')[0]}\n" +
                     "replay: dotnet run -c Release --project bench/Busline.Bench -- chaos-replay THIS-FILE";
        var file = Path.Combine(Path.GetTempPath(), $"busline-chaos-seed{report.Seed}-event{inputs}.txt");
        try
        {
            File.WriteAllText(file, ChaosEvent.Log(steps, header));
        }
        catch (IOException e)
        {
            // A failed write must not hide the failure itself, so the reason takes the file name's
            // place in the report.
            file = $"(not written: {e.Message})";
        }
        var last = new StringBuilder();
        // Steps are numbered from 1, matching the trace; a run shorter than the limit starts at
        // the first.
        for (int i = Math.Max(0, steps.Count - LastStepsShown); i < steps.Count; i++)
            last.Append(i + 1).Append(": ").Append(steps[i].Format()).Append('\n');
        report.Failure = new ChaosFailure(kind, message, inputs, steps.Count, file, last.ToString().TrimEnd());
    }
}
