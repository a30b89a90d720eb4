using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// Turns the showroom bus slowly on its turntable, the disc with it, and puts the bus back on its marker's pose
/// each time the showroom opens, so a bus is always first seen from the same side.
/// </summary>
public sealed class Turntable : Component
{
    /// <summary>The bus on the turntable.</summary>
    public Transform? Bus;

    /// <summary>The disc, which turns with the bus.</summary>
    public Transform? Disc;

    /// <summary>The bus's resting pose.</summary>
    public Transform? Marker;

    /// <summary>The showroom panel; its opening resets the bus.</summary>
    public GameObject? Panel;

    /// <summary>Turning speed in degrees of game time per second.</summary>
    public float DegreesPerSecond = 9f;

    private bool panelWasOpen;

    protected override void Update()
    {
        if (Bus == null) return;
        bool open = Panel != null && Panel.ActiveInHierarchy;
        if (open && !panelWasOpen && Marker != null)
        {
            Bus.Position = Marker.Position;
            Bus.Rotation = Marker.Rotation;
        }
        panelWasOpen = open;
        Bus.Rotation = MathUtil.Yaw(DegreesPerSecond * Time.DeltaTime) * Bus.Rotation;
        if (Disc != null) Disc.Rotation = Bus.Rotation;
    }
}
