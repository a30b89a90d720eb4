using Busline.Game.Data;

namespace Busline.Game.State;

/// <summary>
/// The player's current choice, carried from the menu into the driving scene for the whole run and never saved:
/// the mode (0 none, 1 short city levels, 2 long highway levels, 3 parking levels, 4 traffic-rule lessons), the
/// level number of each mode, road traffic (0 on, 1 off), the time of day (0 not chosen, 1 day, 2 night), the
/// driving scene's echo of the traffic choice and the reward the next rewarded video grants (1 skip the level,
/// 2 double the level's coins, 3 the menu's bonus coins).
/// <para>Only the level number of <see cref="Mode"/> is meaningful; the menu zeroes the others when it starts. The
/// class-wide fields of the menu controller and the level controller (<c>main.modno</c>, <c>main.shortlevelno</c>,
/// ..., <c>game.skip_level_No</c>) are views of <see cref="Current"/>, so every handler and every reader sees one
/// selection. A value outside its encoding is kept as written: each reader matches none of its cases.</para>
/// </summary>
public sealed class Selection
{
    /// <summary>Mode 1, the short city levels.</summary>
    public const int City = 1;

    /// <summary>Mode 2, the long highway levels.</summary>
    public const int Highway = 2;

    /// <summary>Mode 3, the parking levels.</summary>
    public const int Parking = 3;

    /// <summary>Mode 4, the traffic-rule lessons.</summary>
    public const int Lesson = 4;

    /// <summary>The selection of this run: what the game's class-wide fields read and write.</summary>
    public static Selection Current { get; } = new();

    // Index 0 unused, so the mode number indexes it.
    private readonly int[] levels = new int[5];

    /// <summary>The selected mode; 0 none.</summary>
    public int Mode { get; set; }

    /// <summary>Road traffic: 0 on, 1 off.</summary>
    public int Traffic { get; set; }

    /// <summary>Time of day: 0 not chosen, 1 day, 2 night.</summary>
    public int Sky { get; set; }

    /// <summary>The traffic choice as the driving scene last set it up (0 on, 1 off), which the menu's traffic
    /// button shows when the player comes back.</summary>
    public int TrafficEcho { get; set; }

    /// <summary>The reward the next rewarded video grants: 1 skip the level, 2 double coins, 3 the menu's coins.
    /// Set just before a video is asked for and never cleared, so a video without a new context pays the last one
    /// again.</summary>
    public int Reward { get; set; }

    /// <summary>How many levels a mode has (10 in the first three modes, 5 lessons, as the level data holds them);
    /// 0 for any other number.</summary>
    public static int LevelCount(int mode) => mode is >= City and <= Lesson ? LevelCatalog.LevelsPerMode[mode] : 0;

    /// <summary>The level number kept for <paramref name="mode"/>; 0 for a mode that does not exist.</summary>
    public int LevelOf(int mode) => mode is >= City and <= Lesson ? levels[mode] : 0;

    /// <summary>Keeps <paramref name="level"/> as the level number of <paramref name="mode"/> (as written, in range
    /// or not); a mode that does not exist keeps nothing.</summary>
    public void SetLevel(int mode, int level)
    {
        if (mode is >= City and <= Lesson) levels[mode] = level;
    }

    /// <summary>The level number of the selected mode, or 0 when no mode is selected.</summary>
    public int Level => LevelOf(Mode);

    /// <summary>True in the modes played against the clock (short and long levels).</summary>
    public bool Timed => Mode is City or Highway;

    /// <summary>The shipped data of the selected level, or null when the selection names none.</summary>
    public LevelDefinition? Definition => LevelCatalog.Shipped.Get(Mode, Level);

    /// <summary>Selects level <paramref name="level"/> of <paramref name="mode"/> as the menu leaves it when a
    /// level button is pressed: that one level number set, the others 0. Traffic and the time of day stay.</summary>
    public void Select(int mode, int level)
    {
        ClearLevels();
        Mode = mode;
        SetLevel(mode, level);
    }

    /// <summary>The menu's start: every level number to 0, then the mode to 0. Traffic, the time of day, the echo and
    /// the reward context keep their values.</summary>
    public void ClearLevels()
    {
        Array.Clear(levels);
        Mode = 0;
    }

    /// <summary>Moves to the next level of the selected mode, as "next level" and a skipped level do: below the
    /// mode's last level the number rises by one (<see cref="LevelStep.Next"/>); at the last level, and past it in
    /// the short and long modes, the mode is over (<see cref="LevelStep.Menu"/>); past the last parking level or
    /// lesson, or with no mode, nothing changes (<see cref="LevelStep.None"/>).</summary>
    public LevelStep Advance()
    {
        int count = LevelCount(Mode);
        if (count == 0) return LevelStep.None;
        int n = levels[Mode];
        if (n < count)
        {
            levels[Mode] = n + 1;
            return LevelStep.Next;
        }
        return n == count || Mode is City or Highway ? LevelStep.Menu : LevelStep.None;
    }

    /// <summary>Everything back to its start-of-run value, 0.</summary>
    public void Reset()
    {
        ClearLevels();
        Traffic = Sky = TrafficEcho = Reward = 0;
    }
}
