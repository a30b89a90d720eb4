using System.Numerics;

namespace Busline.Platform;

/// <summary>A pose of a transform at a time in a clip: local position and local rotation.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Position, Quaternion Rotation);
