using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>Plays the menu's pieces one after another on the menu's music source, round and round. A piece that
/// played to its end gives way to the next; music stopped on purpose (a level chosen) stays off.</summary>
public sealed class MenuMusic : Component
{
    private int piece;
    private float lastTime;

    /// <summary>The menu's music source (the one the music slider sets).</summary>
    public AudioSource? Source;

    protected override void Start()
    {
        if (Source == null) return;
        Source.Loop = false;
        Source.Clip = SoundClips.Named(SoundClips.MusicPieces[0]);
        Source.Play();
    }

    protected override void LateUpdate()
    {
        if (Source?.Clip is not { } clip) return;
        if (Source.IsPlaying)
        {
            lastTime = Source.Time;
            return;
        }
        // Within the last half second when last seen: it ran out rather than being stopped.
        if (Source.IsPaused || lastTime < clip.Length - 0.5f) return;
        lastTime = 0;
        piece = (piece + 1) % SoundClips.MusicPieces.Count;
        Source.Clip = SoundClips.Named(SoundClips.MusicPieces[piece]);
        Source.Play();
    }
}
