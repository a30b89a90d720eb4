using System.Numerics;

namespace Busline.Game.Data;

/// <summary>A box on the ground plane: centre (x, z), width across and length along its heading, in metres, and
/// the heading in degrees (0 is +z).</summary>
public readonly record struct LevelBox(float X, float Z, float Width, float Length, float Heading)
{
    /// <summary>The centre on the ground (x, z).</summary>
    public Vector2 Point => new(X, Z);
}

/// <summary>A trigger volume of a lesson with the tag it is judged by.</summary>
public readonly record struct LevelVolume(string Tag, LevelBox Box);

/// <summary>An obstacle of a parking course: a "cone" or a "barrier", at a place facing along the course.</summary>
public readonly record struct LevelObstacle(string Kind, LevelPose Pose);
