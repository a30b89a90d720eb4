using Busline.Platform;

namespace Busline.Tests.Game.Fixtures;

/// <summary>Stands in for a component the level controller only switches on (checkpoint scripts, lesson
/// components, the orbit camera): it records nothing but its own enabled flag.</summary>
internal sealed class Probe : Component;
