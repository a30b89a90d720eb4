using Busline.Game.Ads;
using Busline.Game.Driving;
using Busline.Game.Menu;
using Busline.Game.Scenes;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Ads;

namespace Busline.FaultChild.Harness;

/// <summary>
/// A returning player's journey through every ad placement, with one <see cref="AdFault"/>: the start-up (splash,
/// "Start" with its app-open ad at 7 s, the menu), the menu's rewarded coins, a level chosen behind the loading
/// panel and its interstitial, the bus leaving the road and the fail panel's skip offer (or, when the skip was not
/// paid, the restart behind an extra interstitial), the level driven to its finish by the autopilot and the complete
/// panel's double-coins offer, the next level behind an extra interstitial, and home behind an interstitial. The
/// player closes each full-screen ad as soon as it can be closed and watches each video to its end (with
/// <see cref="AdFault.ClosesAtOnce"/>: closes and leaves each at once), answers the consent form after two seconds,
/// and tries an offer once more when no video came. Each timed panel and each screen is measured against the
/// game's own schedule.
/// </summary>
public static class AdJourney
{
    /// <summary>Every fault, the sound run first.</summary>
    public static readonly IReadOnlyList<AdFault> All = Enum.GetValues<AdFault>();

    /// <summary>World seconds per wall second until the ads have started (the remote values are read on a worker
    /// thread).</summary>
    public const double Speed = 8;

    /// <summary>Runs the journey once; <paramref name="seed"/> seeds the network's fill draws and
    /// <paramref name="fillRate"/> is the share of requests it fills.</summary>
    public static AdJourneyFigures Run(AdFault fault, int seed = 15, double fillRate = 1)
    {
        using var run = new GameRun(Speed);
        var journey = new Journey(run, fault);
        journey.Shape(seed, fillRate);
        try
        {
            journey.Play();
            journey.Figures.Finished = true;
        }
        catch (JourneyStuck stuck)
        {
            journey.Figures.StuckAt = stuck.Message;
        }
        journey.Close();
        return journey.Figures;
    }

    private sealed class JourneyStuck(string where) : Exception(where);

    private sealed class Journey
    {
        private const string Menu = MenuSceneBuilder.SceneName;
        private const string Level = GameSceneBuilder.SceneName;
        private const string MenuRoot = "MenuCanvas/Main_Menu/";
        private const string Coins = "coins";

        private readonly GameRun run;
        private readonly AdFault fault;
        private readonly AdOverlay overlay;
        private readonly Dictionary<FullScreenPresentation, FullScreenRecord> seen = new();
        private readonly List<(string Name, double Scheduled, Func<GameObject?> Find)> watched = new();
        private readonly Dictionary<string, (GameObject Obj, PanelRecord Record)> up = new();
        private FullScreenPresentation? current;
        private main? menu;
        private game? level;
        private double? formSeenAt;
        private (string Trigger, double Scheduled, double Game, double Real)? trigger;
        private int scenesPaired;

        public Journey(GameRun run, AdFault fault)
        {
            this.run = run;
            this.fault = fault;
            overlay = run.Network.Overlay;
            Figures = new AdJourneyFigures { Fault = fault };
            WatchPanels();
            run.EachFrame = Observe;
            run.Paced = () => !AdManager2024.isAdmobInitialized;
        }

        public AdJourneyFigures Figures { get; }

        private World World => run.World;

        // ---- the network and the player's data ----

        public void Shape(int seed, double fillRate)
        {
            var s = run.Network.Settings;
            s.Seed = seed;
            s.Default = s.Default with { FillRate = fillRate };
            switch (fault)
            {
                case AdFault.ConsentRefused or AdFault.ConsentGranted:
                    s.PlayerInEea = true;
                    break;
                case AdFault.FailsToLoad:
                    s.Default = s.Default with { Error = "Internal error: the ad server failed." };
                    break;
                case AdFault.NeverAnswers:
                    s.Default = s.Default with { LatencySeconds = 600 };
                    break;
                case AdFault.AnswersLate:
                    s.Units[AdServices.RewardedUnit] = s.Default with { LatencySeconds = 6 };
                    break;
                case AdFault.ClosesAtOnce:
                    s.InterstitialCloseSeconds = 0;
                    s.RewardedCloseOfferSeconds = 0;
                    break;
            }
            // A returning player: the profile is made.
            Prefs.SetInt("PanelOpened", 1);
            Figures.CoinsBefore = Prefs.GetInt(Coins);
            if (fault == AdFault.OfflineAndBack) App.ReachabilityOverride = NetworkReachability.NotReachable;
        }

