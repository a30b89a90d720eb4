using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Scrolls a material's texture offset, as a conveyor or a flowing surface does.</summary>
public sealed class TextureScroller : Component
{
    /// <summary>The material scrolled.</summary>
    public Material? Target { get; set; }

    /// <summary>Texture widths per second.</summary>
    public Vector2 Speed { get; set; } = new(0, 0.5f);

    protected internal override void Update()
    {
        if (Target == null) return;
        var o = Target.MainTextureOffset + Speed * Time.DeltaTime;
        Target.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
