using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// The shapes of the city's cars, shared by the traffic and the cars parked on the lot: a saloon, a hatchback and
/// a van, each a body with a sloping bonnet and boot (its side profile extruded across the car), a glasshouse with
/// a roof, wheels with hubs, bumpers, lamps, a grille, mirrors and plates. A car faces +z with its origin on the
/// ground in its middle. The painted body is kept apart from the rest, so one body mesh serves every paint.
/// </summary>
public static class CarModel
{
    /// <summary>The kinds of car.</summary>
    public enum Kind { Saloon, Hatchback, Van }

    /// <summary>Number of kinds.</summary>
    public const int Kinds = 3;

    /// <summary>Overall width of every car.</summary>
    public const float Width = 1.82f;

    /// <summary>Overall length of a kind.</summary>
    public static float Length(Kind kind) => kind switch { Kind.Hatchback => 3.9f, Kind.Van => 5.0f, _ => 4.4f };

    /// <summary>Height of a kind's roof.</summary>
    public static float Height(Kind kind) => kind == Kind.Van ? 2.05f : 1.46f;

    private static readonly Color Glass = new(0.13f, 0.17f, 0.22f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Hub = new(0.7f, 0.72f, 0.74f);
    private static readonly Color Trim = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.82f);
    private static readonly Color Plate = new(0.95f, 0.95f, 0.9f);
    private static readonly Color TailRed = new(0.75f, 0.06f, 0.05f);

    private static readonly Lazy<Mesh> Wheel = new(() => Mesh.CreateCylinder(7));
    private static readonly Lazy<Mesh> Cube = new(() => Mesh.Primitive(PrimitiveShape.Box)!);

    // The side profile of the body (z, y), convex, going round from the bottom of the rear.
    private static Vector2[] BodyProfile(Kind kind)
    {
        float h = Length(kind) / 2;
        return kind switch
        {
            Kind.Van => new Vector2[] { new(-h, 0.32f), new(h, 0.32f), new(h, 0.82f), new(h - 0.25f, 1.02f), new(h - 0.9f, 1.12f), new(-h, 1.12f) },
            Kind.Hatchback => new Vector2[] { new(-h, 0.32f), new(h, 0.32f), new(h, 0.66f), new(h - 0.18f, 0.8f), new(h - 1.0f, 0.9f), new(-h + 0.05f, 0.92f), new(-h, 0.86f) },
            _ => new Vector2[] { new(-h, 0.34f), new(h, 0.34f), new(h, 0.66f), new(h - 0.16f, 0.8f), new(h - 1.15f, 0.9f), new(-h + 0.22f, 0.93f), new(-h, 0.84f) },
        };
    }

    // The glasshouse above the body's waist (z, y), convex: rear foot, front foot, top of the windscreen, top of
    // the rear window.
    private static Vector2[] CabinProfile(Kind kind)
    {
        float h = Length(kind) / 2, top = Height(kind) - 0.06f;
        return kind switch
        {
            Kind.Van => new Vector2[] { new(-h + 0.02f, 1.1f), new(h - 0.95f, 1.1f), new(h - 1.6f, top), new(-h + 0.02f, top) },
            Kind.Hatchback => new Vector2[] { new(-h + 0.1f, 0.9f), new(h - 1.05f, 0.9f), new(h - 1.85f, top), new(-h + 0.35f, top) },
            _ => new Vector2[] { new(-h + 0.6f, 0.92f), new(h - 1.2f, 0.9f), new(h - 2.0f, top), new(-h + 1.15f, top) },
        };
    }

    /// <summary>Adds a convex side profile (z, y) extruded across x from -halfWidth to +halfWidth.</summary>
    public static void Extrude(MeshKit k, Matrix4x4 at, Vector2[] profile, float halfWidth, Color color)
    {
        var n = Vector3.TransformNormal;
        var uv = Vector2.Zero;
        Vector3 P(float x, Vector2 p) => Vector3.Transform(new Vector3(x, p.Y, p.X), at);
        foreach (float s in new[] { -1f, 1f })
        {
            var normal = Vector3.Normalize(n(new Vector3(s, 0, 0), at));
            for (int i = 1; i < profile.Length - 1; i++)
            {
                // A fan from the first point; the winding follows the side, so both faces look outwards.
                var (b, c) = s > 0 ? (profile[i], profile[i + 1]) : (profile[i + 1], profile[i]);
                k.Quad(P(s * halfWidth, profile[0]), P(s * halfWidth, b), P(s * halfWidth, c), P(s * halfWidth, c), normal, uv, uv, uv, uv, color);
            }
        }
        for (int i = 0; i < profile.Length; i++)
        {
            var a = profile[i];
            var b = profile[(i + 1) % profile.Length];
            var edge = b - a;
            var normal = Vector3.Normalize(n(new Vector3(0, -edge.X, edge.Y), at));
            k.Quad(P(-halfWidth, a), P(-halfWidth, b), P(halfWidth, b), P(halfWidth, a), normal, uv, uv, uv, uv, color);
        }
    }

