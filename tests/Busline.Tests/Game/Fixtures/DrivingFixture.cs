/*
 * Builds a small driving world in code and gives tests the handles to steer it and look at the
 * result. The constructor does its wiring between BeginBuild and EndBuild and runs no frame, so
 * whatever the controllers' set-up is to read must be in place before the test runs its first one.
 * While wiring, the local functions Level and Point file the objects they make by name in Levels
 * and StartPoints; Volume and ActiveLevels later work from Levels. A contact test adds a Volume
 * and then calls PlaceBus, which runs frames itself, so the volume has to exist by then.
 */
using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>
/// A minimal driving scene: the bus with its body, vehicle controller, level controller, level timer (disabled)
/// and stand-ins for the objective components, every object the controller switches, and a bus placer with one
/// start point per level. Everything is wired inside one build, so no hook runs before the references are set;
/// the first frame then runs the set-up.
/// </summary>
internal sealed class DrivingFixture
{
    public readonly HeadlessWorld W;
    public readonly GameObject Bus;
    public readonly game Game;
    public readonly Timer Timer;
    public readonly BusSpon Spawner;
    public readonly Rigidbody Body;
    public readonly VehicleController Engine;
    public readonly GearButton Gear;
    public readonly TouchControls Touch;
    public readonly Probe ShortCheck, LongCheck, ParkingAttempts, SpeedLimit, OrbitCamera;
    /// <summary>
    /// Keyed by the object's name, which is spelled like the controller field that holds it. Filled
    /// by Level during the build: ten short, ten long, ten parking and five traffic roots, 35 in
    /// all.
    /// </summary>
    public readonly Dictionary<string, GameObject> Levels = new();
    /// <summary>
    /// Keyed like Levels, but by the placer's field names; a test can compare the bus's pose with
    /// the entry it expects.
    /// </summary>
    public readonly Dictionary<string, GameObject> StartPoints = new();
    public readonly Button DoorButton;
    public readonly Animator Door;

    /// <summary>Length of the fixture bus's box collider in metres.</summary>
    public const float BusLength = 12f;

    public DrivingFixture(HeadlessWorld w)
    {
        W = w;
        var world = w.World;
        // From here to EndBuild the order of statements matters only where one uses an object made
        // by another, because no component hook runs in between.
        world.BeginBuild();

        Bus = new GameObject("Bus");
        // Far from everything a test meets: volumes stand at x = 0 and start points at x = 100 to
        // 400. The bus therefore touches no trigger until it is placed, and a bus still at -500
        // shows that nothing moved it.
        Bus.Transform.Position = new Vector3(-500, 0, -500);
        Body = Bus.AddComponent<Rigidbody>();
        Bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, BusLength);
        Engine = Bus.AddComponent<VehicleController>();
        Game = Bus.AddComponent<game>();
        Timer = Bus.AddComponent<Timer>();
        Timer.Enabled = false;
        // The probes start disabled, so one found enabled later was switched on after the build,
        // not left on by it.
        ShortCheck = Disabled(Bus.AddComponent<Probe>());
        LongCheck = Disabled(Bus.AddComponent<Probe>());
        ParkingAttempts = Disabled(Bus.AddComponent<Probe>());
        SpeedLimit = Disabled(Bus.AddComponent<Probe>());

        var g = Game;
        g.eng = Engine;
        g.t = Timer;
        g.shortcheck = ShortCheck;
        g.longcheck = LongCheck;
        g.parkingAttempts = ParkingAttempts;
        g.speedLimit = SpeedLimit;

        var finishCam = new GameObject("FinishCamera");
        OrbitCamera = Disabled(finishCam.AddComponent<Probe>());
        g.rotatecamera = OrbitCamera;

