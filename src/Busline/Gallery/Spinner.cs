using System.Numerics;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>Turns its object about the world's vertical axis; a positive rate turns right (clockwise from above).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected internal override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, true);
}
