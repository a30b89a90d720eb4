using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The placement of a UI object inside its parent's rectangle, in canvas units (origin top-left, y down).
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick two points of the parent rectangle (0..1); the object
/// spans between them plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (0..1 of its own rectangle) sits at the
/// anchor point chosen by the pivot, moved by <see cref="AnchoredPosition"/>. The object's local scale (x, y) then
/// scales the rectangle about the pivot. The parent rectangle is that of the nearest ancestor with a
/// <see cref="RectTransform"/> or a root <see cref="Canvas"/>; an object with neither passes its parent's rectangle
/// on unchanged. The transform's position and rotation play no part in UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = Anchor.Center;
    private Vector2 anchorMax = Anchor.Center;
    private Vector2 pivot = Anchor.Center;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private int version;

    // The computed rectangle is remembered with the inputs it came from and reused while they stay the same.
    private int cachedVersion = -1;
    private Rect cachedParent;
    private Vector2 cachedScale;
    private Rect cachedRect;

    /// <summary>The lower anchor (0..1 of the parent rectangle); Center by default.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = Finite(value); version++; } }

    /// <summary>The upper anchor (0..1 of the parent rectangle); Center by default.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = Finite(value); version++; } }

    /// <summary>The point of this rectangle (0..1, top-left origin) that the anchored position places; Center by
    /// default.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = Finite(value); version++; } }

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = Finite(value); version++; } }

    /// <summary>Size added to the span between the anchors (the plain size when both anchors coincide);
    /// 100x100 by default.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = Finite(value); version++; } }

    /// <summary>The size of <see cref="Rect"/> (before the local scale).</summary>
    public Vector2 Size => ComputeUnscaled(ParentRect).Size;

    /// <summary>The computed rectangle in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var rootCanvas = GameObject.GetComponent<Canvas>();
            if (rootCanvas != null && rootCanvas.IsRoot) return rootCanvas.Rect;
            var parent = ParentRect;
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            if (cachedVersion == version && cachedParent == parent && cachedScale == scale) return cachedRect;
            var r = ComputeUnscaled(parent);
            if (scale != Vector2.One)
            {
                var p = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
                var w = r.Width * MathF.Abs(scale.X);
                var h = r.Height * MathF.Abs(scale.Y);
                r = new Rect(p.X - w * pivot.X, p.Y - h * pivot.Y, w, h);
            }
            cachedVersion = version;
            cachedParent = parent;
            cachedScale = scale;
            cachedRect = r;
            return r;
        }
    }

    /// <summary>The rectangle this one is laid out in.</summary>
    public Rect ParentRect => Transform.Parent == null
        ? Canvas.RectFor(World.Input.ScreenSize)
        : RectOf(Transform.Parent.GameObject);

    private Rect ComputeUnscaled(Rect parent)
    {
        float x0 = parent.X + anchorMin.X * parent.Width;
        float x1 = parent.X + anchorMax.X * parent.Width;
        float y0 = parent.Y + anchorMin.Y * parent.Height;
        float y1 = parent.Y + anchorMax.Y * parent.Height;
        float w = x1 - x0 + sizeDelta.X;
        float h = y1 - y0 + sizeDelta.Y;
        float px = x0 + (x1 - x0) * pivot.X + anchoredPosition.X;
        float py = y0 + (y1 - y0) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>Anchors the rectangle to one point of the parent: both anchors at <paramref name="anchor"/>, the
    /// given pivot, position (pivot offset from the anchor point) and size.</summary>
    public RectTransform SetAnchored(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Anchors the rectangle at one point of the parent with the pivot at the same point, so a
    /// top-right anchor places the top-right corner at <paramref name="position"/> from the parent's top-right
    /// corner.</summary>
    public RectTransform SetAnchored(Vector2 anchor, Vector2 position, Vector2 size) => SetAnchored(anchor, anchor, position, size);

    /// <summary>Fills the parent rectangle, inset by the margins.</summary>
    public RectTransform Stretch(Margins margins = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Anchor.Center;
        SizeDelta = new Vector2(-(margins.Left + margins.Right), -(margins.Top + margins.Bottom));
        AnchoredPosition = new Vector2((margins.Left - margins.Right) * 0.5f, (margins.Top - margins.Bottom) * 0.5f);
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by the given edges.</summary>
    public RectTransform Stretch(float left, float top, float right, float bottom) => Stretch(new Margins(left, top, right, bottom));

    /// <summary>Sets the rectangle to an absolute rectangle inside the parent, given from the parent's top-left
    /// corner in canvas units (top-left anchor and pivot).</summary>
    public RectTransform SetRect(float x, float y, float width, float height) =>
        SetAnchored(Anchor.TopLeft, Anchor.TopLeft, new Vector2(x, y), new Vector2(width, height));

    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Places an object at one point of its parent: see <see cref="SetAnchored(Vector2, Vector2, Vector2, Vector2)"/>.
    /// Adds the rect transform when missing.</summary>
    public static RectTransform Place(GameObject obj, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Of(obj).SetAnchored(anchor, pivot, position, size);

    /// <summary>Places an object with anchor and pivot at the same point: see <see cref="SetAnchored(Vector2, Vector2, Vector2)"/>.</summary>
    public static RectTransform Place(GameObject obj, Vector2 anchor, Vector2 position, Vector2 size) =>
        Of(obj).SetAnchored(anchor, anchor, position, size);

    /// <summary>Makes an object fill its parent, inset by the margins. Adds the rect transform when missing.</summary>
    public static RectTransform Stretch(GameObject obj, Margins margins = default) => Of(obj).Stretch(margins);

    /// <summary>Makes an object fill its parent, inset by the same margin on every edge.</summary>
    public static RectTransform Stretch(GameObject obj, float margin) => Of(obj).Stretch(Margins.All(margin));

    /// <summary>
    /// The rectangle of any object in canvas units: a root canvas gives its canvas rectangle, a rect transform its
    /// computed rectangle, any other object its parent's rectangle (the window's canvas rectangle at the root).
    /// </summary>
    public static Rect RectOf(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) return canvas.Rect;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) return rt.Rect;
        }
        return Canvas.RectFor(obj.World.Input.ScreenSize);
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);
}
