namespace Busline.Desktop.Audio;

/// <summary>What one sound should be doing now, as the main thread sees it: the source's key (0 for a one-shot),
/// the clip, the source's play count (a new count starts the clip again), looping, gain, pitch, pan (-1 left ..
/// 1 right) and whether it is held.</summary>
internal readonly record struct VoiceRequest(int Key, SoundBank.Clip Clip, int PlayCount, bool Loop, float Gain, float Pitch, bool Paused, float Pan = 0f);