    /// <summary>The painted parts of a kind (body and roof) in <paramref name="paint"/>.</summary>
    public static void WritePaint(MeshKit k, Matrix4x4 at, Kind kind, Color paint)
    {
        Extrude(k, at, BodyProfile(kind), Width / 2, paint);
        var cabin = CabinProfile(kind);
        float top = Height(kind);
        // The roof panel over the glasshouse, a little wider than the glass.
        var roof = new[] { new Vector2(cabin[3].X - 0.04f, top - 0.08f), new Vector2(cabin[2].X + 0.04f, top - 0.08f), new Vector2(cabin[2].X - 0.02f, top), new Vector2(cabin[3].X + 0.02f, top) };
        Extrude(k, at, roof, Width / 2 - 0.05f, paint);
    }

    /// <summary>Everything of a kind but the paint and the tail lamps: glass, wheels, bumpers, lamps, grille,
    /// mirrors and plates.</summary>
    public static void WriteTrim(MeshKit k, Matrix4x4 at, Kind kind)
    {
        float h = Length(kind) / 2, w = Width / 2;
        Extrude(k, at, CabinProfile(kind), w - 0.07f, Glass);
        void Box(Vector3 c, Vector3 size, Color color) => k.Add(Cube.Value, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(c) * at, color);
        float axle = h - (kind == Kind.Hatchback ? 0.7f : 0.85f);
        foreach (float x in new[] { -w + 0.13f, w - 0.13f })
            foreach (float z in new[] { -axle, axle })
            {
                var spin = Matrix4x4.CreateRotationZ(MathF.PI / 2);
                k.Add(Wheel.Value, Matrix4x4.CreateScale(0.66f, 0.24f, 0.66f) * spin * Matrix4x4.CreateTranslation(x, 0.33f, z) * at, Rubber);
                // The hub cap: a thin square plate, enough at the size a wheel is seen.
                Box(new Vector3(x + MathF.Sign(x) * 0.125f, 0.33f, z), new Vector3(0.02f, 0.28f, 0.28f), Hub);
            }
        foreach (float s in new[] { -1f, 1f })
        {
            Box(new Vector3(0, 0.42f, s * (h + 0.03f)), new Vector3(Width + 0.04f, 0.16f, 0.1f), Trim);
            Box(new Vector3(0, 0.5f, s * (h + 0.05f)), new Vector3(0.5f, 0.13f, 0.02f), Plate);
            Box(new Vector3(s * (w + 0.06f), (kind == Kind.Van ? 1.2f : 0.98f), h - (kind == Kind.Van ? 0.98f : 1.25f)), new Vector3(0.12f, 0.1f, 0.16f), Trim);
            Box(new Vector3(s * (w - 0.28f), 0.64f, h + 0.01f), new Vector3(0.36f, 0.13f, 0.04f), Lamp);
        }
        Box(new Vector3(0, 0.6f, h + 0.01f), new Vector3(0.7f, 0.12f, 0.03f), Trim);
    }

    /// <summary>The tail lamps of a kind, lit by their own emissive material.</summary>
    public static void WriteTail(MeshKit k, Matrix4x4 at, Kind kind, Color? color = null)
    {
        float h = Length(kind) / 2, w = Width / 2;
        foreach (float s in new[] { -1f, 1f })
            k.Add(Cube.Value, Matrix4x4.CreateScale(0.3f, 0.14f, 0.04f) * Matrix4x4.CreateTranslation(s * (w - 0.22f), kind == Kind.Van ? 0.9f : 0.74f, -h - 0.01f) * at,
                color ?? Color.White);
    }

    /// <summary>A whole car of a kind in one paint, for merged scenery (the parked cars).</summary>
    public static void WriteWhole(MeshKit k, Matrix4x4 at, Kind kind, Color paint)
    {
        WritePaint(k, at, kind, paint);
        WriteTrim(k, at, kind);
        WriteTail(k, at, kind, TailRed);
    }

    /// <summary>The painted body and the trim of a kind in one mesh of vertex colours, one mesh per kind and paint
    /// (a car is then two renderers, and the few meshes each have copies enough to draw instanced).</summary>
    public static Mesh BodyMesh(Kind kind, int paint, Color colour) => SceneAssets.Mesh($"mesh.car.{kind}.{paint}", () => Make($"mesh.car.{kind}.{paint}", k =>
    {
        WritePaint(k, Matrix4x4.Identity, kind, colour);
        WriteTrim(k, Matrix4x4.Identity, kind);
    }));

    /// <summary>The tail-lamp mesh of a kind in white (the lamp material colours it).</summary>
    public static Mesh TailMesh(Kind kind) => SceneAssets.Mesh($"mesh.car.tail.{kind}", () => Make($"mesh.car.tail.{kind}", k => WriteTail(k, Matrix4x4.Identity, kind)));

    private static Mesh Make(string name, Action<MeshKit> write)
    {
        var k = new MeshKit();
        write(k);
        return k.Build(name);
    }
}
