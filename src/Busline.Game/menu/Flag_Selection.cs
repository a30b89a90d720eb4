using Busline.Game.State;

namespace Busline.Game.Menu;

/// <summary>The flag panel of the profile.</summary>
public sealed class Flag_Selection : ProfileSelection
{
    /// <inheritdoc/>
    protected override string PictureKey => PrefKeys.FlagPic;
}
