using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Spins the object about its own z axis by a fixed angle every frame (per frame, not per second, so it
/// keeps turning at time scale 0).</summary>
public sealed class rotate : Component
{
    /// <summary>Degrees turned per frame.</summary>
    public float speed;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, speed);
}
