using System.Numerics;
using Busline.Game.Ads;
using Busline.Game.Content;
using Busline.Game.Content.Bus;
using Busline.Game.Content.City;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Parking;
using Busline.Game.Content.Ui;
using Busline.Game.Data;
using Busline.Game.Driving;
using Busline.Game.Guide;
using Busline.Game.Objectives;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Scenes;

/// <summary>
/// Lays out the driving scene "game" and wires every reference its components read, as the scene editor would:
/// the city with its highway, the parking ground, a root per level, the start points, traffic, the bus with the
/// level controller <see cref="game"/>, the bus placement <see cref="BusSpon"/> and the level timer
/// <see cref="Timer"/> (disabled), the cameras, the minimap, sun and skies, and the driving screen. Scenery meshes
/// come from the run's caches, so a reload mostly creates objects.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "game";

    /// <summary>The scene's build index.</summary>
    public const int BuildIndex = 3;

    /// <summary>Fields of <see cref="game"/> that this scene leaves empty because their components belong to later
    /// work; none is left.</summary>
    public static readonly IReadOnlySet<string> OptionalGameFields = new HashSet<string>
    {
    };

    /// <summary>Degrees per second (before its multiplier of 4) at which the finish camera circles the bus.</summary>
    public const float OrbitSpeed = 10f;

    /// <summary>Builds the scene into the world (called by the world's scene load).</summary>
    public static void Build(World world)
    {
        var catalog = LevelCatalog.Shipped;
        var selection = Selection.Current;
        bool night = selection.Sky == 2;
        var level = catalog.Get(selection.Mode, selection.Level);
        SceneMaterials.ApplyTimeOfDay(night);

        var city = CityBuilder.Build(world, night);
        var parking = ParkingBuilder.Build(world);
        var content = new LevelContentBuilder.Made();
        var roots = LevelRootsBuilder.Build(world, catalog, content);
        var traffic = TrafficBuilder.Build(world, level?.Start, level?.Route);

        var day = (SkyMaterial)SceneAssets.Material("sky.day", Skies.Day);
        var nightSky = (SkyMaterial)SceneAssets.Material("sky.night", Skies.Night);
        var sun = new GameObject(world, "Dirlight");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.35f, -0.75f, 0.55f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        // As built the scene shows day; the level set-up picks the sky of the chosen time of day.
        RenderSettings.Skybox = day;
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = day.HorizonColor;

        var bus = BusBuilder.Build(world);
        if (level != null)
        {
            // Placed now as well as by the bus placement at start, so the first frame already shows the level.
            bus.Root.Transform.Position = level.Start.Position;
            bus.Root.Transform.Rotation = MathUtil.Yaw(level.Start.Heading);
        }
        var ctl = bus.Root.AddComponent<game>();
        var spawner = bus.Root.AddComponent<BusSpon>();
        var timer = bus.Root.AddComponent<Timer>();
        timer.Enabled = false;
        var engine = bus.Root.AddComponent<EngineNoise>();
        engine.Vehicle = bus.Vehicle;
        engine.Idle = bus.Sounds["engine_idle"];
        engine.Low = bus.Sounds["engine_low"];
        engine.High = bus.Sounds["engine_high"];
        engine.Overrun = bus.Sounds["engine_off"];
        engine.Shutdown = bus.Sounds["engine_stop"];
        var tick = bus.Root.AddComponent<IndicatorTick>();
        tick.Vehicle = bus.Vehicle;
        tick.Source = bus.Sounds["indicatersound"];
        var stop = bus.Root.AddComponent<BusStopSounds>();
        stop.Level = ctl;
        stop.ParkingBrake = bus.Sounds["parking_brake"];
        stop.Kneel = bus.Sounds["kneel"];
        foreach (var steps in bus.Root.GetComponentsInChildren<Footsteps>(true)) steps.Ticket = bus.Sounds["ticket"];
        Ambience(world, ctl, bus);

        // Outside view: the vehicle controller's follow camera.
        var outside = new GameObject(world, "out_camera");
        var rc = new GameObject(world, "rc_cam_far", outside) { Tag = Camera.MainCameraTag };
        var rcCam = rc.AddComponent<Camera>();
        rcCam.FieldOfView = 60;
        rcCam.FarClip = 500;
        rcCam.CullingMask = SceneLayers.DriverMask;
        var follow = rc.AddComponent<FollowCamera>();
        follow.Target = bus.Root.Transform;
        follow.Distance = 16;
        follow.Height = 6f;
        follow.LookHeight = 1.0f; // aim low so the whole bus sits above the speedometer
        rc.AddComponent<FogFollowsView>();
        // At the finish the same camera stops following and circles the bus.
        var orbit = rc.AddComponent<Camerarotation>();
        orbit.target1 = bus.Root.Transform;
        orbit.speed = OrbitSpeed;
        orbit.Enabled = false;
        var framing = rc.AddComponent<OrbitFraming>();
        framing.Orbit = orbit;
        framing.Seconds = game.OrbitTime;
        bus.InCameraLens.GameObject.AddComponent<FogFollowsView>();
        bus.InCameraLens.FarClip = 500;

        var minimap = Minimap(world, bus.Root.Transform);
        var hud = HudBuilder.Build(world, ctl, bus, spawner);
        ObjectiveHudBuilder.Build(world, ctl, bus, hud, content);
        GuideBuilder.Build(world, ctl);
        var placements = new GameObject(world, "callAds").AddComponent<callAds>();
        placements.Advertisment_panel = hud.AdNotice;

        Wire(ctl, city, parking, roots, traffic, day, nightSky, sun, rcCam, bus, hud, minimap, outside, follow, timer);
        ctl.rotatecamera = orbit;
        WireSpawner(spawner, roots, bus, hud, follow);
        timer.audio1 = hud.Audio1;
        timer.countdown = hud.Countdown;
        timer.mint_txt = hud.MintText;
        timer.fail_panel = hud.Fail;
        timer.time_img = hud.TimeImg;
    }

    // The city heard round the bus: a bed of distant traffic, birds by day, wind with speed.
    private static void Ambience(World world, game ctl, BusParts bus)
    {
        var root = new GameObject(world, "Ambience");
        AudioSource Bed(string name, string clip)
        {
            var source = new GameObject(world, name, root).AddComponent<AudioSource>();
            source.Clip = SoundClips.Named(clip);
            source.Loop = true;
            source.Volume = 0;
            return source;
        }
        var ambience = root.AddComponent<CityAmbience>();
        ambience.City = Bed("city", SoundClips.City);
        ambience.Birds = Bed("birds", SoundClips.Birds);
        ambience.Wind = Bed("wind", SoundClips.Wind);
        ambience.Vehicle = bus.Vehicle;
        ambience.Level = ctl;
    }

    private static GameObject Minimap(World world, Transform bus)
    {
        var map = new GameObject(world, "MiniMap");
        var cam = map.AddComponent<Camera>();
        var size = HudBuilder.MinimapSize;
        cam.Orthographic = true;
        cam.OrthographicSize = 70;
        cam.Depth = 5;
        cam.NearClip = 1;
        cam.FarClip = 400;
        cam.CullingMask = SceneLayers.MinimapMask;
        cam.ClearWithSky = false;
        cam.ClearColor = new Color(0.16f, 0.22f, 0.16f);
        var follow = map.AddComponent<MinimapFollow>();
        follow.Target = bus;
        // The frame drawn round the map's corner of the screen; the camera draws into the frame, wherever the
        // window's shape puts it.
        var frame = UiKit.Canvas(world, "MinimapFrame", 2, false);
        frame.Transform.SetParent(map.Transform, false);
        var box = UiKit.Group(frame, "Frame", Anchor.TopRight, HudBuilder.MinimapOffset, size);
        follow.Frame = RectTransform.Of(box);
        foreach (var (name, anchor, edgeSize) in new[]
        {
            ("Top", Anchor.TopLeft, new Vector2(size.X, 4)), ("Bottom", Anchor.BottomLeft, new Vector2(size.X, 4)),
            ("Left", Anchor.TopLeft, new Vector2(4, size.Y)), ("Right", Anchor.TopRight, new Vector2(4, size.Y)),
        })
        {
            var edge = UiKit.Group(box, name, anchor, Vector2.Zero, edgeSize).AddComponent<Image>();
            edge.Sprite = Sprite.Solid;
            edge.Color = new Color(0.95f, 0.95f, 0.95f, 0.9f);
            edge.RaycastTarget = false;
        }
        // Inside the frame's edge, and wide enough for the word at the smallest size text is drawn at.
        var tag = UiKit.Panel(box, "Label", Anchor.BottomLeft, new Vector2(4, -4), new Vector2(90, 30), UiKit.PanelColor, 6);
        tag.RaycastTarget = false;
        UiKit.Icon(tag.GameObject, "Icon", Sprite.Icon("icon.map"), Anchor.Left, new Vector2(5, 0), new Vector2(18, 18));
        UiKit.Label(tag.GameObject, "Text", "MAP", 14, Anchor.Right, new Vector2(-6, 0), new Vector2(56, 24), bold: true);
        map.SetActive(false);
        return map;
    }

    private static void Wire(game ctl, GameObject city, GameObject parking, Dictionary<string, GameObject> roots, GameObject traffic,
        SkyMaterial day, SkyMaterial night, GameObject sun, Camera rcCam, BusParts bus, HudParts hud, GameObject minimap,
        GameObject outside, FollowCamera follow, Timer timer)
    {
        ctl.Main_city = city;
        ctl.parking_city = parking;
        foreach (var level in LevelCatalog.Shipped.All)
        {
            var name = LevelRootsBuilder.RootName(level.Mode, level.Number);
            UiKit.Wire(ctl, name, roots[name]);
        }
        ctl.chance_img = hud.ChanceImg;
        ctl.MiniMap = minimap;
        ctl.traffic = traffic;
        ctl.Dayskybox = day;
        ctl.Nightskybox = night;
        ctl.Dirlight = sun;
        ctl.rc_cam_far = rcCam;
        ctl.in_cam_far = bus.InCameraLens;
        ctl.headlightmat = bus.HeadlightMat;
        ctl.Left_mat = bus.LeftMat;
        ctl.Rightmat = bus.RightMat;
        ctl.backlightmat = bus.BackMat;
        ctl.Sliderbtn = hud.Sliderbtn;
        ctl.Racebutton = hud.Racebutton;
        ctl.IMG = hud.SoundIcon;
        ctl.s11 = HudBuilder.SoundOn;
        ctl.s22 = HudBuilder.SoundOff;
        ctl.Rateus_Panel = hud.RateUs;
        ctl.meater = hud.Meter;

        ctl.door_num = 0;
        ctl.door_btn = hud.DoorButton;
        ctl.door1_animation = bus.Door;
        ctl.door_arrow = hud.DoorArrow;
        ctl.inpassenger = bus.InPassengers;
        ctl.new_pessanger = bus.NewPassengers;
        ctl.passengercamera = bus.PassengerCamera;
        ctl.in_camera = bus.InCamera;
        ctl.out_camera = outside;
        ctl.cameracount = 0;
        ctl.openthedoor_sounnd = bus.Sounds["openthedoor_sounnd"];
        ctl.dooropen_sound = bus.Sounds["dooropen_sound"];
        ctl.keepderivesafe_sound = bus.Sounds["keepderivesafe_sound"];
        ctl.Objectoves_panel = hud.Objectives;
        // The map's frame travels with the map camera, so the two show and hide together.
        ctl.manimap = minimap;

        ctl.t = timer;
        ctl.drv_cam = follow;
        ctl.Endparticals = bus.EndParticles;
        ctl.pause_panel = hud.Pause;
        ctl.fail_panel = hud.Fail;
        ctl.complete_panel = hud.Complete;
        ctl.adver_panel = hud.Adver;
        ctl.Loading_Panel = hud.Loading;
        ctl.control_Btnss = hud.ControlButtons;

        ctl.eng = bus.Vehicle;
        ctl.g = bus.Gear;
        ctl.Canvess = hud.Canvess;
        ctl.enguinestart_btn = hud.EngineStart;
        ctl.startsoundengine = bus.Sounds["startsoundengine"];
        ctl.busreverse = bus.Sounds["busreverse"];
        ctl.bushorn = bus.Sounds["bushorn"];
        ctl.airbrake = bus.Sounds["airbrake"];
        ctl.indicatersound = bus.Sounds["indicatersound"];
        ctl.Rainsound = bus.Sounds["Rainsound"];
        ctl.s1 = HudBuilder.GearN;
        ctl.s2 = HudBuilder.GearD;
        ctl.s3 = HudBuilder.GearR;
        ctl.onimg = HudBuilder.LightOn;
        ctl.offimg = HudBuilder.LightOff;
        ctl.Rainon_img = HudBuilder.RainOn;
        ctl.Rainoff_Img = HudBuilder.RainOff;
        ctl.img = hud.GearIcon;
        ctl.lightimg = hud.LightIcon;
        ctl.Raunbtn_img = hud.RainIcon;
        ctl.headlight = bus.Headlight;
        ctl.lightt = bus.ExtraLight;
        ctl.rain = bus.Rain;
    }

    private static void WireSpawner(BusSpon spawner, Dictionary<string, GameObject> roots, BusParts bus, HudParts hud, FollowCamera follow)
    {
        foreach (var level in LevelCatalog.Shipped.All)
        {
            var name = LevelRootsBuilder.StartName(level.Mode, level.Number);
            UiKit.Wire(spawner, name, roots[name]);
        }
        spawner.Bus = bus.Root;
        spawner.CameraControlSlider = hud.CameraSlider;
        spawner.MainCamera = follow;
    }
}
