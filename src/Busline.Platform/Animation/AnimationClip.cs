using System.Numerics;

namespace Busline.Platform;

/// <summary>A named movement of one or more transforms over <see cref="Duration"/> game seconds, played by an
/// <see cref="Animator"/>: each track keys the local position and rotation of one transform under the animator.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private float duration;

    /// <summary>Creates an empty clip; a negative or NaN duration is stored as 0 (the clip jumps to its end).</summary>
    public AnimationClip(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Length in game seconds.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>The tracks, one per animated transform.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Adds a track of keys for the transform at <paramref name="targetPath"/>; returns this clip.</summary>
    public AnimationClip AddTrack(string targetPath, params AnimationKey[] keys)
    {
        tracks.Add(new AnimationTrack(targetPath, keys));
        return this;
    }

    /// <summary>Adds a track that moves the target from one pose at time 0 to another at the clip's end.</summary>
    public AnimationClip AddFromTo(string targetPath, Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation) =>
        AddTrack(targetPath, new AnimationKey(0, fromPosition, fromRotation), new AnimationKey(duration, toPosition, toRotation));

    /// <summary>A clip with one track moving its target from one pose to another over the duration.</summary>
    public static AnimationClip FromTo(string name, float duration, string targetPath, Vector3 fromPosition, Quaternion fromRotation,
        Vector3 toPosition, Quaternion toRotation) =>
        new AnimationClip(name, duration).AddFromTo(targetPath, fromPosition, fromRotation, toPosition, toRotation);
}
