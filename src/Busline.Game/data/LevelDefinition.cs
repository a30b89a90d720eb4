using System.Numerics;

namespace Busline.Game.Data;

/// <summary>One level of one mode as the level data describes it.</summary>
/// <param name="Mode">The mode number (1 short, 2 long, 3 parking, 4 traffic-rule lesson).</param>
/// <param name="Number">The level number within the mode, from 1.</param>
/// <param name="Title">A short name shown to the player.</param>
/// <param name="Start">Where the bus starts and which way it faces.</param>
/// <param name="Speed">The cruising speed of the autopilot in km/h.</param>
/// <param name="Route">The driving line from the start to the finish (x, z), the start first.</param>
/// <param name="Stops">Passenger stops along the route, each facing the driving direction.</param>
/// <param name="Finish">The finish marker.</param>
public sealed record LevelDefinition(int Mode, int Number, string Title, LevelPose Start, float Speed,
    IReadOnlyList<Vector2> Route, IReadOnlyList<LevelPose> Stops, LevelPose Finish)
{
    /// <summary>Checkpoints of short and long levels (x, z), in driving order.</summary>
    public IReadOnlyList<Vector2> Checkpoints { get; init; } = Array.Empty<Vector2>();

    /// <summary>Volumes tagged "Fail" where the bus leaves the road.</summary>
    public IReadOnlyList<LevelBox> FailZones { get; init; } = Array.Empty<LevelBox>();

    /// <summary>Cones and barriers of a parking course, tagged "Parking_Fail".</summary>
    public IReadOnlyList<LevelObstacle> Obstacles { get; init; } = Array.Empty<LevelObstacle>();

    /// <summary>The judged volumes of a lesson ("Turn_Left", "Turn_Right", "Double_cross", "Horn").</summary>
    public IReadOnlyList<LevelVolume> Volumes { get; init; } = Array.Empty<LevelVolume>();

    /// <summary>The lesson's own traffic lights, whose red-phase walls are "Red_Signal" volumes; each pose is
    /// where the light stands and the way it faces (as the city's lights).</summary>
    public IReadOnlyList<LevelPose> Lights { get; init; } = Array.Empty<LevelPose>();

    /// <summary>The lines of a lesson's demonstration board, which explains the rule.</summary>
    public IReadOnlyList<string> Board { get; init; } = Array.Empty<string>();

    /// <summary>The clock of a short or long level (the timer counts it down); null for the untimed modes.</summary>
    public (int Minutes, int Seconds)? Clock { get; init; }

    /// <summary>The coins finishing the level pays (and twice that for the double-coins video).</summary>
    public int Coins { get; init; }

    /// <summary>The level's name in logs and flags, such as "short:3".</summary>
    public string Id => LevelCatalog.IdOf(Mode, Number);

    /// <summary>Length of the route in metres.</summary>
    public float RouteLength
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Route.Count; i++) sum += Vector2.Distance(Route[i - 1], Route[i]);
            return sum;
        }
    }
}
