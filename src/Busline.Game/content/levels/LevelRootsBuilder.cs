using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Content.Parking;
using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Builds one root object per level of every mode (all inactive; the level set-up switches on the chosen one),
/// each holding its finish (a trigger volume tagged "Finish" under an arch, or a marked bay in parking levels) and
/// its passenger stops (trigger volumes tagged "start"), and the start-point markers of all 35 levels, placed on
/// the roads and facing along them, from the level data.
/// </summary>
public static class LevelRootsBuilder
{
    /// <summary>The field name of the root of level <paramref name="number"/> of a mode.</summary>
    public static string RootName(int mode, int number) => mode switch
    {
        1 => $"slevel_{number}",
        2 => $"longlevel_{number}",
        3 => $"parking_{number}",
        _ => $"Traffic_Level_{number}",
    };

    /// <summary>The field name of the start point of level <paramref name="number"/> of a mode.</summary>
    public static string StartName(int mode, int number) => mode switch
    {
        1 => $"m_sp{number}",
        2 => $"L_level_{number}",
        3 => $"parking_sp_{number}",
        _ => $"Traffic_Sp_{number}",
    };

    /// <summary>Creates the roots and start points; returns them by field name. What the roots hold for the bus's
    /// objective components is listed in <paramref name="content"/>.</summary>
    public static Dictionary<string, GameObject> Build(World world, LevelCatalog catalog, LevelContentBuilder.Made? content = null)
    {
        var made = new Dictionary<string, GameObject>();
        var levels = new GameObject(world, "Levels");
        var starts = new GameObject(world, "StartPoints");
        foreach (var level in catalog.All)
        {
            var root = new GameObject(world, RootName(level.Mode, level.Number), levels);
            if (level.Mode == 3) Bay(root, level);
            else Finish(root, level);
            int n = 0;
            foreach (var stop in level.Stops) Stop(root, stop, ++n);
            LevelContentBuilder.Build(root, level, content ?? new LevelContentBuilder.Made());
            root.SetActive(false);
            made[root.Name] = root;

            var start = Scenery.Empty(starts, StartName(level.Mode, level.Number), level.Start.Position, MathUtil.Yaw(level.Start.Heading));
            made[start.Name] = start;
        }
        return made;
    }

