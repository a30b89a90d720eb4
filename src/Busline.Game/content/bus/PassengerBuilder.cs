using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.Bus;

/// <summary>
/// The passengers of the bus: a group that waits at the stop beside the door while it is open ("inpassenger"),
/// whose figures walk from the shelter along the pavement to the door and climb in, and the group seated inside
/// once they are aboard ("new_pessanger"). Both hang under the bus, so they stand wherever it stops; the stop
/// places the bus with its door beside the shelter, which is 3.9 m to the right of the lane's middle.
/// </summary>
public static class PassengerBuilder
{
    /// <summary>Walking speed in metres per second.</summary>
    public const float WalkSpeed = 1.25f;

    private const float Pavement = 0.15f; // kerb height
    private const float Floor = 0.95f; // the bus's floor

    private static readonly Color[] Coats =
    {
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.3f), new(0.9f, 0.7f, 0.2f), new(0.3f, 0.3f, 0.7f), new(0.55f, 0.3f, 0.6f),
    };

    // Where each waiting passenger stands (bus-local x, z): by the shelter and along the pavement behind it, nearest
    // first, so they come aboard one after another over most of the ten seconds.
    private static readonly Vector2[] Waiting = { new(2.7f, 3.4f), new(3.3f, 2.0f), new(2.9f, 0.0f), new(3.4f, -2.0f), new(3.0f, -4.2f) };

    /// <summary>Builds both groups under the bus (inactive) and returns them.</summary>
    public static (GameObject Waiting, GameObject Seated) Build(GameObject bus)
    {
        var door = BusBuilder.DoorClosed;
        var waiting = Scenery.Empty(bus, "inpassenger", Vector3.Zero);
        var paths = Scenery.Empty(bus, "PassengerPaths", Vector3.Zero);
        for (int i = 0; i < Waiting.Length; i++)
        {
            var start = new Vector3(Waiting[i].X, Pavement, Waiting[i].Y);
            // The queue forms on the pavement at the door, then each steps up and in, towards the seats.
            var kerb = new Vector3(2.25f, Pavement, door.Z);
            var step = new Vector3(1.45f, 0.5f, door.Z);
            var inside = new Vector3(0.55f, Floor, door.Z - 0.6f);
            var path = Scenery.Empty(paths, $"Path {i + 1}", Vector3.Zero);
            var way = new[]
            {
                Point(path, "ToDoor", kerb, Facing(kerb - start)),
                Point(path, "Step", step, Facing(step - kerb)),
                Point(path, "Inside", inside, Facing(inside - step)),
            };
            var figure = Person(waiting, $"Passenger {i + 1}", start, Facing(kerb - start), Coats[i], standing: true);
            var walker = figure.AddComponent<pessangerpath>();
            walker.Speed = WalkSpeed;
            walker.Speed1 = 6f;
            walker.Distance = 0.2f;
            walker.Way = way;
            walker.count = 0;
            // Aboard, the walker goes from the pavement into the bus: the seated group shows them after the wait.
            walker.start_point = figure;
            var feet = figure.AddComponent<AudioSource>();
            feet.Clip = SoundClips.Named(SoundClips.Footstep);
            feet.Volume = 0.5f;
            feet.SpatialBlend = 1f;
            feet.MinDistance = 2f;
            feet.MaxDistance = 30f;
            var steps = figure.AddComponent<Footsteps>();
            steps.Source = feet;
            steps.Walker = walker;
        }
        waiting.AddComponent<PassengerQueue>();
        waiting.SetActive(false);

        var seated = Scenery.Empty(bus, "new_pessanger", Vector3.Zero);
        for (int i = 0; i < Waiting.Length; i++)
        {
            float x = i % 2 == 0 ? -0.85f : -0.4f;
            Person(seated, $"Seated {i + 1}", new Vector3(x, 0, -4.2f + i * 1.0f), Quaternion.Identity, Coats[i], standing: false);
        }
        seated.SetActive(false);
        return (waiting, seated);
    }

    private static Quaternion Facing(Vector3 d) => MathUtil.Yaw(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);

    private static Transform Point(GameObject parent, string name, Vector3 at, Quaternion facing) =>
        Scenery.Empty(parent, name, at, facing).Transform;

    private static GameObject Person(GameObject parent, string name, Vector3 at, Quaternion facing, Color coat, bool standing)
    {
        var skin = SceneAssets.Plain("mat.person.skin", new Color(0.85f, 0.68f, 0.55f));
        var coatMat = SceneAssets.Plain($"mat.person.{coat.R:0.00}{coat.G:0.00}{coat.B:0.00}", coat);
        var legs = SceneAssets.Plain("mat.person.legs", new Color(0.15f, 0.17f, 0.25f));
        var hair = SceneAssets.Plain("mat.person.hair", new Color(0.18f, 0.12f, 0.08f));
        var p = Scenery.Empty(parent, name, at, facing);
        if (standing) p.AddComponent<ContactShadows>().Shapes = [GroundShadow.Disc(Vector3.Zero, 0.24f, 1.75f)];
        float hip = standing ? 0.9f : 1.35f; // seated figures sit on the bench, 0.45 m above the floor
        if (standing)
        {
            // Legs and arms hang from pivots at the hip and the shoulder, so the gait can swing them.
            var gait = p.AddComponent<Gait>();
            gait.LeftLeg = Limb(p, "LeftLeg", new Vector3(-0.1f, hip, 0), 0.9f, 0.15f, legs);
            gait.RightLeg = Limb(p, "RightLeg", new Vector3(0.1f, hip, 0), 0.9f, 0.15f, legs);
            gait.LeftArm = Limb(p, "LeftArm", new Vector3(-0.28f, hip + 0.58f, 0), 0.6f, 0.1f, coatMat);
            gait.RightArm = Limb(p, "RightArm", new Vector3(0.28f, hip + 0.58f, 0), 0.6f, 0.1f, coatMat);
        }
        Scenery.Part(p, "Torso", PrimitiveShape.Cylinder, new Vector3(0, hip + 0.32f, 0), new Vector3(0.46f, 0.66f, 0.3f), coatMat);
        Scenery.Part(p, "Head", PrimitiveShape.Sphere, new Vector3(0, hip + 0.84f, 0), new Vector3(0.24f, 0.28f, 0.24f), skin);
        Scenery.Part(p, "Hair", PrimitiveShape.Sphere, new Vector3(0, hip + 0.92f, -0.02f), new Vector3(0.25f, 0.16f, 0.25f), hair);
        return p;
    }

    private static Transform Limb(GameObject parent, string name, Vector3 pivot, float length, float thickness, Material material)
    {
        var joint = Scenery.Empty(parent, name, pivot);
        Scenery.Part(joint, "Part", PrimitiveShape.Cylinder, new Vector3(0, -length / 2, 0), new Vector3(thickness, length, thickness), material);
        return joint.Transform;
    }
}
