/*
 * Builds the company, flag and player screens and links them into a chain that ends by showing the
 * main menu. Build makes the screens through Screen, fills them with Pictures, Preview, Field and
 * Lead, and hangs the navigation on the buttons as closures that switch one screen off and the
 * next on. Choosing, saving and highlighting a picture are left to the selection component added
 * to each screen, whose fields are filled here. On each screen Pictures has to run before Preview,
 * because Preview reads the picture list that Pictures stores.
 */
using System.Numerics;
using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// The three profile screens shown before the main menu until the profile is made: the company (logo and name),
/// the flag, and the player (portrait, name and age). Each is a card with the chosen picture large on the left, the
/// picture buttons on the right (a gold ring, the first child of each, marks the chosen one), text boxes typed with
/// the keyboard, and a button that leads on once a picture is chosen. The last one opens the main menu.
/// </summary>
internal static class ProfilePanels
{
    /// <summary>
    /// At alpha 0.82 the backdrop dims what lies behind the profile screens without hiding it
    /// fully.
    /// </summary>
    private static readonly Color Backdrop = new(0.04f, 0.06f, 0.1f, 0.82f);

    /// <summary>
    /// Stores the three screens on ctl and reads ctl.Main_Menu only when the last button is
    /// clicked, so that field must be set by then. The click callback runs first in every
    /// navigation handler.
    /// </summary>
    public static void Build(GameObject root, main ctl, Action click)
    {
        var company = Screen(root, "company", "CREATE YOUR COMPANY", "Step 1 of 3: a logo and a name for your bus company", out var companyCard);
        var flag = Screen(root, "Flag_Panel", "CHOOSE YOUR FLAG", "Step 2 of 3: where does your company drive?", out var flagCard);
        var player = Screen(root, "Player_profile_Panel", "CREATE YOUR DRIVER", "Step 3 of 3: who is behind the wheel?", out var playerCard);
        ctl.company = company;
        ctl.Flag_Panel = flag;
        ctl.Player_profile_Panel = player;
        company.SetActive(true);

        // Company.
        var cs = company.AddComponent<Company_Selection>();
        Pictures(cs, companyCard, ProfilePictures.Logos, new Vector2(92, 92), 3, "Choose a logo");
        cs.NameLabel = Preview(cs, companyCard, "Your company");
        // The returned label holds the typed text, although the field it goes into is called
        // placeholder; the grey example text stays inside Field.
        cs.placeholder = Field(companyCard, "CompanyName", "Company name", new Vector2(690, 126), 18, out var companyField, 230);
        companyField.OnEndEdit.AddListener(_ => cs.Creats());
        var next1 = Lead(companyCard, "NEXT", "icon.next");
        next1.OnClick.AddListener(() =>
        {
            click();
            // Leaving the screen takes the name once more, so it does not depend on the box having
            // reported the end of editing.
            cs.Creats();
            company.SetActive(false);
            flag.SetActive(true);
        });
        // ProfilePicChange enables the button through this field; without the link NEXT would stay
        // unusable.
        cs.Select_button = next1;

        // Flag.
        var fs = flag.AddComponent<Flag_Selection>();
        Pictures(fs, flagCard, ProfilePictures.Flags, new Vector2(110, 74), 4, "Choose a flag", ProfilePictures.FlagNames);
        // The flag has no text to show: the empty caption is skipped and the returned label is not
        // kept.
        Preview(fs, flagCard, "");
        var back2 = UiKit.TextButton(flagCard, "BackButton", "BACK", UiKit.Neutral, Anchor.BottomLeft, new Vector2(300, -28), new Vector2(170, 58), "icon.arrow.left", 21);
        back2.IsBackButton = true;
        back2.OnClick.AddListener(() =>
        {
            click();
            flag.SetActive(false);
            company.SetActive(true);
        });
        var next2 = Lead(flagCard, "NEXT", "icon.next");
        next2.OnClick.AddListener(() =>
        {
            click();
            flag.SetActive(false);
            player.SetActive(true);
        });
        fs.Select_button = next2;

        // Player.
        var ps = player.AddComponent<Player_Selection>();
        Pictures(ps, playerCard, ProfilePictures.Players, new Vector2(92, 92), 3, "Choose a portrait");
        ps.NameLabel = Preview(ps, playerCard, "Your name");
        ps.placeholder = Field(playerCard, "PlayerName", "Your name", new Vector2(690, 126), 18, out var nameField, 230);
        ps.placeholder_Age = Field(playerCard, "PlayerAge", "Age", new Vector2(690, 226), 3, out var ageField, 110, "30");
        // Creats reads both boxes, so finishing either one shows and saves name and age together.
        nameField.OnEndEdit.AddListener(_ => ps.Creats());
        ageField.OnEndEdit.AddListener(_ => ps.Creats());
        // The saved age goes just under the name label, which ends at 362 + 36 = 398.
        ps.NameLabel_Text = UiKit.Label(playerCard, "NameLabel_Text", "", 20, Anchor.TopLeft, new Vector2(40, 400), new Vector2(220, 26), UiKit.Gold, bold: true);
        var back3 = UiKit.TextButton(playerCard, "BackButton", "BACK", UiKit.Neutral, Anchor.BottomLeft, new Vector2(300, -28), new Vector2(170, 58), "icon.arrow.left", 21);
        back3.IsBackButton = true;
        back3.OnClick.AddListener(() =>
        {
            click();
            player.SetActive(false);
            flag.SetActive(true);
        });
        var done = Lead(playerCard, "START DRIVING", "icon.play", 260);
        done.OnClick.AddListener(() =>
        {
            click();
            // The typed texts are stored before Save marks the profile as made; an empty box is
            // stored as an empty string.
            ps.Creats();
            ps.Save();
            player.SetActive(false);
            ctl.Main_Menu?.SetActive(true);
        });
        ps.Select_button = done;
    }

