namespace Busline.Platform;

/// <summary>A sound fired once by <see cref="AudioSource.PlayOneShot"/>, for the host to play over whatever
/// the source is playing.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, AudioSource Source);
