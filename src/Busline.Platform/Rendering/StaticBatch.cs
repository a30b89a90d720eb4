namespace Busline.Platform;

/// <summary>Static scenery merged into one mesh in world space: every part shares <see cref="Material"/> and
/// <see cref="Layer"/>, so the host draws it with one call for each camera that draws the layer.</summary>
public sealed record StaticBatch(Material Material, int Layer, Mesh Mesh, bool CastShadows);
