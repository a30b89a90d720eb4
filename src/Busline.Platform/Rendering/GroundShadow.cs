using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// The shadow one thing casts on the ground it stands on, as the host draws it without a shadow map: a soft
/// footprint under it (a box or an ellipse), and in sunlight the same footprint drawn out away from the sun as far
/// as the thing is tall. Coordinates are in the space of the <see cref="ContactShadows"/> that holds it.
/// </summary>
/// <param name="Foot">Middle of the footprint, on the ground (metres).</param>
/// <param name="HalfSize">Half the footprint's width (x) and length (z), before <paramref name="Yaw"/>.</param>
/// <param name="Yaw">Heading of the footprint in degrees about the up axis (as <see cref="MathUtil.Yaw"/>).</param>
/// <param name="Height">Height of the thing's top above its foot, which sets how far its sunlit shadow reaches.</param>
/// <param name="Round">True for an ellipse (a trunk, a post, a person), false for a box (a vehicle, a bench).</param>
/// <param name="TopScale">The size of the thing's top against its foot: above 1 for a tree whose crown is wider
/// than its trunk, so the far end of the sunlit shadow is wider too.</param>
/// <param name="Darkness">Multiplies the host's shadow strength (0 to 1).</param>
/// <param name="Base">Height above the foot where the thing begins: 0 for what stands on the ground; above it for
/// what hangs in the air (a lamp's head, a shelter's roof), which darkens no footprint under it and casts its
/// sunlit shadow from its base to its top only.</param>
public readonly record struct GroundShadow(Vector3 Foot, Vector2 HalfSize, float Yaw, float Height, bool Round = false, float TopScale = 1f, float Darkness = 1f, float Base = 0f)
{
    /// <summary>A round footprint of one radius.</summary>
    public static GroundShadow Disc(Vector3 foot, float radius, float height, float topScale = 1f, float darkness = 1f) =>
        new(foot, new Vector2(radius, radius), 0, height, true, topScale, darkness);

    /// <summary>A box hanging in the air between two heights above the ground at its foot.</summary>
    public static GroundShadow Hanging(Vector3 foot, Vector2 halfSize, float yaw, float bottom, float top, float darkness = 1f) =>
        new(foot, halfSize, yaw, top, false, 1f, darkness, bottom);

    /// <summary>The radius of a circle on the ground round everything this shadow can darken, from its foot, for a
    /// sun whose shadows reach <paramref name="reachPerMetre"/> metres along the ground per metre of height.</summary>
    public float Bounds(float reachPerMetre) =>
        HalfSize.Length() * MathF.Max(1f, TopScale) + MathF.Max(0, Height) * reachPerMetre;
}