        // Level content: every root switched off, as the scene is built.
        var levels = new GameObject("Levels");
        // Makes a level root that is switched off and files it under its name. The name is the key
        // for Volume and the text ActiveLevels returns, so it must be unique: a repeated name
        // would replace the earlier entry without an error and hide that root from both.
        GameObject Level(string name)
        {
            var o = Obj(name, false, levels);
            Levels[name] = o;
            return o;
        }
        // Field and string must agree on each of these assignments. With a mismatch the controller
        // would switch one root while ActiveLevels reported it under another's name.
        g.slevel_1 = Level("slevel_1"); g.slevel_2 = Level("slevel_2"); g.slevel_3 = Level("slevel_3");
        g.slevel_4 = Level("slevel_4"); g.slevel_5 = Level("slevel_5"); g.slevel_6 = Level("slevel_6");
        g.slevel_7 = Level("slevel_7"); g.slevel_8 = Level("slevel_8"); g.slevel_9 = Level("slevel_9");
        g.slevel_10 = Level("slevel_10");
        g.longlevel_1 = Level("longlevel_1"); g.longlevel_2 = Level("longlevel_2"); g.longlevel_3 = Level("longlevel_3");
        g.longlevel_4 = Level("longlevel_4"); g.longlevel_5 = Level("longlevel_5"); g.longlevel_6 = Level("longlevel_6");
        g.longlevel_7 = Level("longlevel_7"); g.longlevel_8 = Level("longlevel_8"); g.longlevel_9 = Level("longlevel_9");
        g.longlevel_10 = Level("longlevel_10");
        g.parking_1 = Level("parking_1"); g.parking_2 = Level("parking_2"); g.parking_3 = Level("parking_3");
        g.parking_4 = Level("parking_4"); g.parking_5 = Level("parking_5"); g.parking_6 = Level("parking_6");
        g.parking_7 = Level("parking_7"); g.parking_8 = Level("parking_8"); g.parking_9 = Level("parking_9");
        g.parking_10 = Level("parking_10");
        g.Traffic_Level_1 = Level("Traffic_Level_1"); g.Traffic_Level_2 = Level("Traffic_Level_2");
        g.Traffic_Level_3 = Level("Traffic_Level_3"); g.Traffic_Level_4 = Level("Traffic_Level_4");
        g.Traffic_Level_5 = Level("Traffic_Level_5");

        // The flags here and below are starting states. A check that the controller switched an
        // object proves something only if the expected state differs from the start: Main_city
        // begins on, so finding it on says nothing, while finding parking_city on does.
        g.Main_city = Obj("Main_city", true);
        g.parking_city = Obj("parking_city", false);
        g.chance_img = Obj("chance_img", false);
        g.MiniMap = Obj("MiniMap", false);
        g.traffic = Obj("traffic", true);
        g.Dirlight = Obj("Dirlight", true);

        g.Dayskybox = new SkyMaterial("Day");
        g.Nightskybox = new SkyMaterial("Night");
        g.rc_cam_far = Obj("rc_cam", true).AddComponent<Camera>();
        g.in_cam_far = Obj("in_cam", true).AddComponent<Camera>();

        g.headlightmat = Glowing("headlight");
        g.Left_mat = Glowing("left");
        g.Rightmat = Glowing("right");
        g.backlightmat = Glowing("back");

