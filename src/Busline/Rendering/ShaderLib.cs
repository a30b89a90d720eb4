using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>What a variant of the lit surface shader does beyond lighting by the sun and the ambient light.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,

    /// <summary>Discards nearly clear pixels (surfaces with holes, and everything see-through).</summary>
    Cutout = 1,

    /// <summary>Samples the material's texture (without it the surface is its colours alone).</summary>
    Textured = 2,

    /// <summary>Many copies in one draw, each placed by a per-instance matrix.</summary>
    Instanced = 4,

    /// <summary>The sun's light is taken away where the shadow map says something stands between.</summary>
    Shadowed = 8,

    /// <summary>The nearest point and spot lights (lamps, headlights) light the surface pixel by pixel.</summary>
    LocalLights = 16,

    /// <summary>The texture's window panes glow one by one (lit, dim or dark) instead of the whole surface.</summary>
    Windows = 32,
}

/// <summary>
/// The shaders of the 3D pass, written for GLSL 330: the lit surface shader every mesh is drawn with, in variants
/// (directional light and ambient per vertex, emission, texture tiling and scrolling, fog with the view depth; and
/// as <see cref="LitFeatures"/> ask, the shadow map, the local lights and lit windows), compiled the first time a
/// variant is asked for; the sky shader that paints the gradient, the sun or moon and the stars behind a camera's
/// view; the shader of the soft shadows laid on the ground; and the depth-only shader of the shadow map.
/// </summary>
public sealed class ShaderLib : IDisposable
{
    /// <summary>The most point and spot lights a draw takes (the variant with <see cref="LitFeatures.LocalLights"/>
    /// of the most lights).</summary>
    public const int MaxLights = 12;

