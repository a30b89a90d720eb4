using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>Lock overlays of the short city levels, opened from their saved progress.</summary>
public sealed class Shortlevellock : LevelLock
{
    /// <inheritdoc/>
    protected override string ProgressKey => PrefKeys.ShortLevels;
}
