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
            // Up onto the floor in the middle of the doorway before turning towards the seats: a figure that rose
            // on the slant from the step to the seats had its feet below the floor behind the door's rear post,
            // where they showed through the side and the front wheel arch.
            var threshold = new Vector3(BusBuilder.Width / 2 - 0.2f, Floor, door.Z);
            var inside = new Vector3(0.5f, Floor, door.Z - 0.5f);
            var path = Scenery.Empty(paths, $"Path {i + 1}", Vector3.Zero);
            var way = new[]
            {
                Point(path, "ToDoor", kerb, Facing(kerb - start)),
                Point(path, "Step", step, Facing(step - kerb)),
                Point(path, "Threshold", threshold, Facing(threshold - step)),
                Point(path, "Inside", inside, Facing(inside - threshold)),
            };
            var figure = Person(waiting, $"Passenger {i + 1}", start, Facing(kerb - start), i, standing: true);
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
            Person(seated, $"Seated {i + 1}", new Vector3(x, 0, -4.2f + i * 1.0f), Quaternion.Identity, i, standing: false);
        }
        seated.SetActive(false);
        return (waiting, seated);
    }

    private static Quaternion Facing(Vector3 d) => MathUtil.Yaw(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);

    private static Transform Point(GameObject parent, string name, Vector3 at, Quaternion facing) =>
        Scenery.Empty(parent, name, at, facing).Transform;

    private static GameObject Person(GameObject parent, string name, Vector3 at, Quaternion facing, int look, bool standing)
    {
        var figure = PersonModel.Build(parent, name, at, facing, look, seated: !standing);
        if (standing) figure.Root.AddComponent<ContactShadows>().Shapes = [GroundShadow.Disc(Vector3.Zero, 0.24f, 1.75f)];
        if (standing)
        {
            // Legs and arms hang from pivots at the hip and the shoulder, so the gait can swing them.
            var gait = figure.Root.AddComponent<Gait>();
            gait.LeftLeg = figure.LeftLeg;
            gait.RightLeg = figure.RightLeg;
            gait.LeftArm = figure.LeftArm;
            gait.RightArm = figure.RightArm;
        }
        return figure.Root;
    }

}
