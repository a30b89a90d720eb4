using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Where the shadow map looks from: a square box along the sun's rays round the ground ahead of the camera, its
/// middle moved only in whole texels of the map so that shadow edges stand still while the camera moves.
/// </summary>
public readonly struct SunShadowFrustum
{
    /// <summary>How far back towards the sun the box starts from the ground it covers, and how deep it is: deep
    /// enough for the tallest tower on the far side of the box.</summary>
    public const float Back = 220f, Depth = 440f;

    /// <summary>World to the sun's clip space (x, y and depth in -1..1).</summary>
    public Matrix4x4 ViewProj { get; }

    /// <summary>World to the shadow map's texture space (x, y in 0..1 across the map, depth in 0..1).</summary>
    public Matrix4x4 ToTexture { get; }

    /// <summary>The middle of the ground the map covers.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the side of the square the map covers, in metres.</summary>
    public float HalfSize { get; }

    private SunShadowFrustum(Matrix4x4 viewProj, Vector3 centre, float halfSize)
    {
        ViewProj = viewProj;
        ToTexture = viewProj * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        Centre = centre;
        HalfSize = halfSize;
    }

    /// <summary>The box for a sun shining along <paramref name="lightDir"/>, covering <paramref name="halfSize"/>
    /// metres either way round a point ahead of the camera, snapped to the texels of a map of
    /// <paramref name="texels"/> across.</summary>
    public static SunShadowFrustum For(Vector3 lightDir, Vector3 camPos, Vector3 camForward, float halfSize, int texels)
    {
        lightDir = lightDir.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDir) : -Vector3.UnitY;
        var flat = new Vector3(camForward.X, 0, camForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Most of the box lies ahead, where the view is; a little behind, for the bus under a follow camera.
        var centre = new Vector3(camPos.X, 0, camPos.Z) + flat * (halfSize * 0.6f);
        var rotation = MathUtil.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snapped in the sun's own plane: the box's corners move in steps of a texel.
        var view0 = ViewMath.View(Vector3.Zero, rotation);
        var inSun = Vector3.Transform(centre, view0);
        float texel = 2 * halfSize / Math.Max(1, texels);
        inSun.X = MathF.Round(inSun.X / texel) * texel;
        inSun.Y = MathF.Round(inSun.Y / texel) * texel;
        Matrix4x4.Invert(view0, out var fromSun);
        var snapped = Vector3.Transform(inSun, fromSun);
        var view = ViewMath.View(snapped - lightDir * Back, rotation);
        var proj = ViewMath.Orthographic(halfSize, 1, 1f, Depth);
        return new SunShadowFrustum(view * proj, snapped, halfSize);
    }
}