    private static void Finish(GameObject root, LevelDefinition level)
    {
        var marker = FinishMarker(root, level, ApproachLength, CityLayout.LaneWidth * 2, 7.5f);
        var f = Scenery.Empty(marker, "Finish", Vector3.Zero);
        f.Tag = "Finish";
        var volume = f.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(CityLayout.LaneWidth * 2, 4, 4);
        var post = SceneMaterials.Marker("finish.post", new Color(0.95f, 0.95f, 0.95f));
        var banner = SceneAssets.Textured("mat.finish.banner", FinishTexture());
        var glow = SceneMaterials.Marker("finish.glow", new Color(0.2f, 1f, 0.45f, 0.35f));
        float half = CityLayout.LaneWidth + 1.2f;
        // The arch spans the lane the bus arrives in and the one beside it.
        float mid = -CityLayout.LaneWidth / 2;
        Scenery.Part(f, "PostLeft", PrimitiveShape.Cylinder, new Vector3(mid - half, 2.6f, 0), new Vector3(0.3f, 5.2f, 0.3f), post);
        Scenery.Part(f, "PostRight", PrimitiveShape.Cylinder, new Vector3(mid + half, 2.6f, 0), new Vector3(0.3f, 5.2f, 0.3f), post);
        Scenery.Part(f, "Banner", PrimitiveShape.Box, new Vector3(mid, 5.0f, 0), new Vector3(half * 2, 0.9f, 0.12f), banner);
        Scenery.Part(f, "Glow", PrimitiveShape.Box, new Vector3(0, 0.06f, 0), new Vector3(CityLayout.LaneWidth - 0.3f, 0.04f, 4), glow);
        var word = SceneAssets.Textured("mat.sign.finish", SignTextures.Sign("FINISH", new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.85f, 0.1f)));
        Scenery.Part(f, "Word", PrimitiveShape.Box, new Vector3(mid, 5.0f, 0), new Vector3(0.78f * SignTextures.Aspect("FINISH"), 0.78f, 0.18f), word);
    }

    /// <summary>Length in metres of the approach before a road finish in which its marker comes alive.</summary>
    public const float ApproachLength = 45f;

    /// <summary>
    /// The finish marker "finishspon" at the level's finish: a trigger volume over the approach (ending at the
    /// finish line), a floating chequered sign that the level controller wakes when the bus drives in: its
    /// animator lifts it into place, its colour turns marker yellow and it spins. The finish itself is its child.
    /// </summary>
    private static GameObject FinishMarker(GameObject root, LevelDefinition level, float approach, float width, float height)
    {
        var marker = Scenery.Empty(root, "finishspon", level.Finish.Position, MathUtil.Yaw(level.Finish.Heading));
        marker.Tag = "finishspon";
        var zone = marker.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(width, 4, approach);
        zone.Center = new Vector3(0, 2, -approach / 2);

        // Each level's marker has its own material: the colour change must not carry over to the next level.
        var face = new Material("finish.marker", new Color(0.92f, 0.95f, 1f)) { EmissionColor = new Color(0.45f, 0.4f, 0.05f) };
        face.EnableKeyword(Material.EmissionKeyword);
        var chequer = SceneAssets.Textured("mat.finish.banner", FinishTexture());
        var sign = Scenery.Empty(marker, "Sign", new Vector3(0, height - 2.5f, 0));
        // The spinner's own z axis points up, so its turn about z is a turn about the vertical.
        var spinner = Scenery.Empty(sign, "Spinner", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        var flag = Scenery.Empty(spinner, "Flag", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Scenery.Part(flag, "Board", PrimitiveShape.Box, new Vector3(0, 0.4f, 0), new Vector3(2.4f, 1.3f, 0.14f), face);
        Scenery.Part(flag, "Chequer", PrimitiveShape.Box, new Vector3(0, 0.4f, 0), new Vector3(2.1f, 1.0f, 0.18f), chequer);
        Scenery.Part(flag, "Point", PrimitiveShape.Cone, new Vector3(0, -0.75f, 0), new Vector3(0.9f, 0.9f, 0.9f), face, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        var spin = spinner.AddComponent<rotate>();
        spin.speed = 3f; // degrees per frame
        spin.Enabled = false;
        var colour = marker.AddComponent<colorchange>();
        colour.m = face;
        colour.Enabled = false;

        var animator = marker.AddComponent<Animator>();
        var clip = new AnimationClip("FinishMarkerRise", 1.2f).AddTrack("Sign",
            new AnimationKey(0, new Vector3(0, height - 2.5f, 0), Quaternion.Identity),
            new AnimationKey(0.8f, new Vector3(0, height + 0.4f, 0), Quaternion.Identity),
            new AnimationKey(1.2f, new Vector3(0, height, 0), Quaternion.Identity));
        animator.AddState("Arrive", clip);
        // Armed now, it plays from the moment the controller enables it.
        animator.SetBool("Arrive", true);
        animator.Enabled = false;
        return marker;
    }

    private static Texture FinishTexture() => Texture.Procedural("tex.finish.chequer", 64, 16, static (x, y) =>
        ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.08f, 0.08f, 0.08f) : new Color(0.97f, 0.97f, 0.97f));

    /// <summary>The painted bay of a parking level: the bay of the lot whose middle is the level's finish.</summary>
    public static LevelBox BayOf(LevelDefinition level) =>
        new(level.Finish.X, level.Finish.Z, ParkingGeometry.BayWidth, ParkingGeometry.BayDepth, level.Finish.Heading);

    private static void Bay(GameObject root, LevelDefinition level)
    {
        var marker = FinishMarker(root, level, 14f, 8f, 5.5f);
        // The finish is the bay itself, switched on by the bay once the bus stands wholly inside it.
        var f = Scenery.Empty(marker, "Finish", Vector3.Zero);
        f.Tag = "Finish";
        var volume = f.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(ParkingGeometry.BayWidth, 4, ParkingGeometry.BayDepth);
        f.SetActive(false);
        // Each bay has its own materials, so lighting one leaves the cached colours of the others alone.
        var fillIdle = new Color(0.2f, 1f, 0.45f, 0.18f);
        var edgeIdle = new Color(0.85f, 1f, 0.88f);
        var fill = new Material("bay.fill", fillIdle) { Unlit = true, Transparent = true };
        var drawn = Scenery.Empty(marker, "Bay", Vector3.Zero);
        // The target bay, drawn just inside its painted lines; each line its own material, so the one the bus is
        // over can show it.
        float len = ParkingGeometry.BayDepth - 0.3f, w = ParkingGeometry.BayWidth - 0.3f;
        Scenery.Part(drawn, "Fill", PrimitiveShape.Box, new Vector3(0, 0.05f, 0), new Vector3(w, 0.03f, len), fill);
        var edges = new Material?[4];
        foreach (var (edge, at, size) in new[]
        {
            (ParkingBay.Edge.Right, new Vector3(w / 2, 0.06f, 0), new Vector3(0.22f, 0.05f, len)),
            (ParkingBay.Edge.Left, new Vector3(-w / 2, 0.06f, 0), new Vector3(0.22f, 0.05f, len)),
            (ParkingBay.Edge.Far, new Vector3(0, 0.06f, len / 2), new Vector3(w, 0.05f, 0.22f)),
            (ParkingBay.Edge.Entrance, new Vector3(0, 0.06f, -len / 2), new Vector3(w, 0.05f, 0.22f)),
        })
        {
            var material = new Material("bay.edge", edgeIdle) { Unlit = true };
            edges[(int)edge] = material;
            Scenery.Part(drawn, "Edge", PrimitiveShape.Box, at, size, material);
        }
        var p = SceneAssets.Textured("mat.sign.parking", SignTextures.Sign("P", Color.White, new Color(0.1f, 0.35f, 0.85f)));
        float far = ParkingGeometry.BayDepth / 2 + 0.6f;
        Scenery.Part(drawn, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 1.3f, far), new Vector3(0.08f, 2.6f, 0.08f), SceneMaterials.Marker("bay.pole", new Color(0.3f, 1f, 0.5f)));
        Scenery.Part(drawn, "Sign", PrimitiveShape.Box, new Vector3(0, 3.0f, far), new Vector3(0.9f * SignTextures.Aspect("P"), 0.9f, 0.06f), p);
        var bay = marker.AddComponent<ParkingBay>();
        bay.Bay = BayOf(level);
        bay.Finish = f;
        bay.Lines = edges;
        bay.Fill = fill;
        bay.LinesIdle = edgeIdle;
        bay.LinesLit = new Color(0.1f, 1f, 0.2f);
        bay.FillIdle = fillIdle;
        bay.FillLit = new Color(0.15f, 1f, 0.3f, 0.5f);
    }

    /// <summary>Width and length in metres of a stop's bay as it is lit (the yellow marking painted round it).</summary>
    public const float BayWidth = 3.1f, BayLength = 14f;

    private static void Stop(GameObject root, LevelPose stop, int n)
    {
        // The volume lies a little ahead of the shelter, so the bus halts with its door beside the shelter.
        var h = CityLayout.HeadingVector(stop.Heading);
        var at = stop.Position + new Vector3(h.X, 0, h.Y) * 4.5f;
        var s = Scenery.Empty(root, $"Stop {n}", at, MathUtil.Yaw(stop.Heading));
        s.Tag = "start";
        var volume = s.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(CityLayout.LaneWidth, 4, 3);
        // Told apart from a checkpoint's cyan gate at a glance: no gate at all, but the bay painted on the road
        // lit yellow from end to end (the bus stops in it) and a "BUS STOP" board over its front end.
        var fill = SceneMaterials.Marker("stop.fill", new Color(1f, 0.85f, 0.1f, 0.33f));
        var word = SceneAssets.Textured("mat.sign.busstop", SignTextures.Sign("BUS STOP", new Color(0.08f, 0.08f, 0.1f), new Color(1f, 0.84f, 0.08f)));
        var post = SceneMaterials.Marker("stop.post", new Color(0.95f, 0.95f, 0.95f));
        Scenery.Part(s, "Bay", PrimitiveShape.Box, new Vector3(0, 0.05f, -4.5f), new Vector3(BayWidth, 0.02f, BayLength), fill);
        float w = 0.8f * SignTextures.Aspect("BUS STOP");
        Scenery.Part(s, "Board", PrimitiveShape.Box, new Vector3(0, 4.3f, 1.5f), new Vector3(w, 0.8f, 0.08f), word);
        Scenery.Part(s, "Pole", PrimitiveShape.Cylinder, new Vector3(w / 2 + 0.1f, 2.4f, 1.5f), new Vector3(0.1f, 4.8f, 0.1f), post);
    }
}
