using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Keeps a label under each 3D exhibit, placed by projecting the exhibit through the main camera, so the
/// labels also show that the picture and the engine agree on where things are.</summary>
public sealed class ExhibitLabels : Component
{
    private readonly List<(GameObject Target, RectTransform Label)> labels = new();

    public void Add(GameObject target, RectTransform label) => labels.Add((target, label));

    protected internal override void LateUpdate()
    {
        var cam = Camera.Main;
        var canvas = Canvas.Of(GameObject);
        if (cam == null || canvas == null) return;
        foreach (var (target, label) in labels)
        {
            var p = target.Transform.Position;
            var screen = cam.WorldToScreenPoint(new Vector3(p.X, 0, p.Z - 0.9f));
            bool visible = screen.Z > 0;
            label.GameObject.SetActive(visible);
            if (!visible) continue;
            var c = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            label.SetAnchored(Anchor.TopLeft, new Vector2(0.5f, 0), c, label.SizeDelta);
        }
    }
}
