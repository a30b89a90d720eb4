using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Where a sound is heard from: the listener's ears are at the camera that shows the player the world, and a
/// spatial source (<see cref="AudioSource.SpatialBlend"/>) is attenuated by its distance from them (full within
/// its minimum distance, then inversely with distance, fading to nothing at its maximum) and panned to the side it
/// lies on (-1 left .. 1 right). A source within <see cref="HeadRadius"/> is heard more and more from all round, as
/// a sound at one's head is.
/// </summary>
public static class AudioSpace
{
    /// <summary>The speed of sound in metres per second, for the pitch of a source coming or going.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>Metres within which a source is heard from all round rather than from one side.</summary>
    public const float HeadRadius = 0.5f;

    /// <summary>The gain (0..1) and pan (-1..1) of a source at <paramref name="at"/> heard by ears at
    /// <paramref name="ear"/> whose right is <paramref name="right"/> (a unit vector).</summary>
    public static (float Gain, float Pan) Place(AudioSource source, Vector3 at, Vector3 ear, Vector3 right)
    {
        float blend = source.SpatialBlend;
        if (blend <= 0f) return (1f, 0f);
        var d = at - ear;
        float dist = d.Length();
        float min = source.MinDistance, max = source.MaxDistance;
        float gain = dist <= min ? 1f : min / dist;
        float edge = 0.7f * max;
        if (dist >= max) gain = 0f;
        else if (dist > edge) gain *= Smooth((max - dist) / (max - edge));
        float pan = dist > 1e-4f ? Vector3.Dot(d / dist, right) : 0f;
        pan *= Math.Clamp(dist / HeadRadius, 0f, 1f);
        return (1f - blend + blend * gain, Math.Clamp(pan * blend, -1f, 1f));
    }

    /// <summary>The pitch factor of a source whose distance grows at <paramref name="recedingSpeed"/> m/s
    /// (negative: it comes closer), kept within a musical fifth either way.</summary>
    public static float Doppler(float recedingSpeed) =>
        float.IsFinite(recedingSpeed) ? Math.Clamp(SpeedOfSound / (SpeedOfSound + recedingSpeed), 0.8f, 1.25f) : 1f;

    /// <summary>Where the current listener is and which way its right points: the last-drawn camera that fills the
    /// screen with a perspective view (the driver's, the passenger's or the follow camera, not the minimap);
    /// false when the world has none.</summary>
    public static bool Listener(World world, out Vector3 ear, out Vector3 right)
    {
        var cameras = world.GetOrAddSystem<RenderRegistry>().Cameras;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            if (c.Orthographic || c.Viewport.Width < 0.99f || c.Viewport.Height < 0.99f || !c.IsActiveAndEnabled) continue;
            ear = c.Transform.Position;
            var r = c.Transform.Right;
            r.Y = 0;
            right = r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
            return true;
        }
        ear = Vector3.Zero;
        right = Vector3.UnitX;
        return false;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