        // Screen.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        g.Sliderbtn = Obj("Sliderbtn", true, canvas);
        g.Racebutton = Obj("Racebutton", true, canvas);
        g.IMG = Obj("SoundButton", true, canvas).AddComponent<Image>();
        g.s11 = Sprite.Icon("icon.sound.on");
        g.s22 = Sprite.Icon("icon.sound.off");
        g.Rateus_Panel = Obj("Rateus_Panel", true, canvas);
        g.meater = Obj("Speedometer", true, canvas).AddComponent<Image>();
        g.control_Btnss = Obj("control_Btnss", false, canvas);
        g.enguinestart_btn = Obj("enguinestart_btn", true, canvas);
        g.fail_panel = Obj("fail_panel", false, canvas);
        g.img = Obj("GearImage", true, canvas).AddComponent<Image>();
        g.s1 = Sprite.Icon("icon.gear.N");
        g.s2 = Sprite.Icon("icon.gear.D");
        g.s3 = Sprite.Icon("icon.gear.R");
        g.lightimg = Obj("LightImage", true, canvas).AddComponent<Image>();
        g.onimg = Sprite.Icon("icon.light.extra");
        g.offimg = Sprite.Icon("icon.close");
        g.Raunbtn_img = Obj("RainImage", true, canvas).AddComponent<Image>();
        g.Rainon_img = Sprite.Icon("icon.rain.on");
        g.Rainoff_Img = Sprite.Icon("icon.rain.off");
        g.Canvess = Obj("Canvess", true, canvas);
        // The touch controls sit on the very object the controller holds as Canvess, so switching
        // that object concerns them too.
        Touch = g.Canvess.AddComponent<TouchControls>();
        Gear = Obj("Gear", true, canvas).AddComponent<GearButton>();
        g.g = Gear;

        g.headlight = Obj("headlight", false, Bus);
        g.lightt = Obj("lightt", false, Bus);
        g.rain = Obj("rain", false);
        g.in_camera = Obj("in_camera", false, Bus);
        g.out_camera = Obj("out_camera", true, Bus);

        var sounds = new GameObject("Sounds");
        // Gives each sound an object and source of its own, so a test can tell by the source which
        // sound was played. Looping sources (reverse beep, indicator, rain) go on until something
        // stops them; the others end with their clip.
        AudioSource Sound(string name, string clip, bool loop = false)
        {
            var s = Obj(name, true, sounds).AddComponent<AudioSource>();
            s.Clip = SoundClips.Named(clip);
            s.Loop = loop;
            return s;
        }
        g.startsoundengine = Sound("startsoundengine", SoundClips.Engine);
        g.busreverse = Sound("busreverse", SoundClips.ReverseBeep, loop: true);
        g.bushorn = Sound("bushorn", SoundClips.Horn);
        g.airbrake = Sound("airbrake", SoundClips.Airbrake);
        g.indicatersound = Sound("indicatersound", SoundClips.Indicator, loop: true);
        g.Rainsound = Sound("Rainsound", SoundClips.Rain, loop: true);

        g.openthedoor_sounnd = Sound("openthedoor_sounnd", SoundClips.Warning);
        g.dooropen_sound = Sound("dooropen_sound", SoundClips.Door);
        g.keepderivesafe_sound = Sound("keepderivesafe_sound", SoundClips.Coin);

        // Stops, doors and the level-flow panels.
        DoorButton = Obj("door_btn", true, canvas).AddComponent<Button>();
        // The button starts locked, so a player's click should reach doorani only after something
        // has made it interactable.
        DoorButton.Interactable = false;
        DoorButton.OnClick.AddListener(g.doorani);
        g.door_btn = DoorButton;
        var rig = Obj("DoorRig", true, Bus);
        var leaf = Obj("DoorLeaf", true, rig);
        leaf.Transform.LocalPosition = new Vector3(1.2f, 1, 4);
        // The animator sits on the rig and its clips find the moving part by the child name
        // "DoorLeaf", so the two must be renamed together. Open takes the leaf from (1.2, 1, 4) to
        // (1.4, 1, 3) and Close runs the same way back. The leaf is built at Open's first pose, so
        // the first opening starts without a jump.
        Door = rig.AddComponent<Animator>();
        Door.AddState("Open", AnimationClip.FromTo("Open", 0.9f, "DoorLeaf", new Vector3(1.2f, 1, 4), Quaternion.Identity, new Vector3(1.4f, 1, 3), Quaternion.Identity));
        Door.AddState("Close", AnimationClip.FromTo("Close", 0.9f, "DoorLeaf", new Vector3(1.4f, 1, 3), Quaternion.Identity, new Vector3(1.2f, 1, 4), Quaternion.Identity));
        g.door1_animation = Door;
        g.door_arrow = Obj("door_arrow", false, canvas);
        g.inpassenger = Obj("inpassenger", false, Bus);
        g.new_pessanger = Obj("new_pessanger", false, Bus);
        g.passengercamera = Obj("passengercamera", false, Bus);
        g.Objectoves_panel = Obj("Objectoves_panel", false, canvas);
        g.manimap = Obj("manimap", true);
        g.Endparticals = Obj("Endparticals", false, Bus);
        g.pause_panel = Obj("pause_panel", false, canvas);
        g.complete_panel = Obj("complete_panel", false, canvas);
        g.adver_panel = Obj("adver_panel", false, canvas);
        g.Loading_Panel = Obj("Loading_Panel", false, canvas);

