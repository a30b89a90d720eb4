using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Picks, each frame, the point and spot lights the lit shader draws: the important ones (<see cref="Light.Important"/>)
/// first, then the nearest to the camera, at most as many as the quality allows, and packs them as the shader's
/// uniforms. Lights towards the edge of the picked ones fade out before the next one along would take a place, so a
/// lamp never switches on or off in view; light pools painted on the road (<see cref="Material.GivesWayToLights"/>)
/// fade in over the same distances. Picking allocates nothing.
/// </summary>
public sealed class LocalLightPicker
{
    // Lights fade out over the last quarter of the distance they are drawn to.
    private const float FadeShare = 0.25f;

    private readonly int[] best = new int[ShaderLib.MaxLights + 1];
    private readonly float[] bestDistance = new float[ShaderLib.MaxLights + 1];

    /// <summary>Per light: position and 1/range².</summary>
    public Vector4[] Positions { get; } = new Vector4[ShaderLib.MaxLights];

    /// <summary>Per light: the direction it shines and the cosine of its cone's half angle (-2: every way).</summary>
    public Vector4[] Directions { get; } = new Vector4[ShaderLib.MaxLights];

    /// <summary>Per light: colour times intensity times its fade, and 1/(the cosines across the cone's soft edge).</summary>
    public Vector4[] Colors { get; } = new Vector4[ShaderLib.MaxLights];

    /// <summary>Lights picked this frame (the first <see cref="Count"/> of each array).</summary>
    public int Count { get; private set; }

    /// <summary>The distance from the camera over which the picked lights fade out and painted pools fade in
    /// (start, end); (0, 0) when no light is drawn, so painted pools show everywhere.</summary>
    public Vector2 GiveWay { get; private set; }

    /// <summary>The lights picked, nearest first (for tests and logs).</summary>
    public ReadOnlySpan<int> Picked => best.AsSpan(0, Count);

    /// <summary>Picks at most <paramref name="max"/> of <paramref name="lights"/> within <paramref name="reach"/>
    /// metres of the camera.</summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 camPos, int max, float reach)
    {
        max = Math.Clamp(max, 0, ShaderLib.MaxLights);
        Count = 0;
        GiveWay = Vector2.Zero;
        if (max == 0 || reach <= 0) return;
        int found = 0;
        float reach2 = reach * reach;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0) continue;
            float d2 = Vector3.DistanceSquared(l.Position, camPos);
            if (d2 > reach2) continue;
            // An important light sorts before every other (its own distance still sets its fading below).
            if (l.Important) d2 = -1f / (1f + d2);
            // Keep the max + 1 nearest in order: the one past the last says where the fading must end.
            int slot = Math.Min(found, max);
            if (found > max && d2 >= bestDistance[max]) continue;
            while (slot > 0 && bestDistance[slot - 1] > d2)
            {
                best[slot] = best[slot - 1];
                bestDistance[slot] = bestDistance[slot - 1];
                slot--;
            }
            best[slot] = i;
            bestDistance[slot] = d2;
            if (found <= max) found++;
        }
        if (found == 0) return;
        float end = found > max ? MathF.Sqrt(MathF.Max(0, bestDistance[max])) : reach;
        float start = end * (1 - FadeShare);
        int count = Math.Min(found, max);
        for (int k = 0; k < count; k++)
        {
            var l = lights[best[k]];
            // An important light is not faded out for the others: it keeps its place.
            float weight = bestDistance[k] < 0 ? 1f : 1f - SmoothStep(start, end, MathF.Sqrt(bestDistance[k]));
            float range = l.Range;
            Positions[k] = new Vector4(l.Position, 1f / (range * range));
            var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * (l.Intensity * weight);
            if (l.Type == LightType.Spot)
            {
                float half = l.SpotAngle * 0.5f * MathUtil.Deg2Rad;
                float outer = MathF.Cos(half), inner = MathF.Cos(half * 0.7f);
                Directions[k] = new Vector4(l.Direction, outer);
                Colors[k] = new Vector4(colour, 1f / MathF.Max(inner - outer, 1e-3f));
            }
            else
            {
                Directions[k] = new Vector4(0, -1, 0, -2);
                Colors[k] = new Vector4(colour, 1);
            }
        }
        Count = count;
        GiveWay = new Vector2(start, end);
    }

    /// <summary>
    /// Which of the picked lights can reach into a box (bit k for light k): within its range of the box, and for a
    /// spot, with its cone touching the sphere round the box. A draw is given only these, so a road cell with one
    /// lamp over it pays for one light, not for all of them.
    /// </summary>
    public uint MaskFor(Vector3 min, Vector3 max)
    {
        uint mask = 0;
        var centre = (min + max) * 0.5f;
        float radius = (max - min).Length() * 0.5f;
        for (int k = 0; k < Count; k++)
        {
            var c = Colors[k];
            if (c.X <= 0 && c.Y <= 0 && c.Z <= 0) continue;
            var p = new Vector3(Positions[k].X, Positions[k].Y, Positions[k].Z);
            if (Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max)) * Positions[k].W >= 1f) continue;
            var d = Directions[k];
            if (d.W > -1.5f)
            {
                var v = centre - p;
                float len = v.Length();
                if (len > radius)
                {
                    // The cone widened by the angle the sphere takes up, seen from the lamp.
                    float sinA = radius / len, cosA = MathF.Sqrt(1 - sinA * sinA);
                    float sinT = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
                    float edge = d.W * cosA - sinT * sinA;
                    if (Vector3.Dot(v / len, new Vector3(d.X, d.Y, d.Z)) < edge) continue;
                }
            }
            mask |= 1u << k;
        }
        return mask;
    }

    /// <summary>Copies the lights of a mask, in order, to the front of the given arrays; how many.</summary>
    public int Gather(uint mask, Span<Vector4> positions, Span<Vector4> directions, Span<Vector4> colors)
    {
        int n = 0;
        for (int k = 0; k < Count; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            positions[n] = Positions[k];
            directions[n] = Directions[k];
            colors[n] = Colors[k];
            n++;
        }
        return n;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        if (b <= a) return x < a ? 0 : 1;
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
