using System.Collections;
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

    // Minutes and seconds of levels 1 to 10.
    private static readonly (int Minutes, int Seconds)[] ShortLevelTimes =
        [(5, 50), (5, 55), (6, 10), (6, 15), (6, 30), (7, 25), (6, 40), (7, 5), (7, 40), (8, 45)];

    private static readonly (int Minutes, int Seconds)[] LongLevelTimes =
        [(3, 10), (3, 20), (4, 30), (4, 40), (5, 45), (5, 50), (6, 55), (6, 1), (6, 10), (7, 15)];

    private bool started;

    /// <summary>True once the clock has started (the timer's first enabling).</summary>
    public bool Started => started;

    /// <summary>The time of a level of a mode, or null when the mode is untimed or the level out of range.</summary>
    public static (int Minutes, int Seconds)? LevelTime(int mode, int level)
    {
        var table = mode switch { 1 => ShortLevelTimes, 2 => LongLevelTimes, _ => null };
        if (table == null || level < 1 || level > table.Length) return null;
        return table[level - 1];
    }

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
