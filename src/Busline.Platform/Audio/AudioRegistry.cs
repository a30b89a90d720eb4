namespace Busline.Platform;

/// <summary>
/// The sounds of one world for the host: the active audio sources, the one-shots fired during the last frame, the
/// master volume and pause. At the start of each frame it advances playing sources by the previous frame's real
/// length (<see cref="World.UnscaledDeltaTime"/>) unless paused, so clips keep time at any time scale. Made on first
/// use by <see cref="World.GetOrAddSystem{T}"/>.
/// </summary>
public sealed class AudioRegistry : IWorldService<AudioRegistry>
{
    private readonly RegistryList<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();
    private readonly List<OneShot> lastFrameOneShots = new();
    private float volume = 1f;

    private AudioRegistry(World world) => World = world;

    static AudioRegistry IWorldService<AudioRegistry>.Create(World world) => new AudioRegistry(world);

    /// <summary>The world this registry belongs to.</summary>
    public World World { get; }

    /// <summary>Active and enabled sources (playing or not), in no particular order.</summary>
    public IReadOnlyList<AudioSource> Sources => sources.Items;

    /// <summary>One-shots fired during the last completed frame; the host plays them after the frame.</summary>
    public IReadOnlyList<OneShot> OneShots => lastFrameOneShots;

    /// <summary>Master volume 0..1 (clamped; NaN is 0).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True holds every source: nothing is heard and nothing advances.</summary>
    public bool Paused { get; set; }

    /// <summary>True once the host plays this world's sounds (it makes them while the game starts, so a sound
    /// played before may be heard late or not at all): a sound that must be heard whole waits for it.</summary>
    public bool HostReady { get; set; }

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void AddOneShot(OneShot shot)
    {
        if (!Paused) oneShots.Add(shot);
    }

    void IWorldSystem.BeforeUpdate()
    {
        if (!Paused)
        {
            float dt = World.UnscaledDeltaTime;
            var items = sources.Items;
            for (int i = 0; i < items.Count; i++) items[i].Advance(dt, World.FrameCount);
        }
    }

    void IWorldSystem.EndFrame()
    {
        lastFrameOneShots.Clear();
        lastFrameOneShots.AddRange(oneShots);
        oneShots.Clear();
    }
}
