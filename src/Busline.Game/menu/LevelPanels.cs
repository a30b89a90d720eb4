using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Data;
using Busline.Game.Startup;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// The mode panel (four picture cards with the progress of each mode), the four level panels (a numbered button
/// per level with the level's title, and a lock overlay over each that its lock component opens; level 1 is never
/// covered) and the loading panel with its percentage.
/// </summary>
internal static class LevelPanels
{
    private static (string Title, string Text, string Key, int Levels, Action Handler)[] Modes(main ctl) =>
    [
        ("CITY ROUTES", "Pick up passengers at the stops", PrefKeys.ShortLevels, 10, ctl.modtoShortlevels),
        ("HIGHWAY", "Long runs against the clock", PrefKeys.LongLevels, 10, ctl.modtolonglevels),
        ("PARKING", "Three chances to park it right", PrefKeys.ParkingLevels, 10, ctl.Mod_to_parking_level),
        ("TRAFFIC RULES", "Lessons in safe driving", PrefKeys.TrafficLevels, 5, ctl.Mod_to_Traffic_Rules),
    ];

    /// <summary>The mode panel.</summary>
    public static void ModePanel(GameObject root, main ctl)
    {
        var panel = MenuUi.Screen(root, "mod_panel", new Color(0.02f, 0.04f, 0.08f, 0.6f));
        ctl.mod_panel = panel;
        MenuUi.Title(panel, "CHOOSE A MODE", "Every finished level opens the next one");
        UiKit.Bind(MenuUi.Back(panel), ctl.modtobus);
        var modes = Modes(ctl);
        for (int i = 0; i < modes.Length; i++)
        {
            var (title, text, key, levels, handler) = modes[i];
            var bg = UiKit.Panel(panel, "Mode" + (i + 1), Anchor.Center, new Vector2(-444 + i * 296, 50), new Vector2(276, 360), MenuUi.CardColor, 22);
            var button = bg.GameObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            UiKit.Bind(button, handler);
            MenuUi.Picture(bg.GameObject, "Picture", MenuPictures.Mode(i + 1), Anchor.Top, new Vector2(0, 12), new Vector2(252, 150));
            UiKit.Label(bg.GameObject, "Title", title, 26, Anchor.Top, new Vector2(0, 176), new Vector2(260, 34), bold: true);
            UiKit.Label(bg.GameObject, "Text", text, 16, Anchor.Top, new Vector2(0, 212), new Vector2(256, 24), MenuUi.Dim);
            var chip = UiKit.Panel(bg.GameObject, "Progress", Anchor.Bottom, new Vector2(0, -58), new Vector2(170, 38), new Color(1, 1, 1, 0.08f), 19);
            chip.RaycastTarget = false;
            var progress = chip.GameObject.AddComponent<ProgressLabel>();
            progress.Label = UiKit.Label(chip.GameObject, "Text", "", 18, Anchor.Center, Vector2.Zero, new Vector2(160, 30), UiKit.Gold, bold: true);
            progress.Key = key;
            progress.Total = levels;
            UiKit.Panel(bg.GameObject, "Go", Anchor.Bottom, new Vector2(0, -16), new Vector2(180, 30), UiKit.Go, 15).RaycastTarget = false;
            UiKit.Label(bg.GameObject, "GoText", "PLAY", 18, Anchor.Bottom, new Vector2(0, -16), new Vector2(180, 30), bold: true);
        }
    }

