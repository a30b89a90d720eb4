using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The two shaders of the 3D pass, written for GLSL 330: the lit surface shader every mesh is drawn with
/// (directional light, ambient, emission, texture tiling and scrolling, distance fog) and the sky shader that
/// paints the gradient, the sun or moon and the stars behind a camera's view.
/// </summary>
public sealed class ShaderLib : IDisposable
{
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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little more light from the sky than from the ground keeps shaded sides readable.
            float hemi = 0.8 + 0.2 * n.y;
            vec3 colour = base.rgb * (ambient * hemi + lightColor * diffuse) + emission;
            float d = length(fragWorld - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(colour, fogColor.rgb, f), base.a);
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
        Lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        Sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        Instanced = Raylib.LoadShaderFromMemory(LitInstancedVertex, LitFragment);
        InstancedOk = Raylib.IsShaderValid(Instanced) && Instanced.Id != Rlgl.GetShaderIdDefault();
        InstanceAttrib = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        InstancedOk &= InstanceAttrib >= 0;
        InstancedLocs = new Locations(Instanced);
        LitLocs = new Locations(Lit);
        LitOk = Raylib.IsShaderValid(Lit) && Lit.Id != Rlgl.GetShaderIdDefault();
        SkyOk = Raylib.IsShaderValid(Sky) && Sky.Id != Rlgl.GetShaderIdDefault();
        unsafe
        {
            // raylib finds "matModel" and "matNormal" itself only under its default names; make sure.
            Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Lit, "matModel");
            Lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Lit, "matNormal");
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
        public int FogColor { get; }
        public int FogRange { get; }
        public int Unlit { get; }
        public int ColDiffuse { get; }
        public int Texture0 { get; }
        public int ViewProj { get; }
    }

    public Shader Lit { get; }
    public Shader Sky { get; }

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

    public void Set(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    public void Set(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    public void Set(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    public void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    public void Set(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Sky);
        Raylib.UnloadShader(Instanced);
    }
}
