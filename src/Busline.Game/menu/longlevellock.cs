using Busline.Game.State;

namespace Busline.Game.Menu;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Lock overlays of the long highway levels, opened from their saved progress.</summary>
public sealed class longlevellock : LevelLock
{
    /// <inheritdoc/>
    protected override string ProgressKey => PrefKeys.LongLevels;
}
