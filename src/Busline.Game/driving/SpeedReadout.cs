using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Shows the bus's speed in whole km/h in the middle of the speedometer.</summary>
public sealed class SpeedReadout : Component
{
    /// <summary>The text that shows the number.</summary>
    public Text? Label;

    /// <summary>The vehicle read; the active player vehicle when not set.</summary>
    public VehicleController? Vehicle;

    protected override void Update()
    {
        var v = Vehicle ?? VehicleController.Active;
        if (Label != null) Label.Value = v == null ? "0" : ((int)MathF.Round(v.SpeedKmh)).ToString();
    }
}
