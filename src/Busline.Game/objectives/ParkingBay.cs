using System.Numerics;

namespace Busline.Game.Objectives;

/// <summary>
/// The target bay of a parking level. Each frame it tells the level controller what the bay still asks
/// (<see cref="game.ParkingHint"/>: nothing while the bus is still on its way to the bay, "Drive fully into the bay"
/// from its first overlap until the whole bus is inside the painted lines, then "Stop" until it stands), lights its lines bright green while the whole bus is inside, and switches on the
/// level's finish volume (tag "Finish", the bay's own size) once the bus stands fully in the bay: the bus is then
/// inside the volume as it comes on, and the finish fires as on any entry. A bus that moves out of the bay again
/// before then sees the volume switched off.
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>The hint while any part of the bus is outside the bay.</summary>
    public const string DriveIn = "Drive fully into the bay";

    /// <summary>The hint while the whole bus is in the bay but still moving.</summary>
    public const string Stop = "Stop";

    /// <summary>Below this speed the bus counts as standing.</summary>
    public const float StandingKmh = 1f;

    /// <summary>The painted bay on the ground.</summary>
    public LevelBox Bay;

    /// <summary>The finish volume, off until the bus stands in the bay.</summary>
    public GameObject? Finish;

    /// <summary>The bay's own line and fill materials, lit while the whole bus is inside.</summary>
    public Material? Lines, Fill;

    /// <summary>The colours of the lines and fill, unlit and lit.</summary>
    public Color LinesIdle, LinesLit, FillIdle, FillLit;

    private game? ctl;

    /// <summary>True while the whole bus is inside the bay.</summary>
    public bool Inside { get; private set; }

    protected override void Update()
    {
        var bus = VehicleController.Active;
        if (bus == null) return;
        ctl ??= bus.GetComponent<game>();
        Span<Vector2> corners = stackalloc Vector2[4];
        Footprint.OfBus(bus.Transform, corners);
        bool inside = Footprint.AllInside(Bay, corners);
        bool standing = bus.SpeedKmh < StandingKmh;
        bool finished = ctl?.Finished ?? false;
        if (inside != Inside)
        {
            Inside = inside;
            if (Lines != null) Lines.Color = inside ? LinesLit : LinesIdle;
            if (Fill != null) Fill.Color = inside ? FillLit : FillIdle;
        }
        if (Finish != null && !finished)
        {
            bool on = inside && standing;
            if (Finish.ActiveSelf != on) Finish.SetActive(on);
        }
        // Until the bus reaches the bay the guide's own directions lead it there; from the first overlap the bay says
        // what is still missing.
        bool atBay = inside || Footprint.Overlaps(Bay, corners);
        if (ctl != null) ctl.ParkingHint = finished || (ctl.fail_panel?.ActiveSelf ?? false) || !atBay ? "" : !inside ? DriveIn : !standing ? Stop : "";
    }

    protected override void OnDisable()
    {
        if (ctl != null) ctl.ParkingHint = "";
    }
}
