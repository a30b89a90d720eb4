using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.Bus;

/// <summary>
/// The driver's cab as two small merged meshes in vertex colours: the fixed fittings (the dashboard under the
/// windscreen, the instrument hood and its dials, the fare box, the sun visor) and the steering wheel, which its
/// own transform turns. From the driver's eye only their far edges show: the dashboard as a band along the bottom
/// of the windscreen, the wheel's rim on both sides of the speedometer, the visor along the top; the middle of the
/// view is left to the road. Together they are a few hundred triangles, drawn in two calls.
/// </summary>
public static class BusCab
{
    /// <summary>Where the steering wheel's hub sits in the bus's frame.</summary>
    public static readonly Vector3 WheelCentre = new(-0.55f, 1.9f, 5.42f);

    /// <summary>Tilt of the wheel from the horizontal, in radians: a bus's wheel lies almost flat, its far edge up.</summary>
    public const float WheelTilt = 0.6f;

    /// <summary>Outer radius of the rim in metres.</summary>
    public const float WheelRadius = 0.27f;

    /// <summary>The turn of the wheel's frame in the bus: its local z is the axle (up and back, towards the
    /// driver), so the vehicle controller's turn about local z turns the rim in its own plane, and local -y points
    /// to the far edge of the rim (twelve o'clock as the driver sees it).</summary>
    public static Quaternion WheelRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(MathF.PI / 2 + WheelTilt));

    private static readonly Color Dash = new(0.2f, 0.2f, 0.22f);
    private static readonly Color DashTop = new(0.32f, 0.33f, 0.35f);
    private static readonly Color Hood = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Dial = new(0.85f, 0.86f, 0.82f);
    private static readonly Color FareBox = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Visor = new(0.1f, 0.11f, 0.12f);
    private static readonly Color Grip = new(0.06f, 0.06f, 0.065f);
    private static readonly Color Mark = new(0.95f, 0.75f, 0.1f);
    private static readonly Color Metal = new(0.55f, 0.57f, 0.6f);

    /// <summary>The fixed fittings, in the bus's frame.</summary>
    public static Mesh Fittings => SceneAssets.Mesh("mesh.bus.cab", BuildFittings);

    /// <summary>The steering wheel, in its own frame (see <see cref="WheelRotation"/>).</summary>
    public static Mesh Wheel => SceneAssets.Mesh("mesh.bus.wheel", BuildWheel);

    private static Mesh BuildFittings()
    {
        var k = new MeshKit();
        const float glass = BusBuilder.Length / 2 - 0.07f; // the lining's front face, just behind the windscreen
        const float x = BusBuilder.Width / 2 - 0.08f;
        // The dashboard: a wedge across the cab, high at the glass and falling towards the driver, so from the
        // seat its top shows as a band under the road and hides the lower part of the windscreen.
        const float frontTop = 1.91f, backTop = 1.74f, back = 5.3f, bottom = 1.2f;
        var uv = Vector2.Zero;
        Vector3 top0 = new(-x, backTop, back), top1 = new(x, backTop, back), top2 = new(x, frontTop, glass), top3 = new(-x, frontTop, glass);
        var slope = Vector3.Normalize(new Vector3(0, glass - back, -(frontTop - backTop)));
        k.Quad(top0, top1, top2, top3, slope, uv, uv, uv, uv, DashTop);
        k.Quad(new Vector3(-x, bottom, back), new Vector3(x, bottom, back), top1, top0, -Vector3.UnitZ, uv, uv, uv, uv, Dash);
        foreach (float s in new[] { -1f, 1f })
            k.Quad(new Vector3(s * x, bottom, back), new Vector3(s * x, bottom, glass), new Vector3(s * x, frontTop, glass), new Vector3(s * x, backTop, back),
                new Vector3(-s, 0, 0), uv, uv, uv, uv, Dash);

        // The instrument hood in front of the driver, two dials under it and a row of lamps between them.
        float cx = WheelCentre.X;
        k.Box(new Vector3(cx, 1.86f, 5.52f), new Vector3(0.78f, 0.2f, 0.36f), Hood);
        k.Box(new Vector3(cx, 1.97f, 5.42f), new Vector3(0.82f, 0.03f, 0.3f), Hood, withBottom: true);
        foreach (float dx in new[] { -0.2f, 0.2f })
            k.Box(new Vector3(cx + dx, 1.79f, 5.335f), new Vector3(0.16f, 0.14f, 0.01f), Dial);
        k.Box(new Vector3(cx, 1.8f, 5.338f), new Vector3(0.14f, 0.03f, 0.01f), new Color(0.2f, 0.8f, 0.3f));
        // The fare box and ticket printer at the door side of the dashboard.
        k.Box(new Vector3(0.45f, 1.72f + 0.14f, 5.35f), new Vector3(0.42f, 0.28f, 0.3f), FareBox);
        k.Box(new Vector3(0.45f, 2.02f, 5.37f), new Vector3(0.3f, 0.04f, 0.22f), Hood);
        // A demister grille along the foot of the windscreen, which marks the dashboard's far edge.
        k.Box(new Vector3(0, frontTop + 0.005f, glass - 0.05f), new Vector3(2 * x - 0.2f, 0.01f, 0.06f), Hood);
        // The sun visor over the driver's half of the windscreen, its front edge tipped down.
        Vector3 v0 = new(cx - 0.5f, 2.92f, 5.5f), v1 = new(cx + 0.5f, 2.92f, 5.5f), v2 = new(cx + 0.5f, 2.77f, 5.9f), v3 = new(cx - 0.5f, 2.77f, 5.9f);
        var under = Vector3.Normalize(new Vector3(0, -0.4f, -0.15f));
        k.Quad(v0, v1, v2, v3, under, uv, uv, uv, uv, Visor);
        k.Quad(v0, v1, v2, v3, -under, uv, uv, uv, uv, Visor);
        return k.Build("mesh.bus.cab");
    }

    private static Mesh BuildWheel()
    {
        var k = new MeshKit();
        // The rim as a ring of short bars in the wheel's plane (local x, y), thick enough to read at a glance.
        const int n = 14;
        const float r = WheelRadius - 0.02f, tube = 0.045f;
        float segment = 2 * r * MathF.Tan(MathF.PI / n) + 0.005f;
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * (i + 0.5f) / n;
            var at = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            // A bar along the ring's tangent: its length on x, turned about the axle.
            var m = Matrix4x4.CreateScale(new Vector3(segment, tube, tube)) * Matrix4x4.CreateRotationZ(a + MathF.PI / 2) * Matrix4x4.CreateTranslation(at);
            // The far edge (twelve o'clock, local -y) wears a bright band, so the wheel's turn can be seen.
            bool top = MathF.Abs(MathUtil.Wrap180((a * MathUtil.Rad2Deg) + 90f)) < 180f / n + 1f;
            k.Add(Platform.Mesh.Primitive(PrimitiveShape.Box)!, m, top ? Mark : Grip);
        }
        // Three spokes (left, right and towards the driver) meeting at a hub.
        foreach (float a in new[] { 0f, MathF.PI, MathF.PI / 2 })
        {
            var m = Matrix4x4.CreateScale(new Vector3(r, 0.05f, 0.02f)) * Matrix4x4.CreateTranslation(r / 2, 0, 0.01f) * Matrix4x4.CreateRotationZ(a);
            k.Add(Platform.Mesh.Primitive(PrimitiveShape.Box)!, m, Metal);
        }
        k.Add(Platform.Mesh.Primitive(PrimitiveShape.Box)!, Matrix4x4.CreateScale(new Vector3(0.11f, 0.11f, 0.05f)) * Matrix4x4.CreateTranslation(0, 0, 0.02f), Grip);
        return k.Build("mesh.bus.wheel");
    }
}
