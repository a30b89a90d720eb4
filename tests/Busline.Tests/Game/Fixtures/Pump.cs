using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>Runs frames while work finishes on other threads (fetches, downloads, the SDK's reports).</summary>
internal static class Pump
{
    /// <summary>Steps frames, yielding the processor between them, until the condition holds; false when it still
    /// does not after a generous limit. The limit is a safety net for a hung test, never a measure of speed.</summary>
    public static bool Until(this HeadlessWorld w, Func<bool> condition, double limitSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            w.Frame();
            Thread.Sleep(1);
        }
        return true;
    }
}
