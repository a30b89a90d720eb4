namespace Busline.Platform;

/// <summary>The built-in meshes a <see cref="MeshRenderer"/> can draw; <see cref="Custom"/> draws its own
/// <see cref="MeshRenderer.Mesh"/>.</summary>
public enum PrimitiveShape
{
    /// <summary>Unit cube centred on the origin.</summary>
    Box,

    /// <summary>Upright cylinder, diameter 1 and height 1, centred on the origin.</summary>
    Cylinder,

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    Sphere,

    /// <summary>1 by 1 square on the x-z plane facing up (+y), centred on the origin.</summary>
    Plane,

    /// <summary>Upright cone: base of diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,

    /// <summary>1 by 1 square on the x-y plane facing -z (towards a camera behind it looking +z).</summary>
    Quad,

    /// <summary>The renderer's own mesh.</summary>
    Custom,
}
