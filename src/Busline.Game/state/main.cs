using Busline.Platform;

namespace Busline.Game.State;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Menu controller of the scene "main"; its class-wide fields carry the player's selection into the
/// driving scene.</summary>
public class main : Component
{
    // Declared in this order on purpose: it is the order the saved-state vocabulary lists them in.

    /// <summary>Selected short level, 1 to 10; 0 none.</summary>
    public static int shortlevelno;

    /// <summary>Selected long level, 1 to 10; 0 none.</summary>
    public static int longlevelno;

    /// <summary>Selected parking level, 1 to 10; 0 none.</summary>
    public static int parking_Levelno;

    /// <summary>Selected traffic-rule level, 1 to 5; 0 none.</summary>
    public static int Traffic_Rule_LevelNo;

    /// <summary>Road traffic: 0 on, 1 off.</summary>
    public static int traffic;

    /// <summary>Selected mode: 0 none, 1 short, 2 long, 3 parking, 4 traffic rules.</summary>
    public static int modno;

    /// <summary>Time of day: 0 not chosen, 1 day, 2 night.</summary>
    public static int skybox;
}
