using Busline.Platform;

namespace Busline.Desktop.Audio;

/// <summary>Plays the world's audio sources (placeholder until the mixer lands).</summary>
public sealed class AudioMixer : IDisposable
{
    public void Update(World world) { }
    public void Dispose() { }
}