        // ---- the journey ----

        public void Play()
        {
            run.Launch();
            if (fault == AdFault.OfflineAndBack)
            {
                // The no-internet panel over a game that stands still; the network comes back and the player retries.
                Wait(5);
                Require(run.World.FindFirst<InternetChecker>()!.internetCheckPanel!.ActiveInHierarchy, "no no-internet panel while offline");
                App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
                Press("ServicesCanvas/NoInternetPanel/Card/Retry");
            }
            Until(() => run.Scene == Menu, 40, "the start-up never reached the menu");
            Wait(1);

            Offer("coins", MenuRoot + "mainmenu_panel/FreeCoinsButton");

            foreach (var step in new[] { "mainmenu_panel/PlayButton", "daynnight_panel/DayButton", "busslection_panel/selectbtn", "mod_panel/Mode1" })
                Press(MenuRoot + step);
            Go("the level button", 7, MenuRoot + "Shortlevel_panel/Levels/Level1");
            Until(() => run.Scene == Level, 30, "the level never loaded");
            StartLevel();

            // The bus leaves the road.
            var ctl = World.FindFirst<game>()!;
            var zone = World.Objects.FirstOrDefault(o => o.Tag == "Fail" && o.ActiveInHierarchy)
                       ?? throw new JourneyStuck("the level has no fail zone");
            Wait(2);
            ctl.Transform.Position = zone.Transform.Position;
            Until(() => ctl.fail_panel!.ActiveSelf, 5, "leaving the road did not fail the level");
            if (fault == AdFault.OfflineAndBack) DropTheNetwork();
            int levelsBefore = run.Scenes.Count;
            trigger = ("the skip's payout", 0, 0, 0);
            Offer("skip", "Panels/fail_panel/Card/SKIPLEVEL", () => run.Scenes.Count > levelsBefore);
            if (run.Scenes.Count == levelsBefore)
            {
                Go("RESTART", 5, "Panels/fail_panel/Card/RESTART");
                Until(() => run.Scenes.Count > levelsBefore, 30, "the restart never reloaded the level");
            }
            StartLevel();

            ctl = World.FindFirst<game>()!;
            ctl.GameObject.AddComponent<Autopilot>();
            Until(() => ctl.complete_panel!.ActiveSelf, 600, "the autopilot never finished the level");
            Offer("double", "Panels/complete_panel/Card/DOUBLECOINS");
            int before = run.Scenes.Count;
            Go("NEXT LEVEL", 5, "Panels/complete_panel/Card/NEXTLEVEL");
            Until(() => run.Scenes.Count > before, 30, "the next level never loaded");
            StartLevel();

            Press("HUD/PauseButton");
            Go("HOME", 5, "Panels/pause_panel/Card/HOME");
            Until(() => run.Scene == Menu, 30, "home never loaded the menu");
            Wait(2);
        }

        private void StartLevel()
        {
            Wait(0.5);
            if (World.Find("ControlsCard/controls_card") is { ActiveSelf: true }) Press("ControlsCard/controls_card/Card/GotIt");
        }

        // In a level the network goes without a word; the offer finds no video, the player switches away and back,
        // sees the no-internet panel, and the network returns three seconds later.
        private void DropTheNetwork()
        {
            App.ReachabilityOverride = NetworkReachability.NotReachable;
            Offer("skip", "Panels/fail_panel/Card/SKIPLEVEL", once: true);
            World.SetFocus(false);
            World.SetFocus(true);
            Wait(3);
            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Press("ServicesCanvas/NoInternetPanel/Card/Retry");
        }