        // Timer display.
        Timer.audio1 = Obj("TimerWarning", false, canvas);
        Timer.countdown = Obj("Seconds", true, canvas).AddComponent<Text>();
        Timer.mint_txt = Obj("Minutes", true, canvas).AddComponent<Text>();
        // The timer and the controller share one fail panel, so a test sees it open whichever of
        // them opened it. This line must stay after the panel's creation above, or the timer would
        // get null.
        Timer.fail_panel = g.fail_panel;
        Timer.time_img = Obj("time_img", false, canvas);

        // Bus placement: start point k of a mode sits at x = 100 * mode, z = 10 * k, facing 10 * k degrees.
        var spawnerObject = new GameObject("Spawner");
        Spawner = spawnerObject.AddComponent<BusSpon>();
        Spawner.Bus = Bus;
        var points = new GameObject("StartPoints");
        // Makes a start point whose place and heading identify it: L_level_3 is mode 2, k = 3, so
        // it lies at (200, 0, 30) and faces 30 degrees. As the heading changes with k too, a bus
        // that took over the position but not the rotation is noticed.
        GameObject Point(string name, int mode, int k)
        {
            var o = Obj(name, true, points);
            o.Transform.Position = new Vector3(100 * mode, 0, 10 * k);
            o.Transform.Rotation = MathUtil.Yaw(10 * k);
            StartPoints[name] = o;
            return o;
        }
        var s = Spawner;
        // Mode numbers are 1 for m_sp, 2 for L_level, 3 for parking_sp and 4 for Traffic_Sp. They
        // only space the rows 100 m apart in x; a wrong number or k would put two points on one
        // spot.
        s.m_sp1 = Point("m_sp1", 1, 1); s.m_sp2 = Point("m_sp2", 1, 2); s.m_sp3 = Point("m_sp3", 1, 3);
        s.m_sp4 = Point("m_sp4", 1, 4); s.m_sp5 = Point("m_sp5", 1, 5); s.m_sp6 = Point("m_sp6", 1, 6);
        s.m_sp7 = Point("m_sp7", 1, 7); s.m_sp8 = Point("m_sp8", 1, 8); s.m_sp9 = Point("m_sp9", 1, 9);
        s.m_sp10 = Point("m_sp10", 1, 10);
        s.L_level_1 = Point("L_level_1", 2, 1); s.L_level_2 = Point("L_level_2", 2, 2); s.L_level_3 = Point("L_level_3", 2, 3);
        s.L_level_4 = Point("L_level_4", 2, 4); s.L_level_5 = Point("L_level_5", 2, 5); s.L_level_6 = Point("L_level_6", 2, 6);
        s.L_level_7 = Point("L_level_7", 2, 7); s.L_level_8 = Point("L_level_8", 2, 8); s.L_level_9 = Point("L_level_9", 2, 9);
        s.L_level_10 = Point("L_level_10", 2, 10);
        s.parking_sp_1 = Point("parking_sp_1", 3, 1); s.parking_sp_2 = Point("parking_sp_2", 3, 2);
        s.parking_sp_3 = Point("parking_sp_3", 3, 3); s.parking_sp_4 = Point("parking_sp_4", 3, 4);
        s.parking_sp_5 = Point("parking_sp_5", 3, 5); s.parking_sp_6 = Point("parking_sp_6", 3, 6);
        s.parking_sp_7 = Point("parking_sp_7", 3, 7); s.parking_sp_8 = Point("parking_sp_8", 3, 8);
        s.parking_sp_9 = Point("parking_sp_9", 3, 9); s.parking_sp_10 = Point("parking_sp_10", 3, 10);
        s.Traffic_Sp_1 = Point("Traffic_Sp_1", 4, 1); s.Traffic_Sp_2 = Point("Traffic_Sp_2", 4, 2);
        s.Traffic_Sp_3 = Point("Traffic_Sp_3", 4, 3); s.Traffic_Sp_4 = Point("Traffic_Sp_4", 4, 4);
        s.Traffic_Sp_5 = Point("Traffic_Sp_5", 4, 5);
        // One camera serves both the placer and the controller, so a change made by either shows
        // on the same object.
        var follow = Obj("FollowCamera", true).AddComponent<FollowCamera>();
        follow.Target = Bus.Transform;
        s.MainCamera = follow;
        g.drv_cam = follow;
        var slider = Obj("CameraSlider", true, canvas).AddComponent<Slider>();
        slider.MinValue = 6;
        slider.MaxValue = 30;
        s.CameraControlSlider = slider;

