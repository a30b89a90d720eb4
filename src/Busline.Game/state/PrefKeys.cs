namespace Busline.Game.State;

/// <summary>Every key of the preference store; the strings are the saved-data format and must not change.</summary>
public static class PrefKeys
{
    /// <summary>Coin balance (int).</summary>
    public const string Coins = "coins";

    /// <summary>Short-level progress (int, 0 to 11).</summary>
    public const string ShortLevels = "Slevels";

    /// <summary>Long-level progress (int, 0 to 11).</summary>
    public const string LongLevels = "Llevels";

    /// <summary>Parking-level progress (int, 0 to 11).</summary>
    public const string ParkingLevels = "plevels";

    /// <summary>Traffic-rule progress (int, 0 to 6).</summary>
    public const string TrafficLevels = "Traffic_levels";

    /// <summary>Times bus 2 was bought (int).</summary>
    public const string Bus2 = "bus2";

    /// <summary>Times bus 3 was bought (int).</summary>
    public const string Bus3 = "bus3";

    /// <summary>Times bus 4 was bought (int).</summary>
    public const string Bus4 = "bus4";

    /// <summary>Times bus 5 was bought (int).</summary>
    public const string Bus5 = "bus5";

    /// <summary>Graphics quality (int): 0 medium, 1 low, 2 high.</summary>
    public const string Quality = "quality";

    /// <summary>Menu sound (int): 0 on, 1 muted.</summary>
    public const string MainSound = "mainsound";

    /// <summary>Driving-scene sound (int): 0 on, 1 muted.</summary>
    public const string GameSound = "gamesound";

    /// <summary>Throttle control (int): 0 not chosen, 1 pedal buttons, 2 slider.</summary>
    public const string Slider = "slider";

    /// <summary>Next steering style of the cycle (int, 0 to 2).</summary>
    public const string Control = "Control";

    /// <summary>1 once the settings were opened from the main menu (int).</summary>
    public const string Arrow = "Arrow";

    /// <summary>1 once the rate-us panel was dismissed for good (int).</summary>
    public const string PanelState = "PanelState";

    /// <summary>1 once the player dismissed the driving screen's controls card (int); until then a new player's
    /// first level opens it.</summary>
    public const string ControlsCard = "ControlsCard";

    /// <summary>1 once the profile screens were completed (int).</summary>
    public const string PanelOpened = "PanelOpened";

    /// <summary>Company name as typed (string).</summary>
    public const string CompanyName = "Company_name";

    /// <summary>Index of the chosen company logo (int). The doubled letter is part of the saved format.</summary>
    public const string CompanyLogo = "Company_logoo";

    /// <summary>Player name as typed (string). The doubled letter is part of the saved format.</summary>
    public const string PlayerName = "Company_namee";

    /// <summary>Index of the chosen player picture (int).</summary>
    public const string PlayerPicture = "Company_logo";

    /// <summary>Player age as typed (string).</summary>
    public const string Age = "Age";

    /// <summary>Index of the chosen flag (int).</summary>
    public const string FlagPic = "Flag_pic";

    /// <summary>The purchase counter key of bus 2 to 5, or null for any other bus (bus 1 is free).</summary>
    public static string? BusKey(int bus) => bus is >= 2 and <= 5 ? "bus" + bus : null;

    /// <summary>The progress key of a mode (1 to 4), or null for any other mode.</summary>
    public static string? ProgressKey(int mode) => mode switch
    {
        1 => ShortLevels,
        2 => LongLevels,
        3 => ParkingLevels,
        4 => TrafficLevels,
        _ => null,
    };
}
