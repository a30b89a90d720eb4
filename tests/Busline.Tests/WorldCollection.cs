namespace Busline.Tests;

/// <summary>Tests that touch process-wide state (the current world, the game's class-wide fields, the log)
/// run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