        // A rewarded offer: the press, the notice, the video (watched as the player does) and the banners back; a
        // player who got no video tries once more.
        private void Offer(string kind, string button, Func<bool>? ended = null, bool once = false)
        {
            for (int attempt = 0; attempt < (once ? 1 : 2); attempt++)
            {
                var offer = new OfferRecord { Kind = kind, PressedAt = World.GameTime };
                Figures.Offers.Add(offer);
                int payouts = Payouts();
                int videos = Figures.Shown;
                Press(button);
                double end = World.GameTime + main.RewardNoticeSeconds + 1.5;
                // The offer runs its course in game time; a video on screen is watched (in real time) to its end.
                Until(() => (ended?.Invoke() ?? false) || (World.GameTime >= end && current == null), 120, $"the {kind} offer never ended");
                offer.Shown = Figures.Shown > videos;
                offer.Paid = Payouts() - payouts;
                if (offer.Shown || (ended?.Invoke() ?? false)) return;
            }
        }

        // A press that makes the next screen go on: its schedule is measured from here.
        private void Go(string name, double scheduled, string button)
        {
            trigger = (name, scheduled, World.GameTime, World.RealTime);
            Press(button);
        }

        // ---- the player's hands ----

        private void Press(string path)
        {
            // Nothing of the game can be pressed under a full-screen ad; the player first deals with it.
            Until(() => !overlay.TakesInput, 60, $"a full-screen ad never let go before pressing {path}");
            try
            {
                UiDriver.Click(World, path);
            }
            catch (InvalidOperationException e)
            {
                throw new JourneyStuck($"could not press {path}: {e.Message}");
            }
        }

        private void Wait(double seconds)
        {
            double end = World.RealTime + seconds;
            Until(() => World.RealTime >= end, seconds + 1, "waiting");
        }

        // Frames until the condition holds, the player answering whatever the ad network puts up meanwhile.
        private void Until(Func<bool> condition, double maxSeconds, string what)
        {
            double end = World.RealTime + maxSeconds;
            while (!condition())
            {
                if (World.RealTime >= end) throw new JourneyStuck(what);
                if (!React()) run.Frame();
            }
        }

        private static void Require(bool condition, string what)
        {
            if (!condition) throw new JourneyStuck(what);
        }

        // Answers the consent form or a full-screen ad when the player would; true when that took frames.
        private bool React()
        {
            if (overlay.Form != null)
            {
                formSeenAt ??= World.RealTime;
                if (World.RealTime - formSeenAt < 2) return false;
                formSeenAt = null;
                UiDriver.Click(World, fault == AdFault.ConsentRefused ? "AdNetworkOverlay/ConsentForm/DoNotConsent" : "AdNetworkOverlay/ConsentForm/Consent");
                return true;
            }
            var p = overlay.FullScreen;
            if (p == null) return false;
            var record = seen[p];
            if (p.Confirming)
            {
                record.LeftEarly = record.ClosedByPlayer = true;
                UiDriver.Click(World, "AdNetworkOverlay/FullScreen/Confirm/Leave");
                return true;
            }
            bool atOnce = fault == AdFault.ClosesAtOnce;
            bool done = p.Kind == FullScreenKind.Rewarded ? p.RewardEarned || atOnce : true;
            if (!p.CanClose || !done) return false;
            record.ClosedByPlayer = true;
            UiDriver.Click(World, "AdNetworkOverlay/FullScreen/Close");
            return true;
        }

        // ---- what the player sees, every frame ----

        private void WatchPanels()
        {
            var menuNotice = Math.Max(main.RewardNoticeSeconds, main.NoticeTime);
            watched.Add(("menu: ad notice", menuNotice, () => MenuNow()?.Advertisment_panel));
            watched.Add(("menu: loading", main.NoticeDelay + main.NoticeTime + main.AdTime, () => MenuNow()?.loading_panel));
            watched.Add(("callAds notice", callAds.NoticeLead + callAds.NoticeTail, () => callAds.instance?.Advertisment_panel));
            watched.Add(("level: ad notice", game.OfferWait, () => LevelNow()?.adver_panel));
            watched.Add(("level: loading", 5, () => LevelNow()?.Loading_Panel));
        }

