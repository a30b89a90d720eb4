/*
 * On Start it attaches a listener to the drag area, which moves the knob and rewrites the readout
 * on every drag event.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Moves a knob to where the drag area is dragged and shows the position.</summary>
public sealed class DragProbe : Component
{
    public DragArea? Area { get; set; }
    public RectTransform? Knob { get; set; }
    public Text? Readout { get; set; }

    protected internal override void Start()
    {
        // Attached once, so Area must be set before Start; Knob and Readout are looked up at each
        // event.
        Area?.OnDrag.AddListener(e =>
        {
            if (Knob == null || Area == null) return;
            var r = Area.Rect;
            var local = e.Position - r.Position;
            // With a 150 by 46 area, a drag to (200, -5) puts the knob at (150, 0).
            local = Vector2.Clamp(local, Vector2.Zero, r.Size);
            Knob.SetAnchored(Anchor.TopLeft, Anchor.Center, local, Knob.SizeDelta);
            if (Readout != null) Readout.Value = $"drag {local.X:0}, {local.Y:0}";
        });
    }
}