    /// <summary>One level panel: a button for each of <paramref name="levels"/> (the handler of level 1 first), their
    /// lock overlays and the lock component, with the notice a press on a locked one gives (sounding
    /// <paramref name="clickSound"/>); returns the panel.</summary>
    public static GameObject LevelPanel<TLock>(GameObject root, string name, string title, int mode, Action[] levels, Action back,
        AudioSource? clickSound)
        where TLock : LevelLock, new()
    {
        int count = levels.Length;
        var panel = MenuUi.Screen(root, name, new Color(0.02f, 0.04f, 0.08f, 0.66f));
        MenuUi.Title(panel, title, "Choose a level");
        var backButton = MenuUi.Back(panel);
        backButton.OnClick.AddListener(back);

        var grid = UiKit.Group(panel, "Levels", Anchor.Center, new Vector2(0, 50), new Vector2(1100, 420));
        var overlays = new GameObject?[count];
        // What a press on a locked level says, under the grid.
        var box = UiKit.Panel(panel, "LockNotice", Anchor.Bottom, new Vector2(0, -34), new Vector2(460, 48), new Color(0.1f, 0.12f, 0.17f, 0.96f), 24);
        box.RaycastTarget = false;
        UiKit.Icon(box.GameObject, "Icon", Sprite.Icon("icon.lock"), Anchor.Left, new Vector2(16, 0), new Vector2(26, 26), UiKit.Gold);
        var notice = panel.AddComponent<LockNotice>();
        notice.Box = box.GameObject;
        notice.Label = UiKit.Label(box.GameObject, "Text", "", 20, Anchor.Center, new Vector2(16, 0), new Vector2(400, 40), bold: true);
        notice.Sound = clickSound;
        box.GameObject.SetActive(false);
        int columns = 5, rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int c = i % columns, r = i / columns;
            var pos = new Vector2(-440 + c * 220, (rows == 1 ? 0 : -105 + r * 210));
            var level = LevelCatalog.Shipped.Get(mode, i + 1);
            var b = UiKit.Panel(grid, "Level" + (i + 1), Anchor.Center, pos, new Vector2(196, 186), MenuUi.CardColor, 22);
            var button = b.GameObject.AddComponent<Button>();
            button.TargetGraphic = b;
            UiKit.Bind(button, levels[i]);
            UiKit.Panel(b.GameObject, "Badge", Anchor.Top, new Vector2(0, 18), new Vector2(84, 84), UiKit.Accent, 42).RaycastTarget = false;
            UiKit.Label(b.GameObject, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Anchor.Top, new Vector2(0, 28), new Vector2(84, 64), bold: true);
            UiKit.Label(b.GameObject, "Name", level?.Title ?? $"Level {i + 1}", 18, Anchor.Bottom, new Vector2(0, -46), new Vector2(186, 26), bold: true);
            UiKit.Label(b.GameObject, "Play", "PLAY", 15, Anchor.Bottom, new Vector2(0, -18), new Vector2(186, 22), UiKit.Go, bold: true);

            // The overlay lies over the button (a later sibling) and takes its presses until it is hidden.
            var lockPanel = UiKit.Panel(grid, "Lock" + (i + 1), Anchor.Center, pos, new Vector2(196, 186), new Color(0.04f, 0.05f, 0.08f, 0.86f), 22);
            UiKit.Icon(lockPanel.GameObject, "Icon", Sprite.Icon("icon.lock"), Anchor.Center, new Vector2(0, -10), new Vector2(64, 64), new Color(1, 1, 1, 0.75f));
            UiKit.Label(lockPanel.GameObject, "Text", "Finish level " + i, 16, Anchor.Bottom, new Vector2(0, -20), new Vector2(186, 24), MenuUi.Dim);
            // The overlay takes the press, so it says why the level does not start.
            var locked = lockPanel.GameObject.AddComponent<Button>();
            locked.TargetGraphic = lockPanel;
            int number = i + 1;
            locked.OnClick.AddListener(() => notice.Show(number));
            // Level 1 is open from the first visit: its overlay starts hidden.
            if (i == 0) lockPanel.GameObject.SetActive(false);
            overlays[i] = lockPanel.GameObject;
        }
        panel.AddComponent<TLock>().levels = overlays;
        return panel;
    }

    /// <summary>The loading panel with its climbing percentage.</summary>
    public static void Loading(GameObject root, main ctl)
    {
        var panel = MenuUi.Screen(root, "loading_panel", new Color(0.05f, 0.07f, 0.11f, 1f));
        ctl.loading_panel = panel;
        UiKit.Icon(panel, "Icon", Sprite.Icon("icon.bus"), Anchor.Center, new Vector2(0, -90), new Vector2(150, 150), UiKit.Gold);
        UiKit.Label(panel, "Text", "LOADING", 34, Anchor.Center, new Vector2(0, 14), new Vector2(400, 46), bold: true);
        var number = UiKit.Label(panel, "numberText", "1%", 54, Anchor.Center, new Vector2(0, 74), new Vector2(300, 66), UiKit.Gold, bold: true);
        var counter = panel.AddComponent<newwaitloading>();
        counter.numberText = number;
        counter.duration = 7f;
        // A driving tip typed out while the level loads (a plain label, so it types again and again).
        var tip = UiKit.Label(panel, "Tip", StartupScreens.NextTip(), 19, Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 28), MenuUi.Dim);
        tip.RichText = false;
        var typing = tip.GameObject.AddComponent<Typee_Write>();
        typing.timeBtwChars = 0.03f;
        typing.leadingChar = "_";
    }
}
