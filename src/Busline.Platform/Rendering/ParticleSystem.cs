using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Emits and moves particles in world space on game time (standing still at time scale 0), for rain, dust and
/// sparks. While playing it runs cycles of <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>):
/// <see cref="RateOverTime"/> particles per second plus each <see cref="Bursts"/> entry once per cycle. New
/// particles start at a random point of the <see cref="ShapeBox"/> around the object, moving along
/// <see cref="Direction"/> (object space) at <see cref="StartSpeed"/>; they accelerate by <see cref="Gravity"/>,
/// fade from <see cref="StartColor"/> to <see cref="EndColor"/> and die after <see cref="StartLifetime"/> seconds.
/// Particles live in a pool of <see cref="MaxParticles"/>, so steady emission does not allocate; emission beyond
/// it is dropped. The host draws <see cref="Particles"/>. Random numbers come from a fixed seed, so a run repeats.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] pool = new Particle[1000];
    private int count;
    private float cycleTime;
    private float emitCarry;
    private Random random = new(12345);
    private int seed = 12345;
    private bool playStateSet;

    /// <summary>The live particles, in no particular order; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>Size of the particle pool (1..100000); changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == pool.Length) return;
            pool = new Particle[value];
            count = 0;
        }
    }

    /// <summary>Seed of the random numbers; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    /// <summary>True while the system is emitting (between <see cref="Play"/> and <see cref="Stop"/>, or the end
    /// of a non-looping cycle).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>True repeats the emission cycle; false stops after one <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>True starts playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Length of one emission cycle in game seconds (at least 0.01).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles emitted per game second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts fired once per cycle at their time.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Seconds a new particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Speed of a new particle in metres per second along <see cref="Direction"/>.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of a new particle in metres.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Size a particle reaches at the end of its life; null keeps <see cref="StartSize"/>.</summary>
    public float? EndSize { get; set; }

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour a particle fades to by the end of its life; null keeps <see cref="StartColor"/>.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Acceleration in metres per second squared, world space (e.g. (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Direction of emission in the object's space (normalised; zero emits at rest).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Random tilt of each particle's direction, 0 (none) to 1 (any direction in the hemisphere).</summary>
    public float DirectionSpread { get; set; }

    /// <summary>Size in metres of the box, centred on the object and turned with it, in which particles start.</summary>
    public Vector3 ShapeBox { get; set; } = Vector3.Zero;

    /// <summary>Starts (or restarts) the emission cycle; live particles stay.</summary>
    public void Play()
    {
        playStateSet = true;
        IsPlaying = true;
        cycleTime = 0;
        emitCarry = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        playStateSet = true;
        IsPlaying = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits that many particles now, whether playing or not (negative emits none).</summary>
    public void Emit(int n)
    {
        if (n <= 0 || !GameObjectAvailable) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n && count < pool.Length; i++) Spawn(origin, rotation);
    }

    private bool GameObjectAvailable => GameObject != null && !GameObject.IsDestroyed;

    /// <summary>Advances emission and every particle by <paramref name="dt"/> game seconds. The world calls this
    /// every frame with the frame's game time; tests may call it directly.</summary>
    public void Simulate(float dt)
    {
        if (float.IsNaN(dt) || dt <= 0) return;
        Integrate(dt);
        if (IsPlaying) RunEmission(dt);
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = EndSize is { } end ? StartSize + (end - StartSize) * t : StartSize;
            p.Color = EndColor is { } endColor ? Color.Lerp(StartColor, endColor, t) : StartColor;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        float duration = Math.Max(0.01f, Duration);
        float from = cycleTime, to = cycleTime + dt;
        int due = 0;
        while (true)
        {
            float segEnd = Math.Min(to, duration);
            foreach (var b in Bursts)
                if (b.Time >= from && b.Time < segEnd) due += Math.Max(0, b.Count);
            if (to < duration) break;
            if (!Looping)
            {
                // The rate covers only the part of the frame inside the cycle.
                dt -= to - duration;
                IsPlaying = false;
                to = duration;
                break;
            }
            to -= duration;
            from = 0;
            if (to < 1e-6f) break;
        }
        cycleTime = IsPlaying ? to : 0;
        emitCarry += Math.Max(0, RateOverTime) * dt;
        int fromRate = (int)emitCarry;
        emitCarry -= fromRate;
        Emit(due + fromRate);
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        var box = ShapeBox;
        var local = new Vector3(((float)random.NextDouble() - 0.5f) * box.X, ((float)random.NextDouble() - 0.5f) * box.Y,
            ((float)random.NextDouble() - 0.5f) * box.Z);
        var dir = Direction;
        if (dir.LengthSquared() > 1e-12f)
        {
            dir = Vector3.Normalize(dir);
            if (DirectionSpread > 0)
            {
                var jitter = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
                dir = dir + jitter * Math.Clamp(DirectionSpread, 0f, 1f);
                if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
            }
        }
        pool[count++] = new Particle
        {
            Position = origin + Vector3.Transform(local, rotation),
            Velocity = Vector3.Transform(dir, rotation) * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Age = 0,
            Lifetime = Math.Max(0.001f, StartLifetime),
        };
    }

    protected internal override void Start()
    {
        // A Play or Stop from another component before this first start wins over the flag.
        if (PlayOnAwake && !playStateSet) Play();
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);

    protected internal override void LateUpdate() => Simulate(World.DeltaTime);
}