    private static GameObject Screen(GameObject root, string name, string title, string subtitle, out GameObject card)
    {
        var screen = MenuUi.Screen(root, name, Backdrop);
        // The fixed card size matters to the rest of the layout: the positions passed by the other
        // helpers are offsets within these 960 by 500 units.
        card = MenuUi.Card(screen, "Card", new Vector2(0, 10), new Vector2(960, 500), UiKit.Gold);
        UiKit.Label(card, "Title", title, 34, Anchor.Top, new Vector2(0, 22), new Vector2(900, 44), bold: true);
        UiKit.Label(card, "Subtitle", subtitle, 19, Anchor.Top, new Vector2(0, 66), new Vector2(900, 26), MenuUi.Dim);
        return screen;
    }

    // The picture buttons in a grid at the card's right; each button calls both operations with its position.
    private static void Pictures(ProfileSelection sel, GameObject card, Sprite[] pictures, Vector2 size, int columns, string heading, IReadOnlyList<string>? names = null)
    {
        UiKit.Label(card, "PicturesTitle", heading, 20, Anchor.TopLeft, new Vector2(300, 110), new Vector2(400, 28), UiKit.Gold, TextAnchor.MiddleLeft, true);
        var buttons = new GameObject?[pictures.Length];
        // Named pictures need a taller gap, as the name hangs below its tile.
        float gap = names != null ? 34 : 14;
        for (int i = 0; i < pictures.Length; i++)
        {
            int c = i % columns, r = i / columns;
            // The step between tiles is the picture, its 12 units of border and the spacing. Logos
            // are 92 wide in 3 columns, so index 4 is column 1, row 1, at x = 300 + 122 = 422 and
            // y = 146 + 118 = 264.
            var pos = new Vector2(300 + c * (size.X + 30), 146 + r * (size.Y + 12 + gap));
            var bg = UiKit.Panel(card, "Picture" + (i + 1), Anchor.TopLeft, pos, size + new Vector2(12, 12), new Color(1, 1, 1, 0.07f), 16);
            // First child: the highlight ring, drawn round the picture.
            var ring = UiKit.Panel(bg.GameObject, "Highlight", Anchor.Center, Vector2.Zero, size + new Vector2(12, 12), UiKit.Gold, 16);
            // The ring and its inner panel lie over the tile, so they are kept from catching the
            // pointer in place of the tile's button.
            ring.RaycastTarget = false;
            // The dark inner panel is 8 units smaller than the gold one, which leaves a gold band
            // 4 wide on each side. As the ring's child it appears and disappears with it.
            UiKit.Panel(ring.GameObject, "Inner", Anchor.Center, Vector2.Zero, size + new Vector2(4, 4), new Color(0.1f, 0.12f, 0.17f, 1f), 13).RaycastTarget = false;
            MenuUi.Picture(bg.GameObject, "Image", pictures[i], Anchor.Center, Vector2.Zero, size);
            if (names != null)
                UiKit.Label(bg.GameObject, "Name", names[i], 14, Anchor.Bottom, new Vector2(0, 22), new Vector2(size.X + 20, 20), MenuUi.Dim);
            var button = bg.GameObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            // A for loop has one variable shared by all its closures; without this copy each
            // button would pass pictures.Length, which is out of range.
            int index = i;
            button.OnClick.AddListener(() => sel.ProfilePicChange(index));
            button.OnClick.AddListener(() => sel.ButtonClicked(index));
            buttons[i] = bg.GameObject;
        }
        // The rings are built switched on; ProfileSelection.Start hides them through this array,
        // which must therefore be set before it runs.
        sel.buttons = buttons;
        sel.Avtars = pictures;
    }

