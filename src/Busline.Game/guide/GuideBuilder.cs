using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Guide;

/// <summary>Builds what tells the player the next thing to do: the warning band, the objective line with the next
/// manoeuvre and the goal line under the timer, and the marker over the next stop or the finish, on a canvas of
/// their own just above the HUD that never takes the pointer; and the arrows on the road ahead of the bus.</summary>
public static class GuideBuilder
{
    /// <summary>The red of the warning band.</summary>
    public static readonly Color WarningColor = new(0.72f, 0.12f, 0.1f, 0.92f);

    /// <summary>Creates the guide for <paramref name="ctl"/>'s level.</summary>
    public static LevelGuide Build(World world, game ctl)
    {
        var canvas = UiKit.Canvas(world, "Guide", 1);
        var guide = canvas.AddComponent<LevelGuide>();
        guide.Controller = ctl;
        var shade = new Color(0.08f, 0.1f, 0.14f, 0.8f);

        // Under the timer (and under the parking chances, which sit in the same place); the guide stacks the
        // lines that are shown.
        var warning = UiKit.Panel(canvas, "WarningLine", Anchor.Top, new Vector2(0, 80), new Vector2(460, 38), WarningColor, 19);
        warning.RaycastTarget = false;
        UiKit.Icon(warning.GameObject, "Icon", Sprite.Icon("icon.hazard"), Anchor.Left, new Vector2(12, 0), new Vector2(26, 26), Color.White);
        guide.WarningText = UiKit.Label(warning.GameObject, "Text", "", 20, Anchor.Center, new Vector2(14, 0), new Vector2(410, 34), bold: true);
        guide.Warning = warning.GameObject;
        warning.GameObject.SetActive(false);

        var line = UiKit.Panel(canvas, "ObjectiveLine", Anchor.Top, new Vector2(0, 80), new Vector2(460, 42), shade, 21);
        line.RaycastTarget = false;
        guide.LineIcon = UiKit.Icon(line.GameObject, "Icon", Sprite.Icon("icon.arrow.up"), Anchor.Left, new Vector2(10, 0), new Vector2(32, 32), UiKit.Gold);
        guide.LineText = UiKit.Label(line.GameObject, "Text", "", 21, Anchor.Center, new Vector2(18, 0), new Vector2(400, 38), bold: true);
        guide.Line = line.GameObject;
        line.GameObject.SetActive(false);

        var goal = UiKit.Panel(canvas, "GoalLine", Anchor.Top, new Vector2(0, 128), new Vector2(240, 28), shade, 14);
        goal.RaycastTarget = false;
        guide.GoalIcon = UiKit.Icon(goal.GameObject, "Icon", Sprite.Icon("icon.bus"), Anchor.Left, new Vector2(10, 0), new Vector2(20, 20), UiKit.Gold);
        guide.GoalText = UiKit.Label(goal.GameObject, "Text", "", 16, Anchor.Center, new Vector2(12, 0), new Vector2(200, 26), UiKit.Gold, bold: true);
        guide.GoalLine = goal.GameObject;
        goal.GameObject.SetActive(false);

        // A lesson's rule, under the objective line.
        var rule = UiKit.Panel(canvas, "LessonRule", Anchor.Top, new Vector2(0, 128), new Vector2(460, 28), shade, 14);
        rule.RaycastTarget = false;
        guide.RuleText = UiKit.Label(rule.GameObject, "Text", "", 16, Anchor.Center, Vector2.Zero, new Vector2(444, 26), UiKit.Gold, bold: true);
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

        // The chevrons on the road: one mesh in world space on the default layer, which the driver's cameras draw
        // and the minimap's does not. It starts hidden, until the guide leads somewhere.
        var arrows = new GameObject(world, "RoadArrow");
        var view = arrows.AddComponent<MeshRenderer>();
        view.SharedMaterial = new Material("guide.arrow") { Unlit = true, Transparent = true };
        view.Enabled = false;
        guide.Arrow = arrows.AddComponent<RoadArrow>();
        guide.Arrow.Guide = guide;

        // The same over the minimap's route line, large and dark: the line shows the whole route, which passes
        // some junctions twice in different ways; the chevrons say which way it goes from here.
        var marks = new GameObject(world, "MapArrow") { Layer = SceneLayers.Minimap };
        var mapView = marks.AddComponent<MeshRenderer>();
        mapView.SharedMaterial = new Material("guide.map.arrow") { Unlit = true };
        mapView.Enabled = false;
        guide.MapArrow = marks.AddComponent<RoadArrow>();
        guide.MapArrow.Guide = guide;
        guide.MapArrow.Spacing = 14f;
        guide.MapArrow.Reach = 150f;
        guide.MapArrow.Near = 10f;
        guide.MapArrow.Size = 3.2f;
        guide.MapArrow.Height = 20f;
        guide.MapArrow.Fades = false;
        guide.MapArrow.Colour = new Color(0.06f, 0.13f, 0.38f, 1f);
        return guide;
    }
}
