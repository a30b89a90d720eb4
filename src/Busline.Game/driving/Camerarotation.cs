using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Orbit camera of the finish: while enabled, turns its object round the bus about the world up axis at
/// <see cref="speed"/> × <see cref="speedMod"/> degrees per second of game time.</summary>
public class Camerarotation : Component
{
    /// <summary>The object to circle, the bus.</summary>
    public Transform? target1;

    /// <summary>Speed multiplier.</summary>
    public float speedMod = 4f;

    /// <summary>Centre of the orbit, refreshed every frame.</summary>
    public Vector3 point;

    /// <summary>Base turning speed in degrees per second.</summary>
    public float speed;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target1 == null) return;
        point = target1.Position;
        Transform.RotateAround(point, Vector3.UnitY, speed * Time.DeltaTime * speedMod);
    }
}
