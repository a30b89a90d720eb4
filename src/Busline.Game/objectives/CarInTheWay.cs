using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Content.Bus;
using Busline.Game.Driving;

namespace Busline.Game.Objectives;

/// <summary>
/// Tells the driver when a traffic car that waits for the bus stands just in front of it (or behind it, reversing)
/// while the bus pushes or stands: from the follow camera a car that close is hidden by the bus's own body, so the
/// bus seemed to stop dead on an empty road, each waiting for the other. A car the bus queues behind (at a light,
/// in a jam) waits for something else and is not told: the bus moves on when it does. It sits on the traffic's root and sets the level controller's
/// <see cref="game.RoadWarning"/> unless the roadside's warning already holds it (leaving the road matters more).
/// </summary>
public sealed class CarInTheWay : Component
{
    /// <summary>The warning's words.</summary>
    public const string Words = "Car in the way: wait or back off";

    /// <summary>How far beyond the bus's nose (or tail, reversing) a car counts as in the way, in metres.</summary>
    public const float Reach = 4f;

    /// <summary>Below this speed the bus counts as held by the car rather than following it.</summary>
    public const float HeldKmh = 3f;

    /// <summary>The warning stays this long after the car has gone, so it does not flicker as the car turns away.</summary>
    public const float Linger = 0.6f;

    private List<TrafficCar>? cars;
    private game? ctl;
    private float since = float.PositiveInfinity;

    /// <summary>True while the warning shows.</summary>
    public bool Warning { get; private set; }

    protected override void Update()
    {
        var bus = VehicleController.Active;
        if (bus == null) return;
        ctl ??= bus.GetComponent<game>();
        cars ??= GameObject.GetComponentsInChildren<TrafficCar>(true);
        since = InTheWay(bus) ? 0 : since + World.DeltaTime;
        Warning = since <= Linger;
        if (ctl == null) return;
        if (Warning && string.IsNullOrEmpty(ctl.RoadWarning)) ctl.RoadWarning = Words;
        else if (!Warning && ReferenceEquals(ctl.RoadWarning, Words)) ctl.RoadWarning = "";
    }

    private bool InTheWay(VehicleController bus)
    {
        if (bus.SpeedKmh >= HeldKmh) return false;
        float way = bus.Direction == 2 ? -1f : 1f;
        var t = bus.Transform;
        foreach (var car in cars!)
        {
            if (!car.IsActiveAndEnabled || !car.WaitingForBus) continue;
            // The car's middle in the bus's own frame: x across, z along (forward positive). A car's half length
            // (about 2 m) is allowed for, so its bumper counts, not only its middle.
            var local = t.InverseTransformPoint(car.Transform.Position);
            float beyond = local.Z * way - BusBuilder.Length / 2;
            if (beyond > -1f && beyond < Reach + 2f && MathF.Abs(local.X) < BusBuilder.Width / 2 + 1.2f) return true;
        }
        return false;
    }

    protected override void OnDisable()
    {
        Warning = false;
        if (ctl != null && ReferenceEquals(ctl.RoadWarning, Words)) ctl.RoadWarning = "";
    }
}
