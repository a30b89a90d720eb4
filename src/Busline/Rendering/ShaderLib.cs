using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The shaders of the 3D pass, written for GLSL 330: the lit surface shader every mesh is drawn with, in variants
/// (directional light and ambient per vertex, emission, texture tiling and scrolling, fog with the view depth) and
/// the sky shader that
/// paints the gradient, the sun or moon and the stars behind a camera's view.
/// </summary>
public sealed class ShaderLib : IDisposable
{
    // Lighting is worked out per vertex: the light is directional and has no highlight, so on the flat faces this
    // scenery is made of it is the same as per pixel, and a software rasteriser shades several times as many pixels
    // as it transforms vertices. The fog runs with the view depth (not the distance), which interpolates exactly
    // across the largest ground triangle; the renderer cuts the view off at that depth too.
    private const string LitCommon = """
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
        void shade(vec3 world, vec3 normal, vec4 colour)
        {
            vec4 base = colour * colDiffuse;
            if (unlit == 1)
            {
                fragColor = base;
                fragFog = 0.0;
                return;
            }
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little more light from the sky than from the ground keeps shaded sides readable.
            float hemi = 0.8 + 0.2 * n.y;
            fragColor = vec4(base.rgb * (ambient * hemi + lightColor * diffuse), base.a);
            fragFog = (dot(world - viewPos, viewForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }
        """;

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        COMMON
        void main()
        {
            shade((matModel * vec4(vertexPosition, 1.0)).xyz, (matNormal * vec4(vertexNormal, 0.0)).xyz, vertexColor);
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface, drawn many times in one call: each copy's placement comes as a per-instance attribute.
    private const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 viewProj;
        uniform vec4 uvTransform;
        COMMON
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, transpose(inverse(mat3(instanceTransform))) * vertexNormal, vertexColor);
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = viewProj * world;
        }
        """;

    // The surface shader. ALPHA_CUT marks the variant for surfaces that can have holes: without the cut-out the
    // rasteriser may test depth before shading, which skips hidden pixels altogether. TEXTURED 0 is the variant
    // for untextured surfaces, which saves the texture lookup, the dearest step of a software rasteriser.
    private const string LitFragment = """
        #version 330
        #ifndef ALPHA_CUT
        #define ALPHA_CUT 1
        #endif
        #ifndef TEXTURED
        #define TEXTURED 1
        #endif
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec4 fogColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragUv) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #if ALPHA_CUT
            if (base.a < 0.02) discard;
        #endif
            if (unlit == 1) { finalColor = base; return; }
            vec3 colour = base.rgb + emission;
            finalColor = vec4(mix(colour, fogColor.rgb, clamp(fragFog, 0.0, 1.0) * fogColor.a), base.a);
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

    /// <summary>Loads both shaders (needs an open window).</summary>
    public ShaderLib()
    {
        var litVertex = LitVertex.Replace("COMMON", LitCommon, StringComparison.Ordinal);
        Lit = Raylib.LoadShaderFromMemory(litVertex, LitFragment);
        Opaque = Raylib.LoadShaderFromMemory(litVertex, Variant(LitFragment, "#define ALPHA_CUT 0"));
        Plain = Raylib.LoadShaderFromMemory(litVertex, Variant(LitFragment, "#define ALPHA_CUT 0\n#define TEXTURED 0"));
        Sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        Instanced = Raylib.LoadShaderFromMemory(LitInstancedVertex.Replace("COMMON", LitCommon, StringComparison.Ordinal), LitFragment);
        InstancedOk = Raylib.IsShaderValid(Instanced) && Instanced.Id != Rlgl.GetShaderIdDefault();
        InstanceAttrib = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        InstancedOk &= InstanceAttrib >= 0;
        InstancedLocs = new Locations(Instanced);
        LitLocs = new Locations(Lit);
        OpaqueLocs = new Locations(Opaque);
        PlainLocs = new Locations(Plain);
        LitOk = Raylib.IsShaderValid(Lit) && Lit.Id != Rlgl.GetShaderIdDefault();
        SkyOk = Raylib.IsShaderValid(Sky) && Sky.Id != Rlgl.GetShaderIdDefault();
        OpaqueOk = LitOk && Raylib.IsShaderValid(Opaque) && Opaque.Id != Rlgl.GetShaderIdDefault()
                   && Raylib.IsShaderValid(Plain) && Plain.Id != Rlgl.GetShaderIdDefault();
        unsafe
        {
            // raylib finds "matModel" and "matNormal" itself only under its default names; make sure.
            foreach (var s in new[] { Lit, Opaque, Plain })
            {
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
                s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
            }
        }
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
    }

    /// <summary>Uniform locations of one variant of the lit shader.</summary>
    public sealed class Locations
    {
        public Locations(Shader s)
        {
            Shader = s;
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
        }

        public Shader Shader { get; }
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
    }

    public Shader Lit { get; }
    public Shader Sky { get; }

    /// <summary>The lit shader without the alpha cut-out, for surfaces without holes.</summary>
    public Shader Opaque { get; }
    public Locations OpaqueLocs { get; }

    /// <summary>The lit shader without the cut-out and without a texture, for plain surfaces.</summary>
    public Shader Plain { get; }
    public Locations PlainLocs { get; }

    /// <summary>True when both variants without the cut-out compiled.</summary>
    public bool OpaqueOk { get; }

    /// <summary>The lit shader for many copies of one mesh in one draw.</summary>
    public Shader Instanced { get; }
    public bool InstancedOk { get; }
    public int InstanceAttrib { get; }
    public Locations InstancedLocs { get; }
    public Locations LitLocs { get; }
    public bool LitOk { get; }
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

    private static string Variant(string source, string defines) =>
        source.Replace("#version 330", "#version 330\n" + defines, StringComparison.Ordinal);

    public void Set(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    public void Set(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    public void Set(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    public void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    public void Set(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Opaque);
        Raylib.UnloadShader(Plain);
        Raylib.UnloadShader(Sky);
        Raylib.UnloadShader(Instanced);
    }
}
