/*
 * Build hangs the merged meshes of CityGeometry and CountryGeometry under one root by part name,
 * giving them a material and a layer, then adds what a merged mesh can't carry: sign plates with
 * their own textures, colliders, lamp lights, traffic lights and pedestrians. Positions come from
 * the geometry classes, which also draw the matching posts, boards and lamp heads, so a place is
 * changed there and not here. What glows at night sits under a single object, so one switch turns
 * it on or off.
 */
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>Builds the city object "Main_city" (with the highway loop) from the cached scenery meshes.</summary>
public static class CityBuilder
{
    // Buildings and guard rails stop the bus; they are drawn by the merged scenery, so these are bare volumes.
    private static void Solids(GameObject parent)
    {
        // The list also holds the bollards of the parks and the edge fences. Centre and Size lie
        // on the ground plane, so their Y goes to the world's z.
        foreach (var (centre, size, yaw) in CityGeometry.Solids)
        {
            var go = Scenery.Empty(parent, "Solid", new System.Numerics.Vector3(centre.X, 0, centre.Y), MathUtil.Yaw(yaw));
            go.IsStatic = true;
            go.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(size.X, 4, size.Y);
        }
    }

    private static void Signs(GameObject parent)
    {
        var stopSign = SceneAssets.Textured("mat.sign.busstop", SignTextures.Sign("BUS STOP", Color.White, new Color(0.1f, 0.35f, 0.85f)));
        // The height is fixed and the width follows from the texture's aspect, so the letters keep
        // their proportions.
        float stopWidth = 0.42f * SignTextures.Aspect("BUS STOP");
        foreach (var (at, yaw) in CityGeometry.StopSignPlaces())
            Sign(parent, "BusStopSign", at, yaw, new System.Numerics.Vector3(stopWidth, 0.42f, 0.04f), stopSign);
        var city = SceneAssets.Textured("mat.sign.city", SignTextures.Sign("CITY", Color.White, new Color(0.1f, 0.45f, 0.25f)));
        foreach (var (at, yaw) in CityGeometry.GantrySigns())
            Sign(parent, "CitySign", at, yaw, new System.Numerics.Vector3(1.1f * SignTextures.Aspect("CITY"), 1.1f, 0.12f), city);
        foreach (var (at, yaw, text) in CountryGeometry.SignPlaces())
        {
            // The text is part of the material's name, so plates with different wording don't
            // share one.
            var plate = SceneAssets.Textured("mat.sign.road." + text, text switch
            {
                "80" => SignTextures.Sign(text, new Color(0.1f, 0.1f, 0.1f), Color.White),
                ">>>" => SignTextures.Sign(text, new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.1f)),
                "BUSLINE" => SignTextures.Sign(text, Color.White, new Color(0.85f, 0.2f, 0.15f)),
                _ => SignTextures.Sign(text, Color.White, new Color(0.1f, 0.35f, 0.6f)),
            });
            float h = CountryGeometry.PlateSize(text);
            // For "80" and ">>>" PlateHeight is the plate's middle; longer texts such as "BUSLINE"
            // go up by half their height, so there it gives the lower edge.
            Sign(parent, "RoadSign", new System.Numerics.Vector3(at.X, CountryGeometry.PlateHeight(text) + (text.Length > 3 ? h / 2 : 0), at.Y), yaw,
                new System.Numerics.Vector3(h * SignTextures.Aspect(text), h, 0.08f), plate);
        }
        for (int n = 1; n <= 5; n++)
        {
            string text = $"LESSON {n}";
            var mat = SceneAssets.Textured("mat.sign.lesson" + n, SignTextures.Sign(text, new Color(0.1f, 0.1f, 0.12f), Color.White));
            var (at, yaw) = CityGeometry.LessonBoard(n);
            float w = CityGeometry.LessonBoardWidth;
            // Here the width is fixed and the height follows. The plate shares its centre with the
            // coloured board in the merged scenery, which is 0.08 thick; at 0.1 it stands 0.01
            // proud on both faces and isn't hidden inside the board.
            Sign(parent, "LessonSign", at, yaw, new System.Numerics.Vector3(w, w / SignTextures.Aspect(text), 0.1f), mat);
        }
    }

    private static void Sign(GameObject parent, string name, System.Numerics.Vector3 at, float yaw, System.Numerics.Vector3 size, Material material)
    {
        var go = Scenery.Part(parent, name, PrimitiveShape.Box, at, size, material, MathUtil.Yaw(yaw));
        go.IsStatic = true;
    }

    /// <summary>The light each street lamp throws down on the road at night: a wide cone from under its head. Only
    /// the few nearest the camera are drawn; further off the painted pools stand in for them.</summary>
    private static void StreetLampLights(GameObject parent)
    {
        var lamps = new GameObject(parent.World, "LampLights", parent);
        // Looking straight down, the y axis can't serve as the up direction because it is parallel
        // to the view, so z is given.
        var down = MathUtil.LookRotation(-System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ);
        foreach (var (at, towards) in CityGeometry.LampPlaces())
        {
            // The same 1.4 m reach as in CityGeometry.StreetLamps, which puts the head and the
            // painted pool there. The head's underside is at 7.4 - 0.125 = 7.275, so a light at
            // 7.2 starts just below it.
            var arm = at + towards * 1.4f;
            Scenery.Spot(lamps, "LampLight", new System.Numerics.Vector3(arm.X, 7.2f, arm.Y), down, SceneMaterials.LampGlowColor, 1.7f, 18f, 124f);
        }
    }

    /// <summary>Creates the city; the night halos, light pools and lights of the street lamps are on only at night.</summary>
    public static GameObject Build(World world, bool night)
    {
        var city = new GameObject(world, "Main_city");
        var meshes = CityGeometry.Meshes;
        void Add(string part, Material material, int layer, bool shadows = true, GameObject? parent = null)
        {
            // A part that nothing was written to has no entry and is skipped, for instance a
            // facade variant that no building drew.
            if (meshes.TryGetValue(part, out var list)) Scenery.StaticChunks(parent ?? city, part, list, material, layer, shadows);
        }
        Add(CityGeometry.Grass, SceneMaterials.Grass, SceneLayers.Ground, false);
        Add(CountryGeometry.Fields, SceneMaterials.Painted, SceneLayers.Ground, false);
        Add(CityGeometry.Road, SceneMaterials.Road, SceneLayers.Ground, false);
        Add(CityGeometry.Asphalt, SceneMaterials.Asphalt, SceneLayers.Ground, false);
        Add(CityGeometry.Crossing, SceneMaterials.Crossing, SceneLayers.Ground, false);
        Add(CityGeometry.Pavement, SceneMaterials.Pavement, SceneLayers.Ground, false);
        Add(CityGeometry.Paint, SceneMaterials.Paint, SceneLayers.Ground, false);
        for (int v = 0; v < TextureLibrary.FacadeVariants; v++) Add(CityGeometry.Facade(v), SceneMaterials.Facade(v), SceneLayers.Default);
        Add(CityGeometry.Roof, SceneMaterials.Concrete, SceneLayers.Default);
        Add(CityGeometry.Painted, SceneMaterials.Painted, SceneLayers.Default);
        // Columns 0 to 15 are red and 16 to 31 off-white, so one repeat gives one band of each.
        Add(CityGeometry.Verge, SceneAssets.Textured("mat.verge", Texture.Procedural("tex.verge", 32, 4,
            static (x, _) => x < 16 ? new Color(0.85f, 0.1f, 0.08f) : new Color(0.96f, 0.96f, 0.94f))), SceneLayers.Default, false);
        Add(CityGeometry.LampHead, SceneMaterials.LampHead, SceneLayers.Default);
        Add(CityGeometry.Glass, SceneMaterials.Glass, SceneLayers.Default, false);
        Add(CityGeometry.MapBuildings, SceneMaterials.Marker("map.building", Color.White), SceneLayers.Minimap, false);
        var nightGlow = new GameObject(world, "NightGlow", city);
        Add(CityGeometry.Halo, SceneMaterials.LampHalo, SceneLayers.Default, false, nightGlow);
        Add(CityGeometry.Pool, SceneMaterials.LampPool, SceneLayers.Default, false, nightGlow);
        StreetLampLights(nightGlow);
        nightGlow.SetActive(night);
        // The soft shadows of the trees, posts, benches and shelters merged into the scenery.
        var shade = new GameObject(world, "GroundShadows", city) { IsStatic = true };
        shade.AddComponent<ContactShadows>().Shapes = CityGeometry.GroundShadows;
        // The builder's guess from the chosen time of day is corrected once the level has set the sky.
        city.AddComponent<NightLights>().Glow.Add(nightGlow);
        TrafficLightBuilder.Build(new GameObject(world, "TrafficLights", city));
        Signs(new GameObject(world, "Signs", city));
        Solids(new GameObject(world, "Colliders", city));
        PedestrianBuilder.Build(city);
        // A separate list from Solids: the city's trees are in this one alone, the park bollards
        // and edge fences in Solids alone.
        city.AddComponent<SolidToCamera>().Grid = CityGeometry.CameraSolids;
        return city;
    }
}
