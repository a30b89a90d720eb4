namespace Busline.Platform;

/// <summary>
/// Soft shadows on the ground under its object: the host draws each <see cref="GroundShadow"/> of
/// <see cref="Shapes"/>, placed by the object's transform, at every quality level (where it draws a shadow map as
/// well, only the footprints). On a static object the shapes are taken as they stand when the host first sees
/// them, so scenery merged into one mesh can list the shadows of all its trees and posts in one component;
/// assigning <see cref="Shapes"/> again makes the host take them anew.
/// </summary>
public sealed class ContactShadows : Component
{
    private IReadOnlyList<GroundShadow> shapes = Array.Empty<GroundShadow>();

    /// <summary>The shadows, in the object's space. Never null (null is stored as none).</summary>
    public IReadOnlyList<GroundShadow> Shapes
    {
        get => shapes;
        set
        {
            shapes = value ?? Array.Empty<GroundShadow>();
            Version++;
        }
    }

    /// <summary>Changes whenever <see cref="Shapes"/> is assigned.</summary>
    public int Version { get; private set; }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);
}
