namespace Busline.Platform;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightType
{
    /// <summary>The sun or the moon: parallel rays along the transform's forward, everywhere in the world.</summary>
    Directional,

    /// <summary>A bulb: shines every way from the transform's position, out to <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A lamp with a reflector (a headlight, a street lamp): a cone along the transform's forward of
    /// <see cref="Light.SpotAngle"/> degrees, out to <see cref="Light.Range"/>.</summary>
    Spot,
}

/// <summary>
/// A light. A directional light (the default) is the sun or the moon: it shines along its transform's forward with
/// a colour and an intensity, and the first active one lights the scene. Point and spot lights light what lies
/// within their range of the transform's position, fading to nothing at the range; the host draws the few nearest
/// the camera and may leave the others out.
/// </summary>
public sealed class Light : Component
{
    private float intensity = 1f;
    private float range = 10f;
    private float spotAngle = 60f;
    private LightType type;
    private bool registered;

    /// <summary>Directional, point or spot. Changing it while the light is on moves it between the registry's
    /// lists at once.</summary>
    public LightType Type
    {
        get => type;
        set
        {
            if (value == type) return;
            if (!registered)
            {
                type = value;
                return;
            }
            var registry = World.GetOrAddSystem<RenderRegistry>();
            registry.Remove(this);
            type = value;
            registry.Add(this);
        }
    }

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier; negative or NaN is stored as 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Distance in metres at which a point or spot light has faded to nothing; at least 0.1 (a NaN or a
    /// smaller value is stored as 0.1).</summary>
    public float Range
    {
        get => range;
        set => range = float.IsNaN(value) || value < 0.1f ? 0.1f : value;
    }

    /// <summary>Full angle in degrees of a spot light's cone, edge to edge; clamped to 1..179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>A point or spot light the renderer draws before any other when it can draw only a few (the player's
    /// headlights, whose light on the road ahead is the one a driver needs to see); the others then take the places
    /// left, nearest first.</summary>
    public bool Important { get; set; }

    /// <summary>Whether renderers cast shadows from this light.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The direction the light travels (unit vector): the transform's forward.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>Where a point or spot light shines from.</summary>
    public System.Numerics.Vector3 Position => Transform.Position;

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<RenderRegistry>().Add(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        World.GetOrAddSystem<RenderRegistry>().Remove(this);
        registered = false;
    }
}
