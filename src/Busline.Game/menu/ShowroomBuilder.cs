using System.Numerics;
using Busline.Game.Content;
using Busline.Game.Content.Bus;
using Busline.Game.Content.City;
using Busline.Game.Objectives;
using Busline.Platform;

namespace Busline.Game.Menu;

/// <summary>What the showroom builder made that the menu scene wires into the menu controller.</summary>
public sealed class ShowroomParts
{
    public GameObject Root = null!, Bus = null!, Marker = null!, Sun = null!, Disc = null!;
    public FollowCamera Camera = null!;
    public Turntable Turntable = null!;
    public SkyMaterial Day = null!, Night = null!;
}

/// <summary>
/// The menu's 3D set: a plaza ringed by buildings and lamps with a lit turntable in the middle, the showroom bus
/// (the driving scene's bus model, wearing the shared body material, its driving parts switched off) standing on
/// it at the marker's pose, the sun, both skies and the follow camera that orbits the bus.
/// </summary>
public static class ShowroomBuilder
{
    /// <summary>Height of the turntable's top above the plaza, where the bus stands.</summary>
    public const float DiscTop = 0.32f;

    /// <summary>Builds the set; the camera starts at the showroom's presenting angles.</summary>
    public static ShowroomParts Build(World world)
    {
        var s = new ShowroomParts();
        s.Root = new GameObject(world, "Showroom");
        s.Day = (SkyMaterial)SceneAssets.Material("sky.day", Skies.Day);
        s.Night = (SkyMaterial)SceneAssets.Material("sky.night", Skies.Night);
        RenderSettings.Skybox = s.Day;
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = s.Day.HorizonColor;

        s.Sun = new GameObject(world, "directlight");
        s.Sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -0.7f, 0.5f), Vector3.UnitY);
        var light = s.Sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;

        var facades = Plaza(s.Root);
        var lighting = s.Root.AddComponent<ShowroomLighting>();
        lighting.Facades.AddRange(facades);
        var glow = new GameObject(world, "NightGlow", s.Root);
        Lamps(s.Root, glow);
        glow.SetActive(false);
        s.Root.AddComponent<NightLights>().Glow.Add(glow);

        // The turntable: a glowing rim under a dark disc with a pale centre ring.
        var rim = SceneAssets.Material("mat.menu.rim", () =>
        {
            var m = new Material("mat.menu.rim", new Color(0.2f, 0.6f, 1f)) { EmissionColor = new Color(0.15f, 0.5f, 0.95f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        Scenery.Part(s.Root, "TurntableRim", PrimitiveShape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(16.5f, 0.2f, 16.5f), rim);
        s.Disc = Scenery.Part(s.Root, "Turntable", PrimitiveShape.Cylinder, new Vector3(0, DiscTop / 2 + 0.02f, 0), new Vector3(16f, DiscTop - 0.04f, 16f),
            SceneAssets.Plain("mat.menu.disc", new Color(0.2f, 0.21f, 0.24f)));
        Scenery.Part(s.Disc, "Stripe", PrimitiveShape.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.9f, 0.02f, 0.9f),
            SceneAssets.Plain("mat.menu.disc.stripe", new Color(0.45f, 0.47f, 0.52f)));
        Scenery.Part(s.Disc, "Centre", PrimitiveShape.Cylinder, new Vector3(0, 0.53f, 0), new Vector3(0.86f, 0.02f, 0.86f),
            SceneAssets.Plain("mat.menu.disc", new Color(0.2f, 0.21f, 0.24f)));

        s.Marker = new GameObject(world, "positioncube", s.Root);
        s.Marker.Transform.Position = new Vector3(0, DiscTop, 0);
        s.Marker.Transform.Rotation = MathUtil.Yaw(0);

        var bus = BusBuilder.Build(world);
        // A bus on show: no physics, no drivetrain.
        bus.Body.Enabled = false;
        bus.Root.GetComponent<BoxCollider>()!.Enabled = false;
        bus.Vehicle.Enabled = false;
        bus.Gear.Enabled = false;
        bus.Root.Transform.Position = s.Marker.Transform.Position;
        bus.Root.Transform.Rotation = s.Marker.Transform.Rotation;
        s.Bus = bus.Root;

        var camObject = new GameObject(world, "showcam") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 32;
        cam.FarClip = 400;
        s.Camera = camObject.AddComponent<FollowCamera>();
        s.Camera.Target = s.Marker.Transform;
        s.Camera.MinDistance = 12;
        s.Camera.Distance = 17;
        s.Camera.Height = 3.2f;
        s.Camera.LookHeight = 1.2f;
        // The showroom camera stays where the player swings it.
        s.Camera.AutoReturn = false;
        s.Camera.SetOrbit(main.ShowroomYaw, main.ShowroomPitch);

        // Off to the left of the bus as the camera sees it at the presenting angles, so the bus stands to the right.
        var pivot = new GameObject(world, "MenuPivot", s.Root);
        float yaw = main.ShowroomYaw * MathUtil.Deg2Rad;
        var cameraRight = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        pivot.Transform.Position = s.Marker.Transform.Position - cameraRight * 5f;

        s.Turntable = s.Root.AddComponent<Turntable>();
        s.Turntable.Camera = s.Camera;
        s.Turntable.MenuPivot = pivot.Transform;
        s.Turntable.CameraRight = cameraRight;
        s.Turntable.Bus = s.Bus.Transform;
        s.Turntable.Disc = s.Disc.Transform;
        s.Turntable.Marker = s.Marker.Transform;
        return s;
    }

    private static List<(Material Material, int Variant)> Plaza(GameObject root)
    {
        var facades = new List<(Material, int)>();
        var paving = SceneAssets.Material("mat.menu.plaza", () => new Material("mat.menu.plaza", new Color(0.86f, 0.86f, 0.88f))
        {
            MainTexture = TextureLibrary.Pavement(),
            MainTextureScale = new Vector2(40, 40),
        });
        Scenery.Part(root, "Plaza", PrimitiveShape.Plane, Vector3.Zero, new Vector3(160, 1, 160), paving);
        var grass = SceneAssets.Material("mat.menu.grass", () => new Material("mat.menu.grass", Color.White)
        {
            MainTexture = TextureLibrary.Grass(),
            MainTextureScale = new Vector2(60, 60),
        });
        Scenery.Part(root, "Grass", PrimitiveShape.Plane, new Vector3(0, -0.02f, 0), new Vector3(600, 1, 600), grass);

        // Buildings round the plaza, tall behind, lower to the sides, in the city's facades.
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2;
            float r = 62 + TextureLibrary.Hash(i, 1, 77) * 10;
            float h = 14 + TextureLibrary.Hash(i, 2, 77) * 30;
            float w = 16 + TextureLibrary.Hash(i, 3, 77) * 8;
            var facade = SceneAssets.Material($"mat.menu.facade.{i % TextureLibrary.FacadeVariants}", () =>
                new Material($"mat.menu.facade.{i % TextureLibrary.FacadeVariants}", Color.White)
                {
                    MainTexture = TextureLibrary.Facade(i % TextureLibrary.FacadeVariants, night: false),
                    MainTextureScale = new Vector2(2, 3),
                });
            if (!facades.Exists(f => f.Item1 == facade)) facades.Add((facade, i % TextureLibrary.FacadeVariants));
            Scenery.Part(root, "Building", PrimitiveShape.Box, new Vector3(MathF.Sin(a) * r, h / 2, MathF.Cos(a) * r), new Vector3(w, h, w), facade,
                MathUtil.Yaw(a * MathUtil.Rad2Deg));
        }
        // Trees between the lamps.
        var trunk = SceneAssets.Plain("mat.menu.trunk", new Color(0.38f, 0.26f, 0.16f));
        var crown = SceneAssets.Plain("mat.menu.crown", new Color(0.22f, 0.52f, 0.22f));
        for (int i = 0; i < 10; i++)
        {
            float a = (i + 0.5f) / 10f * MathF.PI * 2;
            var p = new Vector3(MathF.Sin(a) * 42, 0, MathF.Cos(a) * 42);
            Scenery.Part(root, "Trunk", PrimitiveShape.Cylinder, p + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 0.4f), trunk);
            Scenery.Part(root, "Crown", PrimitiveShape.Sphere, p + new Vector3(0, 4.2f, 0), new Vector3(4, 3.6f, 4), crown);
        }
        return facades;
    }

    /// <summary>Radius in metres of the ring of lamps round the turntable: far enough out for the menu camera's long
    /// lens to stand inside it.</summary>
    public const float LampRing = 32f;

    private static void Lamps(GameObject root, GameObject glow)
    {
        var pole = SceneAssets.Plain("mat.menu.pole", new Color(0.25f, 0.26f, 0.28f));
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.PI * 2;
            var p = new Vector3(MathF.Sin(a) * LampRing, 0, MathF.Cos(a) * LampRing);
            Scenery.Part(root, "LampPole", PrimitiveShape.Cylinder, p + new Vector3(0, 3, 0), new Vector3(0.22f, 6, 0.22f), pole);
            Scenery.Part(root, "LampHead", PrimitiveShape.Sphere, p + new Vector3(0, 6.1f, 0), new Vector3(0.7f, 0.5f, 0.7f), SceneMaterials.LampHead);
            Scenery.Part(glow, "LampHalo", PrimitiveShape.Sphere, p + new Vector3(0, 6.1f, 0), new Vector3(1.6f, 1.3f, 1.6f), SceneMaterials.LampHalo);
            Scenery.Part(glow, "LampPool", PrimitiveShape.Plane, p + new Vector3(0, 0.03f, 0), new Vector3(14, 1, 14), SceneMaterials.LampPool);
        }
    }
}
