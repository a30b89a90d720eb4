using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Merges meshes placed in world space into meshes of one square cell each on the ground plane (x, z): every
/// triangle goes to the cell that holds its centre, so a cell's mesh may reach a little over the cell's edges but
/// never leaves a gap. A cell that outgrows <see cref="StaticBatcher.MaxVerticesPerBatch"/> vertices continues in
/// a further mesh of the same cell. Normals follow the inverse transpose of each placement, and a mirroring
/// placement reverses the winding, as <see cref="Mesh.Merge"/> does.
/// </summary>
internal sealed class CellMerger
{
    private sealed class Cell
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();
        public bool AnyColor;
    }

    private readonly float cellSize;
    private readonly string name;
    private readonly Dictionary<(int X, int Z), Cell> cells = new();
    private readonly List<(int X, int Z)> order = new();
    private readonly List<(Mesh Mesh, (int X, int Z) Cell)> done = new();
    private int[] remap = Array.Empty<int>();
    private int[] remapStamp = Array.Empty<int>();
    private int stamp;

    public CellMerger(string name, float cellSize)
    {
        this.name = name;
        this.cellSize = cellSize;
    }

    /// <summary>Adds a mesh placed by a matrix (row-vector convention, as <see cref="Transform.LocalToWorld"/>).</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix)
    {
        var src = mesh.Vertices;
        int vc = src.Length;
        if (remap.Length < vc)
        {
            remap = new int[vc];
            remapStamp = new int[vc];
        }
        var world = new Vector3[vc];
        for (int i = 0; i < vc; i++) world[i] = Vector3.Transform(src[i], matrix);
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        bool mirrored = matrix.GetDeterminant() < 0;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        // Triangles of one cell are taken together, so a vertex shared within the cell is shared in the result.
        var byCell = new Dictionary<(int, int), List<int>>();
        var cellOrder = new List<(int, int)>();
        for (int t = 0; t < triangles; t++)
        {
            var c = (world[idx[t * 3]] + world[idx[t * 3 + 1]] + world[idx[t * 3 + 2]]) / 3f;
            var key = (Coord(c.X), Coord(c.Z));
            if (!byCell.TryGetValue(key, out var list))
            {
                list = new List<int>();
                byCell[key] = list;
                cellOrder.Add(key);
            }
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
                if (cell.Vertices.Count + 3 > StaticBatcher.MaxVerticesPerBatch)
                {
                    Close(key);
                    cell = CellFor(key, 3);
                    stamp++;
                }
                int a = Vertex(cell, mesh, world, normalMatrix, idx[t * 3]);
                int b = Vertex(cell, mesh, world, normalMatrix, idx[t * 3 + 1]);
                int c = Vertex(cell, mesh, world, normalMatrix, idx[t * 3 + 2]);
                cell.Indices.Add(a);
                cell.Indices.Add(mirrored ? c : b);
                cell.Indices.Add(mirrored ? b : c);
            }
        }
    }

    /// <summary>Every cell's meshes (a cell that overflowed has several).</summary>
    public List<(Mesh Mesh, (int X, int Z) Cell)> Build()
    {
        foreach (var key in order)
            if (cells.ContainsKey(key)) Close(key);
        order.Clear();
        return done;
    }

    private int Coord(float v) => (int)MathF.Floor(v / cellSize);

    private Cell CellFor((int X, int Z) key, int room)
    {
        if (cells.TryGetValue(key, out var cell))
        {
            if (cell.Vertices.Count + room <= StaticBatcher.MaxVerticesPerBatch) return cell;
            Close(key);
        }
        cell = new Cell();
        cells[key] = cell;
        if (!order.Contains(key)) order.Add(key);
        // Vertices of the part added so far belong to the cell closed above.
        stamp++;
        return cell;
    }

    private int Vertex(Cell cell, Mesh mesh, Vector3[] world, Matrix4x4 normalMatrix, int i)
    {
        if (remapStamp[i] == stamp) return remap[i];
        int n = cell.Vertices.Count;
        cell.Vertices.Add(world[i]);
        var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = nn.Length();
        cell.Normals.Add(len > 1e-12f ? nn / len : Vector3.UnitY);
        cell.Uvs.Add(mesh.Uvs[i]);
        var colors = mesh.Colors;
        if (colors != null && !cell.AnyColor)
        {
            cell.AnyColor = true;
            for (int k = 0; k < n; k++) cell.Colors.Add(Color.White);
        }
        if (cell.AnyColor) cell.Colors.Add(colors?[i] ?? Color.White);
        remap[i] = n;
        remapStamp[i] = stamp;
        return n;
    }

    private void Close((int X, int Z) key)
    {
        var cell = cells[key];
        cells.Remove(key);
        if (cell.Indices.Count == 0) return;
        var mesh = new Mesh($"{name} cell {key.X},{key.Z}", cell.Vertices.ToArray(), cell.Normals.ToArray(), cell.Uvs.ToArray(),
            cell.Indices.ToArray(), cell.AnyColor ? cell.Colors.ToArray() : null);
        done.Add((mesh, key));
    }
}