        private main? MenuNow() => menu is { GameObject.IsDestroyed: false } ? menu : menu = World.FindFirst<main>();

        private game? LevelNow() => level is { GameObject.IsDestroyed: false } ? level : level = World.FindFirst<game>();

        private void Observe()
        {
            double g = World.GameTime, r = World.RealTime;
            foreach (var (name, scheduled, find) in watched)
            {
                var obj = find();
                bool isUp = obj is { IsDestroyed: false, ActiveInHierarchy: true };
                if (up.TryGetValue(name, out var open))
                {
                    open.Record.Game = g - open.Record.UpGame;
                    open.Record.Real = r - open.Record.UpReal;
                    if (open.Obj != obj || !isUp || open.Obj.IsDestroyed)
                    {
                        open.Record.EndedByScene = open.Obj.IsDestroyed;
                        up.Remove(name);
                    }
                    else continue;
                }
                if (!isUp) continue;
                var record = new PanelRecord { Name = name, Scheduled = scheduled, UpGame = g, UpReal = r };
                Figures.Panels.Add(record);
                up[name] = (obj!, record);
            }

            var p = overlay.FullScreen;
            if (p != current)
            {
                if (current != null && seen.TryGetValue(current, out var gone))
                {
                    gone.Earned = current.RewardEarned;
                    gone.CutOff = !gone.ClosedByPlayer;
                }
                if (p != null && !seen.ContainsKey(p))
                {
                    var record = new FullScreenRecord { Kind = p.Kind, OpenedAt = g };
                    seen[p] = record;
                    Figures.FullScreens.Add(record);
                }
                current = p;
            }
            if (p != null) seen[p].Earned = p.RewardEarned;

            // A scene that went on is paired with what set it off: the press of a transition, or the scene before
            // it for the start-up chain, whose scenes go on by their own clock.
            while (scenesPaired < run.Scenes.Count)
            {
                var on = run.Scenes[scenesPaired];
                var from = scenesPaired > 0 ? run.Scenes[scenesPaired - 1] : null;
                scenesPaired++;
                if (from == null) continue;
                if (from.Name == SplashSceneBuilder.SceneName) Figures.Screens.Add(new("splash", on.Name, "the splash", 4, on.Game - from.Game, on.Real - from.Real));
                else if (from.Name == StartSceneBuilder.SceneName) Figures.Screens.Add(new("Start", on.Name, "\"Start\"", 5, on.Game - from.Game, on.Real - from.Real));
                else if (trigger is { } t)
                {
                    // The skip's payout loads the next level from the video's reward: nothing is scheduled before it.
                    double game0 = t.Scheduled == 0 ? on.Game : t.Game, real0 = t.Scheduled == 0 ? on.Real : t.Real;
                    Figures.Screens.Add(new(from.Name, on.Name, t.Trigger, t.Scheduled, on.Game - game0, on.Real - real0));
                }
                trigger = null;
            }
        }

        private int Payouts() => run.LinesStartingWith("Rewarded ad granted a reward").Count;

        public void Close()
        {
            // Panels still up at the end count with the time they have been up.
            foreach (var (_, record) in up.Values) record.StillUp = true;
            Observe();
            var f = Figures;
            f.Payouts = Payouts();
            f.RewardedLoads = run.LinesStartingWith("Rewarded ad loaded with response", "Rewarded ad failed to load").Count;
            f.CoinsFromVideos = f.Offers.Sum(o => o.Paid * o.Kind switch { "coins" => 500, "double" => 800, _ => 0 });
            f.CoinsAfter = Prefs.GetInt(Coins);
            f.WallSeconds = run.WallSeconds;
            var lines = run.Lines;
            f.Exceptions = lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal));
            foreach (var g in lines.Where(l => (l.Level == LogLevel.Error && !l.Message.Contains("Exception", StringComparison.Ordinal))
                                               || l.Message.StartsWith("Rewarded ad granted", StringComparison.Ordinal))
                         .GroupBy(l => l.Message))
                f.Notes.Add(g.Count() > 1 ? $"{g.Key} x{g.Count()}" : g.Key);
        }
    }
}
