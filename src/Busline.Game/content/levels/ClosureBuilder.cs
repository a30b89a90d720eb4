using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Data;
using Busline.Game.Objectives;

namespace Busline.Game.Content.Levels;

/// <summary>
/// Builds the road closures of a city route or highway run into its level's root (see <see cref="RoadClosures"/>):
/// across each closed road a barrier of red and white striped planks on posts, a "ROAD CLOSED" board over the
/// lanes and a cone at each kerb, a solid volume the bus cannot pass, and a red bar on the minimap. A barrier that
/// stands for the whole level is static scenery, merged with the rest; one that comes and goes as the bus passes a
/// junction again is switched by the level's <see cref="RouteClosures"/>. The meshes are made once a run for each
/// width of road and shared by every barrier of that width.
/// </summary>
public static class ClosureBuilder
{
    /// <summary>The words on the board over a closed road.</summary>
    public const string Words = "ROAD CLOSED";

    private const float PlankTop = 1.05f, PlankLow = 0.55f, BoardY = 1.75f;

    /// <summary>Adds the level's closures and the component that runs them to <paramref name="root"/>; returns the
    /// component (null when the level closes nothing).</summary>
    public static RouteClosures? Build(GameObject root, LevelDefinition level)
    {
        var plan = RoadClosures.Plan(level);
        if (plan.Sum(p => p.Closed.Count) == 0) return null;
        var holder = new GameObject(root.World, "Closures", root);
        var closures = root.AddComponent<RouteClosures>();
        int n = 0;
        foreach (var junction in plan)
        {
            RouteClosures.Gate? gate = null;
            foreach (var arm in junction.Closed)
            {
                var barrier = Barrier(holder, arm, ++n);
                // The traffic turns back for good before a barrier that stands from the last pass on: a car that
                // waited for it would wait for ever, maybe in the bus's way.
                if (arm.ClosedIn[^1]) closures.Barriers.Add(arm.Box);
                if (arm.Always) continue;
                gate ??= NewGate(closures, junction);
                gate.Barriers.Add((barrier, arm.ClosedIn));
                if (arm.ClosedIn[^1]) continue;
                // A car looks a fixed way ahead for a stop: in the lanes leading out of the junction into the
                // closed road the marker stands nearer the junction than the barrier, so a car waits short of
                // the junction rather than in it; in the lanes coming back it stands at the barrier.
                foreach (float lane in LaneCentres(arm.Kind))
                    Scenery.Empty(barrier, RouteClosures.LaneStop, new Vector3(lane, 0, lane > 0 ? OutLaneStop - arm.Distance : 0));
            }
        }
        return closures;
    }

    // From the junction's centre to the stop in a lane leading into a closed road: the traffic's look ahead
    // (14 m) from here ends at the junction's edge on the far side.
    private const float OutLaneStop = 7.5f;

    private static float[] LaneCentres(RoadKind kind) => kind == RoadKind.Highway
        ? new[] { -1.5f * CityLayout.LaneWidth, -CityLayout.LaneWidth / 2, CityLayout.LaneWidth / 2, 1.5f * CityLayout.LaneWidth }
        : new[] { -CityLayout.LaneWidth / 2, CityLayout.LaneWidth / 2 };

    private static RouteClosures.Gate NewGate(RouteClosures closures, JunctionPlan junction)
    {
        var gate = new RouteClosures.Gate
        {
            At = junction.At,
            Exits = junction.Passes.Select(p => p.Exit).ToArray(),
            DoneAt = Enumerable.Range(0, junction.Passes.Count).Select(junction.PassDoneAt).ToArray(),
        };
        closures.Gates.Add(gate);
        return gate;
    }

