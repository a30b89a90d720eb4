namespace Busline.Game.Driving;

public partial class game
{
    /// <summary>A warning from the roadside for the objective line this frame ("" for none): set by the
    /// warning bands in front of the fail zones ("Back on the road") and shown by the level guide above
    /// every other line.</summary>
    public string RoadWarning { get; set; } = "";

    /// <summary>What the parking bay still asks of the player ("" when it has nothing to add): set by the
    /// bay of a parking level ("Drive fully into the bay", "Stop") and shown by the level guide in place of
    /// its own parking line.</summary>
    public string ParkingHint { get; set; } = "";
}
