using System.Numerics;

namespace Busline.Platform;

/// <summary>A moving body on the ground plane. The physics world moves the object's transform at each fixed step;
/// heights (y) are for drawing only. The colliders on this object and its children (down to the next rigid body)
/// make up its shape.</summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private Vector3 velocity;

    /// <summary>Mass in kilograms (values below a gram are treated as a gram).</summary>
    public float Mass { get; set; } = 1000f;

    /// <summary>Linear drag: the velocity loses this fraction per second (roughly), like air and brake drag.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag on the turn about the vertical axis.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body is moved only by its transform; making a body kinematic stops it dead.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                AngularVelocity = 0;
            }
            StateChanged?.Invoke(this);
        }
    }

    /// <summary>Velocity in m/s on the ground plane (y is always 0; always zero while kinematic).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = isKinematic ? Vector3.Zero : new Vector3(value.X, 0, value.Z);
            StateChanged?.Invoke(this);
        }
    }

    /// <summary>Turn rate about the vertical axis, in degrees per second (positive turns right).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Speed in m/s.</summary>
    public float Speed => velocity.Length();

    /// <summary>Force accumulated for the next fixed step, in newtons on the ground plane.</summary>
    internal Vector3 PendingForce;

    /// <summary>Torque accumulated for the next fixed step, in newton-metres about the vertical axis.</summary>
    internal float PendingTorque;

    /// <summary>The simulated body while this component is enabled.</summary>
    internal PhysicsBody? Body;

    /// <summary>Adds a force in newtons for the next fixed step (ignored while kinematic).</summary>
    public void AddForce(Vector3 force)
    {
        if (!isKinematic) PendingForce += new Vector3(force.X, 0, force.Z);
    }

    /// <summary>Adds a force in newtons applied at a world point for the next fixed step: besides pushing, it
    /// turns the body about its centre of mass (ignored while kinematic). A forward push on the right-hand side
    /// turns the body left.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        if (isKinematic) return;
        AddForce(force);
        var centre = WorldCenterOfMass;
        float rx = point.X - centre.X, rz = point.Z - centre.Z;
        // The plane's counter-clockwise moment is rx*fz - rz*fx; a positive torque here turns right.
        PendingTorque += rz * force.X - rx * force.Z;
    }

    /// <summary>The body's centre of mass in world space (y of the transform); the transform's position while
    /// the body is not simulated.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var p = Transform.Position;
            if (Body == null) return p;
            var c = Body.Body.WorldCenter;
            return new Vector3(c.X, p.Y, c.Y);
        }
    }

    /// <summary>Adds a torque about the vertical axis for the next fixed step, in newton-metres (positive turns
    /// right; ignored while kinematic).</summary>
    public void AddTorque(float torque)
    {
        if (!isKinematic) PendingTorque += torque;
    }

    internal void SetVelocityFromSimulation(Vector3 v, float angular)
    {
        velocity = v;
        AngularVelocity = angular;
    }

    /// <summary>Raised when the kinematic flag or velocity is set from outside, so the simulation follows.</summary>
    internal event Action<Rigidbody>? StateChanged;

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<PhysicsSystem>().Remove(this);
}
