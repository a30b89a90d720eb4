using System.Numerics;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Content.City;

/// <summary>
/// Builds the traffic lights of the city. Each light is an object "TrafficLight" whose children are the parts a
/// light cycle switches: "Red_Light", "Yellow_Light", "Green_Light", "Walk_Green" and "wall_red". The pole and
/// the housing belong to the merged scenery; the lamps stay separate objects because they are switched one by one.
/// As built, every light shows green; each runs its own cycle from its first frame.
/// </summary>
public static class TrafficLightBuilder
{
    /// <summary>Heights of the red, yellow and green lamps above the ground.</summary>
    public static readonly float[] LampHeights = { 4.35f, 3.9f, 3.45f };

    /// <summary>Creates the lights under <paramref name="parent"/> and returns them.</summary>
    public static List<GameObject> Build(GameObject parent)
    {
        var lights = new List<GameObject>();
        int n = 0;
        foreach (var (at, yaw) in CityGeometry.TrafficLightPlaces())
        {
            var light = Scenery.Empty(parent, "TrafficLight", new Vector3(at.X, 0, at.Y), MathUtil.Yaw(yaw));
            light.Name = $"TrafficLight {++n}";
            Lamps(light);
            lights.Add(light);
        }
        return lights;
    }

    /// <summary>Adds the switched parts of a light and its cycle to a light object standing at the near right
    /// corner of its approach; returns the cycle, wired to them.</summary>
    public static Traffic_Light Lamps(GameObject light)
    {
        var red = SceneMaterials.SignalLamp("red", new Color(1f, 0.12f, 0.08f));
        var yellow = SceneMaterials.SignalLamp("yellow", new Color(1f, 0.75f, 0.05f));
        var green = SceneMaterials.SignalLamp("green", new Color(0.15f, 1f, 0.35f));
        var lampScale = new Vector3(0.27f, 0.27f, 0.1f);
        var cycle = light.AddComponent<Traffic_Light>();
        cycle.Red_Light = Scenery.Part(light, "Red_Light", PrimitiveShape.Sphere, new Vector3(0, LampHeights[0], -0.14f), lampScale, red);
        cycle.Red_Light.SetActive(false);
        cycle.Yellow_Light = Scenery.Part(light, "Yellow_Light", PrimitiveShape.Sphere, new Vector3(0, LampHeights[1], -0.14f), lampScale, yellow);
        cycle.Yellow_Light.SetActive(false);
        cycle.Green_Light = Scenery.Part(light, "Green_Light", PrimitiveShape.Sphere, new Vector3(0, LampHeights[2], -0.14f), lampScale, green);
        cycle.Walk_Green = Scenery.Part(light, "Walk_Green", PrimitiveShape.Box, new Vector3(0, 2.2f, 0.19f), new Vector3(0.22f, 0.26f, 0.02f), green);
        // The red-phase wall: a blocker across the approach lane 6 m before the crossing's centre, which traffic
        // stops at; off while the light shows green.
        cycle.wall_red = Scenery.Empty(light, "wall_red", new Vector3(-2.75f, 1, -1.5f));
        cycle.wall_red.Tag = "Red_Wall";
        cycle.wall_red.SetActive(false);
        return cycle;
    }
}
