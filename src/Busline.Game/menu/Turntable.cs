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

    /// <summary>Right edge in canvas units of the menu's buttons and hints, anchored to the window's left: the bus
    /// stands in the part of the window to the right of it.</summary>
    public float MenuRight = 640f;

    /// <summary>Radius in metres round the bus's middle that holds it at any turn (half its diagonal, mirrors
    /// included), which the framing keeps on the screen.</summary>
    public float BusRadius = 6.5f;

    /// <summary>Distance in metres of the camera in the showroom where the window is wide enough for it; a
    /// narrower window moves the camera back until the bus fits between the arrows.</summary>
    public float ShowroomDistance = 17f;

    /// <summary>Part of the view's half width in from each side that the showroom keeps for its arrows.</summary>
    public float ShowroomSides = 0.28f;

    /// <summary>Vertical field of view in degrees where the window is wide enough: a long lens from across the
    /// plaza, so the bus and its disc keep their shape instead of stretching towards the edges of the view.</summary>
    public float FieldOfView = 32f;

    /// <summary>Widest vertical field of view in degrees that a narrow window may take.</summary>
    public float MaxFieldOfView = 55f;

    /// <summary>Farthest distance in metres of the camera from the bus: inside the ring of lamps round the plaza.</summary>
    public float MaxRange = 30f;

    // Room kept between the bus and the edges of its part of the view, in viewport halves.
    private const float Margin = 0.04f;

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
        if (Marker != null && Camera != null && Camera.GetComponent<Camera>() is { } lens) Frame(lens, open);
        var aim = open || MenuPivot == null ? Marker : MenuPivot;
        if (Camera != null && aim != null && Camera.Target != aim) Camera.Target = aim;
        Bus.Rotation = MathUtil.Yaw(DegreesPerSecond * Time.DeltaTime) * Bus.Rotation;
        if (Disc != null) Disc.Rotation = Bus.Rotation;
    }

    /// <summary>The left and right edges (-1 to 1 across the view) of the part of the view the bus stands in: to the
    /// right of the menu, or between the showroom's arrows.</summary>
    public (float Left, float Right) BusRoom(bool showroom)
    {
        if (showroom) return (-1f + ShowroomSides, 1f - ShowroomSides);
        var screen = World.Input.ScreenSize;
        float menu = MenuRight * Canvas.ScaleFor(screen) / MathF.Max(1f, screen.X);
        return (Math.Clamp(2f * menu - 1f, -1f, 0.5f) + Margin, 1f - Margin);
    }

    // The camera distance and the aim beside the bus that fit a circle of BusRadius round the bus's middle between
    // the edges of its room: seen from the camera the circle spans the angles centre +- asin(radius / range), and
    // an angle maps to the view's x by its tangent. Where that range would put the camera among the plaza's lamps
    // (a narrow window), the view widens instead.
    private void Frame(Camera lens, bool showroom)
    {
        var (left, right) = BusRoom(showroom);
        float aspect = MathF.Max(0.1f, lens.Aspect);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) * aspect;
        var (range, centre) = Fit(left, right, tanHalf);
        float fov = FieldOfView;
        if (range > MaxRange)
        {
            float lo = tanHalf, hi = MathF.Tan(MaxFieldOfView * 0.5f * MathUtil.Deg2Rad) * aspect;
            for (int i = 0; i < 24 && hi > lo; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fit(left, right, mid).Range > MaxRange) lo = mid;
                else hi = mid;
            }
            (range, centre) = Fit(left, right, hi);
            fov = 2 * MathF.Atan(hi / aspect) * MathUtil.Rad2Deg;
        }
        lens.FieldOfView = fov;
        float distance = range * MathF.Cos(centre);
        if (showroom) distance = MathF.Max(ShowroomDistance, distance);
        Camera!.MaxDistance = MathF.Max(Camera.MaxDistance, distance);
        Camera.Distance = distance;
        if (MenuPivot != null) MenuPivot.Position = Marker!.Position - CameraRight * (distance * MathF.Tan(centre));
    }

    private (float Range, float Centre) Fit(float left, float right, float tanHalf)
    {
        float a0 = MathF.Atan(left * tanHalf), a1 = MathF.Atan(right * tanHalf);
        float half = MathF.Max(0.05f, (a1 - a0) / 2);
        return (BusRadius / MathF.Sin(half), (a0 + a1) / 2);
    }
}
