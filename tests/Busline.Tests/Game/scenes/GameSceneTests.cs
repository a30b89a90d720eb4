using System.Numerics;
using System.Reflection;
using Busline.Platform;
using Busline.Platform.Testing;
using Busline.Tests.Game.Fixtures;

namespace Busline.Tests.Game.scenes;

[Collection("World")]
public sealed class GameSceneTests
{
    private static (HeadlessWorld Hw, game Ctl) Start(int mode, int level, int skybox = 1, bool autopilot = false, int traffic = 0)
    {
        GameStatics.ResetAll();
        main.traffic = traffic;
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, mode, level, skybox, autopilot);
        Assert.NotNull(ctl);
        hw.Frames(2);
        Assert.DoesNotContain(hw.LogSink.Entries, e => e.Message.StartsWith("Building scene") || e.Message.Contains("Exception:"));
        return (hw, ctl!);
    }

    private static IEnumerable<(string Name, object? Value)> ReferenceFields(object component) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType)
            .Select(f => (f.Name, f.GetValue(component)));

    [Fact]
    public void The_scene_builds_headless_with_every_reference_of_the_bus_components_wired()
    {
        var (hw, ctl) = Start(1, 1);
        var missing = ReferenceFields(ctl).Where(f => f.Value == null && !GameSceneBuilder.OptionalGameFields.Contains(f.Name))
            .Concat(ReferenceFields(ctl.GetComponent<BusSpon>()!).Where(f => f.Value == null))
            .Concat(ReferenceFields(ctl.GetComponent<Timer>()!).Where(f => f.Value == null))
            .Select(f => f.Name).ToList();
        Assert.Empty(missing);

        // What the set-up expects of the scene as built.
        Assert.False(ctl.GetComponent<Timer>()!.Enabled);
        Assert.False(ctl.control_Btnss!.ActiveSelf);
        Assert.False(ctl.passengercamera!.ActiveSelf);
        Assert.True(ctl.out_camera!.ActiveSelf);
        Assert.False(ctl.in_camera!.ActiveSelf);
        Assert.True(ctl.door1_animation!.HasState("Open") && ctl.door1_animation.HasState("Close"));
        foreach (var m in new[] { ctl.headlightmat!, ctl.Left_mat!, ctl.Rightmat!, ctl.backlightmat! })
            Assert.Contains(hw.World.FindAll<MeshRenderer>(), r => r.SharedMaterial == m);
        Assert.Contains(hw.World.FindAll<MeshRenderer>(), r => r.SharedMaterial == BusMaterials.Body);
        // The minimap camera draws only its own markers and the ground.
        var map = ctl.MiniMap!.GetComponent<Camera>()!;
        Assert.True(map.Orthographic);
        Assert.Equal(SceneLayers.MinimapMask, map.CullingMask);
        Assert.False(ctl.rc_cam_far!.DrawsLayer(SceneLayers.Minimap));
    }

    [Fact]
    public void Building_logs_no_errors_and_only_the_level_flow_buttons_wait_for_their_handlers()
    {
        var (hw, _) = Start(2, 3, skybox: 2);
        Assert.DoesNotContain(hw.LogSink.Entries, e => e.Level == LogLevel.Error);
        var waiting = hw.World.FindAll<UnboundHandler>(includeInactive: true).Select(u => u.Handler).ToHashSet();
        // Stops, doors, pause, finish and the panels' transitions belong to the level flow, which is built next.
        var levelFlow = new HashSet<string>
        {
            "doorani", "okbtn", "pausebutton", "resume", "restart_level", "restart_level_Fail", "gameplaytomainmenu",
            "next_level", "Show_Intercetial_On_Next", "Show_Intercetial_On_Home", "Show_Intercetial_On_Restart",
            "Skip_Level", "rewardvideo",
        };
        Assert.Subset(levelFlow, waiting);
    }

    [Fact]
    public void The_gear_button_steps_the_gear_and_the_display_once_and_the_rate_card_cross_closes_it_for_this_level_only()
    {
        var (hw, ctl) = Start(1, 1);
        var w = hw.World;
        UiDriver.Click(w, "Panels/Rateus_Panel/Close");
        Assert.False(ctl.Rateus_Panel!.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("PanelState"));

        UiDriver.Click(w, "HUD/enguinestart_btn");
        hw.Run(1.6);
        UiDriver.Click(w, "Canvess/control_Btnss/Gear"); // neutral to drive
        Assert.Same(ctl.s2, ctl.img!.Sprite);
        UiDriver.Click(w, "Canvess/control_Btnss/Gear"); // drive to reverse: the beeper starts once
        Assert.Same(ctl.s3, ctl.img.Sprite);
        Assert.Equal(1, ctl.busreverse!.PlayCount);
        Assert.True(ctl.busreverse.IsPlaying);
    }

    [Fact]
    public void A_keyboard_driver_closes_the_rate_card_with_Esc_starts_with_Enter_and_drives_off()
    {
        var (hw, ctl) = Start(1, 1);
        var w = hw.World;
        UiDriver.PressKey(w, Key.Escape);
        Assert.False(ctl.Rateus_Panel!.ActiveSelf);
        UiDriver.PressKey(w, Key.Enter);
        Assert.False(ctl.enguinestart_btn!.ActiveSelf);
        hw.Run(1.6);
        Assert.True(ctl.eng!.EngineRunning);
        w.Input.SetKey(Key.Up, true);
        hw.Run(6);
        w.Input.SetKey(Key.Up, false);
        Assert.InRange(ctl.eng.SpeedKmh, 15f, 60f);
    }

    [Fact]
    public void Every_start_marker_of_the_scene_stands_on_a_road_facing_along_it()
    {
        var (_, ctl) = Start(1, 1);
        var spawner = ctl.GetComponent<BusSpon>()!;
        var markers = ReferenceFields(spawner).Select(f => f.Value).OfType<GameObject>().Where(g => g != spawner.Bus).ToList();
        Assert.Equal(35, markers.Count);
        foreach (var m in markers)
        {
            var p = new Vector2(m.Transform.Position.X, m.Transform.Position.Z);
            var f = m.Transform.Forward;
            float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            Assert.Contains(CityLayout.RoadsAt(p), r => CityLayout.AngleToRoad(r, heading) < 1f);
        }
    }

    [Theory]
    [InlineData(1, 3, "slevel_3")]
    [InlineData(2, 10, "longlevel_10")]
    [InlineData(3, 4, "parking_4")]
    [InlineData(4, 5, "Traffic_Level_5")]
    public void Play_switches_on_only_the_chosen_level_and_puts_the_bus_on_its_start(int mode, int level, string root)
    {
        var (hw, ctl) = Start(mode, level);
        var roots = typeof(game).GetFields().Where(f => f.FieldType == typeof(GameObject) && (f.Name.StartsWith("slevel_")
            || f.Name.StartsWith("longlevel_") || f.Name.StartsWith("parking_") && f.Name != "parking_city" || f.Name.StartsWith("Traffic_Level_")))
            .Select(f => (GameObject)f.GetValue(ctl)!).ToList();
        Assert.Equal(35, roots.Count);
        Assert.Equal(new[] { root }, roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        Assert.Equal(mode != 3, ctl.Main_city!.ActiveSelf);
        Assert.Equal(mode == 3, ctl.parking_city!.ActiveSelf);
        Assert.Equal(mode is 1 or 2, ctl.MiniMap!.ActiveSelf);

        var data = LevelCatalog.Shipped.Get(mode, level)!;
        var bus = ctl.Transform;
        Assert.True(Vector2.Distance(new Vector2(bus.Position.X, bus.Position.Z), data.Start.Point) < 0.05f);
        var heading = CityLayout.HeadingVector(data.Start.Heading);
        Assert.True(Vector2.Dot(new Vector2(bus.Forward.X, bus.Forward.Z), heading) > 0.999f);
        _ = hw;
    }

    [Fact]
    public void A_second_build_reuses_the_cached_scenery()
    {
        SceneAssets.Clear();
        var (hw, _) = Start(1, 1);
        int generated = SceneAssets.GeneratedMeshes;
        Assert.True(generated > 10, $"only {generated} meshes were generated");
        var first = hw.World.FindAll<MeshRenderer>(true).Where(r => r.GameObject.IsStatic).Select(r => r.Mesh).ToHashSet();
        var ads = AdManager2024.instance;
        Assert.NotNull(ads);

        GameLauncher.Play(hw.World, 2, 4, 2, false);
        hw.Frames(2);
        Assert.Equal(generated, SceneAssets.GeneratedMeshes);
        var second = hw.World.FindAll<MeshRenderer>(true).Where(r => r.GameObject.IsStatic).Select(r => r.Mesh).ToList();
        Assert.NotEmpty(second);
        Assert.All(second, m => Assert.Contains(m, first));
        // The ad manager made for the first level survives the reload, and no second one is made.
        Assert.Same(ads, AdManager2024.instance);
        Assert.Single(hw.World.FindAll<AdManager2024>(true));
    }

    [Fact]
    public void On_screen_buttons_and_keys_work_the_lamps_and_the_vehicle_indicator_alike()
    {
        var (hw, ctl) = Start(4, 1);
        var w = hw.World;
        ctl.Rateus_Panel!.SetActive(false);
        UiDriver.Click(w, "HUD/enguinestart_btn");
        hw.Run(1.7);
        Assert.True(ctl.control_Btnss!.ActiveInHierarchy);
        Assert.True(ctl.eng!.EngineRunning);

        UiDriver.Click(w, "Canvess/control_Btnss/IndicatorLeft");
        Assert.Equal(1, ctl.leftindicater_count);
        Assert.Equal(2, ctl.eng.IndicatorState);
        Assert.True(ctl.Left_mat!.IsKeywordEnabled(Material.EmissionKeyword));

        UiDriver.PressKey(w, Key.E);
        Assert.Equal(1, ctl.rightindicater_count);
        Assert.Equal(0, ctl.leftindicater_count);
        Assert.Equal(1, ctl.eng.IndicatorState);

        UiDriver.PressKey(w, Key.L);
        Assert.Equal(1, ctl.headlight_count);
        Assert.True(ctl.headlight!.ActiveSelf);

        UiDriver.PressKey(w, Key.C);
        Assert.Equal(1, ctl.cameracount);
        Assert.True(ctl.in_camera!.ActiveSelf);

        UiDriver.PressKey(w, Key.H);
        Assert.True(ctl.bushorn!.IsPlaying);

        UiDriver.Click(w, "Canvess/control_Btnss/Gear");
        Assert.Equal(1, ctl.g!.Direction);
        Assert.Equal(HudBuilder.GearD, ctl.img!.Sprite);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_starts_the_engine_and_follows_the_road_round_a_turn(int lesson)
    {
        var (hw, ctl) = Start(4, lesson, autopilot: true, traffic: 1);
        var route = LevelCatalog.Shipped.Get(4, lesson)!.Route;
        // Where the bend ends: the first point from which the route runs straight to its end.
        var last = Vector2.Normalize(route[^1] - route[^2]);
        int bendEnd = Enumerable.Range(0, route.Count - 1).First(i => Vector2.Dot(Vector2.Normalize(route[i + 1] - route[i]), last) > 0.999f);
        float worst = 0;
        bool done = hw.RunUntil(() =>
        {
            var p = new Vector2(ctl.Transform.Position.X, ctl.Transform.Position.Z);
            worst = MathF.Max(worst, RouteGeometry.DistanceToRoute(route, p));
            Assert.True(CityLayout.IsOnRoad(p), $"the bus left the road at {p}");
            var f = ctl.Transform.Forward;
            return Vector2.Dot(p - route[bendEnd], last) > 40 && Vector2.Dot(new Vector2(f.X, f.Z), last) > 0.98f;
        }, 120);
        Assert.True(done, $"the bus did not get round the turn; it is at {ctl.Transform.Position}");
        Assert.True(worst < 2.5f, $"the bus strayed {worst:0.0} m from its lane");
        Assert.InRange(ctl.eng!.SpeedKmh, 10, 40);
    }

    [Fact]
    public void The_level_verifier_reports_each_level_and_leaves_the_players_saved_data_alone()
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld();
        hw.Store.SetInt("coins", 123);
        var levels = new[] { LevelCatalog.Shipped.Get(3, 2)!, LevelCatalog.Shipped.Get(3, 1)! };
        var output = new StringWriter();
        int completed = LevelVerifier.Run(output, levels);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("parking:2 ", lines[0]);
        Assert.StartsWith("parking:1 ", lines[1]);
        Assert.Equal($"{completed} of 2 levels completed", lines[2]);
        Assert.Same(hw.Store, Prefs.Store);
        Assert.Equal(123, Prefs.GetInt("coins"));
    }
}
