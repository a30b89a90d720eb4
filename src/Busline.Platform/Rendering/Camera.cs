using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// A view into the world from its transform, looking along the transform's forward (+z) with its up (+y). The
/// host draws active cameras in <see cref="Depth"/> order into their <see cref="Viewport"/>, each drawing only the
/// layers in its <see cref="CullingMask"/>. The viewport is in 0..1 of the window with a top-left origin.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera (<see cref="Main"/>).</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private float orthographicSize = 5f;
    private Rect viewport = Rect.Unit;

    internal long EnableOrder;

    /// <summary>Vertical field of view in degrees, clamped to 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Nearest drawn distance in metres (at least 0.01).</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = float.IsNaN(value) ? 0.3f : Math.Max(0.01f, value);
    }

    /// <summary>Farthest drawn distance in metres (kept beyond the near clip).</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = float.IsNaN(value) ? 1000f : Math.Max(nearClip + 0.01f, value);
    }

    /// <summary>Where the camera draws, in 0..1 of the window, top-left origin; clipped to the unit square.</summary>
    public Rect Viewport
    {
        get => viewport;
        set
        {
            float x0 = Math.Clamp(value.X, 0f, 1f), y0 = Math.Clamp(value.Y, 0f, 1f);
            float x1 = Math.Clamp(value.XMax, x0, 1f), y1 = Math.Clamp(value.YMax, y0, 1f);
            viewport = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Drawing order: lower depths draw first, higher ones on top.</summary>
    public float Depth { get; set; }

    /// <summary>One bit per layer (bit n draws layer n); all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>True draws without perspective (the minimap).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view in metres (at least 0.01).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsNaN(value) ? 5f : Math.Max(0.01f, value);
    }

    /// <summary>The colour the viewport is cleared to when not clearing with the sky (or when there is none).</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>True clears with <see cref="RenderSettings.Skybox"/> when one is set.</summary>
    public bool ClearWithSky { get; set; } = true;

    /// <summary>True when this camera draws objects on the given layer (0..31; others never).</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Width over height of the camera's viewport in the current window.</summary>
    public float Aspect
    {
        get
        {
            var screen = World.Input.ScreenSize;
            float w = screen.X * viewport.Width, h = screen.Y * viewport.Height;
            return w > 0 && h > 0 ? w / h : 16f / 9f;
        }
    }

    /// <summary>The main camera of the current world: the first active camera, in drawing order, tagged
    /// "MainCamera"; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var cameras = World.Current.GetOrAddSystem<RenderRegistry>().Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].Tag == MainCameraTag) return cameras[i];
            return null;
        }
    }

    /// <summary>Projects a world point into this camera's viewport: x and y in 0..1 (top-left origin) and z the
    /// distance along the view direction in metres (negative behind the camera, where x and y mean nothing).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = orthographicSize;
        }
        else
        {
            if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, local.Z);
            halfH = local.Z * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        }
        halfW = halfH * Aspect;
        return new Vector3(0.5f + local.X / halfW * 0.5f, 0.5f - local.Y / halfH * 0.5f, local.Z);
    }

    /// <summary>Projects a world point to window pixels (top-left origin); z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var screen = World.Input.ScreenSize;
        return new Vector3((viewport.X + v.X * viewport.Width) * screen.X, (viewport.Y + v.Y * viewport.Height) * screen.Y, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1, top-left origin): its origin on the near
    /// plane and a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 point)
    {
        float nx = point.X * 2f - 1f, ny = 1f - point.Y * 2f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, nearClip);
            return (Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        var worldDir = Vector3.Transform(dir, rot);
        return (Transform.Position + worldDir * (nearClip / dir.Z), worldDir);
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderRegistry>().Remove(this);
}
