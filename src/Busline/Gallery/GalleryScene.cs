/*
 * Builds a display scene in code: Register gives the world the Build callback under the scene's
 * name, and Build makes the objects. It sets the shared render settings first, then adds the sun,
 * two cameras, a backdrop, two rows of exhibits, a line, particles and a sound. Shape makes one
 * rendered object; Exhibit calls it, stands the result on the ground and records it in the static
 * Exhibits list. That list must be complete before GalleryUi.Build, which is why that call comes
 * last. Checker and Wedge generate a texture and a mesh in code.
 */
using System.Numerics;
using Busline.Game.Content;
using Busline.Platform;

namespace Busline.Desktop.Gallery;

/// <summary>
/// A scene that shows every piece of the drawing layer at once, built from engine objects only: each primitive,
/// a custom mesh, material states (lit, textured, emission off and on, transparent, unlit, a scrolling texture),
/// a line ribbon, rain and a spark burst, the day sky in the main view and the night sky in a corner view, and
/// (see <see cref="GalleryUi"/>) every widget and icon with labels.
/// </summary>
public static class GalleryScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "gallery";

    /// <summary>Where the labelled exhibits stand, for the UI's labels.</summary>
    public static readonly List<(string Label, GameObject Target, bool Above)> Exhibits = new();

    /// <summary>Registers the scene with the world.</summary>
    public static void Register(World world) => world.RegisterScene(Name, 100, Build);

    private static void Build(World world)
    {
        // The list is static and outlives a scene, so without this a second build would add to
        // entries that point at the previous build's objects.
        Exhibits.Clear();
        RenderSettings.Skybox = Skies.Day();
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.75f, 0.85f, 0.95f);
        RenderSettings.FogStart = 40;
        // The fog ends at 160, the same distance as the main camera's FarClip; keep the two in
        // step when changing either.
        RenderSettings.FogEnd = 160;

        var sun = new GameObject(world, "Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;

        // ExhibitLabels projects its targets through Camera.Main and places nothing when there is
        // none, so the labels depend on this camera.
        var camObj = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 3.6f, -9.6f);
        camObj.Transform.LookAt(new Vector3(0, 0.9f, 2.2f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 52;
        cam.FarClip = 160;
        cam.Viewport = new Rect(0, 0, 1, 0.47f);

        var nightObj = new GameObject(world, "Night Camera");
        nightObj.Transform.Position = new Vector3(9, 3.0f, -7f);
        nightObj.Transform.LookAt(new Vector3(4, 1.5f, 6));
        var night = nightObj.AddComponent<Camera>();
        night.Depth = 1;
        night.FieldOfView = 55;
        night.FarClip = 120;
        // This rectangle spans 0.785 to 0.985 across and 0.035 to 0.285 up, inside the main
        // camera's 0 to 1 by 0 to 0.47. The two views overlap, and Depth is set to order them.
        night.Viewport = new Rect(0.785f, 0.035f, 0.2f, 0.25f);
        // RenderSettings.Skybox holds one sky for the scene, the day one, so the night sky has to
        // be tied to this camera.
        Rendering.SceneRenderer.SetSkyOverride(night, Skies.Night());

        var ground = Shape(world, "Ground", PrimitiveShape.Plane, new Vector3(0, 0, 10), new Vector3(80, 1, 60),
            new Material("Grass") { MainTexture = TextureLibrary.Grass(), MainTextureScale = new Vector2(20, 15) });
        ground.IsStatic = true;
        // Raised 0.01 above the ground plane, since two surfaces at the same height would flicker
        // through each other.
        var road = Shape(world, "Road", PrimitiveShape.Plane, new Vector3(0, 0.01f, 3.2f), new Vector3(22, 1, 3.5f),
            new Material("Road") { MainTexture = TextureLibrary.Road(), MainTextureScale = new Vector2(6, 1) });
        road.IsStatic = true;
        for (int i = 0; i < 8; i++)
        {
            // i % 3 picks height and facade together. The centre is half the height, so the box
            // stands on the ground: for i = 2 the height is 6 + 8 = 14 and the centre is at 3 + 4
            // = 7.
            var b = Shape(world, "Building" + i, PrimitiveShape.Box, new Vector3(-21 + i * 6, 3 + (i % 3) * 2, 22),
                new Vector3(5, 6 + (i % 3) * 4, 5), new Material("Facade" + (i % 3)) { MainTexture = TextureLibrary.Facade(i % 3, false), MainTextureScale = new Vector2(2, 2 + i % 3) });
            b.IsStatic = true;
        }

        // Eight exhibits share this row. The first uses x as it is and the others add the step
        // first, so they run from -8.4 to -8.4 + 7 * 2.4 = 8.4, centred on the camera. Adding one
        // means moving the start as well.
        float x = -8.4f;
        const float step = 2.4f;
        var white = new Material("Plain", new Color(0.92f, 0.92f, 0.9f));
        Exhibit(world, "Box", PrimitiveShape.Box, x, Vector3.One, new Material("Red", new Color(0.85f, 0.2f, 0.18f)), spin: true);
        Exhibit(world, "Cylinder", PrimitiveShape.Cylinder, x += step, new Vector3(0.9f, 1.2f, 0.9f), new Material("Blue", new Color(0.2f, 0.45f, 0.9f)));
        Exhibit(world, "Sphere", PrimitiveShape.Sphere, x += step, Vector3.One, new Material("Green", new Color(0.25f, 0.75f, 0.35f)));
        Exhibit(world, "Cone", PrimitiveShape.Cone, x += step, new Vector3(1, 1.3f, 1), new Material("Orange", new Color(1f, 0.55f, 0.1f)));
        var plane = Exhibit(world, "Plane", PrimitiveShape.Plane, x += step, new Vector3(1.4f, 1, 1.4f), new Material("Checker") { MainTexture = Checker() });
        // Exhibit placed the plane at half its Y scale, 0.5, which suits a solid but leaves a flat
        // sheet hanging; it is brought down to just above the ground.
        plane.Transform.Position = new Vector3(plane.Transform.Position.X, 0.05f, plane.Transform.Position.Z);
        var quad = Exhibit(world, "Quad", PrimitiveShape.Quad, x += step, new Vector3(1.2f, 1.2f, 1), new Material("Facade") { MainTexture = TextureLibrary.Facade(1, true) });
        quad.Transform.Position += new Vector3(0, 0.2f, 0);
        var custom = Exhibit(world, "Custom mesh", PrimitiveShape.Custom, x += step, Vector3.One, white);
        // Shape leaves the renderer's shape unset for Custom, so the mesh has to be supplied here.
        custom.GetComponent<MeshRenderer>()!.Mesh = Wedge();
        var bus = Exhibit(world, "Turns right", PrimitiveShape.Box, x += step, new Vector3(0.8f, 0.7f, 1.6f), new Material("Bus", new Color(0.95f, 0.75f, 0.1f)), spin: true);
        var nose = Shape(world, "Nose", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.25f), new Material("Windscreen", new Color(0.15f, 0.2f, 0.3f)));
        // As a child the nose goes round with the bus and gives the plain box a visible front at
        // +z, by which the direction of the turn can be checked against the label. LocalPosition
        // is set after the parent because it is relative to it.
        nose.Transform.SetParent(bus.Transform, false);
        nose.Transform.LocalPosition = new Vector3(0, 0.15f, 0.55f);

        // The second row starts again from the left with wider steps: five exhibits from -9 to -9
        // + 4 * 3.6 = 5.4. Its z of 4.8 makes Exhibit ask for labels above the objects.
        x = -9f;
        const float row2 = 4.8f;
        const float step2 = 3.6f;
        // The emission colour is set but the keyword is not enabled, so this lamp shows that the
        // colour alone does not make it glow.
        var off = new Material("Lamp off", new Color(0.55f, 0.5f, 0.35f)) { EmissionColor = new Color(1f, 0.85f, 0.35f) };
        Exhibit(world, "Emission off", PrimitiveShape.Sphere, x, new Vector3(0.8f, 0.8f, 0.8f), off, z: row2);
        // The keyword goes on a clone, so the two lamps differ in that one setting while the first
        // stays unlit.
        var on = off.Clone();
        on.Name = "Lamp on";
        on.EnableKeyword(Material.EmissionKeyword);
        Exhibit(world, "Emission on", PrimitiveShape.Sphere, x += step2, new Vector3(0.8f, 0.8f, 0.8f), on, z: row2);
        var glass = new Material("Glass", new Color(0.5f, 0.8f, 1f, 0.4f)) { Transparent = true };
        Exhibit(world, "Transparent", PrimitiveShape.Box, x += step2, Vector3.One, glass, z: row2);
        Exhibit(world, "Unlit", PrimitiveShape.Box, x += step2, Vector3.One, new Material("Unlit", new Color(0.9f, 0.3f, 0.8f)) { Unlit = true }, z: row2);
        var belt = new Material("Scrolling") { MainTexture = TextureLibrary.Road(true), MainTextureScale = new Vector2(1, 2) };
        var scroll = Exhibit(world, "Scrolling texture", PrimitiveShape.Box, x += step2, new Vector3(1.2f, 0.3f, 2.2f), belt, z: row2);
        // The scroller gets the same material object as the box; pointed at another one, it would
        // move a texture that this box does not show.
        scroll.AddComponent<TextureScroller>().Target = belt;

        var lineObj = new GameObject(world, "Route line");
        var line = lineObj.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(8, 0.06f, 4), new Vector3(9.5f, 0.06f, 6.5f), new Vector3(11f, 0.06f, 5f), new Vector3(12.5f, 0.06f, 7.5f) });
        line.StartWidth = 0.35f;
        line.EndWidth = 0.35f;
        line.Color = new Color(0.1f, 0.9f, 1f);
        Exhibits.Add(("Line", lineObj, true));
        // Close to the middle of the points, which span x 8 to 12.5 and z 4 to 7.5. ExhibitLabels
        // works from the transform's position, so this is what puts the label over the ribbon.
        lineObj.Transform.Position = new Vector3(10.2f, 0.05f, 5.8f);

        var rainObj = new GameObject(world, "Rain");
        rainObj.Transform.Position = new Vector3(-5, 8, 10);
        var rain = rainObj.AddComponent<ParticleSystem>();
        rain.ShapeBox = new Vector3(14, 0.5f, 8);
        rain.Direction = -Vector3.UnitY;
        rain.StartSpeed = 16;
        rain.StartLifetime = 0.55f;
        // About 900 * 0.55 = 495 drops are alive at once, well under MaxParticles. At speed 16 a
        // drop covers 8.8 units in its lifetime, enough to reach the ground from a height of 8; a
        // shorter lifetime or lower speed would end the rain in mid-air.
        rain.RateOverTime = 900;
        rain.MaxParticles = 2000;
        rain.StartSize = 0.05f;
        rain.StartColor = new Color(0.75f, 0.82f, 0.95f, 0.7f);
        rain.Gravity = new Vector3(0, -9.81f, 0);

        var sparkObj = new GameObject(world, "Burst");
        sparkObj.Transform.Position = new Vector3(-12.5f, 0.3f, 0.5f);
        var sparks = sparkObj.AddComponent<ParticleSystem>();
        sparks.Duration = 1.2f;
        sparks.RateOverTime = 0;
        // With a rate of 0 the sparks come from this burst alone, 80 at time 0. They live 1.1
        // seconds, less than the Duration of 1.2, so they are gone before the cycle ends.
        sparks.Bursts.Add(new ParticleBurst(0, 80));
        sparks.StartSpeed = 4.5f;
        sparks.DirectionSpread = 0.8f;
        sparks.StartLifetime = 1.1f;
        sparks.StartSize = 0.22f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = new Color(1f, 0.85f, 0.2f);
        sparks.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
        sparks.Gravity = new Vector3(0, -6f, 0);
        Exhibits.Add(("Particles", sparkObj, false));

        var hum = bus.AddComponent<AudioSource>();
        hum.Clip = SoundClips.Named(SoundClips.Engine);
        hum.Loop = true;
        hum.Volume = 0.25f;
        hum.PlayOnAwake = true;

        GalleryUi.Build(world);
    }

    /// <summary>
    /// Sets y to half the height, so a shape centred on its origin rests on the ground: a cylinder
    /// 1.2 high sits at 0.6. The label doubles as the object's name. Exhibits at z = 0 get their
    /// label below, those further back above. Callers may still move the object afterwards, since
    /// the list holds the object and not its position.
    /// </summary>
    private static GameObject Exhibit(World world, string label, PrimitiveShape shape, float x, Vector3 scale, Material m, bool spin = false, float z = 0)
    {
        var o = Shape(world, label, shape, new Vector3(x, scale.Y * 0.5f, z), scale, m);
        if (spin) o.AddComponent<Spinner>().DegreesPerSecond = 40;
        Exhibits.Add((label, o, z > 0));
        return o;
    }

    /// <summary>
    /// Makes the object without listing it in Exhibits, so scenery such as the ground gets no
    /// label. For Custom the caller must set the renderer's Mesh.
    /// </summary>
    private static GameObject Shape(World world, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Material m)
    {
        var o = new GameObject(world, name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        if (shape != PrimitiveShape.Custom) r.Shape = shape;
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>
    /// Integer division groups pixels into 8 by 8 squares: (0, 0) sums to 0 and is light, (8, 0)
    /// sums to 1 and is dark. With eight squares a side, an even number, the pattern carries on
    /// unbroken when the texture repeats.
    /// </summary>
    private static Texture Checker() => Texture.Procedural("gallery.checker", 64, 64, static (x, y) =>
        ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.2f, 0.25f, 0.35f));

    // A ramp: a right-angled wedge, its slope facing forward (+z) and up.
    private static Mesh Wedge()
    {
        // Six corners of a unit cube centred on the origin: a to d are the back face, e and f the
        // front bottom edge. The two front top corners are left out, which makes the slope from d
        // and c down to e and f.
        var a = new Vector3(-0.5f, -0.5f, -0.5f);
        var b = new Vector3(0.5f, -0.5f, -0.5f);
        var c = new Vector3(0.5f, 0.5f, -0.5f);
        var d = new Vector3(-0.5f, 0.5f, -0.5f);
        var e = new Vector3(-0.5f, -0.5f, 0.5f);
        var f = new Vector3(0.5f, -0.5f, 0.5f);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        // Adds one flat convex face of three or more corners. Corners are stored anew for each
        // face instead of being shared, so each face keeps its own normal and its edges stay
        // sharp.
        void Face(params Vector3[] p)
        {
            // The order of the first three points decides which way the normal faces. For the back
            // face a, d, c the edges are (0, 1, 0) and (1, 1, 0), whose cross product is (0, 0,
            // -1), out of the solid; listed the other way round it would point inwards.
            var n = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
            // Taken before the corners are added, so the indices below start at this face's first
            // vertex.
            int start = verts.Count;
            for (int i = 0; i < p.Length; i++)
            {
                verts.Add(p[i]);
                norms.Add(n);
                // The corners in order get (0, 1), (1, 1), (1, 0) and (0, 0); a triangle uses the
                // first three.
                uvs.Add(new Vector2(i == 1 || i == 2 ? 1 : 0, i >= 2 ? 0 : 1));
            }
            // Cuts the face into a fan from its first corner: four points give triangles 0-1-2 and
            // 0-2-3, three give one. The fan keeps the order of the points, so winding and normal
            // agree.
            for (int i = 1; i + 1 < p.Length; i++) { idx.Add(start); idx.Add(start + i); idx.Add(start + i + 1); }
        }
        // Each face is listed so that Cross(b - a, c - a) points out of the solid.
        Face(a, d, c, b);       // back (-z)
        Face(a, b, f, e);       // bottom (-y)
        Face(d, e, f, c);       // slope
        Face(a, e, d);          // left (-x)
        Face(b, c, f);          // right (+x)
        // Three four-sided and two three-sided faces make 18 vertices and 8 triangles, or 24
        // indices.
        var mesh = new Mesh("Wedge", verts.ToArray(), norms.ToArray(), uvs.ToArray(), idx.ToArray());
        return mesh;
    }
}
