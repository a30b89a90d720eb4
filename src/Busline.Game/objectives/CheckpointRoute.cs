using System.Collections;
using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>
/// Leads the driver along one route of checkpoints (objects tagged "effect" with a trigger volume): shows only the
/// next one, takes whichever "effect" volume the bus enters with a sound and a burst, then stays locked for 0.1 s
/// of game time. The two route components differ only in the mode they serve and the level number that picks the
/// route.
/// </summary>
public abstract class CheckpointRoute : Component
{
    /// <summary>Played each time a checkpoint is taken.</summary>
    public AudioSource? pickupsound;

    /// <summary>The routes of levels 1 to 10: checkpoint objects in driving order.</summary>
    public GameObject[] M_checkPoints_1 = Array.Empty<GameObject>(), M_checkPoints_2 = Array.Empty<GameObject>(),
        M_checkPoints_3 = Array.Empty<GameObject>(), M_checkPoints_4 = Array.Empty<GameObject>(),
        M_checkPoints_5 = Array.Empty<GameObject>(), M_checkPoints_6 = Array.Empty<GameObject>(),
        M_checkPoints_7 = Array.Empty<GameObject>(), M_checkPoints_8 = Array.Empty<GameObject>(),
        M_checkPoints_9 = Array.Empty<GameObject>(), M_checkPoints_10 = Array.Empty<GameObject>();

    private GameObject[]? M_checkPoints;
    private bool isComplete;
    private bool isBool;

    /// <summary>Checkpoints still to take (goes below 0 when "effect" volumes are entered after the last).</summary>
    public int lenght_checkPointss;

    /// <summary>Index in the active route of the next checkpoint.</summary>
    public int temp;

    /// <summary>Length of the active route.</summary>
    public int temp2;

    /// <summary>Kept at 0; nothing reads it.</summary>
    public int dollars;

    /// <summary>Burst played each time a checkpoint is taken.</summary>
    public ParticleSystem? p;

    /// <summary>The mode this component serves.</summary>
    protected abstract int Mode { get; }

    /// <summary>The level number of that mode, which picks the route.</summary>
    protected abstract int LevelNumber { get; }

    /// <summary>The active route, or null before route selection or without one.</summary>
    public IReadOnlyList<GameObject>? ActiveRoute => M_checkPoints;

    /// <summary>True while a checkpoint can be taken.</summary>
    public bool Armed => isBool;

    /// <summary>Route selection: in this component's mode, makes the route of the level number active; any other
    /// level number (or mode) leaves the active route as it was.</summary>
    public void Method()
    {
        if (Selection.Current.Mode != Mode) return;
        var route = LevelNumber switch
        {
            1 => M_checkPoints_1,
            2 => M_checkPoints_2,
            3 => M_checkPoints_3,
            4 => M_checkPoints_4,
            5 => M_checkPoints_5,
            6 => M_checkPoints_6,
            7 => M_checkPoints_7,
            8 => M_checkPoints_8,
            9 => M_checkPoints_9,
            10 => M_checkPoints_10,
            _ => null,
        };
        if (route != null) M_checkPoints = route;
    }

    protected override void Start()
    {
        // A hold of the watch or the consent step wins: see TimeHolds.
        TimeHolds.Resume();
        Method();
        dollars = 0;
        isComplete = true;
        isBool = true;
        lenght_checkPointss = temp2 = M_checkPoints?.Length ?? 0;
        temp = 0;
        if (M_checkPoints != null)
            foreach (var c in M_checkPoints) c?.SetActive(false);
        _ = isComplete;
    }

    protected override void Update()
    {
        if (lenght_checkPointss >= 1 && M_checkPoints != null && temp >= 0 && temp < M_checkPoints.Length)
        {
            var next = M_checkPoints[temp];
            if (next != null && !next.ActiveSelf) next.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "effect" && isBool)
        {
            pickupsound?.Play();
            p?.Play();
            isBool = false;
            other.GameObject.SetActive(false);
            lenght_checkPointss--;
            temp++;
        }
        // Every entry re-arms after its own delay, whether or not it took a checkpoint.
        StartRoutine(Rearm());
    }

    private IEnumerator Rearm()
    {
        yield return new WaitForSeconds(0.1f);
        isBool = true;
    }
}
