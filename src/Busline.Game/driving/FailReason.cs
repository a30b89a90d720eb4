using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>On the fail panel: says why the level failed when the panel opens (the clock ran out, the parking
/// chances are used up, or the bus left the route).</summary>
public sealed class FailReason : Component
{
    /// <summary>The line under the panel's title.</summary>
    public Text? Reason;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Reason == null) return;
        var selection = Selection.Current;
        Reason.Value = selection.Timed && Timer.mint == 0 && Timer.timeLeft == 0 && !Timer.isCmplt ? "Time is up!"
            : selection.Mode == Selection.Parking ? "Too many knocks: the bus is out of chances."
            : "The bus left the route.";
    }
}
