using System.Numerics;

namespace Busline.Game.Data;

/// <summary>
/// Where the roads of the driving scene lie. The city is a grid of two-lane streets 80 m apart; a highway loop
/// (an octagon) surrounds it, joined by four connectors; the parking ground lies apart to the east so it can stand
/// alone while the city is switched off. Traffic keeps to the right: the lane of a heading lies on its right.
/// </summary>
public static class CityLayout
{
    /// <summary>Width of one lane in metres.</summary>
    public const float LaneWidth = 3.5f;

    /// <summary>Full width of a two-lane street.</summary>
    public const float StreetWidth = 2 * LaneWidth;

    /// <summary>Full width of the four-lane highway.</summary>
    public const float HighwayWidth = 4 * LaneWidth;

    /// <summary>Width of the pavement on each side of a city street.</summary>
    public const float PavementWidth = 3f;

    /// <summary>Width of a parking aisle (room for a bus to swing into a bay).</summary>
    public const float AisleWidth = 10f;

    /// <summary>Distance between neighbouring street centre lines.</summary>
    public const float BlockPitch = 80f;

    /// <summary>The outermost street centre line, on each side of the origin.</summary>
    public const float CityHalfSize = 240f;

    /// <summary>The highway's side lines lie at this distance from the origin.</summary>
    public const float HighwayRing = 420f;

    /// <summary>How much of each highway corner is cut off (metres along each side).</summary>
    public const float HighwayCorner = 60f;

    /// <summary>Centre of the parking ground.</summary>
    public static readonly Vector2 ParkingCentre = new(900, 0);

    /// <summary>Half extents of the parking ground's asphalt (x, z).</summary>
    public static readonly Vector2 ParkingHalfSize = new(90, 75);

    /// <summary>Centre-line coordinates of the city streets (the same for x and z).</summary>
    public static IReadOnlyList<float> GridLines { get; } = Enumerable.Range(-3, 7).Select(i => i * BlockPitch).ToArray();

    /// <summary>The corners of the highway loop, in driving order (clockwise seen from above).</summary>
    public static IReadOnlyList<Vector2> HighwayCorners { get; } = new[]
    {
        new Vector2(-HighwayRing + HighwayCorner, HighwayRing), new Vector2(HighwayRing - HighwayCorner, HighwayRing),
        new Vector2(HighwayRing, HighwayRing - HighwayCorner), new Vector2(HighwayRing, -HighwayRing + HighwayCorner),
        new Vector2(HighwayRing - HighwayCorner, -HighwayRing), new Vector2(-HighwayRing + HighwayCorner, -HighwayRing),
        new Vector2(-HighwayRing, -HighwayRing + HighwayCorner), new Vector2(-HighwayRing, HighwayRing - HighwayCorner),
    };

    /// <summary>Every road piece of the scene.</summary>
    public static IReadOnlyList<RoadSegment> Roads { get; } = BuildRoads();

    private static RoadSegment[] BuildRoads()
    {
        var list = new List<RoadSegment>();
        foreach (var g in GridLines)
        {
            list.Add(new RoadSegment($"Street x{g}", new Vector2(g, -CityHalfSize), new Vector2(g, CityHalfSize), StreetWidth, RoadKind.Street));
            list.Add(new RoadSegment($"Street z{g}", new Vector2(-CityHalfSize, g), new Vector2(CityHalfSize, g), StreetWidth, RoadKind.Street));
        }
        list.Add(new RoadSegment("Connector north", new Vector2(0, CityHalfSize), new Vector2(0, HighwayRing), StreetWidth, RoadKind.Connector));
        list.Add(new RoadSegment("Connector south", new Vector2(0, -CityHalfSize), new Vector2(0, -HighwayRing), StreetWidth, RoadKind.Connector));
        list.Add(new RoadSegment("Connector east", new Vector2(CityHalfSize, 0), new Vector2(HighwayRing, 0), StreetWidth, RoadKind.Connector));
        list.Add(new RoadSegment("Connector west", new Vector2(-CityHalfSize, 0), new Vector2(-HighwayRing, 0), StreetWidth, RoadKind.Connector));
        var corners = HighwayCorners;
        for (int i = 0; i < corners.Count; i++)
            list.Add(new RoadSegment($"Highway {i}", corners[i], corners[(i + 1) % corners.Count], HighwayWidth, RoadKind.Highway));
        var c = ParkingCentre;
        list.Add(new RoadSegment("Aisle south", c + new Vector2(-80, -35), c + new Vector2(80, -35), AisleWidth, RoadKind.ParkingAisle));
        list.Add(new RoadSegment("Aisle north", c + new Vector2(-80, 35), c + new Vector2(80, 35), AisleWidth, RoadKind.ParkingAisle));
        list.Add(new RoadSegment("Aisle middle", c + new Vector2(0, -70), c + new Vector2(0, 70), AisleWidth, RoadKind.ParkingAisle));
        list.Add(new RoadSegment("Aisle west", c + new Vector2(-80, -70), c + new Vector2(-80, 70), AisleWidth, RoadKind.ParkingAisle));
        list.Add(new RoadSegment("Aisle east", c + new Vector2(80, -70), c + new Vector2(80, 70), AisleWidth, RoadKind.ParkingAisle));
        return list.ToArray();
    }

    /// <summary>The road whose surface holds the point, preferring the nearest centre line; null off-road.</summary>
    public static RoadSegment? RoadAt(Vector2 p)
    {
        RoadSegment? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in Roads)
        {
            var (d, _, _) = r.Measure(p);
            if (d <= r.Width / 2 && d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The roads whose surface holds the point (several at a crossing).</summary>
    public static IEnumerable<RoadSegment> RoadsAt(Vector2 p) => Roads.Where(r => r.Measure(p).Distance <= r.Width / 2);

    /// <summary>True when the point is on a road.</summary>
    public static bool IsOnRoad(Vector2 p) => RoadAt(p) != null;

    /// <summary>The unit heading vector (x, z) of a heading in degrees.</summary>
    public static Vector2 HeadingVector(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The smallest angle in degrees between a heading and the road's direction, either way along it.</summary>
    public static float AngleToRoad(RoadSegment road, float heading)
    {
        float diff = MathF.Abs(Platform.MathUtil.Wrap180(heading - road.Heading));
        return MathF.Min(diff, 180f - diff);
    }
}
