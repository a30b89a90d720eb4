namespace Busline.Game.State;

/// <summary>What <see cref="Selection.Advance"/> did.</summary>
public enum LevelStep
{
    /// <summary>Nothing changed: no mode, or a number past the last parking level or lesson.</summary>
    None,

    /// <summary>The level number rose by one: the driving scene loads again for it.</summary>
    Next,

    /// <summary>The mode's last level is behind the player: the menu comes next.</summary>
    Menu,
}
