/*
 * Turns one level's data into game objects under that level's root. Build is the only way in for
 * callers: it walks the lists of the definition one after another and hands their entries to
 * private helpers, which make an object, tag and collide it where the game must react to it, and
 * hang the drawn parts below it. Level points are flat (x, z) pairs, so a Vector2's Y becomes the
 * world's z. Checkpoints and lesson boards start switched off and are also noted in the caller's
 * Made, which can gather the results of many levels in turn.
 */
using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Data;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Builds what a level holds beyond its stops and finish, into the level's root: the checkpoints (tagged "effect",
/// off until their route shows them) with the route line drawn on the minimap, the fail zones, the cones and
/// barriers of a parking course, and a lesson's judged volumes, horn zones, traffic lights and demonstration board.
/// </summary>
public static class LevelContentBuilder
{
    /// <summary>Height of a checkpoint gate.</summary>
    public const float GateHeight = 4.2f;

    /// <summary>What the builder made that the scene wires into the bus's components.</summary>
    public sealed class Made
    {
        /// <summary>Checkpoints of each short (mode 1) and long (mode 2) level, by level number.</summary>
        public readonly Dictionary<(int Mode, int Number), GameObject[]> Checkpoints = new();

        /// <summary>The demonstration board of each lesson, in lesson order (index 0 is lesson 1).</summary>
        public readonly GameObject?[] Demos = new GameObject?[5];
    }

    /// <summary>Adds the content of <paramref name="level"/> to its root.</summary>
    public static void Build(GameObject root, LevelDefinition level, Made made)
    {
        // Parking levels and lessons get no entry in Checkpoints, so a lookup by their key finds
        // nothing; a short or long level without checkpoints gets an empty array.
        if (level.Mode is 1 or 2)
        {
            // ToArray runs the lazy Select here and once only, so each gate is created a single
            // time. Names count from 1 while the array counts from 0: index 0 holds "Checkpoint
            // 1".
            made.Checkpoints[(level.Mode, level.Number)] = level.Checkpoints.Select((p, i) => Checkpoint(root, level, p, i + 1)).ToArray();
            RouteLine(root, level);
        }
        // The counter restarts for each list, not for each kind: cone, barrier, cone become "Cone
        // 1", "Barrier 2", "Cone 3".
        int n = 0;
        foreach (var zone in level.FailZones) Volume(root, $"Fail {++n}", "Fail", zone);
        // One component serves the whole level, with a band for each fail zone; a level without
        // zones does not get it.
        if (level.FailZones.Count > 0) root.AddComponent<RoadsideWarning>().Bands.AddRange(level.FailZones.Select(RoadsideWarning.Band));
        ClosureBuilder.Build(root, level);
        n = 0;
        foreach (var o in level.Obstacles)
        {
            // Any kind other than "cone" becomes a barrier, so a new kind in the data needs its
            // own branch here.
            if (o.Kind == "cone") Cone(root, o.Pose, ++n);
            else Barrier(root, o.Pose, ++n);
        }
        n = 0;
        foreach (var v in level.Volumes)
        {
            // Horn zones need a cue and a sign; the other tags pass straight through as the tag of
            // a plain trigger box.
            if (v.Tag == "Horn") HornZone(root, v.Box, ++n);
            else Volume(root, $"{v.Tag} {++n}", v.Tag, v.Box);
        }
        n = 0;
        foreach (var light in level.Lights) LessonLight(root, light, ++n);
        // The number check keeps the index within the five slots of Demos: lesson 5 goes to index
        // 4.
        if (level.Mode == 4 && level.Number is >= 1 and <= 5) made.Demos[level.Number - 1] = Board(root, level);
    }

    private static Quaternion Yaw(float heading) => MathUtil.Yaw(heading);

    /// <summary>
    /// The box's width lies across its heading and its length along it, because heading 0 looks
    /// along +z.
    /// </summary>
    private static GameObject Volume(GameObject parent, string name, string tag, LevelBox box)
    {
        var go = Scenery.Empty(parent, name, new Vector3(box.X, 0, box.Z), Yaw(box.Heading));
        go.Tag = tag;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(box.Width, 4, box.Length);
        return go;
    }

