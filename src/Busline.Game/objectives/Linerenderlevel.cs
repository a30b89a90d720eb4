using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Objectives;

/// <summary>Draws a wide flat guide line through the object's direct children once, when it starts: each child's
/// horizontal place at height 4, the last point doubled, 16 units wide.</summary>
public sealed class Linerenderlevel : Component
{
    /// <summary>Height of the line above the ground.</summary>
    public const float LineHeight = 4f;

    /// <summary>Width of the line at its first and last point.</summary>
    public const float LineWidth = 16f;

    private LineRenderer? linerender;
    private Transform? TrackPath;

    protected override void Start()
    {
        linerender = GetComponent<LineRenderer>();
        TrackPath = Transform;
        if (linerender == null) return;
        int n = TrackPath.ChildCount;
        // Without a marker point there is nothing to draw through.
        if (n == 0)
        {
            linerender.PositionCount = 0;
            return;
        }
        var points = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            var at = TrackPath.GetChild(i).Position;
            points[i] = new Vector3(at.X, LineHeight, at.Z);
        }
        points[n] = points[n - 1];
        linerender.UseWorldSpace = true;
        linerender.SetPositions(points);
        linerender.StartWidth = LineWidth;
        linerender.EndWidth = LineWidth;
    }
}
