using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>Small helpers that place renderers: static scenery meshes and simple primitive parts.</summary>
public static class Scenery
{
    /// <summary>A static object drawing a cached mesh with a material.</summary>
    /// <remarks>See-through scenery is not marked static: it is drawn after the opaque world, sorted by distance,
    /// rather than merged.</remarks>
    public static GameObject Static(GameObject parent, string name, Mesh mesh, Material material, int layer = SceneLayers.Default, bool shadows = true)
    {
        var go = new GameObject(parent.World, name, parent) { IsStatic = !material.Transparent, Layer = layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = shadows;
        return go;
    }

    /// <summary>Static objects for a list of mesh chunks that share a material.</summary>
    public static void StaticChunks(GameObject parent, string name, IReadOnlyList<Mesh> meshes, Material material, int layer = SceneLayers.Default, bool shadows = true)
    {
        for (int i = 0; i < meshes.Count; i++) Static(parent, meshes.Count == 1 ? name : $"{name} {i + 1}", meshes[i], material, layer, shadows);
    }

    /// <summary>A child drawing a primitive shape at a local position and scale.</summary>
    public static GameObject Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var go = new GameObject(parent.World, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (rotation is Quaternion q) go.Transform.LocalRotation = q;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>A child shining a spot light from a local position along its rotation's forward.</summary>
    public static Light Spot(GameObject parent, string name, Vector3 position, Quaternion rotation, Color color, float intensity, float range, float angle)
    {
        var light = Empty(parent, name, position, rotation).AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.SpotAngle = angle;
        return light;
    }

    /// <summary>An empty child at a local position.</summary>
    public static GameObject Empty(GameObject parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(parent.World, name, parent);
        go.Transform.LocalPosition = position;
        if (rotation is Quaternion q) go.Transform.LocalRotation = q;
        return go;
    }
}
