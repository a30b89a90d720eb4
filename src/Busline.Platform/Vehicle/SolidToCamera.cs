namespace Busline.Platform;

/// <summary>Marks scenery as solid to the follow camera: while this component is active and enabled, its
/// <see cref="Grid"/> takes part in the world's <see cref="CameraObstacles"/>, so a level that switches a part of
/// the world off (the city in a parking level) also takes its obstacles away.</summary>
public sealed class SolidToCamera : Component
{
    /// <summary>The obstacles of this piece of scenery, in world coordinates.</summary>
    public CameraObstacleGrid? Grid { get; set; }

    protected internal override void OnEnable() => CameraObstacles.Of(World).Add(this);

    protected internal override void OnDisable() => World.GetSystem<CameraObstacles>()?.Remove(this);
}
