using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

/// <summary>A handler that fails on every trigger entry.</summary>
internal sealed class Throwing : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}
