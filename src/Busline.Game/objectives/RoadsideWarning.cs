using System.Numerics;
using Busline.Game.Data;
using Busline.Game.Driving;

namespace Busline.Game.Objectives;

/// <summary>
/// The warning bands in front of a level's fail zones (it sits on the level's root): while any part of the bus is
/// in a band, the level controller's <see cref="game.RoadWarning"/> reads "Back on the road", so the driver has a
/// band's depth, a second or two at the level's speed, to steer back before the fail zone itself.
/// </summary>
public sealed class RoadsideWarning : Component
{
    /// <summary>The warning's words.</summary>
    public const string Words = "Back on the road";

    /// <summary>How far each band reaches out from its fail zone, in metres.</summary>
    public const float BandDepth = 12f;

    /// <summary>Each fail zone grown by the band's depth on every side.</summary>
    public readonly List<LevelBox> Bands = new();

    private game? ctl;

    /// <summary>True while the bus is in a band (or in the zone it surrounds).</summary>
    public bool Warning { get; private set; }

    /// <summary>A fail zone with its band round it.</summary>
    public static LevelBox Band(LevelBox zone) => zone with { Width = zone.Width + 2 * BandDepth, Length = zone.Length + 2 * BandDepth };

    protected override void Update()
    {
        var bus = VehicleController.Active;
        if (bus == null) return;
        ctl ??= bus.GetComponent<game>();
        Span<Vector2> corners = stackalloc Vector2[4];
        Footprint.OfBus(bus.Transform, corners);
        bool warn = false;
        for (int i = 0; i < Bands.Count && !warn; i++) warn = Footprint.Overlaps(Bands[i], corners);
        Warning = warn;
        if (ctl == null) return;
        if (warn) ctl.RoadWarning = Words;
        else if (ReferenceEquals(ctl.RoadWarning, Words)) ctl.RoadWarning = "";
    }

    protected override void OnDisable()
    {
        Warning = false;
        if (ctl != null && ReferenceEquals(ctl.RoadWarning, Words)) ctl.RoadWarning = "";
    }
}
