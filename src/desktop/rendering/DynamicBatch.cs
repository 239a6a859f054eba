using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What moves, drawn as a few draws: each frame the meshes are merged on the CPU (see
/// <see cref="GeometryBuilder"/>) and sent in one buffer upload and one draw per part. On a
/// software GL the cost of a frame is much per draw call, so this keeps the moving parts of a
/// street of primitive models at full speed. The GPU buffers alternate between two sets, so that
/// a frame's upload never waits for the previous frame's draw to finish reading.
/// </summary>
public sealed unsafe class DynamicBatch : IDisposable
{
    sealed class Gpu
    {
        public RlMesh Mesh;
        public int Capacity, IndexCapacity;
    }

    readonly GeometryBuilder _cpu;
    readonly List<Gpu>[] _gpu = [new(), new()];
    int _set;

    /// <summary>A batch with room on the CPU for this many vertices and indices before it first grows.</summary>
    public DynamicBatch(int vertices = 0, int indices = 0) => _cpu = vertices > 0 ? new GeometryBuilder(vertices, indices) : new GeometryBuilder();

    /// <summary>Triangles added since <see cref="Begin"/>.</summary>
    public int Triangles => _cpu.Triangles;

    public void Begin() => _cpu.Clear();

    /// <summary>
    /// Adds a mesh at a pose. Vertex colours (when given) multiply <paramref name="color"/>; the surface
    /// is (unlit 0 or 1, emission). False when the mesh is too big to batch (draw it on its own).
    /// </summary>
    public bool Add(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> vertexColors,
        ReadOnlySpan<int> indices, in Matrix4x4 model, Color color, Vector2 surface) =>
        _cpu.Add(positions, normals, vertexColors, indices, model, color, surface);

    /// <summary>Uploads what was added and draws it with the material (identity model matrix). Returns the draw calls made.</summary>
    public int Draw(Material material)
    {
        var set = _gpu[_set];
        _set ^= 1;
        int calls = 0;
        for (int i = 0; i < _cpu.PartCount; i++)
        {
            var b = _cpu[i];
            if (b.IndexCount == 0) continue;
            while (set.Count <= i) set.Add(new Gpu());
            var g = set[i];
            if (g.Capacity < b.VertexCount || g.IndexCapacity < b.IndexCount) Grow(g, b.VertexCount, b.IndexCount);
            fixed (float* p = b.Positions) Raylib.UpdateMeshBuffer(g.Mesh, RlMesh.VboIdIndexVertices, p, b.VertexCount * 12, 0);
            fixed (float* n = b.Normals) Raylib.UpdateMeshBuffer(g.Mesh, RlMesh.VboIdIndexNormals, n, b.VertexCount * 12, 0);
            fixed (byte* c = b.Colors) Raylib.UpdateMeshBuffer(g.Mesh, RlMesh.VboIdIndexColors, c, b.VertexCount * 4, 0);
            fixed (float* s = b.Surface) Raylib.UpdateMeshBuffer(g.Mesh, RlMesh.VboIdIndexTexCoords, s, b.VertexCount * 8, 0);
            fixed (ushort* x = b.Indices) Raylib.UpdateMeshBuffer(g.Mesh, RlMesh.VboIdIndexIndices, x, b.IndexCount * 2, 0);
            var mesh = g.Mesh;
            mesh.VertexCount = b.VertexCount;
            mesh.TriangleCount = b.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    /// <summary>Draws what the last <see cref="Draw"/> uploaded once more (another blending, say), without uploading it.</summary>
    public int DrawAgain(Material material)
    {
        var set = _gpu[_set ^ 1];
        int calls = 0;
        for (int i = 0; i < _cpu.PartCount && i < set.Count; i++)
        {
            var b = _cpu[i];
            if (b.IndexCount == 0) continue;
            var mesh = set[i].Mesh;
            mesh.VertexCount = b.VertexCount;
            mesh.TriangleCount = b.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    /// <summary>New GPU buffers with room for at least this much (doubling, up to the 16-bit limit).</summary>
    static void Grow(Gpu g, int vertices, int indices)
    {
        if (g.Capacity > 0) Raylib.UnloadMesh(g.Mesh);
        int cap = Math.Min(GeometryBuilder.MaxVertices, Math.Max(vertices, Math.Max(4096, g.Capacity * 2)));
        int icap = Math.Max(indices, Math.Max(cap * 3 / 2, g.IndexCapacity * 2));
        var m = new RlMesh { VertexCount = cap, TriangleCount = icap / 3 };
        // raylib sizes the GPU buffers from these CPU arrays; they are freed once it has.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(cap * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(cap * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(cap * 8));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(cap * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(icap / 3 * 3 * 2));
        Raylib.UploadMesh(ref m, true);
        GeometryBuilder.FreeCpuCopies(ref m);
        g.Mesh = m;
        g.Capacity = cap;
        g.IndexCapacity = icap / 3 * 3;
    }

    public void Dispose()
    {
        foreach (var set in _gpu)
        {
            foreach (var g in set) if (g.Capacity > 0) Raylib.UnloadMesh(g.Mesh);
            set.Clear();
        }
    }
}
