using System.Numerics;

namespace Busline.Platform;

/// <summary>The keyed local poses of one transform in a clip. <see cref="TargetPath"/> names the transform
/// relative to the animator's object ("" is the object itself, "Door/Leaf" a descendant).</summary>
public sealed class AnimationTrack
{
    private readonly AnimationKey[] keys;

    /// <summary>Creates a track from at least one key; keys are sorted by time.</summary>
    public AnimationTrack(string targetPath, IEnumerable<AnimationKey> keys)
    {
        TargetPath = targetPath;
        this.keys = keys.OrderBy(static k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
    }

    /// <summary>The animated transform, relative to the animator's object.</summary>
    public string TargetPath { get; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<AnimationKey> Keys => keys;

    /// <summary>The pose at a time, interpolating linearly (rotations spherically) between keys and holding the
    /// first and last keys outside them. When <paramref name="startPose"/> is given it replaces the first key, so a
    /// clip can start from wherever the transform is.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time, (Vector3 Position, Quaternion Rotation)? startPose = null)
    {
        var first = startPose is { } s ? keys[0] with { Position = s.Position, Rotation = s.Rotation } : keys[0];
        if (keys.Length == 1 || time <= first.Time) return (first.Position, first.Rotation);
        var last = keys[^1];
        if (time >= last.Time) return (last.Position, last.Rotation);
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = i == 1 ? first : keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1f;
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
        }
        return (last.Position, last.Rotation);
    }
}