    // Lighting by the sun and the ambient light is worked out per vertex: the light is directional and has no
    // highlight, so on the flat faces this scenery is made of it is the same as per pixel, and a software
    // rasteriser shades several times as many pixels as it transforms vertices. What varies across a face is
    // worked out per pixel only where a variant asks: the shadow map, the pools of the local lights (a lamp lights
    // a spot of a road quad tens of metres long), the window panes. The fog runs with the view depth (not the
    // distance), which interpolates exactly across the largest ground triangle; the renderer cuts the view off at
    // that depth too.
    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProj;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec2 fogRange;
        uniform vec4 colDiffuse;
        uniform int unlit;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;
        #if CUTOUT
        out float fragDistance;
        #endif
        #if SHADOWED
        uniform mat4 shadowMatrix;
        uniform float shadowNormalOffset;
        out vec3 fragSun;
        out vec3 fragShadow;
        #endif
        #if LOCAL_LIGHTS
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragAlbedo;
        #endif
        #if WINDOWS
        flat out float fragWall;
        #endif
        void main()
        {
        #if INSTANCED
            vec3 world = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = viewProj * vec4(world, 1.0);
        #else
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 base = vertexColor * colDiffuse;
        #if CUTOUT
            fragDistance = distance(world, viewPos);
        #endif
        #if SHADOWED
            fragSun = vec3(0.0);
            // Looked up a little off the surface, along its normal, so a lit face does not shadow itself.
            fragShadow = (shadowMatrix * vec4(world + n * shadowNormalOffset, 1.0)).xyz;
        #endif
        #if LOCAL_LIGHTS
            fragWorld = world;
            fragNormal = n;
            fragAlbedo = base.rgb;
        #endif
        #if WINDOWS
            // The wall's plane, the same at every corner of a flat wall: which building a pane is on.
            fragWall = dot(world, n);
        #endif
            fragFog = (dot(world - viewPos, viewForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            if (unlit == 1)
            {
                fragColor = base;
                fragFog = 0.0;
                return;
            }
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little more light from the sky than from the ground keeps shaded sides readable.
            float hemi = 0.8 + 0.2 * n.y;
        #if SHADOWED
            fragColor = vec4(base.rgb * ambient * hemi, base.a);
            fragSun = base.rgb * lightColor * diffuse;
        #else
            fragColor = vec4(base.rgb * (ambient * hemi + lightColor * diffuse), base.a);
        #endif
        }
        """;

    // CUTOUT marks the variant for surfaces that can have holes: without the cut-out the rasteriser may test depth
    // before shading, which skips hidden pixels altogether. Without TEXTURED the surface saves the texture lookup,
    // the dearest step of a software rasteriser.
    private const string LitFragment = """
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec4 fogColor;
        uniform int unlit;
        out vec4 finalColor;
        #if CUTOUT
        in float fragDistance;
        uniform vec2 giveWay;
        #endif
        #if SHADOWED
        in vec3 fragSun;
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        // Texels across the map, depth bias, and where in the map (0 middle, 1 edge) the shadows start to fade.
        uniform vec3 shadowParams;
        float sunlight(vec3 p)
        {
            // Four neighbouring texels compared and blended by where the pixel lies between them: soft edges a
            // texel wide, for four lookups.
            float size = shadowParams.x;
            vec2 t = p.xy * size - 0.5;
            vec2 i = floor(t);
            vec2 f = t - i;
            vec2 uv = (i + 0.5) / size;
            float step1 = 1.0 / size;
            float d = p.z - shadowParams.y;
            float s00 = d <= texture(shadowMap, uv).r ? 1.0 : 0.0;
            float s10 = d <= texture(shadowMap, uv + vec2(step1, 0.0)).r ? 1.0 : 0.0;
            float s01 = d <= texture(shadowMap, uv + vec2(0.0, step1)).r ? 1.0 : 0.0;
            float s11 = d <= texture(shadowMap, uv + vec2(step1, step1)).r ? 1.0 : 0.0;
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            vec2 e = abs(p.xy * 2.0 - 1.0);
            return mix(lit, 1.0, smoothstep(shadowParams.z, 1.0, max(e.x, e.y)));
        }
        #endif
        #if LOCAL_LIGHTS
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragAlbedo;
        // Per light: position and 1/range^2; direction and the cosine of the cone's edge; colour and 1/(softness).
        // A variant takes a fixed number of lights: a software rasteriser unrolls the loop and runs every turn of it
        // for every pixel whatever a count in a uniform says, so each draw takes the variant of its own count.
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightDirs[LIGHTS];
        uniform vec4 lightColors[LIGHTS];
        vec3 localLight(vec3 p, vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 towards = lightPos[i].xyz - p;
                float d2 = dot(towards, towards);
                float fade = 1.0 - d2 * lightPos[i].w;
                fade = max(fade, 0.0);
                vec3 l = towards * inversesqrt(max(d2, 1e-4));
                float cone = clamp((dot(-l, lightDirs[i].xyz) - lightDirs[i].w) * lightColors[i].w, 0.0, 1.0);
                // The square root keeps the road lit where the beam grazes it (a headlight 0.8 m up, 15 m ahead).
                float facing = sqrt(max(dot(n, l), 0.0));
                sum += lightColors[i].rgb * (fade * fade * cone * cone * facing);
            }
            return sum;
        }
        #endif
        #if WINDOWS
        flat in float fragWall;
        uniform vec2 windowGrid;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        vec3 windowGlow(float alpha)
        {
            // The facade texture marks its glass with an alpha below 1.
            float glass = clamp((1.0 - alpha) * 2.0, 0.0, 1.0);
            if (glass <= 0.0) return vec3(0.0);
            vec2 g = fragUv * windowGrid;
            vec2 cell = floor(g);
            vec2 f = g - cell;
            float wall = floor(fragWall * 0.5 + 0.5);
            float r = hash(vec3(cell, wall));
            float r2 = hash(vec3(cell.yx + 31.0, wall * 1.7));
            float strength = max(emission.r, max(emission.g, emission.b));
            vec3 c;
            if (r < 0.4) return vec3(0.0);                                  // nobody home
            else if (r < 0.56) c = vec3(0.55, 0.36, 0.18) * 0.45;            // a lamp at the back of the room
            else if (r < 0.82) c = vec3(1.0, 0.78, 0.48) * (0.75 + 0.3 * r2); // warm light
            else if (r < 0.92) c = vec3(0.8, 0.9, 1.0) * 0.8;                 // an office's cool white
            else c = vec3(0.35, 0.48, 0.95) * (0.45 + 0.25 * r2);             // a television
            // Lit from the ceiling (the texture's v runs down the wall), and a curtain drawn across some.
            float k = 1.05 - 0.4 * f.y;
            if (r2 > 0.62 && (r2 > 0.81 ? f.x > 0.62 : f.x < 0.38)) k *= 0.35;
            return c * (k * glass * strength);
        }
        #endif
        void main()
        {
        #if TEXTURED
            vec4 texel = texture(texture0, fragUv);
        #else
            vec4 texel = vec4(1.0);
        #endif
            vec4 base = texel * fragColor;
        #if CUTOUT
            // A painted light pool near the camera gives way to the light the renderer casts there.
            if (giveWay.y > 0.0) base.a *= smoothstep(giveWay.x, giveWay.y, fragDistance);
            if (base.a < 0.02) discard;
        #endif
            if (unlit == 1) { finalColor = base; return; }
            vec3 colour = base.rgb;
        #if SHADOWED
            colour += texel.rgb * fragSun * sunlight(fragShadow);
        #endif
        #if LOCAL_LIGHTS
            colour += texel.rgb * fragAlbedo * localLight(fragWorld, normalize(fragNormal));
        #endif
        #if WINDOWS
            colour += windowGlow(texel.a);
        #else
            colour += emission;
        #endif
            colour = mix(colour, fogColor.rgb, clamp(fragFog, 0.0, 1.0) * fogColor.a);
        #if CUTOUT
            finalColor = vec4(colour, base.a);
        #else
            // Opaque: whatever the texture's alpha says (a facade marks its glass there), the picture is solid.
            finalColor = vec4(colour, 1.0);
        #endif
        }
        """;

    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        uniform vec4 viewportPx;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunColor;
        uniform vec3 sunDir;
        uniform float sunSize;
        uniform int night;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewportPx.xy) / viewportPx.zw * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float h = dir.y;
            vec3 col = h >= 0.0 ? mix(horizonColor, topColor, pow(clamp(h, 0.0, 1.0), 0.55))
                                : mix(horizonColor, groundColor, clamp(-h * 5.0, 0.0, 1.0));
            float ang = acos(clamp(dot(dir, sunDir), -1.0, 1.0));
            if (night == 1)
            {
                if (h > 0.0)
                {
                    vec3 q = dir * 220.0;
                    vec3 cell = floor(q);
                    float r = hash(cell);
                    if (r > 0.985)
                    {
                        vec3 c = cell + 0.5 + (vec3(hash(cell + 1.3), hash(cell + 2.7), hash(cell + 4.1)) - 0.5) * 0.6;
                        float s = 1.0 - smoothstep(0.0, 0.22 + 0.12 * fract(r * 91.0), length(q - c));
                        col += vec3(s) * (0.55 + 0.45 * fract(r * 37.0)) * smoothstep(0.0, 0.25, h);
                    }
                }
                float moon = 1.0 - smoothstep(sunSize * 0.9, sunSize, ang);
                // The crescent: the disc less a second disc nudged towards the upper right.
                vec3 side = normalize(cross(sunDir, vec3(0.0, 1.0, 0.0)) + vec3(0.0, 0.6, 0.0));
                float shade = 1.0 - smoothstep(sunSize * 0.8, sunSize * 0.95, acos(clamp(dot(dir, normalize(sunDir + side * sunSize * 0.9)), -1.0, 1.0)));
                col = mix(col, sunColor, moon * (1.0 - shade * 0.85));
                col += sunColor * exp(-ang / (sunSize * 3.0)) * 0.12;
            }
            else
            {
                float disc = 1.0 - smoothstep(sunSize * 0.8, sunSize, ang);
                col += sunColor * exp(-ang / (sunSize * 5.0)) * 0.35;
                col = mix(col, sunColor * 1.2, disc);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    // The soft shadows on the ground: black, as see-through as each corner says. Every corner is drawn towards the
    // eye along its own line of sight, which leaves it where it is on the screen but lets it pass the depth test
    // on a kerb or a pavement a little above the ground it was laid on. It fades with the fog.
    private const string ShadeVertex = """
        #version 330
        in vec4 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec2 fogRange;
        uniform float lift;
        out float fragAlpha;
        void main()
        {
            vec3 p = vertexPosition.xyz;
            vec3 toEye = viewPos - p;
            float d = length(toEye);
            vec3 drawn = p + toEye / max(d, 0.001) * min(lift * (1.0 + d * 0.03), d * 0.5);
            float fog = clamp((dot(p - viewPos, viewForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragAlpha = vertexPosition.w * (1.0 - fog);
            gl_Position = mvp * vec4(drawn, 1.0);
        }
        """;

    private const string ShadeFragment = """
        #version 330
        in float fragAlpha;
        uniform vec3 shadeColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(shadeColor, fragAlpha); }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The placements sit at a location of their own, past every one a mesh's vertex array uses: the linker would
    // otherwise give them the texture coordinates' or normals' slots in a shader that reads neither, and switching
    // those off again after the draw would leave the mesh without its normals and colours.
    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Only the depth is kept.
    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private readonly Dictionary<(LitFeatures, int), Locations?> variants = new();
    private readonly List<Locations> compiled = new();

    /// <summary>Loads the shaders every frame needs (needs an open window); the other variants of the lit shader
    /// are compiled on first use.</summary>
    public ShaderLib()
    {
        LitLocs = Get(LitFeatures.Cutout | LitFeatures.Textured);
        OpaqueLocs = Get(LitFeatures.Textured);
        PlainLocs = Get(LitFeatures.None);
        InstancedLocs = Get(LitFeatures.Instanced | LitFeatures.Cutout | LitFeatures.Textured);
        LitOk = LitLocs != null;
        OpaqueOk = LitOk && OpaqueLocs != null && PlainLocs != null;
        InstancedOk = InstancedLocs != null && InstancedLocs.InstanceAttrib >= 0;
        Sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        SkyOk = Valid(Sky);
        SkyInvViewProj = Raylib.GetShaderLocation(Sky, "invViewProj");
        SkyCamPos = Raylib.GetShaderLocation(Sky, "camPos");
        SkyViewport = Raylib.GetShaderLocation(Sky, "viewportPx");
        SkyTop = Raylib.GetShaderLocation(Sky, "topColor");
        SkyHorizon = Raylib.GetShaderLocation(Sky, "horizonColor");
        SkyGround = Raylib.GetShaderLocation(Sky, "groundColor");
        SkySunColor = Raylib.GetShaderLocation(Sky, "sunColor");
        SkySunDir = Raylib.GetShaderLocation(Sky, "sunDir");
        SkySunSize = Raylib.GetShaderLocation(Sky, "sunSize");
        SkyNight = Raylib.GetShaderLocation(Sky, "night");
        Shade = Raylib.LoadShaderFromMemory(ShadeVertex, ShadeFragment);
        ShadeOk = Valid(Shade);
        ShadeMvp = Raylib.GetShaderLocation(Shade, "mvp");
        ShadeViewPos = Raylib.GetShaderLocation(Shade, "viewPos");
        ShadeViewForward = Raylib.GetShaderLocation(Shade, "viewForward");
        ShadeFogRange = Raylib.GetShaderLocation(Shade, "fogRange");
        ShadeLift = Raylib.GetShaderLocation(Shade, "lift");
        ShadeColor = Raylib.GetShaderLocation(Shade, "shadeColor");
    }

    private static bool Valid(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The light counts a variant with local lights is made for: a draw takes the smallest that holds the
    /// lights reaching it.</summary>
    public static int LightSlots(int lights) => lights <= 0 ? 0 : lights <= 2 ? lights : lights <= 4 ? 4 : lights <= 8 ? 8 : MaxLights;

    /// <summary>The lit shader with these features (and, with <see cref="LitFeatures.LocalLights"/>, room for this
    /// many lights), compiled on the first call; null when it does not compile (the failure is logged once).</summary>
    public Locations? Get(LitFeatures features, int lights = 0)
    {
        lights = (features & LitFeatures.LocalLights) != 0 ? Math.Max(1, LightSlots(lights)) : 0;
        if (variants.TryGetValue((features, lights), out var known)) return known;
        var defines = $"#version 330\n#define CUTOUT {Bit(features, LitFeatures.Cutout)}\n#define TEXTURED {Bit(features, LitFeatures.Textured)}\n" +
                      $"#define INSTANCED {Bit(features, LitFeatures.Instanced)}\n#define SHADOWED {Bit(features, LitFeatures.Shadowed)}\n" +
                      $"#define LOCAL_LIGHTS {Bit(features, LitFeatures.LocalLights)}\n#define WINDOWS {Bit(features, LitFeatures.Windows)}\n" +
                      $"#define LIGHTS {Math.Max(1, lights)}\n";
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var shader = Raylib.LoadShaderFromMemory(defines + LitVertex, defines + LitFragment);
        Locations? locs = null;
        if (Valid(shader))
        {
            locs = new Locations(shader, features, lights);
            if ((features & LitFeatures.Instanced) != 0 && locs.InstanceAttrib < 0) locs = null;
        }
        string what = lights > 0 ? $"{features} ({lights})" : features.ToString();
        if (locs == null) Busline.Platform.Log.Error($"The lit shader with {what} did not compile");
        else if (variants.Count >= 4) Busline.Platform.Log.Info($"Lit shader with {what} compiled in {sw.Elapsed.TotalMilliseconds:0} ms");
        variants[(features, lights)] = locs;
        if (locs != null) compiled.Add(locs);
        return locs;
    }

    private static int Bit(LitFeatures f, LitFeatures bit) => (f & bit) != 0 ? 1 : 0;

    /// <summary>Uniform locations of one variant of the lit shader, and the frame whose uniforms it holds.</summary>
    public sealed unsafe class Locations
    {
        public Locations(Shader s, LitFeatures features, int lights)
        {
            Shader = s;
            Features = features;
            Lights = lights;
            UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            Emission = Raylib.GetShaderLocation(s, "emission");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            ViewForward = Raylib.GetShaderLocation(s, "viewForward");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            ColDiffuse = Raylib.GetShaderLocation(s, "colDiffuse");
            Texture0 = Raylib.GetShaderLocation(s, "texture0");
            ViewProj = Raylib.GetShaderLocation(s, "viewProj");
            GiveWay = Raylib.GetShaderLocation(s, "giveWay");
            ShadowMatrix = Raylib.GetShaderLocation(s, "shadowMatrix");
            ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
            ShadowParams = Raylib.GetShaderLocation(s, "shadowParams");
            LightPos = Raylib.GetShaderLocation(s, "lightPos");
            LightDirs = Raylib.GetShaderLocation(s, "lightDirs");
            LightColors = Raylib.GetShaderLocation(s, "lightColors");
            WindowGrid = Raylib.GetShaderLocation(s, "windowGrid");
            InstanceAttrib = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            // raylib finds "matModel" and "matNormal" itself only under its default names; make sure.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        }

        public Shader Shader { get; }
        public LitFeatures Features { get; }

        /// <summary>How many lights the variant takes (0 without local lights).</summary>
        public int Lights { get; }

        /// <summary>The material whose uniforms the program holds, at which version and in which camera.</summary>
        public object? HeldMaterial { get; set; }
        public int HeldVersion { get; set; }
        public long HeldStamp { get; set; } = -1;

        /// <summary>The renderer's count of the frame and camera whose uniforms this program holds.</summary>
        public long FrameStamp { get; set; } = -1;

        /// <summary>Which of the frame's lights this program was last given (bit k for light k); all bits set for
        /// none yet.</summary>
        public uint LightMask { get; set; } = uint.MaxValue;

        public int UvTransform { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int Emission { get; }
        public int ViewPos { get; }
        public int ViewForward { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int Unlit { get; }
        public int ColDiffuse { get; }
        public int Texture0 { get; }
        public int ViewProj { get; }
        public int GiveWay { get; }
        public int ShadowMatrix { get; }
        public int ShadowNormalOffset { get; }
        public int ShadowMap { get; }
        public int ShadowParams { get; }
        public int LightPos { get; }
        public int LightDirs { get; }
        public int LightColors { get; }
        public int WindowGrid { get; }
        public int InstanceAttrib { get; }
    }

    /// <summary>The variants compiled so far.</summary>
    public IReadOnlyList<Locations> Compiled => compiled;

    /// <summary>The lit shader with the alpha cut-out and the texture (see-through and holed surfaces).</summary>
    public Locations? LitLocs { get; }

    /// <summary>The lit shader without the alpha cut-out, for surfaces without holes.</summary>
    public Locations? OpaqueLocs { get; }

    /// <summary>The lit shader without the cut-out and without a texture, for plain surfaces.</summary>
    public Locations? PlainLocs { get; }

    /// <summary>The lit shader for many copies of one mesh in one draw.</summary>
    public Locations? InstancedLocs { get; }

    /// <summary>True when the base lit shader compiled.</summary>
    public bool LitOk { get; }

    /// <summary>True when both variants without the cut-out compiled.</summary>
    public bool OpaqueOk { get; }

    public bool InstancedOk { get; }
    public Shader Lit => LitLocs!.Shader;

    public Shader Sky { get; }
    public bool SkyOk { get; }
    public int SkyInvViewProj { get; }
    public int SkyCamPos { get; }
    public int SkyViewport { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int SkyGround { get; }
    public int SkySunColor { get; }
    public int SkySunDir { get; }
    public int SkySunSize { get; }
    public int SkyNight { get; }

    /// <summary>The shader of the soft shadows on the ground.</summary>
    public Shader Shade { get; }
    public bool ShadeOk { get; }
    public int ShadeMvp { get; }
    public int ShadeViewPos { get; }
    public int ShadeViewForward { get; }
    public int ShadeFogRange { get; }
    public int ShadeLift { get; }
    public int ShadeColor { get; }

    private bool depthLoaded, depthOk;

    /// <summary>The depth-only shader of the shadow map, one mesh a draw.</summary>
    public Shader Depth { get; private set; }

    /// <summary>The depth-only shader for many copies of a mesh in one draw.</summary>
    public Shader DepthInstanced { get; private set; }

    public int DepthInstancedViewProj { get; private set; } = -1;
    public int DepthInstanceAttrib { get; private set; } = -1;

    /// <summary>Compiles the depth-only shaders of the shadow map on first use; false when either fails (logged
    /// once).</summary>
    public bool DepthReady()
    {
        if (depthLoaded) return depthOk;
        depthLoaded = true;
        Depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthInstanced = Raylib.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        DepthInstancedViewProj = Raylib.GetShaderLocation(DepthInstanced, "viewProj");
        DepthInstanceAttrib = Raylib.GetShaderLocationAttrib(DepthInstanced, "instanceTransform");
        depthOk = Valid(Depth) && Valid(DepthInstanced) && DepthInstanceAttrib >= 0;
        if (!depthOk) Busline.Platform.Log.Error("The shadow map's depth shader did not compile; no shadow map is drawn");
        return depthOk;
    }

    public void Set(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    public void Set(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    public void Set(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    public void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    public void Set(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>Sets an array of vec4 uniforms (the program must be the one in use).</summary>
    public static unsafe void SetVec4s(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public void Dispose()
    {
        foreach (var v in variants.Values)
            if (v != null) Raylib.UnloadShader(v.Shader);
        variants.Clear();
        Raylib.UnloadShader(Sky);
        Raylib.UnloadShader(Shade);
        if (depthLoaded)
        {
            Raylib.UnloadShader(Depth);
            Raylib.UnloadShader(DepthInstanced);
        }
    }
}
