using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>
/// Turns the showroom bus slowly on its turntable, the disc with it, and puts the bus back on its marker's pose
/// each time the showroom opens, so a bus is always first seen from the same side; it also tells the camera where
/// to aim.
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

    /// <summary>The showroom camera: it frames the bus from <see cref="MenuPivot"/> (the bus to one side, clear of the
    /// menu's buttons) while the showroom is closed, and centres it on <see cref="Marker"/> in the showroom.</summary>
    public FollowCamera? Camera;

    /// <summary>Where the camera aims while the showroom is closed.</summary>
    public Transform? MenuPivot;

    /// <summary>The camera's right as it looks at the bus from the presenting angles (a unit vector on the ground).</summary>
    public System.Numerics.Vector3 CameraRight = System.Numerics.Vector3.UnitX;

    /// <summary>How far in metres <see cref="MenuPivot"/> sits to the left of the bus in a 16:9 view; narrower
    /// views shift it less, so the bus stays whole on the screen.</summary>
    public float MenuShift = 5f;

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
        if (MenuPivot != null && Marker != null && Camera != null && Camera.GetComponent<Camera>() is { } lens)
            MenuPivot.Position = Marker.Position - CameraRight * (MenuShift * Math.Clamp(lens.Aspect / (16f / 9f), 0.4f, 1f));
        var aim = open || MenuPivot == null ? Marker : MenuPivot;
        if (Camera != null && aim != null && Camera.Target != aim) Camera.Target = aim;
        Bus.Rotation = MathUtil.Yaw(DegreesPerSecond * Time.DeltaTime) * Bus.Rotation;
        if (Disc != null) Disc.Rotation = Bus.Rotation;
    }
}
