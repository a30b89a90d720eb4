using System.Numerics;
using Busline.Desktop.Host;

namespace Busline.Tests.Host;

public sealed class PeerSceneTests
{
    // The peer is only a fair yardstick if it draws exactly the level's triangles in the level's calls, every mesh
    // fits 16-bit indices, and no face is culled away by a winding that disagrees with its normal.
    [Theory]
    [InlineData(39720, 115, 115)]
    [InlineData(112_000, 316, 316)]
    [InlineData(13, 1, 1)]
    [InlineData(4, 9, 4)]
    [InlineData(100_000, 1, 4)]
    [InlineData(0, 10, 0)]
    public void The_street_has_the_levels_triangles_in_its_calls(long triangles, long calls, int expectedParts)
    {
        var parts = PeerScene.Build(triangles, calls, 375);
        Assert.Equal(expectedParts, parts.Count);
        Assert.Equal(triangles, parts.Sum(p => (long)p.Triangles));
        foreach (var part in parts)
        {
            Assert.True(part.Positions.Length <= 65535);
            Assert.Equal(part.Positions.Length, part.Normals.Length);
            Assert.Equal(part.Positions.Length, part.Uvs.Length);
            for (int i = 0; i < part.Indices.Length; i += 3)
            {
                Vector3 a = part.Positions[part.Indices[i]], b = part.Positions[part.Indices[i + 1]], c = part.Positions[part.Indices[i + 2]];
                var facing = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(facing, part.Normals[part.Indices[i]]) > 0, $"triangle {i / 3} faces away from its normal");
            }
        }
    }

    [Fact]
    public void The_peer_ratio_is_the_scene_over_the_peer()
    {
        var stats = Busline.Desktop.Host.BenchStats.From("game", [10, 12, 14], [1]) with { PeerMedianMs = 8 };
        Assert.Equal(1.5, stats.PeerRatio, 6);
        Assert.Contains("peer_median_ms: 8.000\npeer_ratio: 1.50\n", stats.Format());
        Assert.Equal(0, (stats with { PeerMedianMs = 0 }).PeerRatio);
    }
}
