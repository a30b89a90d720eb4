using System.Numerics;

namespace Busline.Platform;

/// <summary>A contact callback queued during the step and delivered after it.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public ContactParties Parties;
    public Vector3 Point;
}
