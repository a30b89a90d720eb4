namespace Busline.Platform;

/// <summary>A directional light (the sun or the moon): it shines along its transform's forward direction with a
/// colour and an intensity.</summary>
public sealed class Light : Component
{
    private float intensity = 1f;

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier; negative or NaN is stored as 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Whether renderers cast shadows from this light.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The direction the light travels (unit vector): the transform's forward.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);
}
