namespace Busline.Platform;

/// <summary>
/// A named sound of a known length. The host makes the samples from the name, so a clip here carries no data; a
/// name the host does not know plays as silence. A clip may have a sustain region (<see cref="LoopStart"/> to
/// <see cref="LoopEnd"/>): played looping, it runs from its start into the region and repeats the region; once
/// the loop is switched off it plays on from where it is through the rest of the clip, its release. A clip
/// without one loops whole.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip. A negative or NaN length is stored as 0 (such a clip stops at once). A sustain
    /// region that does not lie within the clip, or is empty, is ignored (the clip loops whole).</summary>
    public AudioClip(string name, float length, float loopStart = 0, float loopEnd = -1)
    {
        Name = name;
        Length = float.IsNaN(length) || length < 0 ? 0 : length;
        bool region = loopEnd > loopStart && loopStart >= 0 && loopEnd <= Length;
        LoopStart = region ? loopStart : 0;
        LoopEnd = region ? loopEnd : Length;
    }

    /// <summary>The clip's name, by which the host picks the sound.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Seconds where a loop goes back to (0 for a clip that loops whole).</summary>
    public float LoopStart { get; }

    /// <summary>Seconds where a loop goes back from (<see cref="Length"/> for a clip that loops whole).</summary>
    public float LoopEnd { get; }

    /// <summary>True when the clip has a sustain region followed by a release.</summary>
    public bool HasSustain => LoopStart > 0 || LoopEnd < Length;

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip {Name} ({Length:0.##} s)";
}
