namespace Busline.Platform;

/// <summary>A scene's builder failed: the scene is not what it should be, so the run cannot go on in it.</summary>
public sealed class SceneBuildException : Exception
{
    /// <summary>Wraps the builder's exception <paramref name="inner"/> for the scene <paramref name="scene"/>.</summary>
    public SceneBuildException(string scene, Exception inner)
        : base($"Scene '{scene}' could not be built: {inner.Message}", inner)
    {
        Scene = scene;
    }

    /// <summary>The name of the scene that failed to build.</summary>
    public string Scene { get; }
}
