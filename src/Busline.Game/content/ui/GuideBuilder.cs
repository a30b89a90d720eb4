using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.Ui;

/// <summary>Builds what tells the player the next thing to do: the objective line under the timer and the marker
/// over the next stop or the finish, on a canvas of their own just above the HUD that never takes the pointer.</summary>
public static class GuideBuilder
{
    /// <summary>Creates the guide for <paramref name="ctl"/>'s level.</summary>
    public static LevelGuide Build(World world, game ctl)
    {
        var canvas = UiKit.Canvas(world, "Guide", 1);
        var guide = canvas.AddComponent<LevelGuide>();
        guide.Controller = ctl;

        // Under the timer (and under the parking chances, which sit in the same place).
        var line = UiKit.Panel(canvas, "ObjectiveLine", Anchor.Top, new Vector2(0, 80), new Vector2(420, 36), new Color(0.08f, 0.1f, 0.14f, 0.72f), 18);
        line.RaycastTarget = false;
        UiKit.Icon(line.GameObject, "Icon", Sprite.Icon("icon.arrow.up"), Anchor.Left, new Vector2(12, 0), new Vector2(20, 20), UiKit.Gold);
        guide.LineText = UiKit.Label(line.GameObject, "Text", "", 19, Anchor.Center, new Vector2(10, 0), new Vector2(380, 32), bold: true);
        guide.Line = line.GameObject;
        line.GameObject.SetActive(false);

        // A lesson's rule, under the objective line.
        var rule = UiKit.Panel(canvas, "LessonRule", Anchor.Top, new Vector2(0, 122), new Vector2(420, 28), new Color(0.08f, 0.1f, 0.14f, 0.72f), 14);
        rule.RaycastTarget = false;
        guide.RuleText = UiKit.Label(rule.GameObject, "Text", "", 16, Anchor.Center, Vector2.Zero, new Vector2(404, 26), UiKit.Gold, bold: true);
        guide.Rule = rule.GameObject;
        rule.GameObject.SetActive(false);

        // The marker: a gold pin whose tip is the point over the target, the distance above it.
        var marker = UiKit.Group(canvas, "TargetMarker", Anchor.TopLeft, Vector2.Zero, new Vector2(84, 70), new Vector2(0.5f, 1f));
        var pill = UiKit.Panel(marker, "Distance", Anchor.Top, Vector2.Zero, new Vector2(84, 28), new Color(0.08f, 0.1f, 0.14f, 0.8f), 14);
        pill.RaycastTarget = false;
        guide.MarkerDistance = UiKit.Label(pill.GameObject, "Text", "", 16, Anchor.Center, Vector2.Zero, new Vector2(80, 26), UiKit.Gold, bold: true);
        guide.MarkerIcon = UiKit.Icon(marker, "Pin", Sprite.Icon("icon.arrow.down"), Anchor.Bottom, Vector2.Zero, new Vector2(40, 40), UiKit.Gold);
        guide.Marker = RectTransform.Of(marker);
        marker.SetActive(false);
        return guide;
    }
}
