using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// The figure of a person, shared by the passengers at the stops and the people walking the city's pavements: a
/// body (hips, a coat narrower at the waist, shoulders, neck, head with hair and a nose), and legs (trousers and a
/// shoe) and arms (sleeve and hand) that hang from pivots at the hip and shoulder so a gait can swing them. Each
/// part is one small mesh in vertex colours drawn with the one painted material, so every figure of a look is a
/// copy of the same mesh and the renderer draws them instanced.
/// </summary>
public static class PersonModel
{
    /// <summary>Height of the hip pivot above the feet.</summary>
    public const float Hip = 0.9f;

    /// <summary>Height of the shoulder pivot above the feet.</summary>
    public const float Shoulder = 1.46f;

    /// <summary>Sideways distance of each leg pivot from the middle.</summary>
    public const float LegSpread = 0.1f;

    /// <summary>Sideways distance of each arm pivot from the middle.</summary>
    public const float ArmSpread = 0.25f;

    /// <summary>Length of a leg from hip pivot to the sole.</summary>
    public const float LegLength = 0.9f;

    /// <summary>Half the width of a shoe, the widest part of a foot.</summary>
    public const float FootHalfWidth = 0.06f;

    /// <summary>How far a shoe's toe reaches in front of the leg's line.</summary>
    public const float ToeReach = 0.17f;

