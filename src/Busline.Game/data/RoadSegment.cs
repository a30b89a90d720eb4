using System.Numerics;

namespace Busline.Game.Data;

/// <summary>A straight piece of road on the ground plane: centre line from A to B (x, z), full width in metres.</summary>
public sealed record RoadSegment(string Name, Vector2 A, Vector2 B, float Width, RoadKind Kind)
{
    /// <summary>Length of the centre line in metres.</summary>
    public float Length => Vector2.Distance(A, B);

    /// <summary>Unit direction from A to B.</summary>
    public Vector2 Direction => Vector2.Normalize(B - A);

    /// <summary>Heading in degrees of the direction A to B (0 is +z, 90 is +x).</summary>
    public float Heading => MathF.Atan2(Direction.X, Direction.Y) * 180f / MathF.PI;

    /// <summary>Distance of a ground point from the centre line (clamped to the ends) and the signed lateral
    /// offset (positive on the right of A-to-B) of its projection.</summary>
    public (float Distance, float Lateral, float Along) Measure(Vector2 p)
    {
        var d = Direction;
        float along = Math.Clamp(Vector2.Dot(p - A, d), 0, Length);
        var closest = A + d * along;
        var right = new Vector2(d.Y, -d.X);
        return (Vector2.Distance(p, closest), Vector2.Dot(p - closest, right), along);
    }
}

/// <summary>What a road is, which decides its look and its lanes.</summary>
public enum RoadKind
{
    /// <summary>A two-lane city street, one 3.5 m lane each way, with pavements.</summary>
    Street,

    /// <summary>A two-lane road joining the city to the highway.</summary>
    Connector,

    /// <summary>The highway loop: two 3.5 m lanes each way.</summary>
    Highway,

    /// <summary>A driving aisle of the parking ground.</summary>
    ParkingAisle,
}
