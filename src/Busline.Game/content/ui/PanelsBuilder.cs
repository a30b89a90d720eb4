using System.Numerics;
using Busline.Game.Ads;
using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>
/// Builds the level-flow panels of the driving screen on the panels canvas: pause, fail, complete (with its reward
/// counter), the objectives card shown after boarding, the ad-announcement panel, the loading screen and the short
/// advertisement notice of the ad placements. Their buttons are bound to the level controller's handlers; on every
/// card Enter presses the main button and Esc the way back, and a key cap says so while the keyboard is in use.
/// </summary>
public static class PanelsBuilder
{
    private static readonly Color CardColor = new(0.1f, 0.12f, 0.17f, 0.97f);
    private static readonly Color Muted = new(1, 1, 1, 0.78f);

    /// <summary>What a card's button does for the keyboard.</summary>
    private enum KeyRole
    {
        None,
        Enter,
        Esc,
        Both,
        BothShowingEsc,
    }

    /// <summary>Adds the panels to <see cref="HudParts.Panels"/> and fills their fields of <paramref name="h"/>;
    /// returns the ad placements' notice, which is drawn over everything.</summary>
    public static GameObject Build(HudParts h, game ctl)
    {
        var selection = Selection.Current;
        var level = selection.Definition;
        string levelName = level == null ? "" : $"{ModeName(selection.Mode)} level {level.Number}: {level.Title}";
        bool timed = selection.Timed;

        h.Pause = Card(h, "pause_panel", "PAUSED", timed ? PauseNote.Running : levelName, UiKit.Accent,
            ("RESUME", UiKit.Go, "icon.play", ctl.resume, KeyRole.BothShowingEsc),
            ("CONTROLS", UiKit.Accent, "icon.steer.wheel", null, KeyRole.None),
            ("RESTART", UiKit.Neutral, "icon.restart", ctl.Show_Intercetial_On_Restart, KeyRole.None),
            ("HOME", UiKit.Neutral, "icon.home", ctl.Show_Intercetial_On_Home, KeyRole.None));
        h.Buttons["pause_panel/CONTROLS"].OnClick.AddListener(h.ControlsScreen.Open);
        // The pause binding (P, the pad's Start) resumes, as it paused.
        var resume = h.Pause.AddComponent<ActionButton>();
        resume.Target = h.Buttons["pause_panel/RESUME"];
        resume.Action = InputAction.Pause;
        if (timed)
        {
            Subtitle(h.Pause, levelName);
            var note = h.Pause.AddComponent<PauseNote>();
            note.Controller = ctl;
            note.Line = h.Pause.Find("Card/Text")!.GetComponent<Text>();
        }

        h.Fail = Card(h, "fail_panel", "LEVEL FAILED", "", UiKit.Danger,
            ("RESTART", UiKit.Go, "icon.restart", ctl.Show_Intercetial_On_Restart, KeyRole.Enter),
            ("SKIP LEVEL", UiKit.Gold, "icon.play", ctl.Skip_Level, KeyRole.None),
            ("HOME", UiKit.Neutral, "icon.home", ctl.Show_Intercetial_On_Home, KeyRole.Esc));
        var failCard = h.Fail.Find("Card")!;
        var reason = UiKit.Label(failCard, "Reason", "", 20, Anchor.Top, new Vector2(0, 84), new Vector2(420, 30), Muted);
        h.Fail.AddComponent<FailReason>().Reason = reason;
        Caption(failCard, "SKIPLEVEL", "watch a video");

        bool last = level != null && level.Number >= LevelCatalog.LevelsPerMode[level.Mode];
        h.Complete = Card(h, "complete_panel", "LEVEL COMPLETE!", "", UiKit.Go,
            (last ? "TO THE MENU" : "NEXT LEVEL", UiKit.Go, "icon.next", ctl.Show_Intercetial_On_Next, KeyRole.Enter),
            ("DOUBLE COINS", UiKit.Gold, "icon.play", ctl.rewardvideo, KeyRole.None),
            ("HOME", UiKit.Neutral, "icon.home", ctl.Show_Intercetial_On_Home, KeyRole.Esc));
        var card = h.Complete.Find("Card")!;
        int earned = level?.Coins ?? 0;
        UiKit.Icon(card, "Coin", Sprite.Icon("icon.coin"), Anchor.Top, new Vector2(-70, 80), new Vector2(40, 40), UiKit.Gold);
        UiKit.Label(card, "Earned", "+" + earned, 34, Anchor.Top, new Vector2(20, 78), new Vector2(140, 44), UiKit.Gold, TextAnchor.MiddleLeft, true);
        UiKit.Label(card, "BalanceTitle", "Balance", 18, Anchor.Top, new Vector2(-56, 124), new Vector2(100, 24), Muted, TextAnchor.MiddleRight);
        h.CoinsText = UiKit.Label(card, "coinstext", "0", 20, Anchor.Top, new Vector2(60, 124), new Vector2(120, 24), Color.White, TextAnchor.MiddleLeft, true);
        h.Complete.AddComponent<Coinsplus>().coinstext = h.CoinsText;
        Caption(card, "DOUBLECOINS", "watch a video");

        h.Objectives = Card(h, "Objectoves_panel", "PASSENGERS ON BOARD", "", UiKit.Accent,
            ("OK, DRIVE ON", UiKit.Go, "icon.check", ctl.okbtn, KeyRole.Both));
        var objCard = h.Objectives.Find("Card")!;
        UiKit.Icon(objCard, "Person", Sprite.Icon("icon.person"), Anchor.Top, new Vector2(-200, 84), new Vector2(30, 30), UiKit.Gold);
        var next = UiKit.Label(objCard, "Next", "", 19, Anchor.Top, new Vector2(20, 84), new Vector2(400, 30), Muted, TextAnchor.MiddleLeft);
        var nextStop = h.Objectives.AddComponent<ObjectivesCard>();
        nextStop.Controller = ctl;
        nextStop.Next = next;

        // The menu's notice card, big enough to hide the loading screen's bus and percentage when shown over them.
        var size = MenuUi.AdNoticeSize;
        var (adver, adCard) = UiKit.Dialog(h.Panels, "adver_panel", size);
        MenuUi.OpaqueCard(adCard);
        UiKit.Panel(adCard, "Band", Anchor.Top, Vector2.Zero, new Vector2(size.X, 8), UiKit.Gold, 4);
        UiKit.Icon(adCard, "Icon", Sprite.Icon("icon.play"), Anchor.Top, new Vector2(0, 60), new Vector2(72, 72), UiKit.Gold);
        UiKit.Label(adCard, "Text", "An advertisement starts in a moment...", 22, Anchor.Bottom, new Vector2(0, -62), new Vector2(440, 40));
        KeySink(adver);
        adver.SetActive(false);
        h.Adver = adver;

        var loading = UiKit.Fill(h.Panels, "Loading_Panel");
        var bg = loading.AddComponent<Image>();
        bg.Sprite = Sprite.Solid;
        bg.Color = new Color(0.06f, 0.08f, 0.12f, 1f);
        bg.BleedToWindow = true;
        UiKit.Icon(loading, "Icon", Sprite.Icon("icon.bus"), Anchor.Center, new Vector2(0, -50), new Vector2(130, 130), UiKit.Gold);
        UiKit.Label(loading, "Text", "LOADING", 34, Anchor.Center, new Vector2(0, 44), new Vector2(400, 50), bold: true);
        // Every way out of a level (next, restart, home) loads five seconds after the panel comes up; the count
        // runs on its own clock over the same five seconds.
        var percent = UiKit.Label(loading, "numberText", "1%", 44, Anchor.Center, new Vector2(0, 98), new Vector2(300, 56), UiKit.Gold, bold: true);
        var counter = loading.AddComponent<Numloadingtext>();
        counter.numberText = percent;
        counter.duration = 5f;
        var hint = UiKit.Label(loading, "Hint", StartupScreens.NextTip(), 19, Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 30), Muted);
        hint.RichText = false;
        var typing = hint.GameObject.AddComponent<Typee_Write>();
        typing.timeBtwChars = 0.03f;
        typing.leadingChar = "_";
        KeySink(loading);
        loading.SetActive(false);
        h.Loading = loading;

