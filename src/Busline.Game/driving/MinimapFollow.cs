using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Keeps the minimap camera high above the bus, looking straight down with the bus's heading up.</summary>
public sealed class MinimapFollow : Component
{
    /// <summary>What the map centres on.</summary>
    public Transform? Target;

    /// <summary>Height of the camera above the ground in metres.</summary>
    public float Height = 160f;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
        var f = Target.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.Normalize(flat));
    }
}
