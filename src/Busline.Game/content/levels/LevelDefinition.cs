using System.Numerics;

namespace Busline.Game.Content.Levels;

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