        // The placements' notice: a small card at the top that leaves whatever is under it in view.
        var notice = UiKit.Panel(h.Panels, "Advertisment_panel", Anchor.Top, new Vector2(0, 24), new Vector2(330, 54), new Color(0.1f, 0.12f, 0.17f, 0.95f), 27).GameObject;
        notice.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Icon(notice, "Icon", Sprite.Icon("icon.play"), Anchor.Left, new Vector2(16, 0), new Vector2(26, 26), UiKit.Gold);
        UiKit.Label(notice, "Text", "Advertisement", 21, Anchor.Center, new Vector2(16, 0), new Vector2(260, 40), bold: true);
        notice.SetActive(false);
        h.Complete.AddComponent<Adaptiveshow>().advertisement_panel = notice;
        h.Fail.AddComponent<Rectandadaptive>();
        return notice;
    }

    private static string ModeName(int mode) => mode switch
    {
        1 => "City",
        2 => "Highway",
        3 => "Parking",
        4 => "Lesson",
        _ => "",
    };

    private static GameObject Card(HudParts h, string name, string title, string text, Color accent,
        params (string Label, Color Color, string Icon, Action? Handler, KeyRole Key)[] buttons)
    {
        float height = 196 + buttons.Length * 64;
        var (screen, card) = UiKit.Dialog(h.Panels, name, new Vector2(480, height));
        card.GetComponent<Image>()!.Color = CardColor;
        UiKit.Panel(card, "Band", Anchor.Top, Vector2.Zero, new Vector2(480, 8), accent, 4);
        UiKit.Label(card, "Title", title, 34, Anchor.Top, new Vector2(0, 26), new Vector2(460, 44), bold: true);
        if (text.Length > 0) UiKit.Label(card, "Text", text, 20, Anchor.Top, new Vector2(0, 84), new Vector2(440, 30), Muted);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, color, icon, handler, key) = buttons[i];
            var b = UiKit.TextButton(card, label.Replace(" ", "").Replace(",", ""), label, color, Anchor.Bottom,
                new Vector2(0, -26 - (buttons.Length - 1 - i) * 64), new Vector2(320, 52), icon);
            // A button without a handler here is bound by the caller to another component.
            if (handler != null) UiKit.Bind(b, handler);
            b.IsConfirmButton = key is KeyRole.Enter or KeyRole.Both or KeyRole.BothShowingEsc;
            b.IsBackButton = key is KeyRole.Esc or KeyRole.Both or KeyRole.BothShowingEsc;
            if (key != KeyRole.None) h.KeyCaps.Add(UiKit.KeyCap(b.GameObject, key is KeyRole.Esc or KeyRole.BothShowingEsc ? "Esc" : "Enter"));
            h.Buttons[name + "/" + label] = b;
        }
        screen.SetActive(false);
        return screen;
    }

    private static void Subtitle(GameObject panel, string text)
    {
        var card = panel.Find("Card")!;
        UiKit.Label(card, "Level", text, 17, Anchor.Top, new Vector2(0, 116), new Vector2(440, 26), Muted);
    }

    // A small second line on a button, under its label, saying what it costs the player.
    private static void Caption(GameObject card, string button, string text)
    {
        var b = card.Find(button);
        var label = b?.Find("Label");
        if (b == null || label == null) return;
        RectTransform.Of(label).AnchoredPosition += new Vector2(0, -7);
        var size = RectTransform.Of(b).SizeDelta;
        UiKit.Label(b, "Note", text, 13, Anchor.Center, new Vector2(size.Y * 0.3f, 14), new Vector2(size.X - size.Y, 16), new Color(0.12f, 0.09f, 0.02f, 0.9f));
    }

    // While a screen without buttons covers the game, Esc and Enter must not reach the panels or the pause button
    // under it; an invisible button that does nothing takes them.
    private static void KeySink(GameObject screen)
    {
        var sink = screen.AddComponent<Button>();
        sink.HighlightedColor = sink.PressedColor = Color.White;
        sink.IsBackButton = true;
        sink.IsConfirmButton = true;
    }
}
