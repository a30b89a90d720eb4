using System.Numerics;

namespace Busline.Platform;

/// <summary>A solid piece of scenery the follow camera keeps out of: a box with its centre and half sizes in
/// metres, turned by <paramref name="Yaw"/> degrees about the vertical (the turn <see cref="MathUtil.Yaw"/>
/// makes). Rounder shapes (a tree's crown) are given as the box they mostly fill.</summary>
public readonly record struct CameraObstacle(Vector3 Centre, Vector3 HalfSize, float Yaw = 0f);
