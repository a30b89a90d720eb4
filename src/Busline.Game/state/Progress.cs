using Busline.Platform;

namespace Busline.Game.State;

/// <summary>The read-modify-write steps on saved progress and coins.</summary>
public static class Progress
{
    /// <summary>After level <paramref name="level"/> was completed or skipped: raises the progress key to
    /// level + 1 if it is lower; never lowers it. Returns the value the key holds afterwards.</summary>
    public static int Raise(string key, int level)
    {
        int v = Prefs.GetInt(key);
        if (v < level + 1)
        {
            Prefs.SetInt(key, level + 1);
            return level + 1;
        }
        return v;
    }

    /// <summary>Reads "coins", adds <paramref name="delta"/> (negative to take), writes and returns the result:
    /// every change of the balance goes through here. No floor is enforced (a lesson's penalties may take the
    /// balance below zero); a sum past the int range stops at its end.</summary>
    public static int AddCoins(int delta)
    {
        // Saturate rather than wrap: a wrapped balance would turn a fortune into a debt.
        long sum = (long)Prefs.GetInt(PrefKeys.Coins) + delta;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Prefs.SetInt(PrefKeys.Coins, balance);
        return balance;
    }

    /// <summary>True when the balance is at least the price.</summary>
    public static bool CanAfford(int price) => Prefs.GetInt(PrefKeys.Coins) >= price;

    /// <summary>The level number of the selected mode, or 0 for no mode (<see cref="Selection.Level"/>).</summary>
    public static int CurrentLevel() => Selection.Current.Level;
}
