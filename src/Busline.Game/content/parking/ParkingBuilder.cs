/*
 * Puts the parking ground together from what ParkingGeometry generates and caches: drawn chunks
 * for each mesh part, a group of night lights, ground shadows, colliders and the follow camera's
 * grid. Looks and collisions come from separate lists, so moving something in the meshes alone
 * does not move what the bus hits.
 */
using Busline.Game.Content.City;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.Parking;

/// <summary>Builds the parking ground "parking_city" (inactive: the level set-up switches it on in parking levels).</summary>
public static class ParkingBuilder
{
    /// <summary>Creates the parking ground from the cached meshes.</summary>
    public static GameObject Build(World world)
    {
        var root = new GameObject(world, "parking_city");
        var meshes = ParkingGeometry.Meshes;
        // A part the generator made no mesh for is skipped. The flat ground layers pass false for
        // shadows, while upright parts keep the default.
        void Add(string part, Material material, int layer, bool shadows = true)
        {
            if (meshes.TryGetValue(part, out var list)) Scenery.StaticChunks(root, part, list, material, layer, shadows);
        }
        Add(ParkingGeometry.Grass, SceneMaterials.Grass, SceneLayers.Ground, false);
        Add(ParkingGeometry.Asphalt, SceneMaterials.Asphalt, SceneLayers.Ground, false);
        Add(ParkingGeometry.Bay, SceneMaterials.ParkingBay, SceneLayers.Ground, false);
        Add(ParkingGeometry.Paint, SceneMaterials.Paint, SceneLayers.Ground, false);
        Add(ParkingGeometry.Concrete, SceneMaterials.Concrete, SceneLayers.Default);
        Add(ParkingGeometry.Painted, SceneMaterials.Painted, SceneLayers.Default);
        Add(ParkingGeometry.LampHead, SceneMaterials.LampHead, SceneLayers.Default);
        Add(ParkingGeometry.Facade, SceneMaterials.Facade(2), SceneLayers.Default);
        Add(ParkingGeometry.Roof, SceneMaterials.Concrete, SceneLayers.Default);
        // Lamp pools and floodlights share this parent, so NightLights can switch them together;
        // it starts off.
        var glow = new GameObject(world, "NightGlow", root);
        if (meshes.TryGetValue(ParkingGeometry.Pool, out var pools)) Scenery.StaticChunks(glow, ParkingGeometry.Pool, pools, SceneMaterials.LampPool, SceneLayers.Default, false);
        // The floodlights at night: wide cones thrown down and in over the lot.
        foreach (var (at, towards) in ParkingGeometry.FloodlightPlaces())
        {
            Scenery.Spot(glow, "Floodlight", at, MathUtil.LookRotation(towards, System.Numerics.Vector3.UnitY), SceneMaterials.LampGlowColor, 1.8f, 50f, 120f);
        }
        glow.SetActive(false);
        root.AddComponent<NightLights>().Glow.Add(glow);
        var shade = new GameObject(world, "GroundShadows", root) { IsStatic = true };
        shade.AddComponent<ContactShadows>().Shapes = ParkingGeometry.GroundShadows;
        // The fence, gate, barriers and parked cars stop the bus; they are drawn by the merged scenery.
        var solids = new GameObject(world, "Colliders", root);
        // An empty tag marks the fence and gate, which stay untagged and are named "Solid". Size
        // is across and along the yaw: a median barrier of (0.6, 3) at 90 degrees runs along x.
        foreach (var (centre, size, yaw, tag) in ParkingGeometry.Solids)
        {
            var go = Scenery.Empty(solids, tag.Length == 0 ? "Solid" : tag, new System.Numerics.Vector3(centre.X, 0, centre.Y), MathUtil.Yaw(yaw));
            go.IsStatic = true;
            if (tag.Length > 0) go.Tag = tag;
            go.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(size.X, 2, size.Y);
        }
        root.AddComponent<SolidToCamera>().Grid = ParkingGeometry.CameraSolids;
        // Switched off last, once the whole ground hangs under the root.
        root.SetActive(false);
        return root;
    }
}
