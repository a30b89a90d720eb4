/*
 * Builds one level headless, lists its renderers, merges them with StaticBatcher and folds the
 * result into one hash. The order of steps matters: the list is made before the allocation counter
 * is read, and the hash is computed after it is read again, so the megabytes cover the Build call
 * alone.
 */
using Busline.Game.Scenes;
using Busline.Game.State;
using Busline.Game.Tools;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Bench;

/// <summary>Merges a level's static scenery into 64 m cells as the window does and prints what went in, what came
/// out, the managed bytes the merge allocated and a hash of every merged mesh (a change meant only to make the
/// merge cheaper must print the same hash).</summary>
public static class MergeBench
{
    public static void Run(string[] args)
    {
        // "merge 3 1" takes mode 3, level 1; a missing or unreadable number falls back to mode 1
        // or level 2.
        int mode = args.Length > 1 && int.TryParse(args[1], out var m) ? m : 1;
        int number = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 2;
        var h = new HeadlessWorld(LevelVerifier.FrameLength);
        GameStatics.ResetAll();
        GameLauncher.Play(h.World, mode, number, 1, autopilot: false);
        h.Frame();
        var renderers = h.World.GetOrAddSystem<RenderRegistry>().Renderers.ToList();
        long sourceVertices = 0;
        int statics = 0;
        // These figures cover the active static renderers that have a mesh; Build below gets the
        // whole list.
        foreach (var r in renderers)
            if (r.GameObject.IsStatic && r.DrawMesh != null && r.IsActiveAndEnabled)
            {
                statics++;
                sourceVertices += r.DrawMesh.Vertices.Length;
            }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var batches = StaticBatcher.Build(renderers, 64);
        double allocatedMb = (GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0;
        long vertices = 0, indices = 0;
        ulong hash = 1469598103934665603UL;
        // Each value is XORed in before the multiplication, so the order of meshes, vertices and
        // indices changes the hash as well as their values. The raw bits are used, so 0 and -0
        // differ.
        void Mix(float f)
        {
            hash ^= (ulong)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var b in batches)
        {
            var mesh = b.Mesh;
            vertices += mesh.Vertices.Length;
            indices += mesh.Indices.Length;
            foreach (var c in mesh.Name) Mix(c);
            foreach (var v in mesh.Vertices)
            {
                Mix(v.X);
                Mix(v.Y);
                Mix(v.Z);
            }
            foreach (var v in mesh.Normals)
            {
                Mix(v.X);
                Mix(v.Y);
                Mix(v.Z);
            }
            foreach (var uv in mesh.Uvs)
            {
                Mix(uv.X);
                Mix(uv.Y);
            }
            foreach (var i in mesh.Indices) Mix(i);
            // A mesh without colours adds one marker value, which sets it apart from a mesh with
            // an empty colour list.
            if (mesh.Colors == null) Mix(-1);
            else
                foreach (var c in mesh.Colors)
                {
                    Mix(c.R);
                    Mix(c.G);
                    Mix(c.B);
                    Mix(c.A);
                }
        }
        Console.WriteLine($"merge {mode}:{number}: {statics} static renderers of {sourceVertices} vertices into {batches.Count} meshes of " +
                          $"{vertices} vertices and {indices / 3} triangles; {allocatedMb:F1} MB allocated; hash {hash:X16}");
    }
}
