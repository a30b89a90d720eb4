using Busline.Game.State;

namespace Busline.Game.Objectives;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>The checkpoint route of the long highway levels (mode 2), picked by the long level number.</summary>
public sealed class longlevelchechpoints : CheckpointRoute
{
    protected override int Mode => 2;

    protected override int LevelNumber => Selection.Current.LevelOf(Selection.Highway);
}
