namespace Busline.Platform;

/// <summary>
/// Draws a primitive shape or a custom mesh with a material at its object's transform, on its object's layer.
/// <see cref="SharedMaterial"/> is the material the renderer draws with and may be shared with other renderers;
/// the first read of <see cref="Material"/> replaces it by a private copy, so later edits through
/// <see cref="Material"/> change only this renderer (from then on <see cref="SharedMaterial"/> returns that copy).
/// Assigning either property makes the renderer draw the assigned material itself, without copying.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material FallbackMaterial = new("Default");

    private Material? sharedMaterial;
    private bool ownsMaterial;
    private PrimitiveShape shape = PrimitiveShape.Box;
    private Mesh? mesh;

    /// <summary>Which mesh is drawn; <see cref="PrimitiveShape.Custom"/> draws <see cref="Mesh"/>.</summary>
    public PrimitiveShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>The renderer's own mesh; setting one (not null) switches <see cref="Shape"/> to
    /// <see cref="PrimitiveShape.Custom"/>.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value != null) shape = PrimitiveShape.Custom;
        }
    }

    /// <summary>The mesh to draw: the shared primitive for a built-in shape, the own mesh for a custom one
    /// (null when a custom renderer has no mesh yet, in which case nothing is drawn).</summary>
    public Mesh? DrawMesh => shape == PrimitiveShape.Custom ? mesh : Mesh.Primitive(shape);

    /// <summary>The material drawn with (possibly shared). Null draws a plain white default.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared material (or a white default)
    /// and draws with the copy from then on. Setting it draws the given material as this renderer's own.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial == null)
            {
                sharedMaterial = (sharedMaterial ?? FallbackMaterial).Clone();
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>True once this renderer draws a material of its own (after reading or setting
    /// <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => ownsMaterial && sharedMaterial != null;

    /// <summary>The material the host uses: <see cref="SharedMaterial"/>, or a white default when none is set.</summary>
    public Material DrawMaterial => sharedMaterial ?? FallbackMaterial;

    /// <summary>Whether the renderer casts shadows from the directional light.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>True once this renderer's mesh has been merged into a static batch; the host then draws the batch
    /// instead of the renderer. Set by <see cref="StaticBatcher.Build"/>; a host that reuses cached batches after
    /// a scene reload sets it on the new renderers itself.</summary>
    public bool IsBatched { get; set; }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);
}
