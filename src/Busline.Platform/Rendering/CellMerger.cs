using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Merges meshes placed in world space into meshes of one square cell each on the ground plane (x, z): every
/// triangle goes to the cell that holds its centre, so a cell's mesh may reach a little over the cell's edges but
/// never leaves a gap. A cell that outgrows <see cref="StaticBatcher.MaxVerticesPerBatch"/> vertices continues in
/// a further mesh of the same cell. Normals follow the inverse transpose of each placement, and a mirroring
/// placement reverses the winding, as <see cref="Mesh.Merge"/> does.
/// </summary>
/// <remarks>The parts are gone through twice: first only counting what each cell's mesh will hold, then filling
/// arrays of exactly that size. Growing lists and copying them out at the end made about three times the merged
/// scenery's size in garbage, most of it in the large object heap, which held it until a full collection.</remarks>
internal sealed class CellMerger
{
    private sealed class Cell
    {
        /// <summary>The cell's place in the order cells are opened, the same in both passes.</summary>
        public int Sequence;
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public Color[]? Colors;
        public int[] Indices = [];
        public int VertexCount;
        public int IndexCount;
        public bool AnyColor;
    }

    private readonly float cellSize;
    private readonly string name;
    private readonly List<(Mesh Mesh, Matrix4x4 Matrix)> parts = new();
    private readonly Dictionary<(int X, int Z), Cell> cells = new();
    private readonly List<(int X, int Z)> order = new();
    private readonly List<(Mesh Mesh, (int X, int Z) Cell)> done = new();
    // What the counting pass found for each cell, by its sequence: the filling pass makes arrays of these sizes.
    private readonly List<(int Vertices, int Indices, bool AnyColor)> sizes = new();
    private readonly Dictionary<(int X, int Z), List<int>> byCell = new();
    private readonly List<(int X, int Z)> cellOrder = new();
    private bool counting;
    private int opened;
    private Vector3[] world = [];
    private int[] remap = [];
    private int[] remapStamp = [];
    private int stamp;

    public CellMerger(string name, float cellSize)
    {
        this.name = name;
        this.cellSize = cellSize;
    }

    /// <summary>Adds a mesh placed by a matrix (row-vector convention, as <see cref="Transform.LocalToWorld"/>).</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix) => parts.Add((mesh, matrix));

    /// <summary>Every cell's meshes (a cell that overflowed has several).</summary>
    public List<(Mesh Mesh, (int X, int Z) Cell)> Build()
    {
        counting = true;
        Pass();
        counting = false;
        Pass();
        return done;
    }

    private void Pass()
    {
        cells.Clear();
        order.Clear();
        done.Clear();
        opened = 0;
        foreach (var (mesh, matrix) in parts) Place(mesh, matrix);
        foreach (var key in order)
            if (cells.ContainsKey(key)) Close(key);
    }

    private void Place(Mesh mesh, Matrix4x4 matrix)
    {
        var src = mesh.Vertices;
        int vc = src.Length;
        if (remap.Length < vc)
        {
            remap = new int[vc];
            remapStamp = new int[vc];
            world = new Vector3[vc];
        }
        for (int i = 0; i < vc; i++) world[i] = Vector3.Transform(src[i], matrix);
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        bool mirrored = matrix.GetDeterminant() < 0;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        // Triangles of one cell are taken together, so a vertex shared within the cell is shared in the result.
        foreach (var key in cellOrder) byCell[key].Clear();
        cellOrder.Clear();
        for (int t = 0; t < triangles; t++)
        {
            var c = (world[idx[t * 3]] + world[idx[t * 3 + 1]] + world[idx[t * 3 + 2]]) / 3f;
            var key = (Coord(c.X), Coord(c.Z));
            if (!byCell.TryGetValue(key, out var list))
            {
                list = new List<int>();
                byCell[key] = list;
            }
            if (list.Count == 0) cellOrder.Add(key);
            list.Add(t);
        }
        foreach (var key in cellOrder)
        {
            var tris = byCell[key];
            var cell = CellFor(key, tris.Count * 3 > StaticBatcher.MaxVerticesPerBatch ? StaticBatcher.MaxVerticesPerBatch : tris.Count * 3);
            stamp++;
            foreach (int t in tris)
            {
                // A cell about to overflow is closed and continued; vertices are copied again into the new one.
                if (cell.VertexCount + 3 > StaticBatcher.MaxVerticesPerBatch)
                {
                    Close(key);
                    cell = CellFor(key, 3);
                    stamp++;
                }
                int a = Vertex(cell, mesh, normalMatrix, idx[t * 3]);
                int b = Vertex(cell, mesh, normalMatrix, idx[t * 3 + 1]);
                int c = Vertex(cell, mesh, normalMatrix, idx[t * 3 + 2]);
                if (!counting)
                {
                    cell.Indices[cell.IndexCount] = a;
                    cell.Indices[cell.IndexCount + 1] = mirrored ? c : b;
                    cell.Indices[cell.IndexCount + 2] = mirrored ? b : c;
                }
                cell.IndexCount += 3;
            }
        }
    }

    private int Coord(float v) => (int)MathF.Floor(v / cellSize);

    private Cell CellFor((int X, int Z) key, int room)
    {
        if (cells.TryGetValue(key, out var cell))
        {
            if (cell.VertexCount + room <= StaticBatcher.MaxVerticesPerBatch) return cell;
            Close(key);
        }
        cell = Open();
        cells[key] = cell;
        if (!order.Contains(key)) order.Add(key);
        // Vertices of the part added so far belong to the cell closed above.
        stamp++;
        return cell;
    }

    private Cell Open()
    {
        var cell = new Cell { Sequence = opened++ };
        if (counting)
        {
            sizes.Add(default);
            return cell;
        }
        var (vertices, indices, anyColor) = sizes[cell.Sequence];
        cell.Vertices = new Vector3[vertices];
        cell.Normals = new Vector3[vertices];
        cell.Uvs = new Vector2[vertices];
        cell.Colors = anyColor ? new Color[vertices] : null;
        cell.Indices = new int[indices];
        return cell;
    }

    private int Vertex(Cell cell, Mesh mesh, Matrix4x4 normalMatrix, int i)
    {
        if (remapStamp[i] == stamp) return remap[i];
        int n = cell.VertexCount++;
        remap[i] = n;
        remapStamp[i] = stamp;
        if (counting)
        {
            if (mesh.Colors != null) cell.AnyColor = true;
            return n;
        }
        cell.Vertices[n] = world[i];
        var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = nn.Length();
        cell.Normals[n] = len > 1e-12f ? nn / len : Vector3.UnitY;
        cell.Uvs[n] = mesh.Uvs[i];
        // A cell with any coloured part is coloured throughout, white where a part has no colours.
        if (cell.Colors != null) cell.Colors[n] = mesh.Colors?[i] ?? Color.White;
        return n;
    }

    private void Close((int X, int Z) key)
    {
        var cell = cells[key];
        cells.Remove(key);
        if (counting)
        {
            sizes[cell.Sequence] = (cell.VertexCount, cell.IndexCount, cell.AnyColor);
            return;
        }
        if (cell.IndexCount == 0) return;
        var mesh = new Mesh($"{name} cell {key.X},{key.Z}", cell.Vertices, cell.Normals, cell.Uvs, cell.Indices, cell.Colors);
        done.Add((mesh, key));
    }
}
