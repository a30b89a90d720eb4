/*
 * Checks that the render registry's lists follow the state of components as it changes: active,
 * enabled, destroyed, or given another light type or camera depth. The tests keep one registry and
 * read its lists again after a change, mostly without running a frame, so the lists must be up to
 * date at once. The last tests cover camera projection and the static RenderSettings, which act on
 * the world made last. That static state is a reason to keep the class in the shared collection,
 * whose tests don't run in parallel.
 */
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Platform.Rendering;

[Collection("World")]
public class RenderRegistryTests
{
    [Fact]
    public void Lists_only_active_and_enabled_components()
    {
        var h = new HeadlessWorld();
        var w = h.World;
        var root = new GameObject(w, "root");
        var child = new GameObject(w, "child", root);
        var r = child.AddComponent<MeshRenderer>();
        var line = child.AddComponent<LineRenderer>();
        var light = root.AddComponent<Light>();
        var fx = child.AddComponent<ParticleSystem>();
        var reg = w.GetOrAddSystem<RenderRegistry>();
        Assert.Contains(r, reg.Renderers);
        Assert.Contains(line, reg.Lines);
        Assert.Contains(fx, reg.ParticleSystems);
        Assert.Same(light, reg.MainLight);

        // Only the parent is switched off, yet the child's renderer, line and particles must leave
        // the lists too.
        root.SetActive(false);
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Lines);
        Assert.Empty(reg.Lights);
        Assert.Empty(reg.ParticleSystems);

        root.SetActive(true);
        // Enabled works per component: the renderer goes while the line on the same object stays
        // listed.
        r.Enabled = false;
        Assert.Empty(reg.Renderers);
        Assert.Single(reg.Lines);

        child.Destroy();
        // The list is checked after a frame has run, so this test doesn't promise that Destroy
        // empties it at once.
        h.Frame();
        Assert.Empty(reg.Lines);
    }

    [Fact]
    public void Point_and_spot_lights_are_listed_apart_and_never_taken_for_the_sun()
    {
        var h = new HeadlessWorld();
        var w = h.World;
        var reg = w.GetOrAddSystem<RenderRegistry>();
        // A lamp made while its object is on, then turned into a spot: it leaves the suns' list at once.
        var lamp = new GameObject(w, "lamp").AddComponent<Light>();
        // The type is set after the component was added to an active object, so the registry has
        // to move the light between lists on a type change, not just when it is added.
        lamp.Type = LightType.Spot;
        Assert.Null(reg.MainLight);
        Assert.Equal([lamp], reg.LocalLights);
        var sun = new GameObject(w, "sun").AddComponent<Light>();
        Assert.Same(sun, reg.MainLight);

        // Made on an object that is off, and turned into a point light there: listed once it comes on, gone after.
        var holder = new GameObject(w, "holder");
        holder.SetActive(false);
        var bulb = holder.AddComponent<Light>();
        bulb.Type = LightType.Point;
        // Only the lamp is listed: the bulb's type changed while its object was off, and that
        // change alone must not bring it in.
        Assert.Single(reg.LocalLights);
        holder.SetActive(true);
        Assert.Equal(2, reg.LocalLights.Count);
        holder.SetActive(false);
        Assert.Equal([lamp], reg.LocalLights);
        Assert.Equal([sun], reg.Lights);

        // The move works in the other direction as well: the lamp joins the sun in Lights and
        // leaves LocalLights empty.
        lamp.Type = LightType.Directional;
        Assert.Empty(reg.LocalLights);
        Assert.Equal(2, reg.Lights.Count);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_main_is_the_tagged_one()
    {
        var h = new HeadlessWorld();
        var w = h.World;
        Camera Cam(string name, float depth)
        {
            var c = new GameObject(w, name).AddComponent<Camera>();
            // Depth is set after the camera was added, so the order has to follow later changes.
            c.Depth = depth;
            return c;
        }
        var minimap = Cam("minimap", 5);
        var main = Cam("main", 0);
        main.GameObject.Tag = Camera.MainCameraTag;
        var background = Cam("bg", -1);
        var overlay = Cam("overlay", 5);

        // Depths -1, 0, 5, 5 give the order. Minimap and overlay tie at 5 and stay in the order
        // they were made.
        Assert.Equal(new[] { background, main, minimap, overlay }, w.GetOrAddSystem<RenderRegistry>().Cameras);
        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        // No untagged camera steps in when the tagged one is off, so callers of Camera.Main must
        // expect null.
        Assert.Null(Camera.Main);
        Assert.True(minimap.DrawsLayer(31));
        // The mask holds one bit per layer: 1 << 8 sets bit 8 alone, so layer 0 is no longer
        // drawn.
        minimap.CullingMask = 1 << 8;
        Assert.True(minimap.DrawsLayer(8));
        Assert.False(minimap.DrawsLayer(0));
    }

    [Fact]
    public void Render_settings_belong_to_their_world()
    {
        _ = new HeadlessWorld();
        RenderSettings.AmbientIntensity = 0.3f;
        RenderSettings.Skybox = new SkyMaterial("Night") { IsNight = true, TopColor = new Color(0.01f, 0.02f, 0.07f) };
        RenderSettings.FogEnabled = true;
        Assert.Equal(0.3f, RenderSettings.AmbientIntensity);

        // Making a second world is enough to bring back the defaults: intensity 1, no sky and no
        // fog.
        _ = new HeadlessWorld();
        Assert.Equal(1f, RenderSettings.AmbientIntensity);
        Assert.Null(RenderSettings.Skybox);
        Assert.False(RenderSettings.FogEnabled);
    }

    [Fact]
    public void A_camera_projects_a_point_ahead_to_the_middle_of_its_viewport()
    {
        var h = new HeadlessWorld();
        var cam = new GameObject(h.World, "cam").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(5, 2, 0);
        cam.Transform.Rotation = MathUtil.Yaw(90); // looking along +x
        // The point is 25 - 5 = 20 m ahead at the camera's own height, so it lands at 0.5, 0.5,
        // and Z carries the distance in metres.
        var v = cam.WorldToViewportPoint(new System.Numerics.Vector3(25, 2, 0));
        Assert.Equal(0.5f, v.X, 3);
        Assert.Equal(0.5f, v.Y, 3);
        Assert.Equal(20f, v.Z, 3);
        var up = cam.WorldToViewportPoint(new System.Numerics.Vector3(25, 5, 0));
        Assert.True(up.Y < 0.5f); // higher points are nearer the top
        var (origin, dir) = cam.ViewportPointToRay(new System.Numerics.Vector2(0.5f, 0.5f));
        Assert.Equal(1f, dir.X, 3);
        // The ray starts on the near plane, not at the camera itself, hence 5 plus NearClip along
        // x.
        Assert.Equal(5f + cam.NearClip, origin.X, 3);
    }
}
