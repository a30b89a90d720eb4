using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>Lock overlays of the traffic-rule lessons, opened from their saved progress.</summary>
public sealed class Traffic_Rules_Level_Lock : LevelLock
{
    /// <inheritdoc/>
    protected override string ProgressKey => PrefKeys.TrafficLevels;
}
