using System.Collections;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>
/// Judges the traffic-rule volumes the bus drives into (red signals, signalled turns, double lines): right conduct
/// lights the green glow, wrong conduct the red glow and mostly costs 100 coins at once; each judgement but the
/// double line switches the glows off again 2.5 s later. Shows the demonstration object of the lesson.
/// </summary>
public sealed class Traffic_Rules : Component
{
    /// <summary>Coins taken for each wrong judgement.</summary>
    public const int Penalty = 100;

    /// <summary>Game seconds from a judgement to its glow reset.</summary>
    public const float GlowSeconds = 2.5f;

    public GameObject? Red_coins_Minus;
    public GameObject? double_cros;
    public GameObject? Red_Glow;
    public GameObject? Green_Glow;

    /// <summary>One demonstration object per lesson, in lesson order.</summary>
    public GameObject?[] Levels_demo = Array.Empty<GameObject?>();

    /// <summary>The vehicle whose indicator state a turn is judged by; the active player vehicle when unset.</summary>
    public VehicleController? Vehicle;

    /// <summary>How many judgements took coins in this scene (the autopilot's check of a clean lesson).</summary>
    public int Penalties { get; private set; }

    protected override void Start()
    {
        int n = Selection.Current.LevelOf(Selection.Lesson);
        if (n >= 1 && n <= 5 && n - 1 < Levels_demo.Length) Levels_demo[n - 1]?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "Red_Signal":
                Red_Glow?.SetActive(true);
                Red_coins_Minus?.SetActive(true);
                TakeCoins();
                StartRoutine(Red_coins());
                break;
            case "Turn_Left":
                if (Indicator() == 2) Green_Glow?.SetActive(true);
                else
                {
                    Red_coins_Minus?.SetActive(true);
                    Red_Glow?.SetActive(true);
                    TakeCoins();
                }
                StartRoutine(Red_coins());
                break;
            case "Turn_Right":
                if (Indicator() == 1) Green_Glow?.SetActive(true);
                else
                {
                    // A wrong right turn shows no penalty marker, yet it costs the same.
                    Red_Glow?.SetActive(true);
                    TakeCoins();
                }
                StartRoutine(Red_coins());
                break;
            case "Double_cross":
                double_cros?.SetActive(true);
                Red_Glow?.SetActive(true);
                TakeCoins();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Double_cross") return;
        double_cros?.SetActive(false);
        Red_Glow?.SetActive(false);
    }

    /// <summary>The glow reset: 2.5 s of game time after a judgement, every glow and the penalty marker go off,
    /// including those a later judgement lit.</summary>
    public IEnumerator Red_coins()
    {
        yield return new WaitForSeconds(GlowSeconds);
        Red_coins_Minus?.SetActive(false);
        Red_Glow?.SetActive(false);
        Green_Glow?.SetActive(false);
    }

    private int Indicator() => (Vehicle ?? VehicleController.Active)?.IndicatorState ?? 0;

    private void TakeCoins()
    {
        Penalties++;
        // No floor: a lesson driven badly enough leaves the player in debt.
        Progress.AddCoins(-Penalty);
    }
}
