namespace Busline.Platform;

/// <summary>
/// The vehicle-controller parts enabled in one world, most recent last: its vehicles, follow cameras and touch
/// controls. The "active" one of each kind is the most recently enabled. Kept per world (made on first use by
/// <see cref="World.GetOrAddSystem{T}"/>) so that a dropped world, and every bus it built, can be collected.
/// </summary>
public sealed class VehicleRegistry : IWorldService<VehicleRegistry>
{
    private readonly List<VehicleController> vehicles = new();
    private readonly List<FollowCamera> cameras = new();
    private readonly List<TouchControls> controls = new();

    private VehicleRegistry()
    {
    }

    static VehicleRegistry IWorldService<VehicleRegistry>.Create(World world) => new();

    /// <summary>The most recently enabled vehicle, or null.</summary>
    public VehicleController? Vehicle => vehicles.Count > 0 ? vehicles[^1] : null;

    /// <summary>The most recently enabled follow camera, or null.</summary>
    public FollowCamera? Camera => cameras.Count > 0 ? cameras[^1] : null;

    /// <summary>The most recently enabled touch controls, or null.</summary>
    public TouchControls? Controls => controls.Count > 0 ? controls[^1] : null;

    /// <summary>The registry of the current world, or null before any world exists.</summary>
    internal static VehicleRegistry? OfCurrent => World.HasCurrent ? World.Current.GetOrAddSystem<VehicleRegistry>() : null;

    internal void Enabled(VehicleController v) => MoveToEnd(vehicles, v);

    internal void Enabled(FollowCamera c) => MoveToEnd(cameras, c);

    internal void Enabled(TouchControls t) => MoveToEnd(controls, t);

    internal void Disabled(VehicleController v) => vehicles.Remove(v);

    internal void Disabled(FollowCamera c) => cameras.Remove(c);

    internal void Disabled(TouchControls t) => controls.Remove(t);

    private static void MoveToEnd<T>(List<T> list, T item)
    {
        list.Remove(item);
        list.Add(item);
    }
}
