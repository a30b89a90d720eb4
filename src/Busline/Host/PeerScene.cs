using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Log = Busline.Platform.Log;

namespace Busline.Desktop.Host;

/// <summary>
/// The second yardstick of --bench: what raylib itself takes to draw as much as the level did. A bare street of
/// boxes on a ground plane with the level's own triangle and draw-call counts, drawn with raylib's DrawMesh and one
/// small shader (a directional light and ambient per vertex, fog with the distance, a texture lookup as raylib's
/// default material does), under a clear sky, with a small HUD of a few rectangles and texts. Drawn in the game's
/// own window right after the level's frames, so both meet the same window, multisampling and machine load.
/// </summary>
public static class PeerScene
{
    /// <summary>One draw call's mesh: positions, normals, texture coordinates and 16-bit triangle indices.</summary>
    public sealed record Part(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices)
    {
        public int Triangles => Indices.Length / 3;
    }

    // A mesh with 16-bit indices holds at most this many triangles here (a box face takes four vertices for two).
    private const int MaxTrianglesPerPart = 30000;

    /// <summary>
    /// The meshes of a street with <paramref name="triangles"/> triangles in <paramref name="calls"/> meshes (fewer
    /// when there are fewer triangles than calls, more when one mesh would outgrow 16-bit indices), spread over a
    /// view <paramref name="reach"/> metres deep: blocks of boxes on both sides of a road, nearest first, the
    /// ground last, as the game draws. None for no triangles.
    /// </summary>
    public static List<Part> Build(long triangles, long calls, float reach)
    {
        var parts = new List<Part>();
        if (triangles <= 0) return parts;
        long n = Math.Clamp(calls, 1, triangles);
        n = Math.Max(n, (triangles + MaxTrianglesPerPart - 1) / MaxTrianglesPerPart);
        long share = triangles / n, extra = triangles % n;
        int cells = (int)n - 1;
        // Blocks fill a band on each side of a 16 m road, out to half the reach sideways and the whole reach ahead.
        float road = 8, side = MathF.Max(reach * 0.5f, road + 20), near = 6;
        float size = cells > 0 ? MathF.Sqrt(2 * (side - road) * (reach - near) / cells) : 0;
        int perRow = Math.Max(2, 2 * (int)MathF.Max(1, MathF.Floor((side - road) / MathF.Max(size, 1))));
        var random = new Random(27);
        for (int i = 0; i < cells; i++)
        {
            int row = i / perRow, col = i % perRow, half = perRow / 2;
            float x = col < half ? -road - (col + 1) * size : road + (col - half) * size;
            float z = near + row * size;
            parts.Add(Block(new Vector2(x, z), size, (int)(share + (i < extra ? 1 : 0)), random));
        }
        parts.Add(Ground((int)(share + (cells < extra ? 1 : 0)), side, reach));
        return parts;
    }

