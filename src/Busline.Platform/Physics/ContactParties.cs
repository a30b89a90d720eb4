using System.Numerics;

namespace Busline.Platform;

/// <summary>Who takes part in a contact event: each side's collider, the objects whose components are told, and
/// each side's velocity just before the step.</summary>
internal struct ContactParties
{
    public Collider A;
    public Collider B;
    public GameObject A1;
    public GameObject? A2;
    public GameObject B1;
    public GameObject? B2;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
}