    /// <summary>
    /// The route needs at least two points, as the result is the unit direction of one of its legs.
    /// That leg must have some length, since normalising a zero vector gives NaN.
    /// </summary>
    private static Vector2 Along(LevelDefinition level, Vector2 p)
    {
        // The route's direction at the point nearest to p.
        var route = level.Route;
        int best = 1;
        float bestD = float.MaxValue;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var d = route[i] - a;
            // Projects p onto the leg and clamps to its ends. For a leg from (0, 0) to (10, 0), p
            // = (4, 3) gives t = 0.4 and distance 3, while p = (14, 3) gives 1.4, clamped to 1,
            // and distance 5. The floor of 1e-6 avoids dividing by zero where a route point is
            // repeated.
            float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(1e-6f, d.LengthSquared()), 0, 1);
            float dist = Vector2.Distance(p, a + d * t);
            // The strict comparison lets the earlier leg win a tie, so a checkpoint exactly on a
            // corner faces the way the bus comes in.
            if (dist < bestD)
            {
                bestD = dist;
                best = i;
            }
        }
        return Vector2.Normalize(route[best] - route[best - 1]);
    }

    private static GameObject Checkpoint(GameObject root, LevelDefinition level, Vector2 at, int n)
    {
        var d = Along(level, at);
        // X comes first because headings are measured from +z towards +x: (0, 1) gives 0 degrees
        // and (1, 0) gives 90.
        float heading = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var go = Scenery.Empty(root, $"Checkpoint {n}", new Vector3(at.X, 0, at.Y), Yaw(heading));
        go.Tag = "effect";
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(CityLayout.LaneWidth, 4, 2);
        var glow = SceneMaterials.Marker("checkpoint.glow", new Color(0.2f, 0.95f, 1f, 0.28f));
        var post = SceneMaterials.Marker("checkpoint.post", new Color(0.25f, 0.95f, 1f));
        // Puts the posts' middles 0.35 beyond the lane's edges, clear of the trigger box. The bar
        // adds one post thickness (0.22) to the span, so it ends flush with their outer faces.
        float half = CityLayout.LaneWidth / 2 + 0.35f;
        foreach (float s in new[] { -1f, 1f })
            Scenery.Part(go, "Post", PrimitiveShape.Box, new Vector3(s * half, GateHeight / 2, 0), new Vector3(0.22f, GateHeight, 0.22f), post);
        Scenery.Part(go, "Bar", PrimitiveShape.Box, new Vector3(0, GateHeight, 0), new Vector3(half * 2 + 0.22f, 0.22f, 0.22f), post);
        Scenery.Part(go, "Glow", PrimitiveShape.Box, new Vector3(0, GateHeight / 2, 0), new Vector3(half * 2, GateHeight, 0.05f), glow);
        // Seen on the map as a bright dot ahead of the bus.
        var dot = Scenery.Part(go, "MapDot", PrimitiveShape.Cylinder, new Vector3(0, 30, 0), new Vector3(9, 0.2f, 9),
            SceneMaterials.Marker("checkpoint.map", new Color(0.2f, 0.95f, 1f)));
        // Only the dot goes on the minimap layer; as a child of the gate it comes and goes with
        // it.
        dot.Layer = SceneLayers.Minimap;
        go.SetActive(false);
        return go;
    }

    private static void RouteLine(GameObject root, LevelDefinition level)
    {
        // The points hang under the line as empty children in route order, start first, and are
        // there before the components are added. The renderer itself gets only a colour here.
        var line = new GameObject(root.World, "RouteLine", root) { Layer = SceneLayers.Minimap };
        foreach (var p in level.Route) Scenery.Empty(line, "Point", new Vector3(p.X, 0, p.Y));
        var lr = line.AddComponent<LineRenderer>();
        lr.Color = new Color(1f, 0.82f, 0.1f, 0.9f);
        line.AddComponent<Linerenderlevel>();
    }

    private static void Cone(GameObject root, LevelPose at, int n)
    {
        // Shares its tag with the parked cars and median barriers of the parking ground, so
        // hitting it counts the same way. Sizes and shadow match ParkingGeometry.Cone; change both
        // together to keep the cones alike.
        var go = Scenery.Empty(root, $"Cone {n}", at.Position, Yaw(at.Heading));
        go.Tag = "Parking_Fail";
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
        var orange = SceneAssets.Plain("mat.cone.orange", new Color(1f, 0.42f, 0.05f));
        var white = SceneAssets.Plain("mat.cone.white", new Color(0.95f, 0.95f, 0.95f));
        Scenery.Part(go, "Base", PrimitiveShape.Box, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), orange);
        Scenery.Part(go, "Cone", PrimitiveShape.Cone, new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.7f, 0.36f), orange);
        Scenery.Part(go, "Band", PrimitiveShape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.23f, 0.1f, 0.23f), white);
        go.AddComponent<ContactShadows>().Shapes = [GroundShadow.Disc(Vector3.Zero, 0.2f, 0.75f, topScale: 0.4f)];
    }

    private static void Barrier(GameObject root, LevelPose at, int n)
    {
        var go = Scenery.Empty(root, $"Barrier {n}", at.Position, Yaw(at.Heading));
        go.Tag = "Parking_Fail";
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.9f, 3f);
        var concrete = SceneAssets.Plain("mat.barrier.concrete", new Color(0.88f, 0.88f, 0.85f));
        var stripe = SceneAssets.Plain("mat.barrier.stripe", new Color(0.9f, 0.15f, 0.1f));
        Scenery.Part(go, "Block", PrimitiveShape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 3f), concrete);
        // Two centimetres larger than the block across and along, so it stands 1 cm proud of each
        // side and does not flicker against the concrete.
        Scenery.Part(go, "Stripe", PrimitiveShape.Box, new Vector3(0, 0.7f, 0), new Vector3(0.62f, 0.16f, 3.02f), stripe);
        // The shadow takes half sizes: 0.3 and 1.5 for a block 0.6 by 3.
        go.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(0.3f, 1.5f), 0, 0.9f)];
    }

    private static void HornZone(GameObject root, LevelBox box, int n)
    {
        // The zone's owner holds the cue first and the zone's holder second, as horn zones are read.
        var owner = Scenery.Empty(root, $"HornZone {n}", new Vector3(box.X, 0, box.Z), Yaw(box.Heading));
        var cueMat = SceneAssets.Textured("mat.sign.horn.lit", SignTextures.Sign("HORN", new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.85f, 0.1f)));
        var cue = Scenery.Part(owner, "Cue", PrimitiveShape.Box, new Vector3(0, 5.2f, 0), new Vector3(1.0f * SignTextures.Aspect("HORN"), 1.0f, 0.1f), cueMat);
        cue.SetActive(false);
        // Must stay the second child: the pole and sign below are added after it for that reason.
        var holder = Scenery.Empty(owner, "Zone", Vector3.Zero);
        var v = Scenery.Empty(holder, "Volume", Vector3.Zero);
        // The tag belongs on the object that carries the collider, not on the owner or the holder.
        v.Tag = "Horn";
        var c = v.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(box.Width, 4, box.Length);
        // A standing sign at the kerb tells the driver the zone is coming.
        var sign = SceneAssets.Textured("mat.sign.horn", SignTextures.Sign("HORN", Color.White, new Color(0.1f, 0.35f, 0.85f)));
        var pole = SceneMaterials.Marker("horn.pole", new Color(0.6f, 0.6f, 0.6f));
        Scenery.Part(owner, "Pole", PrimitiveShape.Cylinder, new Vector3(3.3f, 1.3f, box.Length / 2), new Vector3(0.08f, 2.6f, 0.08f), pole);
        Scenery.Part(owner, "Sign", PrimitiveShape.Box, new Vector3(3.3f, 2.9f, box.Length / 2), new Vector3(0.7f * SignTextures.Aspect("HORN"), 0.7f, 0.05f), sign);
    }

    private static void LessonLight(GameObject root, LevelPose at, int n)
    {
        var light = Scenery.Empty(root, $"LessonLight {n}", at.Position, Yaw(at.Heading));
        var dark = SceneAssets.Plain("mat.light.housing", new Color(0.12f, 0.12f, 0.13f));
        var pole = SceneAssets.Plain("mat.light.pole", new Color(0.3f, 0.32f, 0.3f));
        Scenery.Part(light, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(0.16f, 4.4f, 0.16f), pole);
        Scenery.Part(light, "Housing", PrimitiveShape.Box, new Vector3(0, 3.9f, 0.05f), new Vector3(0.45f, 1.35f, 0.3f), dark);
        Scenery.Part(light, "WalkHousing", PrimitiveShape.Box, new Vector3(0, 2.2f, 0.1f), new Vector3(0.3f, 0.36f, 0.15f), dark);
        light.AddComponent<ContactShadows>().Shapes =
        [
            GroundShadow.Disc(Vector3.Zero, 0.1f, 4.4f),
            GroundShadow.Hanging(new Vector3(0, 0, 0.05f), new Vector2(0.23f, 0.15f), 0, 3.2f, 4.6f, 0.9f),
        ];
        var parts = TrafficLightBuilder.Lamps(light);
        // The wall of a lesson light is the red signal the lesson judges: driving into it while red costs coins.
        var wall = parts.wall_red!;
        wall.Tag = "Red_Signal";
        var c = wall.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(CityLayout.LaneWidth, 4, 1);
        var line = SceneMaterials.Marker("light.stopline", new Color(0.95f, 0.95f, 0.92f));
        // Takes over the wall's local position, lowered to the road, so the painted line follows
        // the wall if that is moved. The quarter turn lays its long side, one lane width, across
        // the road.
        Scenery.Part(light, "StopLine", PrimitiveShape.Box, wall.Transform.LocalPosition with { Y = 0.03f }, new Vector3(0.4f, 0.02f, CityLayout.LaneWidth), line,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
    }

    private static GameObject Board(GameObject root, LevelDefinition level)
    {
        var h = CityLayout.HeadingVector(level.Start.Heading);
        // A quarter turn to the right of the heading: h = (0, 1) gives (1, 0). The board so stands
        // on the right, 30 m ahead of the start.
        var right = new Vector2(h.Y, -h.X);
        var at = level.Start.Point + right * CityGeometry.LessonBoardAside + h * 30;
        var board = Scenery.Empty(root, "Levels_demo", new Vector3(at.X, 0, at.Y), Yaw(level.Start.Heading));
        var face = SceneAssets.Textured($"mat.board.lesson{level.Number}",
            SignTextures.Board(level.Board, new Color(0.08f, 0.1f, 0.14f), new Color(0.8f, 0.12f, 0.1f), new Color(0.97f, 0.97f, 0.94f)));
        // As wide as the pavement it stands on: wider, it reached into the house behind it, which cut its lines off.
        float width = CityLayout.PavementWidth - 0.1f, height = width / SignTextures.BoardAspect(level.Board);
        var post = SceneAssets.Plain("mat.board.post", new Color(0.45f, 0.47f, 0.5f));
        // The posts reach from the ground to the top of the face. With a height of 2 they are 4.6
        // tall around a middle of 2.3, and the face fills 2.6 to 4.6.
        foreach (float s in new[] { -1f, 1f })
            Scenery.Part(board, "Post", PrimitiveShape.Box, new Vector3(s * (width / 2 - 0.2f), 1.3f + height / 2, 0.06f), new Vector3(0.14f, 2.6f + height, 0.14f), post);
        // The face looks back at the bus that comes up the road.
        Scenery.Part(board, "Face", PrimitiveShape.Box, new Vector3(0, 2.6f + height / 2, 0), new Vector3(width, height, 0.08f), face);
        // Repeats the measures of the posts and face above, so a change there must be made here
        // too.
        board.AddComponent<ContactShadows>().Shapes =
        [
            GroundShadow.Disc(new Vector3(-(width / 2 - 0.2f), 0, 0.06f), 0.08f, 2.6f + height),
            GroundShadow.Disc(new Vector3(width / 2 - 0.2f, 0, 0.06f), 0.08f, 2.6f + height),
            GroundShadow.Hanging(Vector3.Zero, new Vector2(width / 2, 0.05f), 0, 2.6f, 2.6f + height),
        ];
        board.SetActive(false);
        return board;
    }
}
