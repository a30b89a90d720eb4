using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Content;

/// <summary>
/// The shared materials of the driving scene's scenery, cached for the run. Night changes only their glow:
/// street lamps, car lamps and the facades (whose window panes then glow) take the emission keyword after dark.
/// </summary>
public static class SceneMaterials
{
    /// <summary>Warm white of the lamps at night.</summary>
    public static readonly Color LampGlowColor = new(1f, 0.85f, 0.55f);

    /// <summary>Two-lane road surface with markings; the texture runs along v, 8 m per tile.</summary>
    public static Material Road => Tex("mat.road", TextureLibrary.Road());

    /// <summary>Two-lane road with a yellow centre line (the lesson of the double line uses it).</summary>
    public static Material RoadYellow => Tex("mat.road.yellow", TextureLibrary.Road(yellowCentre: true));

    /// <summary>Plain asphalt: crossings, the highway and the parking ground.</summary>
    public static Material Asphalt => Tex("mat.asphalt", TextureLibrary.Asphalt());

    /// <summary>Zebra crossing.</summary>
    public static Material Crossing => Tex("mat.crossing", TextureLibrary.Crossing());

    /// <summary>Parking bay with its white lines.</summary>
    public static Material ParkingBay => Tex("mat.parkingbay", TextureLibrary.ParkingBay());

    /// <summary>Paving slabs.</summary>
    public static Material Pavement => Tex("mat.pavement", TextureLibrary.Pavement());

    /// <summary>Grass.</summary>
    public static Material Grass => Tex("mat.grass", TextureLibrary.Grass());

    /// <summary>Concrete for kerbs, barriers and roofs (tinted by vertex colour).</summary>
    public static Material Concrete => Tex("mat.concrete", TextureLibrary.Concrete());

    /// <summary>Flat white paint (markings, lines) shown in its vertex colour.</summary>
    public static Material Paint => SceneAssets.Plain("mat.paint", Color.White);

    /// <summary>Plain lit surfaces coloured by their vertex colours (trees, poles, benches, cars).</summary>
    public static Material Painted => SceneAssets.Plain("mat.painted", Color.White);

    /// <summary>Building facade of one design (0..5); walls take their shade from vertex colours. At night its
    /// window panes glow one by one: some lit warm or cool, some dim, many dark.</summary>
    public static Material Facade(int variant) =>
        SceneAssets.Material($"mat.facade.{variant}", () => new Material($"mat.facade.{variant}", Color.White)
        {
            MainTexture = TextureLibrary.Facade(variant, night: false),
            WindowGrid = new Vector2(TextureLibrary.FacadeColumns, TextureLibrary.FacadeFloors),
            EmissionColor = new Color(0.95f, 0.78f, 0.5f),
        });

    /// <summary>The head lamps of the traffic cars: they glow at night.</summary>
    public static Material CarLamp => SceneAssets.Material("mat.car.lamp", () => new Material("mat.car.lamp", new Color(1f, 0.95f, 0.8f))
    {
        EmissionColor = new Color(1f, 0.95f, 0.8f),
    });

    /// <summary>Street lamp heads: glow at night.</summary>
    public static Material LampHead => SceneAssets.Material("mat.lamphead", () => new Material("mat.lamphead", new Color(0.95f, 0.95f, 0.9f))
    {
        EmissionColor = LampGlowColor,
    });

    /// <summary>The halo around a lit lamp and the light pool under it: unlit and see-through.</summary>
    public static Material LampHalo => SceneAssets.Material("mat.lamphalo", () => new Material("mat.lamphalo", new Color(1f, 0.92f, 0.7f, 0.35f))
    {
        Unlit = true,
        Transparent = true,
    });

    /// <summary>Light pool on the road under a lamp: the radial glow, brightest under the head and fading to nothing
    /// at the edge of its square.</summary>
    public static Material LampPool => SceneAssets.Material("mat.lamppool", () => new Material("mat.lamppool", LampGlowColor.WithAlpha(0.72f))
    {
        MainTexture = RadialGlow,
        Unlit = true,
        Transparent = true,
        // Near the camera the lamps light the road themselves.
        GivesWayToLights = true,
    });

    /// <summary>White with an alpha that falls from 1 at the centre to 0 at the inscribed circle, smoothly (no ring
    /// shows where it ends).</summary>
    public static Texture RadialGlow => Texture.Procedural("tex.glow.radial", 64, 64, (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
        float a = 1f - r;
        return Color.White.WithAlpha(MathF.Pow(a * a * (3f - 2f * a), 0.75f));
    });

    /// <summary>Glass of shelters and windows: dark blue, partly see-through.</summary>
    public static Material Glass => SceneAssets.Material("mat.glass", () => new Material("mat.glass", new Color(0.35f, 0.5f, 0.6f, 0.45f))
    {
        Transparent = true,
    });

    /// <summary>A lamp of a traffic light: always glowing, since the lamps are switched by activation.</summary>
    public static Material SignalLamp(string name, Color color) =>
        SceneAssets.Material("mat.signal." + name, () =>
        {
            var m = new Material("mat.signal." + name, color) { EmissionColor = color.Scaled(0.9f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });

    /// <summary>An unlit marker colour (finish and stop markers, start arrows).</summary>
    public static Material Marker(string name, Color color) =>
        SceneAssets.Material("mat.marker." + name, () => new Material("mat.marker." + name, color) { Unlit = true, Transparent = color.A < 1 });

    /// <summary>Turns the night glow of lamps, car lamps and windows on or off; the halo objects are switched by the
    /// builder.</summary>
    public static void ApplyTimeOfDay(bool night)
    {
        void Glow(Material m)
        {
            if (night) m.EnableKeyword(Material.EmissionKeyword);
            else m.DisableKeyword(Material.EmissionKeyword);
        }
        Glow(LampHead);
        Glow(CarLamp);
        for (int v = 0; v < TextureLibrary.FacadeVariants; v++) Glow(Facade(v));
    }

    private static Material Tex(string name, Texture texture) => SceneAssets.Textured(name, texture);

    /// <summary>A scale for a texture tiled every <paramref name="metres"/> (for materials on primitive meshes).</summary>
    public static Vector2 TilePerMetre(float metres) => new(1f / metres, 1f / metres);
}