    // The chosen picture large at the left, with the saved name under it; returns the name label.
    private static Text Preview(ProfileSelection sel, GameObject card, string empty)
    {
        var frame = UiKit.Panel(card, "Preview", Anchor.TopLeft, new Vector2(40, 110), new Vector2(220, 220), new Color(1, 1, 1, 0.06f), 24);
        frame.RaycastTarget = false;
        // Starts with the first picture, so the list must not be empty; ProfileSelection.Start
        // then puts the saved one in its place.
        sel.ProfilePic = MenuUi.Picture(frame.GameObject, "ProfilePic", sel.Avtars[0], Anchor.Center, Vector2.Zero, new Vector2(190, 190));
        // Flags are painted 120 by 80 and would be stretched in the square 190 by 190 frame.
        sel.ProfilePic.PreserveAspect = true;
        if (empty.Length > 0) UiKit.Label(card, "NameCaption", empty, 15, Anchor.TopLeft, new Vector2(40, 340), new Vector2(220, 20), MenuUi.Dim);
        var label = UiKit.Label(card, "NameLabel", "", 26, Anchor.TopLeft, new Vector2(40, 362), new Vector2(220, 36), bold: true);
        return label;
    }

    // A text box: the typed text is the returned label; the hint shows while it is empty.
    private static Text Field(GameObject card, string name, string hint, Vector2 position, int limit, out InputField field, float width = 420, string example = "Type here...")
    {
        UiKit.Label(card, name + "Caption", hint, 16, Anchor.TopLeft, position + new Vector2(4, -2), new Vector2(width, 20), MenuUi.Dim, TextAnchor.MiddleLeft);
        var bg = UiKit.Panel(card, name, Anchor.TopLeft, position + new Vector2(0, 20), new Vector2(width, 54), new Color(0.95f, 0.95f, 0.97f, 1f), 12);
        field = bg.GameObject.AddComponent<InputField>();
        // Sixteen units of padding on each side account for the width - 32; the example text uses
        // the same box so that both start at the same place.
        var text = UiKit.Label(bg.GameObject, "Text", "", 24, Anchor.Left, new Vector2(16, 0), new Vector2(width - 32, 44), new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft);
        var placeholder = UiKit.Label(bg.GameObject, "Placeholder", example, 22, Anchor.Left, new Vector2(16, 0), new Vector2(width - 32, 44), new Color(0.45f, 0.47f, 0.52f), TextAnchor.MiddleLeft);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        return text;
    }

    // The button that leads on, at the card's bottom right; usable once a picture is chosen.
    private static Button Lead(GameObject card, string label, string icon, float width = 220)
    {
        var b = UiKit.TextButton(card, "Select_button", label, UiKit.Go, Anchor.BottomRight, new Vector2(-40, -28), new Vector2(width, 58), icon, 22);
        // Only ProfilePicChange enables it. A saved picture that ProfileSelection.Start merely
        // shows does not, so the player has to click a picture again.
        b.Interactable = false;
        b.IsConfirmButton = true;
        // The button's top is 28 + 58 = 86 above the card's bottom, so at 92 the hint clears it by
        // 6.
        var hint = UiKit.Label(card, "PickFirst", "Choose a picture to go on", 16, Anchor.BottomRight, new Vector2(-40, -92), new Vector2(width + 80, 22),
            UiKit.Gold, TextAnchor.MiddleRight).GameObject;
        var watch = card.AddComponent<DisabledHint>();
        watch.Button = b;
        watch.Hint = hint;
        return b;
    }
}
