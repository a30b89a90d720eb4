using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Plays clips driven by boolean parameters, on game time. <see cref="AddState"/> ties a parameter to a clip.
/// Rule: setting a parameter that has a state to true, while it is false, starts that state's clip from the
/// current pose (the clip's first key is replaced by where the targets are now) and consumes every other state
/// parameter (sets it false). Setting it true again while it is still true changes nothing. So a door with
/// "Open" and "Close" states works when the game only ever sets them true: Open, Close, Open again each play.
/// Setting a parameter false never moves anything. A clip ends holding its last keys.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private readonly List<(Transform? Target, AnimationTrack Track, (Vector3, Quaternion) Start)> playing = new();
    private float time;
    private float speed = 1f;

    /// <summary>Playback speed multiplier (negative or NaN is 0).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>The clip playing or last played, or null.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>The parameter whose state is playing or last played, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>True while a clip is moving its targets.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Progress of the current clip, 0..1 (1 once finished, 0 with no clip).</summary>
    public float NormalizedTime => CurrentClip == null ? 0 : CurrentClip.Duration <= 0 ? (IsPlaying ? 0 : 1) : Math.Clamp(time / CurrentClip.Duration, 0f, 1f);

    /// <summary>Ties a boolean parameter to a clip (replacing an earlier clip of that parameter); the parameter
    /// starts false.</summary>
    public void AddState(string parameterName, AnimationClip clip)
    {
        states[parameterName] = clip;
        parameters.TryAdd(parameterName, false);
    }

    /// <summary>True when the parameter drives a clip.</summary>
    public bool HasState(string parameterName) => states.ContainsKey(parameterName);

    /// <summary>Sets a parameter (see the class summary for what setting a state parameter true does).</summary>
    public void SetBool(string name, bool value)
    {
        bool was = parameters.TryGetValue(name, out var old) && old;
        parameters[name] = value;
        if (!value || was || !states.TryGetValue(name, out var clip)) return;
        foreach (var other in states.Keys)
            if (other != name) parameters[other] = false;
        StartClip(name, clip);
    }

    /// <summary>The parameter's value; false for a parameter never set.</summary>
    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    private void StartClip(string state, AnimationClip clip)
    {
        playing.Clear();
        foreach (var track in clip.Tracks)
        {
            var target = track.TargetPath.Length == 0 ? Transform : Transform.Find(track.TargetPath);
            if (target == null)
            {
                Log.Error($"Animator on {GameObject.Path}: clip '{clip.Name}' targets missing '{track.TargetPath}'.");
                continue;
            }
            playing.Add((target, track, (target.LocalPosition, target.LocalRotation)));
        }
        CurrentClip = clip;
        CurrentState = state;
        time = 0;
        IsPlaying = true;
    }

    protected internal override void Update() => Advance(World.DeltaTime);

    /// <summary>Moves the current clip on by <paramref name="dt"/> game seconds (the world calls this every frame).</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || CurrentClip == null) return;
        if (!float.IsNaN(dt) && dt > 0) time += dt * speed;
        bool done = time >= CurrentClip.Duration;
        float at = done ? float.MaxValue : time;
        foreach (var (target, track, start) in playing)
        {
            if (target == null || target.GameObject.IsDestroyed) continue;
            var (p, r) = track.Sample(at, start);
            target.LocalPosition = p;
            target.LocalRotation = r;
        }
        if (done) IsPlaying = false;
    }
}