    private static GameObject Barrier(GameObject holder, ClosedArm arm, int n)
    {
        var at = arm.Centre;
        var go = Scenery.Empty(holder, $"Closure {n}", new Vector3(at.X, 0, at.Y), MathUtil.Yaw(arm.Heading));
        bool fixedInPlace = arm.Always;
        go.IsStatic = fixedInPlace;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(arm.HalfSpan * 2, 2.4f, ClosedArm.Depth);
        box.Center = new Vector3(0, 1.2f, 0);
        float roadHalf = arm.Kind == RoadKind.Highway ? CityLayout.HighwayWidth / 2 : CityLayout.StreetWidth / 2;
        string key = $"closure.{arm.HalfSpan:0.0}.{roadHalf:0.0}";
        Draw(go, "Planks", SceneAssets.Mesh(key + ".planks", () => Planks(arm.HalfSpan)), Stripes, fixedInPlace);
        Draw(go, "Posts", SceneAssets.Mesh(key + ".posts", () => Posts(arm.HalfSpan, roadHalf)), SceneMaterials.Painted, fixedInPlace);
        Draw(go, "Board", SceneAssets.Mesh(key + ".board", () => Board(roadHalf)), BoardFace, fixedInPlace);
        // Seen on the minimap as a red bar across the road, so the map never shows a closed road as a way on.
        go.AddComponent<ContactShadows>().Shapes =
        [
            GroundShadow.Hanging(new Vector3(0, 0, 0.06f), new Vector2(arm.HalfSpan, 0.05f), 0, PlankLow - 0.11f, PlankTop + 0.16f),
            new GroundShadow(new Vector3(0, 0, 0.06f), new Vector2(arm.HalfSpan, 0.45f), 0, 0.1f, Darkness: 0.6f),
        ];
        var bar = Scenery.Part(go, "MapBar", PrimitiveShape.Box, new Vector3(0, 29, 0), new Vector3(arm.HalfSpan * 1.6f, 0.2f, 3.5f), MapRed);
        bar.Layer = SceneLayers.Minimap;
        bar.IsStatic = fixedInPlace;
        if (!fixedInPlace) go.SetActive(arm.ClosedIn[0]);
        return go;
    }

    private static void Draw(GameObject parent, string name, Mesh mesh, Material material, bool fixedInPlace)
    {
        var part = Scenery.Static(parent, name, mesh, material);
        part.IsStatic = fixedInPlace;
    }

    private static Material Stripes => SceneAssets.Textured("mat.closure.stripes", Texture.Procedural("tex.closure.stripes", 64, 16,
        static (x, y) => ((x + y) / 16) % 2 == 0 ? new Color(0.86f, 0.1f, 0.08f) : new Color(0.97f, 0.97f, 0.95f)));

    private static Material BoardFace => SceneAssets.Textured("mat.sign.closed",
        SignTextures.Sign(Words, new Color(0.98f, 0.98f, 0.96f), new Color(0.8f, 0.08f, 0.06f)));

    private static Material MapRed => SceneMaterials.Marker("closure.map", new Color(1f, 0.15f, 0.1f));

    // Two striped planks across the whole span; the stripes repeat every 1.2 m.
    private static Mesh Planks(float half)
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, PlankTop, 0), new Vector3(half * 2, 0.32f, 0.07f), Color.White, 0, new Vector2(1.2f, 0.32f), withBottom: true);
        kit.Box(new Vector3(0, PlankLow, 0), new Vector3(half * 2, 0.22f, 0.07f), Color.White, 0, new Vector2(1.2f, 0.22f), withBottom: true);
        return kit.Build("closure.planks");
    }

    // Posts with feet every 3 m or so, the board's two posts, and a cone on the junction's side at each kerb.
    private static Mesh Posts(float half, float roadHalf)
    {
        var kit = new MeshKit();
        var grey = new Color(0.32f, 0.33f, 0.35f);
        int count = Math.Max(2, (int)MathF.Round(half * 2 / 3f) + 1);
        for (int i = 0; i < count; i++)
        {
            float x = -half + 0.15f + i * (half * 2 - 0.3f) / (count - 1);
            kit.Box(new Vector3(x, 0.62f, 0.06f), new Vector3(0.09f, 1.24f, 0.09f), grey);
            kit.Box(new Vector3(x, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.9f), grey);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            kit.Box(new Vector3(s * 1.45f, (PlankTop + BoardY) / 2, 0.08f), new Vector3(0.08f, BoardY - PlankTop, 0.08f), grey);
            var cone = new Vector3(s * (roadHalf - 0.5f), 0, -1.1f);
            kit.Box(cone + new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), new Color(0.9f, 0.35f, 0.05f));
            kit.Add(PrimitiveShape.Cone, cone + new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.7f, 0.36f), new Color(1f, 0.42f, 0.05f));
        }
        return kit.Build("closure.posts");
    }

    // The board over the lanes, its words on both faces.
    private static Mesh Board(float roadHalf)
    {
        float width = MathF.Min(3.4f, roadHalf * 2 - 0.6f), height = width / SignTextures.Aspect(Words);
        var kit = new MeshKit();
        kit.Box(new Vector3(0, BoardY, 0.02f), new Vector3(width, height, 0.05f), Color.White, 0, new Vector2(width, height), withBottom: true);
        return kit.Build("closure.board");
    }
}