    /// <summary>Coat colours, by look.</summary>
    public static readonly Color[] Coats =
    {
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.3f), new(0.9f, 0.7f, 0.2f), new(0.3f, 0.3f, 0.7f), new(0.55f, 0.3f, 0.6f),
        new(0.92f, 0.9f, 0.86f), new(0.25f, 0.6f, 0.75f), new(0.45f, 0.32f, 0.22f),
    };

    private static readonly Color[] Trousers = { new(0.15f, 0.17f, 0.25f), new(0.28f, 0.28f, 0.3f), new(0.5f, 0.42f, 0.3f) };
    private static readonly Color[] Skins = { new(0.92f, 0.76f, 0.63f), new(0.76f, 0.56f, 0.42f), new(0.45f, 0.32f, 0.24f) };
    private static readonly Color[] Hairs = { new(0.18f, 0.12f, 0.08f), new(0.08f, 0.07f, 0.06f), new(0.62f, 0.46f, 0.22f), new(0.6f, 0.6f, 0.6f) };
    private static readonly Color Shoe = new(0.1f, 0.09f, 0.08f);

    /// <summary>Number of looks (coat, trousers, skin and hair).</summary>
    public const int Looks = 5;

    private static readonly Lazy<Mesh> Sphere = new(() => Mesh.CreateSphere(7, 5));
    private static readonly Lazy<Mesh> Cylinder = new(() => Mesh.CreateCylinder(6));

    /// <summary>The parts of a figure: the body (legs and arms are its children, on their pivots).</summary>
    public sealed record Figure(GameObject Root, Transform LeftLeg, Transform RightLeg, Transform? LeftArm, Transform? RightArm);

    private static (Color Coat, Color Trousers, Color Skin, Color Hair) Look(int look)
    {
        look = Normal(look);
        return (Coats[look % Coats.Length], Trousers[look % Trousers.Length], Skins[(look / 2) % Skins.Length], Hairs[(look / 3) % Hairs.Length]);
    }

    private static int Normal(int look) => ((look % Looks) + Looks) % Looks;

    private static Matrix4x4 At(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    /// <summary>The body of a look: everything but the legs and arms, feet at the origin, facing +z.</summary>
    public static Mesh Body(int look) => SceneAssets.Mesh($"mesh.person.body.{Normal(look)}", () =>
    {
        var (coat, trousers, skin, hair) = Look(look);
        var k = new MeshKit();
        k.Box(new Vector3(0, Hip + 0.02f, 0), new Vector3(0.36f, 0.2f, 0.22f), trousers);
        // A coat wider at the chest than at the waist: two stacked cylinders, the upper flattened front to back.
        k.Add(Cylinder.Value, At(new Vector3(0, Hip + 0.22f, 0), new Vector3(0.38f, 0.28f, 0.24f)), coat);
        k.Add(Cylinder.Value, At(new Vector3(0, Hip + 0.44f, 0), new Vector3(0.46f, 0.26f, 0.27f)), coat);
        k.Add(Cylinder.Value, At(new Vector3(0, Shoulder - 0.03f, 0), new Vector3(0.5f, 0.1f, 0.28f)), coat);
        k.Box(new Vector3(0, Shoulder + 0.07f, 0), new Vector3(0.09f, 0.12f, 0.09f), skin);
        k.Add(Sphere.Value, At(new Vector3(0, Shoulder + 0.25f, 0.01f), new Vector3(0.21f, 0.26f, 0.23f)), skin);
        k.Add(Sphere.Value, At(new Vector3(0, Shoulder + 0.31f, -0.015f), new Vector3(0.225f, 0.18f, 0.235f)), hair);
        k.Box(new Vector3(0, Shoulder + 0.24f, 0.12f), new Vector3(0.04f, 0.06f, 0.04f), skin);
        return k.Build($"mesh.person.body.{look}");
    });

    /// <summary>The body of a look with both arms hanging at its sides, for figures seen mostly from afar (the
    /// people on the pavements): two renderers fewer each.</summary>
    public static Mesh BodyWithArms(int look) => SceneAssets.Mesh($"mesh.person.bodyarms.{Normal(look)}", () =>
    {
        var parts = new List<(Mesh, Matrix4x4)> { (Body(look), Matrix4x4.Identity) };
        foreach (float s in new[] { -1f, 1f })
            parts.Add((Arm(look), Matrix4x4.CreateTranslation(s * ArmSpread, Shoulder - 0.04f, 0)));
        return Mesh.Merge($"mesh.person.bodyarms.{Normal(look)}", parts);
    });

    /// <summary>A leg of a look, hanging from its pivot (the origin): trousers down to a shoe whose toe points +z.</summary>
    public static Mesh Leg(int look) => SceneAssets.Mesh($"mesh.person.leg.{Normal(look) % Trousers.Length}", () =>
    {
        var (_, trousers, _, _) = Look(look);
        var k = new MeshKit();
        k.Add(Cylinder.Value, At(new Vector3(0, -0.42f, 0), new Vector3(0.15f, 0.84f, 0.16f)), trousers);
        k.Box(new Vector3(0, -LegLength + 0.04f, 0.04f), new Vector3(FootHalfWidth * 2, 0.08f, 0.26f), Shoe);
        return k.Build($"mesh.person.leg.{look % Trousers.Length}");
    });

    /// <summary>An arm of a look, hanging from its pivot (the origin): a sleeve and the hand below it.</summary>
    public static Mesh Arm(int look) => SceneAssets.Mesh($"mesh.person.arm.{Normal(look)}", () =>
    {
        var (coat, _, skin, _) = Look(look);
        var k = new MeshKit();
        k.Add(Cylinder.Value, At(new Vector3(0, -0.27f, 0), new Vector3(0.11f, 0.56f, 0.11f)), coat);
        k.Box(new Vector3(0, -0.6f, 0.01f), new Vector3(0.08f, 0.12f, 0.09f), skin);
        return k.Build($"mesh.person.arm.{look}");
    });

    /// <summary>A renderer of a mesh in the painted material that moves with its object (never merged).</summary>
    public static GameObject Moving(GameObject parent, string name, Mesh mesh, Material? material = null)
    {
        var go = new GameObject(parent.World, name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? SceneMaterials.Painted;
        return go;
    }

    /// <summary>Builds a figure of a look under <paramref name="parent"/>, feet at <paramref name="at"/> (local).
    /// A seated figure is raised onto a seat 0.45 m above its floor, its thighs forward.</summary>
    public static Figure Build(GameObject parent, string name, Vector3 at, Quaternion facing, int look, bool seated = false, bool swingArms = true)
    {
        var root = Scenery.Empty(parent, name, at, facing);
        var body = Scenery.Empty(root, "Body", seated ? new Vector3(0, 0.45f, 0) : Vector3.Zero);
        Moving(body, "Figure", swingArms ? Body(look) : BodyWithArms(look));
        Transform Limb(string limb, Vector3 pivot, Mesh mesh, float pitch)
        {
            var joint = Scenery.Empty(body, limb, pivot, pitch == 0 ? null : Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch));
            Moving(joint, "Part", mesh);
            return joint.Transform;
        }
        // A seated figure's legs reach forward from the seat (swung forward and a little down).
        float legs = seated ? -1.2f : 0f;
        return new Figure(root,
            Limb("LeftLeg", new Vector3(-LegSpread, Hip, 0), Leg(look), legs),
            Limb("RightLeg", new Vector3(LegSpread, Hip, 0), Leg(look), legs),
            swingArms ? Limb("LeftArm", new Vector3(-ArmSpread, Shoulder - 0.04f, 0), Arm(look), seated ? -0.5f : 0f) : null,
            swingArms ? Limb("RightArm", new Vector3(ArmSpread, Shoulder - 0.04f, 0), Arm(look), seated ? -0.5f : 0f) : null);
    }
}
