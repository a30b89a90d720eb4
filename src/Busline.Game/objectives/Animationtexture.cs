using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>Scrolls the main texture of the renderer on the same object, for surfaces that move; the offset keeps
/// growing in game time and is applied to the renderer's own copy of its material while the renderer is on.</summary>
public sealed class Animationtexture : Component
{
    /// <summary>Scroll speed in texture units per second (u, v).</summary>
    public Vector2 Animationspeed = new(-0.5f, 0f);

    private Vector2 uvOffset;

    /// <summary>The offset accumulated so far.</summary>
    public Vector2 Offset => uvOffset;

    protected override void LateUpdate()
    {
        uvOffset += Animationspeed * World.DeltaTime;
        var r = GetComponent<MeshRenderer>();
        if (r != null && r.Enabled) r.Material.MainTextureOffset = uvOffset;
    }
}
