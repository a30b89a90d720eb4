using System.Numerics;

namespace Busline.Game.Data;

/// <summary>
/// Where people walk in the city: a point on the pavement at each corner of every block, joined along the block's
/// pavement to the block's next corners and, over the zebra crossings, to the corners of the blocks across each
/// street. A walk along the pavement is two points; a crossing is four (the corner, the kerb, the kerb across, the
/// corner across), and people wait at its kerb until the road is safe.
/// </summary>
public static class PavementGraph
{
    /// <summary>Distance of the walking line from a street's centre line: on the pavement between the kerb-side
    /// trees and shelters and the building fronts, and across a street inside its zebra crossing.</summary>
    public const float Line = 6.85f;

    /// <summary>Distance from a street's centre line where people wait at the kerb.</summary>
    public const float Kerb = CityLayout.StreetWidth / 2 + 0.45f;

    /// <summary>Height of the pavement (the kerb) above the road.</summary>
    public const float PavementY = 0.15f;

    /// <summary>Height of the road's surface.</summary>
    public const float RoadY = 0.02f;

    /// <summary>A way from one corner to another.</summary>
    /// <param name="To">The corner it leads to.</param>
    /// <param name="Points">The points walked through, from the corner to <paramref name="To"/>.</param>
    /// <param name="Crossing">True over a street: the walker waits at <see cref="Points"/>[1] until it is safe.</param>
    /// <param name="Street">For a crossing, the street's centre line (x for a street along z, z for one along x).</param>
    /// <param name="AlongX">For a crossing, true when the crossing runs along x (over a street along z).</param>
    public sealed record Edge(int To, Vector2[] Points, bool Crossing, float Street, bool AlongX);

    /// <summary>A corner of a block on the walking line, with the ways on from it.</summary>
    public sealed record Node(Vector2 At, List<Edge> Edges);

    /// <summary>The graph of the shipped city (made once).</summary>
    public static IReadOnlyList<Node> City { get; } = Build();

    private static List<Node> Build()
    {
        var g = CityLayout.GridLines;
        int n = g.Count;
        var index = new Dictionary<(int, int, int, int), int>();
        var nodes = new List<Node>();
        bool Exists(int a, int b, int sx, int sz)
        {
            int bx = sx > 0 ? a : a - 1, bz = sz > 0 ? b : b - 1;
            return bx >= 0 && bx < n - 1 && bz >= 0 && bz < n - 1;
        }
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
                foreach (int sx in new[] { -1, 1 })
                    foreach (int sz in new[] { -1, 1 })
                        if (Exists(a, b, sx, sz))
                        {
                            index[(a, b, sx, sz)] = nodes.Count;
                            nodes.Add(new Node(new Vector2(g[a] + sx * Line, g[b] + sz * Line), new List<Edge>()));
                        }
        foreach (var ((a, b, sx, sz), i) in index)
        {
            var from = nodes[i].At;
            // Along the block's pavement to its next corners.
            if (index.TryGetValue((a + sx, b, -sx, sz), out int j)) nodes[i].Edges.Add(new Edge(j, new[] { from, nodes[j].At }, false, 0, true));
            if (index.TryGetValue((a, b + sz, sx, -sz), out j)) nodes[i].Edges.Add(new Edge(j, new[] { from, nodes[j].At }, false, 0, false));
            // Over the street beside the corner, along its zebra crossing.
            if (index.TryGetValue((a, b, -sx, sz), out j))
                nodes[i].Edges.Add(new Edge(j, new[] { from, new Vector2(g[a] + sx * Kerb, from.Y), new Vector2(g[a] - sx * Kerb, from.Y), nodes[j].At }, true, g[a], true));
            if (index.TryGetValue((a, b, sx, -sz), out j))
                nodes[i].Edges.Add(new Edge(j, new[] { from, new Vector2(from.X, g[b] + sz * Kerb), new Vector2(from.X, g[b] - sz * Kerb), nodes[j].At }, true, g[b], false));
        }
        return nodes;
    }

    /// <summary>Height of the ground under a point of an edge: the road's between the kerbs of a crossing, else the
    /// pavement's.</summary>
    public static float GroundY(Edge edge, Vector2 p)
    {
        if (!edge.Crossing) return PavementY;
        float d = MathF.Abs((edge.AlongX ? p.X : p.Y) - edge.Street);
        const float half = CityLayout.StreetWidth / 2;
        // A short step down over the kerb stone.
        return d >= half + 0.1f ? PavementY : d <= half - 0.1f ? RoadY : RoadY + (PavementY - RoadY) * (d - (half - 0.1f)) / 0.2f;
    }
}