    private sealed class MeshBuilder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<ushort> I = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int s = P.Count;
            P.Add(a); P.Add(b); P.Add(c); P.Add(d);
            for (int k = 0; k < 4; k++) N.Add(normal);
            U.Add(new Vector2(0, 0)); U.Add(new Vector2(1, 0)); U.Add(new Vector2(1, 1)); U.Add(new Vector2(0, 1));
            Indices(s, s + 1, s + 2);
            Indices(s, s + 2, s + 3);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            int s = P.Count;
            P.Add(a); P.Add(b); P.Add(c);
            for (int k = 0; k < 3; k++) N.Add(normal);
            U.Add(new Vector2(0, 0)); U.Add(new Vector2(1, 0)); U.Add(new Vector2(0, 1));
            Indices(s, s + 1, s + 2);
        }

        private void Indices(int a, int b, int c)
        {
            // Counter-clockwise seen from the side the normal points to, as raylib culls.
            I.Add((ushort)a); I.Add((ushort)c); I.Add((ushort)b);
        }

        public Part ToPart() => new(P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
    }

    // Boxes of 12 triangles set out in a grid over the cell, then whatever is left as small flat triangles on
    // the roofs (vents), so the cell has exactly its share.
    private static Part Block(Vector2 corner, float size, int triangles, Random random)
    {
        var b = new MeshBuilder();
        int boxes = triangles / 12, rest = triangles % 12;
        int grid = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        float pitch = size / grid, gap = pitch * 0.15f;
        var roofs = new List<(Vector3 Centre, float Half)>();
        for (int k = 0; k < boxes; k++)
        {
            float x0 = corner.X + (k % grid) * pitch + gap, z0 = corner.Y + (k / grid) * pitch + gap;
            float x1 = x0 + pitch - 2 * gap, z1 = z0 + pitch - 2 * gap;
            float h = 4 + (float)random.NextDouble() * 20;
            Box(b, new Vector3(x0, 0, z0), new Vector3(x1, h, z1));
            roofs.Add((new Vector3((x0 + x1) * 0.5f, h, (z0 + z1) * 0.5f), (x1 - x0) * 0.25f));
        }
        var (centre, halfSize) = roofs.Count > 0 ? roofs[0] : (new Vector3(corner.X + size * 0.5f, 0, corner.Y + size * 0.5f), size * 0.25f);
        for (int k = 0; k < rest; k++)
        {
            float y = centre.Y + 0.02f * (k + 1);
            float dx = halfSize * (k % 3 - 1) * 0.5f;
            b.Triangle(new Vector3(centre.X + dx - halfSize * 0.2f, y, centre.Z), new Vector3(centre.X + dx + halfSize * 0.2f, y, centre.Z),
                new Vector3(centre.X + dx, y, centre.Z + halfSize * 0.3f), Vector3.UnitY);
        }
        return b.ToPart();
    }

    private static void Box(MeshBuilder b, Vector3 lo, Vector3 hi)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.Quad(P(lo.X, lo.Y, lo.Z), P(hi.X, lo.Y, lo.Z), P(hi.X, hi.Y, lo.Z), P(lo.X, hi.Y, lo.Z), -Vector3.UnitZ);
        b.Quad(P(hi.X, lo.Y, hi.Z), P(lo.X, lo.Y, hi.Z), P(lo.X, hi.Y, hi.Z), P(hi.X, hi.Y, hi.Z), Vector3.UnitZ);
        b.Quad(P(lo.X, lo.Y, hi.Z), P(lo.X, lo.Y, lo.Z), P(lo.X, hi.Y, lo.Z), P(lo.X, hi.Y, hi.Z), -Vector3.UnitX);
        b.Quad(P(hi.X, lo.Y, lo.Z), P(hi.X, lo.Y, hi.Z), P(hi.X, hi.Y, hi.Z), P(hi.X, hi.Y, lo.Z), Vector3.UnitX);
        b.Quad(P(lo.X, hi.Y, lo.Z), P(hi.X, hi.Y, lo.Z), P(hi.X, hi.Y, hi.Z), P(lo.X, hi.Y, hi.Z), Vector3.UnitY);
        b.Quad(P(lo.X, lo.Y, hi.Z), P(hi.X, lo.Y, hi.Z), P(hi.X, lo.Y, lo.Z), P(lo.X, lo.Y, lo.Z), -Vector3.UnitY);
    }

    // The ground as strips across the view, nearest first; an odd triangle becomes a road marking near the camera.
    private static Part Ground(int triangles, float side, float reach)
    {
        var b = new MeshBuilder();
        int strips = triangles / 2;
        float z = -10, step = strips > 0 ? (reach + 10) / strips : 0;
        for (int k = 0; k < strips; k++, z += step)
            b.Quad(new Vector3(-side, 0, z), new Vector3(side, 0, z), new Vector3(side, 0, z + step), new Vector3(-side, 0, z + step), Vector3.UnitY);
        if (triangles % 2 == 1)
            b.Triangle(new Vector3(-0.2f, 0.01f, 8), new Vector3(0.2f, 0.01f, 8), new Vector3(0, 0.01f, 11), Vector3.UnitY);
        return b.ToPart();
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLight = vec3(0.38) + vec3(0.72) * max(dot(n, -lightDir), 0.0);
            fragFog = clamp((distance(world, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(mix(texel.rgb * fragLight, fogColor, fragFog), 1.0);
        }
        """;

    private static readonly Color Sky = new(150, 185, 220, 255);
    private static readonly Color[] Colours =
    [
        new(190, 170, 150, 255), new(160, 160, 170, 255), new(200, 150, 120, 255), new(140, 170, 140, 255),
    ];
    private static readonly Color GroundColour = new(110, 110, 105, 255);

    /// <summary>
    /// Uploads the street (see <see cref="Build"/>), draws it in the open window for at least
    /// <paramref name="frames"/> frames and <paramref name="seconds"/> seconds after half a second of warm-up,
    /// frees it, and returns the median frame in milliseconds (0 when there was nothing to draw or the shader did
    /// not compile).
    /// </summary>
    public static unsafe double MeasureFrames(long triangles, long calls, float reach, int frames, double seconds)
    {
        var parts = Build(triangles, calls, reach);
        if (parts.Count == 0) return 0;
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The bench's peer shader did not compile; peer_median_ms is left at 0");
            return 0;
        }
        var meshes = new Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) meshes[i] = Upload(parts[i]);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(reach * 0.35f, reach), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), new Vector3(Sky.R, Sky.G, Sky.B) / 255f, ShaderUniformDataType.Vec3);
        int viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        var camera = new Camera3D(new Vector3(0, 3, -4), new Vector3(0, 2, 20), Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.SetShaderValue(shader, viewPos, camera.Position, ShaderUniformDataType.Vec3);
        var times = new List<double>(4096);
        var clock = Stopwatch.StartNew();
        double last = 0, warm = 0.5;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                double t = clock.Elapsed.TotalSeconds;
                if (t >= warm + seconds && times.Count >= frames) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Sky);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < meshes.Length; i++)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = i == meshes.Length - 1 ? GroundColour : Colours[i % Colours.Length];
                    Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
                }
                Raylib.EndMode3D();
                // A small HUD: a speed panel, a clock and a bar, as translucent panels with text.
                Raylib.DrawRectangle(16, h - 86, 220, 70, new Color(0, 0, 0, 150));
                Raylib.DrawText("42 km/h", 30, h - 74, 40, Color.White);
                Raylib.DrawRectangle(w - 196, 16, 180, 48, new Color(0, 0, 0, 150));
                Raylib.DrawText("01:23", w - 180, 24, 32, Color.White);
                Raylib.DrawRectangle(w / 2 - 150, 20, 300, 14, new Color(255, 255, 255, 90));
                Raylib.DrawRectangle(w / 2 - 150, 20, 190, 14, new Color(64, 156, 255, 230));
                Raylib.EndDrawing();
                double now = clock.Elapsed.TotalSeconds;
                if (t >= warm) times.Add((now - last) * 1000.0);
                last = now;
            }
        }
        finally
        {
            foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
            // Frees the shader with the material's maps.
            Raylib.UnloadMaterial(material);
        }
        return BenchStats.Median(times);
    }

    private static unsafe Mesh Upload(Part part)
    {
        int vc = part.Positions.Length;
        var m = new Mesh(vc, part.Triangles);
        // raylib frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(part.Indices.Length * sizeof(ushort)));
        MemoryMarshal.Cast<Vector3, float>(part.Positions).CopyTo(new Span<float>(m.Vertices, vc * 3));
        MemoryMarshal.Cast<Vector3, float>(part.Normals).CopyTo(new Span<float>(m.Normals, vc * 3));
        MemoryMarshal.Cast<Vector2, float>(part.Uvs).CopyTo(new Span<float>(m.TexCoords, vc * 2));
        part.Indices.CopyTo(new Span<ushort>(m.Indices, part.Indices.Length));
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
