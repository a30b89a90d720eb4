using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>The speed-limit lesson, on the bus: at or above 50 km/h the speed warning and a red glow show, below
/// it they go.</summary>
public sealed class Speed_Limit : Component
{
    /// <summary>The limit in km/h; the warning shows from this speed on.</summary>
    public const float LimitKmh = 50f;

    public GameObject? speed_warning;
    public GameObject? Red_Glow;

    /// <summary>The vehicle whose speed is checked; the one on this object when unset.</summary>
    public VehicleController? Vehicle;

    protected override void Update()
    {
        var v = Vehicle ??= GetComponent<VehicleController>();
        bool over = v != null && v.SpeedKmh >= LimitKmh;
        if (speed_warning != null && speed_warning.ActiveSelf != over) speed_warning.SetActive(over);
        if (Red_Glow != null && Red_Glow.ActiveSelf != over) Red_Glow.SetActive(over);
    }
}
