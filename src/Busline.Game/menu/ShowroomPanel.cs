using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Data;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// The showroom's screen over the turntable: a drag surface that swings the camera round the bus, the bus's name
/// and place among the five, the arrows, the price, the select button and, for a bus not owned yet, the lock and
/// the buy button laid over the select button so it cannot be taken into a level; the purchase notices.
/// </summary>
internal static class ShowroomPanel
{
    public static void Build(GameObject root, main ctl, FollowCamera camera)
    {
        var panel = MenuUi.Screen(root, "busslection_panel");
        ctl.busslection_panel = panel;

        // First child, so every widget of the panel lies above it and only empty screen swings the camera.
        var drag = UiKit.Fill(panel, "OrbitDrag").AddComponent<DragArea>();
        drag.OnDrag.AddListener(camera.OnDrag);

        var top = UiKit.Panel(panel, "Header", Anchor.Top, new Vector2(0, 18), new Vector2(440, 96), UiKit.PanelColor, 24);
        top.RaycastTarget = false;
        UiKit.Label(top.GameObject, "Title", "SHOWROOM", 18, Anchor.Top, new Vector2(0, 8), new Vector2(400, 22), UiKit.Gold, bold: true);
        var name = UiKit.Label(top.GameObject, "BusName", ShowroomCaption.Names[0], 32, Anchor.Top, new Vector2(0, 30), new Vector2(420, 40), bold: true);
        var caption = top.GameObject.AddComponent<ShowroomCaption>();
        caption.Menu = ctl;
        caption.BusName = name;
        caption.Dots = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            var dot = UiKit.Panel(top.GameObject, "Dot" + (i + 1), Anchor.Bottom, new Vector2(-48 + i * 24, -10), new Vector2(12, 12), Color.White, 6);
            dot.RaycastTarget = false;
            caption.Dots[i] = dot;
        }

        UiKit.Bind(MenuUi.Back(panel), ctl.bustodaynight);
        var coins = UiKit.TextButton(panel, "GetCoinsButton", "GET COINS", UiKit.Gold, Anchor.TopRight, new Vector2(-24, 90), new Vector2(210, 50), "icon.coin", 19);
        UiKit.Bind(coins, ctl.busslecttoads);
        var hint = UiKit.Panel(panel, "DragHint", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(250, 40), UiKit.PanelColor, 20);
        hint.RaycastTarget = false;
        UiKit.Icon(hint.GameObject, "Icon", Sprite.Icon("icon.camera"), Anchor.Left, new Vector2(12, 0), new Vector2(24, 24), MenuUi.Dim);
        UiKit.Label(hint.GameObject, "Text", "Drag to look around", 17, Anchor.Left, new Vector2(44, 0), new Vector2(200, 30), MenuUi.Dim, TextAnchor.MiddleLeft);

        var (left, _) = UiKit.IconButton(panel, "leftbtn", "icon.arrow.left", "", Anchor.Left, new Vector2(40, 0), 92, UiKit.PanelColor);
        UiKit.Bind(left, ctl.lefttbtn);
        ctl.leftbtn = left.GameObject;
        var (right, _) = UiKit.IconButton(panel, "rightbtn", "icon.arrow.right", "", Anchor.Right, new Vector2(-40, 0), 92, UiKit.PanelColor);
        UiKit.Bind(right, ctl.righttbtn);
        ctl.rightbtn = right.GameObject;

        var price = UiKit.Panel(panel, "Price", Anchor.Bottom, new Vector2(0, -118), new Vector2(230, 56), UiKit.PanelColor, 28);
        price.RaycastTarget = false;
        UiKit.Icon(price.GameObject, "Coin", Sprite.Icon("icon.coin"), Anchor.Left, new Vector2(14, 0), new Vector2(36, 36), UiKit.Gold);
        ctl.price_txt = UiKit.Label(price.GameObject, "price_txt", ShowroomCatalog.Shipped.PriceText(1), 28, Anchor.Center, new Vector2(22, 0), new Vector2(170, 44), UiKit.Gold, bold: true);

        var select = UiKit.TextButton(panel, "selectbtn", "SELECT", UiKit.Go, Anchor.Bottom, new Vector2(0, -30), new Vector2(320, 76), "icon.check", 30);
        select.IsConfirmButton = true;
        UiKit.Bind(select, ctl.bustomod);
        ctl.selectbtn = select.GameObject;

        // The lock: a padlock badge over the bus and a veil over the select button, under the buy button.
        var lockimg = UiKit.Group(panel, "lockimg", Anchor.Center, Vector2.Zero, new Vector2(1280, 720));
        var veil = UiKit.Panel(lockimg, "Veil", Anchor.Bottom, new Vector2(0, -26), new Vector2(336, 84), new Color(0.05f, 0.06f, 0.09f, 0.9f), 42);
        veil.RaycastTarget = true;
        var badge = UiKit.Panel(lockimg, "Badge", Anchor.Center, new Vector2(0, -20), new Vector2(190, 64), new Color(0.05f, 0.06f, 0.09f, 0.82f), 32);
        badge.RaycastTarget = false;
        UiKit.Icon(badge.GameObject, "Lock", Sprite.Icon("icon.lock"), Anchor.Left, new Vector2(16, 0), new Vector2(40, 40), UiKit.Gold);
        UiKit.Label(badge.GameObject, "Text", "LOCKED", 26, Anchor.Right, new Vector2(-18, 0), new Vector2(120, 40), bold: true);
        lockimg.SetActive(false);
        ctl.lockimg = lockimg;

        var buy = UiKit.TextButton(panel, "buybtn", "BUY", UiKit.Gold, Anchor.Bottom, new Vector2(0, -30), new Vector2(320, 76), "icon.coin", 30);
        UiKit.Bind(buy, ctl.buyy);
        buy.GameObject.SetActive(false);
        ctl.buybtn = buy.GameObject;

        ctl.purchasimg = MenuUi.Notice(panel, "purchasimg", "icon.check", "BUS PURCHASED!", UiKit.Go);
        ctl.enoughcashimg = MenuUi.Notice(panel, "enoughcashimg", "icon.coin", "NOT ENOUGH COINS", UiKit.Danger);
    }
}
