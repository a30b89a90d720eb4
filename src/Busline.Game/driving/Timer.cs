using System.Collections;
using Busline.Game.Data;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Level timer of the timed modes, on the bus: a minutes-and-seconds countdown in game time that
/// freezes the bus, silences the game and opens the fail panel when it runs out.</summary>
public class Timer : Component
{
    public GameObject? audio1;

    /// <summary>Seconds part of the remaining time, 0 to 59.</summary>
    public static int timeLeft;

    /// <summary>Minutes part of the remaining time.</summary>
    public static int mint;

    public Text? countdown;
    public Text? mint_txt;
    public GameObject? fail_panel;
    public GameObject? time_img;

    /// <summary>Cleared when the timer starts and when the clock runs out; running out is declared only while it
    /// is false.</summary>
    public static bool isCmplt;

    private bool started;

    /// <summary>True once the clock has started (the timer's first enabling).</summary>
    public bool Started => started;

    /// <summary>The clock of a level of a mode as the level data gives it, or null when the mode is untimed or
    /// there is no such level.</summary>
    public static (int Minutes, int Seconds)? LevelTime(int mode, int level) => LevelCatalog.Shipped.Get(mode, level)?.Clock;

    /// <summary>Only the first enabling starts the clock; the controller disables the timer at the finish, and
    /// nothing enables it again within a level.</summary>
    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        time_img?.SetActive(true);
        StartRoutine(LoseTime);
        isCmplt = false;
        var selection = Selection.Current;
        var time = selection.Timed ? LevelTime(selection.Mode, selection.Level) : null;
        if (time is (int m, int s))
        {
            mint = m;
            timeLeft = s;
        }
    }

    // The scheduler only reads a wait, so one serves every tick.
    private static readonly WaitForSeconds OneSecond = new(1);
    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private IEnumerator LoseTime()
    {
        yield return OneSecond;
        while (true)
        {
            timeLeft--;
            if (timeLeft == 0)
            {
                if (mint >= 1)
                {
                    mint--;
                    timeLeft = 59;
                }
                else
                {
                    isCmplt = false;
                }
            }
            yield return OneSecond;
        }
    }

    // Late in the frame, so the display and the expiry see the tick the countdown made in this same frame.
    /// <summary>Display, expiry check and warning, every frame while enabled.</summary>
    protected override void LateUpdate()
    {
        if (countdown != null) countdown.Value = (uint)timeLeft < TwoDigits.Length ? TwoDigits[timeLeft] : timeLeft.ToString();
        if (mint_txt != null) mint_txt.Value = mint.ToString();

        if (timeLeft == 0 && !isCmplt && mint == 0)
        {
            StopRoutine(nameof(LoseTime));
            var body = GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            AudioListener.Volume = 0;
            fail_panel?.SetActive(true);
        }

        if (mint == 0 && timeLeft == 10) audio1?.SetActive(true);
    }
}
