using System.Collections;
using Busline.Platform;

namespace Busline.Game.Objectives;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>One roadside traffic light: green, yellow and red for 4 s each, switching its lamps, its walk sign and
/// the red-phase wall that traffic stops at.</summary>
public sealed class Traffic_Light : Component
{
    /// <summary>Game seconds of each phase.</summary>
    public const float PhaseSeconds = 4f;

    public GameObject? Red_Light;
    public GameObject? Yellow_Light;
    public GameObject? Green_Light;
    public GameObject? Walk_Green;
    public GameObject? wall_red;

    /// <summary>The phase shown now: 0 green, 1 yellow, 2 red.</summary>
    public int Phase { get; private set; }

    /// <summary>Game time at which the phase shown now began.</summary>
    public double PhaseStarted { get; private set; }

    protected override void Start()
    {
        if (wall_red != null) World.GetOrAddSystem<RedPhaseWalls>().Add(wall_red);
        Traffic();
    }

    /// <summary>Enters the green phase and starts the cycle.</summary>
    public void Traffic()
    {
        Green();
        StartRoutine(waitforSeconds());
    }

    private void Green()
    {
        Red_Light?.SetActive(false);
        Yellow_Light?.SetActive(false);
        Green_Light?.SetActive(true);
        Walk_Green?.SetActive(true);
        wall_red?.SetActive(false);
        Enter(0);
    }

    /// <summary>The cycle: yellow after 4 s, red after 8 s, then green again through <see cref="Traffic"/>.</summary>
    // One wait object for every phase of every light: the scheduler only reads it.
    private static readonly WaitForSeconds PhaseWait = new(PhaseSeconds);

    public IEnumerator waitforSeconds()
    {
        // Round and round in this one routine: green again is what Traffic does, without starting a new routine
        // every cycle for every light of the city.
        while (true)
        {
            yield return PhaseWait;
            Red_Light?.SetActive(false);
            Yellow_Light?.SetActive(true);
            Green_Light?.SetActive(false);
            Enter(1);
            yield return PhaseWait;
            Red_Light?.SetActive(true);
            Yellow_Light?.SetActive(false);
            Green_Light?.SetActive(false);
            Walk_Green?.SetActive(false);
            wall_red?.SetActive(true);
            Enter(2);
            yield return PhaseWait;
            Green();
        }
    }

    private void Enter(int phase)
    {
        Phase = phase;
        PhaseStarted = World.GameTime;
    }
}
