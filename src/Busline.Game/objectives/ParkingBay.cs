using System.Numerics;
using Busline.Game.Data;
using Busline.Game.Driving;

namespace Busline.Game.Objectives;

/// <summary>
/// The target bay of a parking level. Each frame it tells the level controller what the bay still asks
/// (<see cref="game.ParkingHint"/>: nothing while the bus is still on its way to the bay, "Drive fully into the bay"
/// from its first overlap until the whole bus is inside the painted lines, then "Stop" until it stands), lights its lines bright green while the whole bus is inside (and shows red a
/// line the bus still reaches over), and switches on the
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

    /// <summary>The materials of the bay's four lines, each its own (see <see cref="Edge"/> for their order), and of
    /// its fill: all lit while the whole bus is inside; while the bus is at the bay but not wholly in, a line the bus
    /// reaches over shows red, so the player sees which way it is still out.</summary>
    public Material?[] Lines = new Material?[4];

    public Material? Fill;

    /// <summary>The colours of the lines and fill, unlit and lit, and of a line the bus reaches over.</summary>
    public Color LinesIdle, LinesLit, FillIdle, FillLit, LineCrossed = new(1f, 0.22f, 0.12f);

    /// <summary>The bay's lines: its right and left sides (seen driving in), its far end and its entrance.</summary>
    public enum Edge { Right, Left, Far, Entrance }

    private game? ctl;
    private int shownCrossed = -1;

    /// <summary>True while the whole bus is inside the bay.</summary>
    public bool Inside { get; private set; }

    /// <summary>The lines the bus reaches over while it is at the bay and not wholly in, one bit for each
    /// <see cref="Edge"/>.</summary>
    public int Crossed { get; private set; }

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
        bool atBay = inside || Footprint.Overlaps(Bay, corners);
        int crossed = atBay && !inside && !finished ? CrossedBy(corners) : 0;
        if (inside != Inside || crossed != shownCrossed)
        {
            Inside = inside;
            Crossed = crossed;
            shownCrossed = crossed;
            for (int i = 0; i < Lines.Length; i++)
                if (Lines[i] is { } line) line.Color = inside ? LinesLit : (crossed & (1 << i)) != 0 ? LineCrossed : LinesIdle;
            if (Fill != null) Fill.Color = inside ? FillLit : FillIdle;
        }
        if (Finish != null && !finished)
        {
            bool on = inside && standing;
            if (Finish.ActiveSelf != on) Finish.SetActive(on);
        }
        // Until the bus reaches the bay the guide's own directions lead it there; from the first overlap the bay says
        // what is still missing.
        if (ctl != null) ctl.ParkingHint = finished || (ctl.fail_panel?.ActiveSelf ?? false) || !atBay ? "" : !inside ? DriveIn : !standing ? Stop : "";
    }

    // Which of the bay's lines the bus's corners lie beyond.
    private int CrossedBy(ReadOnlySpan<Vector2> corners)
    {
        var along = CityLayout.HeadingVector(Bay.Heading);
        var right = new Vector2(along.Y, -along.X);
        int crossed = 0;
        foreach (var c in corners)
        {
            var d = c - Bay.Point;
            float a = Vector2.Dot(d, along), r = Vector2.Dot(d, right);
            if (r > Bay.Width / 2) crossed |= 1 << (int)Edge.Right;
            if (r < -Bay.Width / 2) crossed |= 1 << (int)Edge.Left;
            if (a > Bay.Length / 2) crossed |= 1 << (int)Edge.Far;
            if (a < -Bay.Length / 2) crossed |= 1 << (int)Edge.Entrance;
        }
        return crossed;
    }

    protected override void OnDisable()
    {
        if (ctl != null) ctl.ParkingHint = "";
    }
}
