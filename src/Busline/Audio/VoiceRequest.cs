namespace Busline.Desktop.Audio;

/// <summary>What one sound should be doing now, as the main thread sees it: the source's key (0 for a one-shot),
/// the clip's samples, the source's play count (a new count starts the clip again), looping, gain, pitch and
/// whether it is held.</summary>
internal readonly record struct VoiceRequest(int Key, float[] Samples, int PlayCount, bool Loop, float Gain, float Pitch, bool Paused);
