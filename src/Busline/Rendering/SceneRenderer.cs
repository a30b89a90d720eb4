using System.Numerics;
using Busline.Platform;
using Raylib_cs;
using PCamera = Busline.Platform.Camera;
using PMaterial = Busline.Platform.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws the scene graph of a world: every active camera in depth order into its viewport. Per camera: the moving
/// and unmerged opaque renderers (copies of one mesh instanced), then the merged static scenery cell by cell,
/// nearest first, each cell culled against the view, the far clip and the quality's detail distance, then the
/// sky behind everything (only where nothing was drawn), the soft shadows on the ground, then see-through surfaces
/// back to front, line ribbons and particles, all through the one lit shader. Under a software rasteriser every
/// shaded pixel counts: drawing near things first lets the depth test skip what they hide, and opaque surfaces use
/// a shader variant without the alpha cut-out, which would defeat that early test. Before the cameras, where the
/// quality asks for it, the sun's shadow map is drawn round the ground ahead of the main camera; the nearest lamps
/// and headlights are picked for the lit shader. At quality levels below the top the 3D view is drawn into a
/// smaller offscreen picture and stretched to the window. Drawing a frame allocates no managed memory.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShaderLib shaders;
    private readonly GpuCache cache = new();
    private readonly StaticBatchCache statics = new();
    private readonly ParticleTexture particleTexture = new();
    private RMaterial material;
    private RenderTexture2D target;
    private bool hasTarget;
    private readonly List<(MeshRenderer R, float Distance)> transparent = new();

    // Copies of one mesh with one material drawn in a single call once there are at least this many.
    private const int InstancingThreshold = 3;
    // On-screen size in pixels below which a round primitive is drawn with its low-detail mesh.
    private const float LowDetailPixels = 72;
    private readonly Dictionary<(GpuMesh, PMaterial), List<Matrix4x4>> groups = new();
    // The frame each mesh and material pair was last drawn in.
    private readonly Dictionary<(GpuMesh, PMaterial), long> groupLastDrawn = new();
    private readonly Vector4[] planes = new Vector4[6];
    private float[] staticDistances = new float[256];
    private int[] staticOrder = new int[256];
    private readonly ContactShadowBuilder groundShadows = new();
    private readonly GroundShadowPass groundShadowPass = new();
    private readonly LocalLightPicker lights = new();
    private readonly ShadowMapTarget shadowMap = new();
    private readonly Dictionary<GpuMesh, List<Matrix4x4>> casters = new(ReferenceEqualityComparer.Instance);
    // The sun's shadow map of this frame, when one was drawn.
    private bool sunShadows;
    private SunShadowFrustum sunFrustum;
    // What the current camera's surfaces take beyond the sun and the ambient light.
    private LitFeatures cameraFeatures;
    // Counts cameras drawn: a shader variant holds the frame uniforms of the camera whose count it carries.
    private long frameStamp;
    private FrameValues frameValues;

    // The sky quad's depth in normalised device coordinates: just short of the far plane, so it passes the depth
    // test only where nothing was drawn (within the last metre before the far clip geometry is fogged out anyway).
    private const float SkyDepth = 0.999999f;
    private int preparedLoadCount = -1;
    private long loadSeenFrame = -1;
    private int loadSeen = -1;
    private PMaterial? lastMaterial;
    private int lastMaterialVersion = -1;

    public SceneRenderer()
    {
        shaders = new ShaderLib();
        if (!shaders.LitOk) Log.Error("The lit shader did not compile; surfaces are drawn with raylib's default shader");
        if (!shaders.SkyOk) Log.Error("The sky shader did not compile; skies are drawn as their horizon colour");
        material = Raylib.LoadMaterialDefault();
        if (shaders.LitOk) material.Shader = shaders.Lit;
        // Until they are merged, static renderers are drawn one by one from GPU copies of their own; those copies
        // would hold as much memory again as the merged scenery until they aged out.
        statics.Merged = r =>
        {
            if (r.DrawMesh is { } own) cache.Forget(own);
        };
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PCamera, PMaterial> SkyOverrides = new();

    /// <summary>Gives one camera its own sky instead of the world's (a view that shows two skies at once).</summary>
    public static void SetSkyOverride(PCamera camera, PMaterial? sky)
    {
        SkyOverrides.Remove(camera);
        if (sky != null) SkyOverrides.Add(camera, sky);
    }

    /// <summary>Draw calls issued in the last frame (meshes, batches, sky, ribbons and particle groups).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Ground shadows drawn in the last frame.</summary>
    public int GroundShadows => groundShadows.ShadowCount;

    /// <summary>Point and spot lights drawn in the last frame.</summary>
    public int LocalLights => lights.Count;

    /// <summary>Draw calls of the last frame's shadow map (0 when none was drawn).</summary>
    public int ShadowMapDrawCalls { get; private set; }

    private void Count(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    public int Uploads => cache.Uploads;

    /// <summary>Merged static meshes of the current scene.</summary>
    public int StaticBatchCount => statics.Current.Count;

    /// <summary>The static batch cache (for logs).</summary>
    public StaticBatchCache Statics => statics;

    /// <summary>
    /// Called after every world step: once a newly loaded scene has run its first frame (so start hooks have
    /// switched the level's objects on or off), starts merging its static scenery off the main thread, and takes
    /// the merged groups in as they are ready.
    /// </summary>
    public void AfterStep(World world)
    {
        if (statics.Poll())
        {
            Log.Info($"Static scenery of '{world.ActiveScene?.Name}': {statics.Current.Count} merged meshes, " +
                     $"{statics.LastBuilt} groups merged and {statics.LastReused} reused, {statics.LastWorkerMilliseconds:0.0} ms " +
                     $"on a worker and {statics.LastMilliseconds:0.0} ms on the main thread");
            // The merge's working arrays and the renderers' own GPU copies are gone now.
            Host.LoadedMemory.Release("once the static scenery is in");
        }
        if (world.SceneLoadCount == preparedLoadCount) return;
        if (loadSeen != world.SceneLoadCount)
        {
            loadSeen = world.SceneLoadCount;
            loadSeenFrame = world.FrameCount;
            // The last scene and the build of this one, before the first frame of it is drawn.
            Host.LoadedMemory.Release("after the scene was built");
            return;
        }
        if (world.FrameCount <= loadSeenFrame) return;
        preparedLoadCount = world.SceneLoadCount;
        statics.Begin(world.GetOrAddSystem<RenderRegistry>().Renderers);
    }

    /// <summary>Draws every camera of the world into the window (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(World world, int screenW, int screenH, QualityProfile quality)
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowMapDrawCalls = 0;
        instanceSlot = 0;
        cache.SetSmoothFilter(quality.Trilinear);
        var registry = world.GetOrAddSystem<RenderRegistry>();
        var cameras = registry.Cameras;
        var main = MainCamera(cameras);
        if (main != null) lights.Pick(registry.LocalLights, main.Transform.Position, quality.MaxLights, LightReach);
        else lights.Pick(registry.LocalLights, Vector3.Zero, 0, 0);
        sunShadows = main != null && DrawShadowMap(registry, main, quality);
        bool offscreen = quality.RenderScale < 0.999f;
        int rw = Math.Max(1, (int)(screenW * (offscreen ? quality.RenderScale : 1f)));
        int rh = Math.Max(1, (int)(screenH * (offscreen ? quality.RenderScale : 1f)));
        if (offscreen)
        {
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(target);
        }
        Raylib.ClearBackground(new RColor(12, 14, 20, 255));
        for (int i = 0; i < cameras.Count; i++) DrawCamera(registry, cameras[i], rw, rh, quality);
        Rlgl.Viewport(0, 0, rw, rh);
        if (offscreen)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, rw, -rh);
            Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
        }
        cache.EndFrame();
    }

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    // Lamps and headlights further than this from the camera are left to their painted pools.
    private const float LightReach = 140f;

    /// <summary>The camera the shadow map and the lights are laid out for: the perspective camera covering most of
    /// the window.</summary>
    private static PCamera? MainCamera(IReadOnlyList<PCamera> cameras)
    {
        PCamera? best = null;
        float area = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Orthographic) continue;
            float a = c.Viewport.Width * c.Viewport.Height;
            if (a > area)
            {
                area = a;
                best = c;
            }
        }
        return best;
    }

    /// <summary>True when a frame at this quality, lit by this sun (null at night), draws the sun's shadow map:
    /// only a quality that asks for one, and only under a sun that casts shadows and stands above the horizon.</summary>
    public static bool WantsShadowMap(QualityProfile quality, Light? sun) =>
        quality.ShadowMapSize > 0 && SunUp(sun) && sun!.Shadows;

    // A sun bright and high enough to cast shadows on the ground.
    private static bool SunUp(Light? sun) => sun != null && sun.Intensity > 0.05f && sun.Direction.Y < -0.1f;

    // The shadow map's depth bias (in its 0..1 depth, a few centimetres) and the normal offset in texels.
    private const float ShadowBias = 0.05f / SunShadowFrustum.Depth;
    private const float ShadowNormalTexels = 1.5f;

    /// <summary>
    /// Draws the depth of everything that casts a shadow, seen from the sun, into the shadow map round the ground
    /// ahead of the camera: merged scenery that is not ground, and the moving and unmerged opaque renderers (one
    /// call for all copies of a mesh). True when there is a map to look up this frame.
    /// </summary>
    private bool DrawShadowMap(RenderRegistry registry, PCamera cam, QualityProfile quality)
    {
        var sun = registry.MainLight;
        if (sun == null || !WantsShadowMap(quality, sun)) return false;
        if (!shaders.LitOk || !shaders.DepthReady() || !shadowMap.Ensure(quality.ShadowMapSize)) return false;
        var depth = shaders.Depth;
        var t = cam.Transform;
        sunFrustum = SunShadowFrustum.For(sun.Direction, t.Position, t.Forward, quality.ShadowMapHalfSize, shadowMap.Size);
        var viewProj = sunFrustum.ViewProj;
        Span<Vector4> box = stackalloc Vector4[6];
        ViewMath.Planes(viewProj, box);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, shadowMap.Size, shadowMap.Size);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Both sides: thin things (signs, awnings, leaves of a wall) have only one.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(depth.Id);
        int mvp = depth.Locs[(int)ShaderLocationIndex.MatrixMvp];
        int before = DrawCalls;

        var list = statics.Current;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Flat || !e.CastShadows || e.Material.Transparent || !cam.DrawsLayer(e.Layer)) continue;
            if (!ViewMath.BoxVisible(box, e.Mesh.Min, e.Mesh.Max)) continue;
            if (!Rlgl.EnableVertexArray(e.Mesh.Mesh.VaoId)) continue;
            Rlgl.SetUniformMatrix(mvp, viewProj.ToRay());
            Rlgl.DrawVertexArrayElements(0, e.Mesh.Mesh.TriangleCount * 3, null);
            Count(e.Mesh.Mesh.TriangleCount);
        }

        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsBatched || !r.CastShadows || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            var mesh = r.DrawMesh;
            if (mesh == null || r.DrawMaterial.Transparent || r.DrawMaterial.Unlit) continue;
            var gpu = cache.Get(mesh);
            if (gpu == null) continue;
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Center, model);
            float radius = gpu.Radius * MaxScale(model);
            // Specks cast no shadow worth a draw.
            if (radius < 0.12f || !ViewMath.SphereVisible(box, centre, radius)) continue;
            if (!casters.TryGetValue(gpu, out var copies))
            {
                copies = new List<Matrix4x4>(InitialCopies);
                casters[gpu] = copies;
            }
            copies.Add(model);
        }
        foreach (var (gpu, copies) in casters)
        {
            if (copies.Count == 0) continue;
            if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId))
            {
                copies.Clear();
                continue;
            }
            if (copies.Count >= InstancingThreshold && shaders.InstancedOk)
            {
                Rlgl.EnableShader(shaders.DepthInstanced.Id);
                Rlgl.SetUniformMatrix(shaders.DepthInstancedViewProj, viewProj.ToRay());
                DrawCopies(gpu, copies, shaders.DepthInstanceAttrib);
                Rlgl.EnableShader(depth.Id);
                Count(gpu.Mesh.TriangleCount * copies.Count);
            }
            else
            {
                foreach (var model in copies)
                {
                    Rlgl.SetUniformMatrix(mvp, (model * viewProj).ToRay());
                    Rlgl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
                    Count(gpu.Mesh.TriangleCount);
                }
            }
            copies.Clear();
        }
        // Meshes freed since (a scene gone) leave the list of casters.
        if (groupFrames % 600 == 599) PruneCasters();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        ShadowMapDrawCalls = DrawCalls - before;
        return true;
    }

    private readonly List<GpuMesh> goneCasters = new();

    private void PruneCasters()
    {
        goneCasters.Clear();
        foreach (var (gpu, _) in casters)
            if (gpu.Disposed) goneCasters.Add(gpu);
        foreach (var gpu in goneCasters) casters.Remove(gpu);
    }

    private static float MaxScale(in Matrix4x4 model) =>
        MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));

    /// <summary>Draws the copies of one mesh in one call, their placements as a per-instance attribute (the
    /// program and the vertex array are bound by the caller).</summary>
    private unsafe void DrawCopies(GpuMesh gpu, List<Matrix4x4> models, int attrib)
    {
        // Each placement goes in as it is: a row-vector matrix read column by column is the column-vector one.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(models);
        InstanceBuffer(span);
        uint loc = (uint)attrib;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.Mesh.TriangleCount * 3, null, span.Length);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor(loc + i, 0);
            Rlgl.DisableVertexAttribute(loc + i);
        }
    }

    private void DrawCamera(RenderRegistry registry, PCamera cam, int rw, int rh, QualityProfile quality)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * rw), y = (int)MathF.Round(vp.Y * rh);
        int w = (int)MathF.Round(vp.XMax * rw) - x, h = (int)MathF.Round(vp.YMax * rh) - y;
        if (w <= 0 || h <= 0) return;
        var env = registry.Environment;
        var camTransform = cam.Transform;
        var camPos = camTransform.Position;
        var view = ViewMath.View(camPos, camTransform.Rotation);
        float aspect = (float)w / h;
        var proj = cam.Orthographic
            ? ViewMath.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
            : ViewMath.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        var viewProj = view * proj;
        ViewMath.Planes(viewProj, planes);

        // Clear only this camera's rectangle, with the sky's horizon colour: what the fog fades into.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
        var sky = !cam.ClearWithSky ? null : SkyOverrides.TryGetValue(cam, out var own) ? own : env.Skybox;
        var clear = sky is SkyMaterial sm ? sm.HorizonColor : sky?.Color ?? cam.ClearColor;
        Rlgl.ClearColor(Byte(clear.R), Byte(clear.G), Byte(clear.B), 255);
        Rlgl.ClearScreenBuffers();
        int glY = rh - (y + h);
        Rlgl.Viewport(x, glY, w, h);

        // 3D pass with our own matrices.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj.ToRay());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ToRay());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors the world (see ViewMath): front faces come out clockwise, so cull the others.
        Rlgl.SetCullFace(0);

        // The quality's detail distance is where the view ends: the fog is thick by then, so nothing pops.
        float reach = cam.Orthographic ? cam.FarClip : cam.FarClip * Math.Clamp(quality.DetailDistance, 0.05f, 1f);
        var forward = camTransform.Forward;
        cameraFeatures = cam.Orthographic ? LitFeatures.None
            : (sunShadows ? LitFeatures.Shadowed : LitFeatures.None) | (lights.Count > 0 ? LitFeatures.LocalLights : LitFeatures.None);
        SetFrameUniforms(registry, env, cam, camPos, forward, clear, viewProj, reach);
        lastMaterial = null;
        if ((cameraFeatures & LitFeatures.Shadowed) != 0)
        {
            // The map stays bound on the second unit for every surface of this camera.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        // On-screen pixels per metre at unit depth, for skipping what would come out smaller than a pixel or two.
        float focal = cam.Orthographic ? h / (2 * MathF.Max(cam.OrthographicSize, 1e-3f))
            : h / (2 * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        // Opaque surfaces replace what is behind them: blending would read every pixel back for nothing.
        Rlgl.DisableColorBlend();
        frameViewProj = viewProj;
        DrawRenderers(registry, cam, camPos, forward, quality, reach, focal);
        DrawStatics(cam, camPos, forward, reach);
        EndOpaque();
        if (sky is SkyMaterial skyMat && shaders.SkyOk) DrawSky(skyMat, viewProj, camPos, x, glY, w, h);
        Rlgl.EnableColorBlend();
        if (!cam.Orthographic) DrawGroundShadows(registry, camPos, viewProj, quality);
        DrawTransparent();
        Rlgl.DisableBackfaceCulling();
        DrawLines(registry, cam);
        DrawParticles(registry, cam, quality);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if ((cameraFeatures & LitFeatures.Shadowed) != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndScissorMode();
    }

    private void DrawSky(SkyMaterial sky, Matrix4x4 viewProj, Vector3 camPos, int x, int glY, int w, int h)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        var s = shaders.Sky;
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValueMatrix(s, shaders.SkyInvViewProj, inv.ToRay());
        shaders.Set(s, shaders.SkyCamPos, camPos);
        shaders.Set(s, shaders.SkyViewport, new Vector4(x, glY, w, h));
        shaders.Set(s, shaders.SkyTop, sky.TopColor.Rgb());
        shaders.Set(s, shaders.SkyHorizon, sky.HorizonColor.Rgb());
        shaders.Set(s, shaders.SkyGround, sky.GroundColor.Rgb());
        shaders.Set(s, shaders.SkySunColor, sky.SunColor.Rgb());
        shaders.Set(s, shaders.SkySunDir, sky.SunDirection);
        shaders.Set(s, shaders.SkySunSize, Math.Max(0.002f, sky.SunSize));
        shaders.Set(s, shaders.SkyNight, sky.IsNight ? 1 : 0);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Drawn last among the opaque surfaces, with the depth test on: only the pixels nothing covers are shaded.
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, SkyDepth);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, SkyDepth);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, SkyDepth);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        Count(2);
        // The batch just drawn went through the sky shader; the next material must be set again.
        lastMaterial = null;
    }

    private void SetFrameUniforms(RenderRegistry registry, RenderEnvironment env, PCamera cam, Vector3 camPos, Vector3 forward, Platform.Color clear, Matrix4x4 viewProj, float reach)
    {
        if (!shaders.LitOk) return;
        var light = registry.MainLight;
        var dir = light != null ? light.Direction : new Vector3(0, -1, 0);
        var lightColor = light != null ? light.Color.Rgb() * light.Intensity : Vector3.Zero;
        Vector4 fog;
        Vector2 range;
        if (cam.Orthographic)
        {
            fog = Vector4.Zero;
            range = new Vector2(reach, reach + 1);
        }
        else if (env.FogEnabled)
        {
            // The fog keeps its shape when the quality draws less far: both ends come in with the view's end.
            float k = cam.FarClip > 0 ? reach / cam.FarClip : 1;
            fog = new Vector4(env.FogColor.Rgb(), 1);
            float end = env.FogEnd > 0 ? Math.Min(env.FogEnd * k, reach) : reach;
            float start = env.FogStart > 0 ? Math.Min(env.FogStart * k, end * 0.99f) : end * 0.35f;
            range = new Vector2(start, end);
        }
        else
        {
            // No fog asked for: still fade the last stretch into the sky so the far clip is not a hard edge.
            fog = new Vector4(clear.Rgb(), 1);
            range = new Vector2(reach * 0.8f, reach);
        }
        var ambient = env.AmbientColor.Rgb() * env.AmbientIntensity;
        frameValues = new FrameValues(dir, lightColor, ambient, camPos, forward, fog, range, viewProj);
        frameStamp++;
    }

    /// <summary>What every variant of the lit shader is told once per camera.</summary>
    private readonly record struct FrameValues(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos,
        Vector3 ViewForward, Vector4 Fog, Vector2 FogRange, Matrix4x4 ViewProj);

    /// <summary>Gives a variant this camera's uniforms unless it holds them already (variants are compiled as
    /// they are first needed, and most frames use only a few).</summary>
    private void EnsureFrame(ShaderLib.Locations l)
    {
        if (l.FrameStamp == frameStamp) return;
        l.FrameStamp = frameStamp;
        var s = l.Shader;
        var f = frameValues;
        shaders.Set(s, l.LightDir, f.LightDir);
        shaders.Set(s, l.LightColor, f.LightColor);
        shaders.Set(s, l.Ambient, f.Ambient);
        shaders.Set(s, l.ViewPos, f.ViewPos);
        shaders.Set(s, l.ViewForward, f.ViewForward);
        shaders.Set(s, l.FogColor, f.Fog);
        shaders.Set(s, l.FogRange, f.FogRange);
        shaders.Set(s, l.Texture0, 0);
        if (l.ViewProj >= 0) Raylib.SetShaderValueMatrix(s, l.ViewProj, f.ViewProj.ToRay());
        if ((l.Features & LitFeatures.Shadowed) != 0)
        {
            Raylib.SetShaderValueMatrix(s, l.ShadowMatrix, sunFrustum.ToTexture.ToRay());
            shaders.Set(s, l.ShadowNormalOffset, ShadowNormalTexels * 2 * sunFrustum.HalfSize / Math.Max(1, shadowMap.Size));
            shaders.Set(s, l.ShadowMap, 1);
            shaders.Set(s, l.ShadowParams, new Vector3(shadowMap.Size, ShadowBias, 0.8f));
        }
        // The lights go to the program draw by draw (see LightDraw).
        l.LightMask = uint.MaxValue;
        boundProgram = s.Id;
    }

    private readonly Vector4[] drawLightPos = new Vector4[ShaderLib.MaxLights];
    private readonly Vector4[] drawLightDirs = new Vector4[ShaderLib.MaxLights];
    private readonly Vector4[] drawLightColors = new Vector4[ShaderLib.MaxLights];

    /// <summary>Gives a program with local lights the lights of a mask, unless it holds them already; the places
    /// the variant has beyond them get lights of no colour.</summary>
    private void SendLights(ShaderLib.Locations l, uint mask)
    {
        if (l.Lights == 0 || mask == l.LightMask) return;
        l.LightMask = mask;
        int n = lights.Gather(mask, drawLightPos, drawLightDirs, drawLightColors);
        for (int i = n; i < l.Lights; i++)
        {
            drawLightPos[i] = new Vector4(0, -1e4f, 0, 1);
            drawLightDirs[i] = new Vector4(0, -1, 0, -2);
            drawLightColors[i] = Vector4.Zero;
        }
        // The arrays go to the program in use.
        Rlgl.EnableShader(l.Shader.Id);
        ShaderLib.SetVec4s(l.LightPos, drawLightPos.AsSpan(0, l.Lights));
        ShaderLib.SetVec4s(l.LightDirs, drawLightDirs.AsSpan(0, l.Lights));
        ShaderLib.SetVec4s(l.LightColors, drawLightColors.AsSpan(0, l.Lights));
        boundProgram = l.Shader.Id;
    }

    private void UseMaterial(PMaterial m)
    {
        if (ReferenceEquals(m, lastMaterial) && m.Version == lastMaterialVersion) return;
        lastMaterial = m;
        lastMaterialVersion = m.Version;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.Get(m.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRay();
        if (!shaders.LitOk) return;
        materialFeatures = Features(m, LitFeatures.None);
        materialLit = !m.Unlit && (cameraFeatures & LitFeatures.LocalLights) != 0;
        Activate(Program(materialFeatures, 0), m);
    }

    // What UseMaterial chose last: the features of the material's variant (without local lights), whether the
    // camera's lights reach it, and the program in use.
    private LitFeatures materialFeatures;
    private bool materialLit;
    private ShaderLib.Locations? currentLocs;

    /// <summary>Makes a program the one the next draws use, with this camera's uniforms and the material's.</summary>
    private void Activate(ShaderLib.Locations l, PMaterial m)
    {
        material.Shader = l.Shader;
        currentLocs = l;
        EnsureFrame(l);
        if (!ReferenceEquals(l.HeldMaterial, m) || l.HeldVersion != m.Version || l.HeldStamp != frameStamp) SetMaterialUniforms(l, m);
    }

    /// <summary>
    /// Before a draw of the current material covering a box of the world: under a software rasteriser every light
    /// a program takes costs every pixel it shades, so the draw takes the variant of as many lights as reach the
    /// box (none for most), given those lights.
    /// </summary>
    private void LightDraw(Vector3 min, Vector3 max)
    {
        if (!materialLit || lastMaterial == null) return;
        uint mask = lights.MaskFor(min, max);
        var l = Program(materialFeatures, System.Numerics.BitOperations.PopCount(mask));
        if (!ReferenceEquals(l, currentLocs)) Activate(l, lastMaterial);
        SendLights(l, mask);
    }

    /// <summary>A material's own uniforms, set once per material rather than on every draw (what raylib's own mesh
    /// drawing would set each time). Setting a uniform leaves the program in use.</summary>
    private void SetMaterialUniforms(ShaderLib.Locations l, PMaterial m)
    {
        l.HeldMaterial = m;
        l.HeldVersion = m.Version;
        l.HeldStamp = frameStamp;
        var s = l.Shader;
        shaders.Set(s, l.UvTransform, new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        shaders.Set(s, l.Emission, m.IsEmissive ? m.EmissionColor.Rgb() : Vector3.Zero);
        shaders.Set(s, l.Unlit, m.Unlit ? 1 : 0);
        var c = m.Color;
        shaders.Set(s, l.ColDiffuse, new Vector4(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1)));
        if (l.GiveWay >= 0) shaders.Set(s, l.GiveWay, m.GivesWayToLights ? lights.GiveWay : Vector2.Zero);
        if (l.WindowGrid >= 0) shaders.Set(s, l.WindowGrid, m.WindowGrid);
        boundProgram = s.Id;
    }

    /// <summary>
    /// What the variant of the lit shader a material is drawn with by the current camera does, local lights aside:
    /// only surfaces that can have holes pay for the cut-out test, only textured ones for the lookup, lit ones take
    /// the camera's shadow map, and a glowing facade its windows.
    /// </summary>
    private LitFeatures Features(PMaterial m, LitFeatures extra)
    {
        bool cut = m.Transparent || m.Color.A < 0.05f || cache.HasCutout(m.MainTexture) || !shaders.OpaqueOk || (extra & LitFeatures.Instanced) != 0;
        var f = extra | (cut ? LitFeatures.Cutout | LitFeatures.Textured : m.MainTexture == null ? LitFeatures.None : LitFeatures.Textured);
        if (m.Unlit) return f;
        f |= cameraFeatures & LitFeatures.Shadowed;
        if (m.IsEmissive && m.MainTexture != null && m.WindowGrid.X > 0 && m.WindowGrid.Y > 0 && (extra & LitFeatures.Instanced) == 0)
            f |= LitFeatures.Windows;
        return f;
    }

    /// <summary>The program of these features taking this many local lights; a variant that does not compile falls
    /// back to the plainer one.</summary>
    private ShaderLib.Locations Program(LitFeatures f, int lightCount)
    {
        var basic = f & (LitFeatures.Cutout | LitFeatures.Textured | LitFeatures.Instanced);
        return (lightCount > 0 ? shaders.Get(f | LitFeatures.LocalLights, lightCount) : null)
               ?? shaders.Get(f) ?? shaders.Get(basic) ?? shaders.LitLocs!;
    }

    // What DrawOpaque left bound, so that draws of one material one after another change only their matrices.
    private uint boundProgram, boundTexture;
    private Matrix4x4 frameViewProj;

    /// <summary>
    /// Draws one opaque mesh with the material <see cref="UseMaterial"/> chose, leaving the program and texture
    /// bound for the next. raylib's DrawMesh binds and unbinds the program, every texture and the vertex array and
    /// sets every uniform on each call; a software rasteriser then validates its whole pipeline again, which cost
    /// about as much as a thousand triangles a call.
    /// </summary>
    private unsafe void DrawOpaque(GpuMesh gpu, in Matrix4x4 model, bool identity)
    {
        if (!shaders.LitOk)
        {
            // raylib's default shader, whose colour UseMaterial does not set: raylib's own drawing does.
            Raylib.DrawMesh(gpu.Mesh, material, model.ToRay());
            Count(gpu.Mesh.TriangleCount);
            boundProgram = boundTexture = 0;
            return;
        }
        if (materialLit)
        {
            if (identity) LightDraw(gpu.Min, gpu.Max);
            else
            {
                var centre = Vector3.Transform(gpu.Center, model);
                var reach = new Vector3(gpu.Radius * MaxScale(model));
                LightDraw(centre - reach, centre + reach);
            }
        }
        var s = material.Shader;
        if (s.Id != boundProgram)
        {
            Rlgl.EnableShader(s.Id);
            boundProgram = s.Id;
        }
        uint tex = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        if (tex != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            boundTexture = tex;
        }
        int* locs = s.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], (identity ? frameViewProj : model * frameViewProj).ToRay());
        int modelLoc = locs[(int)ShaderLocationIndex.MatrixModel], normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, identity ? Matrix4x4.Identity : model.ToRay());
        if (normalLoc >= 0)
        {
            // The shader wants the inverse transpose in its own convention, which is the inverse in this one.
            var normal = Matrix4x4.Identity;
            if (!identity && !Matrix4x4.Invert(model, out normal)) normal = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(normalLoc, normal);
        }
        if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
        Count(gpu.Mesh.TriangleCount);
    }

    /// <summary>Unbinds what DrawOpaque left bound, before raylib's own drawing goes on.</summary>
    private void EndOpaque()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
    }

    private void DrawStatics(PCamera cam, Vector3 camPos, Vector3 forward, float reach)
    {
        var list = statics.Current;
        if (staticOrder.Length < list.Count)
        {
            staticOrder = new int[list.Count * 2];
            staticDistances = new float[list.Count * 2];
        }
        float far = cam.FarClip;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!cam.DrawsLayer(e.Layer)) continue;
            var gpu = e.Mesh;
            if (!ViewMath.BoxVisible(planes, gpu.Min, gpu.Max)) continue;
            float d = DistanceToBox(camPos, gpu.Min, gpu.Max);
            // The view ends at a depth, as the fog does: a cell wholly deeper is not drawn.
            if (!cam.Orthographic && NearestDepth(camPos, forward, gpu.Min, gpu.Max) > (e.Flat ? far : reach)) continue;
            // Ground after everything standing on it, and the higher of two ground layers (a road on the grass,
            // a path in a park) first, so a lower layer is rejected by the depth test instead of shaded twice.
            staticDistances[n] = e.Flat ? GroundKey - gpu.Max.Y * 100000f + d * 0.1f : d;
            staticOrder[n] = i;
            n++;
        }
        // Nearest first: what is drawn later behind it fails the depth test before it is shaded.
        Array.Sort(staticDistances, staticOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var e = list[staticOrder[k]];
            UseMaterial(e.Material);
            DrawOpaque(e.Mesh, Matrix4x4.Identity, true);
        }
    }

    private const float GroundKey = 1e7f;

    private static float NearestDepth(Vector3 camPos, Vector3 forward, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Vector3.Dot(centre - camPos, forward) - Vector3.Dot(half, Vector3.Abs(forward));
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private void DrawRenderers(RenderRegistry registry, PCamera cam, Vector3 camPos, Vector3 forward, QualityProfile quality, float reach, float focal)
    {
        transparent.Clear();
        var list = registry.Renderers;
        float minPixels = quality.SmallObjectPixels;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsBatched || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            var mesh = r.DrawMesh;
            if (mesh == null) continue;
            var gpu = cache.Get(mesh);
            if (gpu == null) continue;
            var model = r.Transform.LocalToWorld;
            var center = Vector3.Transform(gpu.Center, model);
            float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            float radius = gpu.Radius * scale;
            if (!ViewMath.SphereVisible(planes, center, radius)) continue;
            float dist = Vector3.Distance(center, camPos) - radius;
            float depth = 1;
            if (!cam.Orthographic)
            {
                depth = Vector3.Dot(center - camPos, forward);
                // Beyond the view's end (the fog is thick by then), or a speck smaller than the quality draws.
                if (depth - radius > reach || (depth > radius && 2 * radius * focal < minPixels * depth)) continue;
            }
            // A round primitive drawn small (a signal lamp, a wheel down the street) takes half the segments.
            if (depth > radius && 2 * radius * focal < LowDetailPixels * depth && Platform.Mesh.LowDetailPrimitive(r.Shape) is { } low && cache.Get(low) is { } lowGpu)
                gpu = lowGpu;
            var m = r.DrawMaterial;
            if (m.Transparent)
            {
                transparent.Add((r, dist));
                continue;
            }
            var key = (gpu, m);
            if (!groups.TryGetValue(key, out var list2))
            {
                list2 = spareLists.Count > 0 ? spareLists.Pop() : new List<Matrix4x4>(InitialCopies);
                groups[key] = list2;
            }
            list2.Add(model);
        }
        foreach (var ((gpu, m), models) in groups)
        {
            if (models.Count == 0) continue;
            groupLastDrawn[(gpu, m)] = groupFrames;
            if (models.Count >= InstancingThreshold && shaders.InstancedOk) DrawInstanced(gpu, m, models);
            else
            {
                UseMaterial(m);
                foreach (var model in models) DrawOpaque(gpu, model, false);
            }
            models.Clear();
        }
        // Each mesh and material keeps its own list from frame to frame, grown once to the most copies it needed;
        // now and then the pairs whose GPU mesh was freed, or that nothing drew for about a minute (a scene gone,
        // its materials with it), are let go. A pair only out of view for a while keeps its list: a car coming
        // round the corner again would otherwise make a new one.
        if (++groupFrames % 600 == 0) PruneGroups();
    }

    private const long GroupIdleFrames = 3600;
    private long groupFrames;
    // Lists of pairs let go, kept for the next pair: a traffic car's body seen again after a minute out of view
    // would otherwise make a new list and grow it again. The lists of the prune itself are made at their size.
    private const int InitialCopies = 16;
    private const int MaxSpareLists = 64;
    private readonly Stack<List<Matrix4x4>> spareLists = new(MaxSpareLists);
    private readonly List<(GpuMesh, PMaterial)> emptyGroups = new(256);

    private void PruneGroups()
    {
        emptyGroups.Clear();
        foreach (var (key, _) in groups)
            if (key.Item1.Disposed || groupFrames - groupLastDrawn.GetValueOrDefault(key, groupFrames) > GroupIdleFrames) emptyGroups.Add(key);
        foreach (var key in emptyGroups)
        {
            if (groups.Remove(key, out var spare) && spareLists.Count < MaxSpareLists)
            {
                spare.Clear();
                spareLists.Push(spare);
            }
            groupLastDrawn.Remove(key);
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            var r = transparent[i].R;
            var gpu = cache.Get(r.DrawMesh!);
            if (gpu == null) continue;
            UseMaterial(r.DrawMaterial);
            var model = r.Transform.LocalToWorld;
            if (materialLit)
            {
                var centre = Vector3.Transform(gpu.Center, model);
                var reach = new Vector3(gpu.Radius * MaxScale(model));
                LightDraw(centre - reach, centre + reach);
            }
            Raylib.DrawMesh(gpu.Mesh, material, model.ToRay());
            Count(gpu.Mesh.TriangleCount);
        }
        Rlgl.EnableDepthMask();
    }

    private static readonly Comparison<(MeshRenderer R, float Distance)> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private unsafe void DrawInstanced(GpuMesh gpu, PMaterial m, List<Matrix4x4> models)
    {
        var features = Features(m, LitFeatures.Instanced);
        uint mask = 0;
        if (!m.Unlit && (cameraFeatures & LitFeatures.LocalLights) != 0)
        {
            // The lights that reach any of the copies.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var model in models)
            {
                var centre = Vector3.Transform(gpu.Center, model);
                var reach = new Vector3(gpu.Radius * MaxScale(model));
                min = Vector3.Min(min, centre - reach);
                max = Vector3.Max(max, centre + reach);
            }
            mask = lights.MaskFor(min, max);
        }
        var l = Program(features, System.Numerics.BitOperations.PopCount(mask));
        if (l.InstanceAttrib < 0) l = shaders.InstancedLocs!;
        var s = l.Shader;
        var tex = cache.Get(m.MainTexture);
        EnsureFrame(l);
        SetMaterialUniforms(l, m);
        SendLights(l, mask);
        Rlgl.EnableShader(s.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
        if (Rlgl.EnableVertexArray(gpu.Mesh.VaoId))
        {
            DrawCopies(gpu, models, l.InstanceAttrib);
            Rlgl.DisableVertexArray();
            Count(gpu.Mesh.TriangleCount * models.Count);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
        // The next material sets its uniforms again: they went to the instanced program.
        lastMaterial = null;
    }

    /// <summary>
    /// Builds and draws the soft shadows on the ground near the camera in one call. In sunlight without a shadow
    /// map they reach away from the sun, as dark as the sun's share of the light on the ground; with a map, and at
    /// night, they are the darkening right under things that the sky's light does not reach.
    /// </summary>
    private void DrawGroundShadows(RenderRegistry registry, Vector3 camPos, Matrix4x4 viewProj, QualityProfile quality)
    {
        if (!shaders.ShadeOk || quality.ShadowReach <= 0) return;
        var sun = registry.MainLight;
        var reach = Vector2.Zero;
        float foot = 0.5f, far = 0.5f;
        if (SunUp(sun))
        {
            var d = sun!.Direction;
            float down = -d.Y;
            var flat = new Vector2(d.X, d.Z);
            float direct = sun.Intensity * down * (sun.Color.R + sun.Color.G + sun.Color.B) / 3f;
            var a = frameValues.Ambient;
            float sky = (a.X + a.Y + a.Z) / 3f;
            // The share of the ground's light a shadow takes away.
            float share = direct / MathF.Max(direct + sky, 1e-3f);
            if (sunShadows)
            {
                foot = far = Math.Clamp(share * 0.55f, 0.2f, 0.4f);
            }
            else
            {
                if (flat.LengthSquared() > 1e-8f) reach = Vector2.Normalize(flat) * MathF.Min(flat.Length() / down, 2.5f);
                foot = Math.Clamp(share * 1.15f, 0.3f, 0.75f);
                far = foot * 0.85f;
            }
        }
        groundShadows.Build(registry.ContactShadows, camPos, planes,
            new ContactShadowBuilder.Settings(reach, foot, far, quality.ShadowReach, quality.ShadowSegments));
        if (groundShadows.VertexCount == 0) return;
        var s = shaders.Shade;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(s.Id);
        Rlgl.SetUniformMatrix(shaders.ShadeMvp, viewProj.ToRay());
        shaders.Set(s, shaders.ShadeViewPos, frameValues.ViewPos);
        shaders.Set(s, shaders.ShadeViewForward, frameValues.ViewForward);
        shaders.Set(s, shaders.ShadeFogRange, frameValues.Fog.W > 0 ? frameValues.FogRange : new Vector2(1e6f, 1e6f + 1));
        shaders.Set(s, shaders.ShadeLift, 0.25f);
        // Black: the same darkening under raylib's plain and premultiplied blending alike.
        shaders.Set(s, shaders.ShadeColor, Vector3.Zero);
        groundShadowPass.Draw(groundShadows.Vertices, groundShadows.Indices);
        Count(groundShadows.Indices.Length / 3);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        boundProgram = boundTexture = 0;
        lastMaterial = null;
    }

    // The placements of the frame's instanced groups, one kept buffer for each group's place in the frame's order,
    // refilled every frame and grown when a group outgrows it: making and freeing a buffer per group per frame was
    // a twelfth of the main thread's time. Each buffer is written once a frame, after the last frame's draws from
    // it were presented, so the driver never waits on the rasteriser to overwrite one.
    private readonly List<(uint Id, int Bytes)> instanceBuffers = new();
    private int instanceSlot;

    private unsafe uint InstanceBuffer(ReadOnlySpan<Matrix4x4> models)
    {
        int bytes = models.Length * sizeof(Matrix4x4);
        if (instanceSlot == instanceBuffers.Count) instanceBuffers.Add((0, 0));
        var (id, size) = instanceBuffers[instanceSlot];
        fixed (Matrix4x4* p = models)
        {
            if (bytes > size)
            {
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
                size = Math.Max(bytes, InitialCopies * sizeof(Matrix4x4));
                id = Rlgl.LoadVertexBuffer(null, size, true);
                instanceBuffers[instanceSlot] = (id, size);
            }
            // Binds the buffer too, for the attribute pointers that follow.
            Rlgl.UpdateVertexBuffer(id, p, bytes, 0);
        }
        instanceSlot++;
        return id;
    }

    private void DrawLines(RenderRegistry registry, PCamera cam)
    {
        var lines = registry.Lines;
        if (lines.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (!cam.DrawsLayer(line.GameObject.Layer)) continue;
            int n = line.PositionCount;
            if (n < 2) continue;
            var colour = line.Color;
            if (line.Material != null)
            {
                var mc = line.Material.Color;
                colour = new Platform.Color(colour.R * mc.R, colour.G * mc.G, colour.B * mc.B, colour.A * mc.A);
            }
            var c = colour.ToRay();
            int segments = line.Loop ? n : n - 1;
            Rlgl.CheckRenderBatchLimit(segments * 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int i = 0; i < segments; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition((i + 1) % n);
                float ta = n > 1 ? (float)i / (n - 1) : 0, tb = n > 1 ? (float)Math.Min(i + 1, n - 1) / (n - 1) : 0;
                float wa = line.StartWidth + (line.EndWidth - line.StartWidth) * ta;
                float wb = line.StartWidth + (line.EndWidth - line.StartWidth) * tb;
                var d = b - a;
                // A flat ribbon on the ground plane: its width lies across the segment, horizontally.
                var side = new Vector3(d.Z, 0, -d.X);
                if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
                side = Vector3.Normalize(side);
                var sa = side * (wa * 0.5f);
                var sb = side * (wb * 0.5f);
                // Overlap the joints a little so corners do not open up.
                var ext = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) * (MathF.Min(wa, wb) * 0.5f) : Vector3.Zero;
                V(a - sa - ext); V(a + sa - ext); V(b + sb + ext); V(b - sb + ext);
            }
            Rlgl.End();
            Count(segments * 2);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawParticles(RenderRegistry registry, PCamera cam, QualityProfile quality)
    {
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;
        int stride = quality.ParticleShare >= 0.99f ? 1 : Math.Max(1, (int)MathF.Round(1f / quality.ParticleShare));
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(particleTexture.Get().Id);
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            if (!cam.DrawsLayer(ps.GameObject.Layer)) continue;
            var parts = ps.Particles;
            if (parts.Length == 0) continue;
            Rlgl.CheckRenderBatchLimit(Math.Min(parts.Length, 2000) * 4);
            Rlgl.Begin(DrawMode.Quads);
            int inBatch = 0;
            for (int i = 0; i < parts.Length; i += stride)
            {
                ref readonly var p = ref parts[i];
                if (inBatch++ >= 2000)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(particleTexture.Get().Id);
                    Rlgl.Begin(DrawMode.Quads);
                    inBatch = 0;
                }
                var c = p.Color.ToRay();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                float half = p.Size * 0.5f;
                float speed = p.Velocity.Length();
                Vector3 ax, ay;
                if (speed > 6f)
                {
                    // Fast particles (rain) are drawn as streaks along their motion.
                    var along = p.Velocity / speed;
                    var toCam = camPos - p.Position;
                    var side = Vector3.Cross(along, toCam);
                    if (side.LengthSquared() < 1e-8f) side = right;
                    ax = Vector3.Normalize(side) * half * 0.5f;
                    ay = along * MathF.Max(half, MathF.Min(speed * 0.03f, 1.2f));
                }
                else
                {
                    ax = right * half;
                    ay = up * half;
                }
                Rlgl.TexCoord2f(0, 0); V(p.Position - ax + ay);
                Rlgl.TexCoord2f(0, 1); V(p.Position - ax - ay);
                Rlgl.TexCoord2f(1, 1); V(p.Position + ax - ay);
                Rlgl.TexCoord2f(1, 0); V(p.Position + ax + ay);
            }
            Rlgl.End();
            Count((parts.Length + stride - 1) / stride * 2);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private static void V(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        groundShadowPass.Dispose();
        shadowMap.Dispose();
        foreach (var (id, _) in instanceBuffers) Rlgl.UnloadVertexBuffer(id);
        particleTexture.Dispose();
        statics.Dispose();
        cache.Dispose();
        shaders.Dispose();
    }
}
