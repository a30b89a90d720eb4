namespace Busline.Platform;

/// <summary>
/// What the host draws in one world: the active and enabled mesh renderers, cameras, lights, lines, particle
/// systems and contact shadows, plus the lighting environment. Components register in their enable hook and leave in their disable
/// hook, so an inactive object never appears. One registry per world, made on first use by <see cref="World.GetOrAddSystem{T}"/>.
/// </summary>
public sealed class RenderRegistry : IWorldService<RenderRegistry>
{
    private readonly RegistryList<MeshRenderer> renderers = new();
    private readonly RegistryList<Camera> cameras = new();
    private readonly RegistryList<Light> lights = new();
    private readonly RegistryList<Light> localLights = new();
    private readonly RegistryList<ContactShadows> shadows = new();
    private readonly RegistryList<LineRenderer> lines = new();
    private readonly RegistryList<ParticleSystem> particles = new();
    private readonly List<Camera> sortedCameras = new();

    private RenderRegistry(World world) => World = world;

    static RenderRegistry IWorldService<RenderRegistry>.Create(World world) => new RenderRegistry(world);

    /// <summary>The world this registry belongs to.</summary>
    public World World { get; }

    /// <summary>Sky, ambient light and fog of this world.</summary>
    public RenderEnvironment Environment { get; } = new();

    /// <summary>Active mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;

    /// <summary>Active directional lights.</summary>
    public IReadOnlyList<Light> Lights => lights.Items;

    /// <summary>Active point and spot lights, in no particular order.</summary>
    public IReadOnlyList<Light> LocalLights => localLights.Items;

    /// <summary>Active contact shadows, in no particular order.</summary>
    public IReadOnlyList<ContactShadows> ContactShadows => shadows.Items;

    /// <summary>Active line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines.Items;

    /// <summary>Active particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles.Items;

    /// <summary>Active cameras in drawing order: lower <see cref="Camera.Depth"/> first; equal depths keep the
    /// order in which they were enabled. The list is reused between calls.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            sortedCameras.Clear();
            // An index loop: a foreach over the read-only list boxes an enumerator, every frame.
            var active = cameras.Items;
            for (int i = 0; i < active.Count; i++) sortedCameras.Add(active[i]);
            // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
            for (int i = 1; i < sortedCameras.Count; i++)
            {
                var c = sortedCameras[i];
                int j = i - 1;
                while (j >= 0 && Compare(sortedCameras[j], c) > 0)
                {
                    sortedCameras[j + 1] = sortedCameras[j];
                    j--;
                }
                sortedCameras[j + 1] = c;
            }
            return sortedCameras;
        }
    }

    private static int Compare(Camera a, Camera b)
    {
        int d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.EnableOrder.CompareTo(b.EnableOrder);
    }

    /// <summary>The first active directional light, the sun of the scene, or null.</summary>
    public Light? MainLight => lights.Count > 0 ? lights.Items[0] : null;

    private long enableCounter;

    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Light l) => (l.Type == LightType.Directional ? lights : localLights).Add(l);
    internal void Remove(Light l) => (l.Type == LightType.Directional ? lights : localLights).Remove(l);
    internal void Add(ContactShadows s) => shadows.Add(s);
    internal void Remove(ContactShadows s) => shadows.Remove(s);
    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);

    internal void Add(Camera c)
    {
        c.EnableOrder = ++enableCounter;
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
