namespace Busline.Platform;

/// <summary>
/// A named sound of a known length. The host makes the samples from the name, so a clip here carries no data; a
/// name the host does not know plays as silence.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip. A negative or NaN length is stored as 0 (such a clip stops at once).</summary>
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = float.IsNaN(length) || length < 0 ? 0 : length;
    }

    /// <summary>The clip's name, by which the host picks the sound.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip {Name} ({Length:0.##} s)";
}
