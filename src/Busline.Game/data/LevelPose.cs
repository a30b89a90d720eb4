using System.Numerics;

namespace Busline.Game.Data;

/// <summary>A place and facing on the ground plane: x, z in metres and a heading in degrees (0 is +z, 90 is +x).</summary>
public readonly record struct LevelPose(float X, float Z, float Heading)
{
    /// <summary>The ground point (x, z).</summary>
    public Vector2 Point => new(X, Z);

    /// <summary>The world position at ground height.</summary>
    public Vector3 Position => new(X, 0, Z);
}
