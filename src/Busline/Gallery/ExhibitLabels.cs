using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Keeps a label under each 3D exhibit, placed by projecting the exhibit through the main camera, so the
/// labels also show that the picture and the engine agree on where things are.</summary>
public sealed class ExhibitLabels : Component
{
    private readonly List<(GameObject Target, RectTransform Label, bool Above)> labels = new();

    /// <summary>Keeps a label under (or above) a target.</summary>
    public void Add(GameObject target, RectTransform label, bool above) => labels.Add((target, label, above));

    protected internal override void LateUpdate()
    {
        var cam = Camera.Main;
        var canvas = Canvas.Of(GameObject);
        if (cam == null || canvas == null) return;
        foreach (var (target, label, above) in labels)
        {
            var p = target.Transform.Position;
            var at = above ? new Vector3(p.X, p.Y + target.Transform.LocalScale.Y * 0.5f + 0.75f, p.Z) : new Vector3(p.X, 0, p.Z - 0.9f);
            var screen = cam.WorldToScreenPoint(at);
            bool visible = screen.Z > 0;
            label.GameObject.SetActive(visible);
            if (!visible) continue;
            // Anchored to the canvas's top-left corner, which is the window's corner in canvas units.
            var c = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)) - canvas.Rect.Position;
            label.SetAnchored(Anchor.TopLeft, new Vector2(0.5f, above ? 1 : 0), c, label.SizeDelta);
        }
    }
}
