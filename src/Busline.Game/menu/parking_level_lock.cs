using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>Lock overlays of the parking levels, opened from their saved progress.</summary>
public sealed class parking_level_lock : LevelLock
{
    /// <inheritdoc/>
    protected override string ProgressKey => PrefKeys.ParkingLevels;
}
