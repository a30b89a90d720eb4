using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>The pause card's line about the level clock of a timed level: running once the engine has started
/// it, and when it will start before that.</summary>
public sealed class PauseNote : Component
{
    /// <summary>Shown once the level timer has started: pausing does not stop it.</summary>
    public const string Running = "The clock is still running!";

    /// <summary>Shown before the engine start has started the level timer.</summary>
    public const string NotStarted = "The clock starts with the engine";

    /// <summary>The level controller, whose level timer is asked.</summary>
    public game? Controller;

    /// <summary>The line under the card's title.</summary>
    public Text? Line;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Line == null) return;
        Line.Value = Controller?.t is { Started: true } ? Running : NotStarted;
    }
}
