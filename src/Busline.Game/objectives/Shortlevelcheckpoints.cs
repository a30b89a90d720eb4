using Busline.Game.State;

namespace Busline.Game.Objectives;

/// <summary>The checkpoint route of the short city levels (mode 1), picked by the short level number.</summary>
public sealed class Shortlevelcheckpoints : CheckpointRoute
{
    protected override int Mode => 1;

    protected override int LevelNumber => Selection.Current.LevelOf(Selection.City);
}