        // Must stay last: a reference set after this line could come too late for the hooks that
        // the build holds back.
        world.EndBuild();
    }

    /// <summary>A trigger volume with a tag, 6 m wide and 4 m deep, on the ground at (0, z) (under the level root of
    /// the given name when one is named).</summary>
    public GameObject Volume(string tag, float z, string? levelRoot = null)
    {
        // A levelRoot that is not a key of Levels throws KeyNotFoundException. Level roots start
        // switched off, so a volume put under one belongs to a level that still has to be
        // activated.
        var v = new GameObject($"{tag} volume", levelRoot == null ? null : Levels[levelRoot]) { Tag = tag };
        v.Transform.Position = new Vector3(0, 0, z);
        var box = v.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The box reaches 2 m either way from z and the 12 m bus 6 m from its middle, so they
        // overlap when their middles are less than 8 m apart: after PlaceBus(0), a volume at z = 7
        // is touched and one at z = 9 is not.
        box.Size = new Vector3(6, 3, 4);
        return v;
    }

    /// <summary>Puts the bus with its middle at (0, z), facing +z, and runs the three frames in which the physics
    /// steps with it there; the bus is left at rest.</summary>
    public void PlaceBus(float z)
    {
        Bus.Transform.Position = new Vector3(0, 0, z);
        Bus.Transform.Rotation = Quaternion.Identity;
        // A body at rest sleeps and meets nothing new: a crawl wakes it (a kinematic bus stays put).
        Body.Velocity = new Vector3(0, 0, 0.01f);
        // Three 60 Hz frames last 50 ms against a physics step of 20 ms, so at least two steps
        // fall within them. The crawl moves the bus by about half a millimetre meanwhile, too
        // little to matter for a contact test.
        W.Frames(3); // the physics steps at 50 Hz, so a 60 Hz frame may hold no step
        Body.Velocity = Vector3.Zero;
    }

    /// <summary>Names of the level roots that are active.</summary>
    public string[] ActiveLevels() =>
        Levels.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key).Order().ToArray();

    private static GameObject Obj(string name, bool active, GameObject? parent = null)
    {
        var o = new GameObject(name, parent);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Switches off the component, not its object, and hands it back so that it can be added,
    /// disabled and stored in one expression.
    /// </summary>
    private static T Disabled<T>(T c) where T : Component
    {
        c.Enabled = false;
        return c;
    }

    // Lamp materials come from the scene glowing, so the set-up's darkening is visible.
    private static Material Glowing(string name)
    {
        // A new material on each call keeps the four lamps independent: darkening one leaves the
        // others glowing.
        var m = new Material(name);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
