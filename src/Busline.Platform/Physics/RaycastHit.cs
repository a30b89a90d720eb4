using System.Numerics;

namespace Busline.Platform;

/// <summary>The nearest collider a ground-plane ray met: the collider, the world point (y is the ray origin's
/// height) and the distance from the origin in metres.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
