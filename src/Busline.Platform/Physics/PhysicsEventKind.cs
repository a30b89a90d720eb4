namespace Busline.Platform;

/// <summary>The kinds of contact callback.</summary>
internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
}
