namespace Busline.Platform;

/// <summary>The engine's graphics quality level: 0, 1 or 2 (higher is finer), 2 by default.</summary>
public static class Quality
{
    /// <summary>The highest level.</summary>
    public const int MaxLevel = 2;

    private static int level = MaxLevel;

    /// <summary>The current level. Values below 0 or above 2 are clamped; a change raises <see cref="Changed"/>.</summary>
    public static int Level
    {
        get => level;
        set
        {
            var clamped = Math.Clamp(value, 0, MaxLevel);
            if (clamped == level) return;
            level = clamped;
            Events.Raise(Changed, clamped, "Quality.Changed");
        }
    }

    /// <summary>Raised with the new level each time <see cref="Level"/> changes.</summary>
    public static event Action<int>? Changed;

    /// <summary>Restores level 2 and drops every subscriber. For tests.</summary>
    public static void ResetForTests()
    {
        level = MaxLevel;
        Changed = null;
    }
}
