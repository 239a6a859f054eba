using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// Many small meshes drawn as a few: each frame their triangles are transformed into world space on
/// the CPU, colours and surface flags baked into the vertices, and the result is sent in one buffer
/// upload and one draw per 65535 vertices. On a software GL the cost of a frame is mostly per draw
/// call, so this is what keeps a street of primitive models at full speed.
/// </summary>
public sealed unsafe class DynamicBatch : IDisposable
{
    public const int MaxVertices = 65535;
    const int MaxIndices = MaxVertices * 3;

    sealed class Buffer
    {
        public RlMesh Mesh;
        public readonly float[] Positions = new float[MaxVertices * 3];
        public readonly float[] Normals = new float[MaxVertices * 3];
        public readonly byte[] Colors = new byte[MaxVertices * 4];
        public readonly float[] Surface = new float[MaxVertices * 2];
        public readonly ushort[] Indices = new ushort[MaxIndices];
        public int VertexCount, IndexCount;
    }

    readonly List<Buffer> _buffers = new();
    int _current;

    /// <summary>Triangles added since <see cref="Begin"/>.</summary>
    public int Triangles { get; private set; }

    public void Begin()
    {
        for (int i = 0; i <= _current && i < _buffers.Count; i++) { _buffers[i].VertexCount = 0; _buffers[i].IndexCount = 0; }
        _current = 0;
        Triangles = 0;
    }

    Buffer Room(int vertices, int indices)
    {
        while (true)
        {
            if (_current == _buffers.Count) _buffers.Add(Create());
            var b = _buffers[_current];
            if (b.VertexCount + vertices <= MaxVertices && b.IndexCount + indices <= MaxIndices) return b;
            _current++;
        }
    }

    /// <summary>
    /// Adds a mesh at a pose. Vertex colours (when given) multiply <paramref name="color"/>; the surface
    /// is (unlit 0 or 1, emission). False when the mesh is too big to batch (draw it on its own).
    /// </summary>
    public bool Add(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Brightmoor.Platform.Rendering.Rgba> vertexColors,
        ReadOnlySpan<int> indices, in Matrix4x4 model, Color color, Vector2 surface)
    {
        int vn = positions.Length, inCount = indices.Length - indices.Length % 3;
        if (vn == 0 || inCount == 0) return true;
        if (vn > MaxVertices || inCount > MaxIndices) return false;
        if (!Matrix4x4.Invert(model, out var inverse)) return true; // squashed flat to nothing: nothing to see
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var b = Room(vn, inCount);
        int v0 = b.VertexCount;
        bool tinted = vertexColors.Length == vn;
        for (int i = 0; i < vn; i++)
        {
            var p = Vector3.Transform(positions[i], model);
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            int k = (v0 + i) * 3;
            b.Positions[k] = p.X; b.Positions[k + 1] = p.Y; b.Positions[k + 2] = p.Z;
            b.Normals[k] = n.X; b.Normals[k + 1] = n.Y; b.Normals[k + 2] = n.Z;
            int c = (v0 + i) * 4;
            if (tinted)
            {
                var vc = vertexColors[i];
                b.Colors[c] = (byte)(color.R * Math.Clamp(vc.R, 0, 1));
                b.Colors[c + 1] = (byte)(color.G * Math.Clamp(vc.G, 0, 1));
                b.Colors[c + 2] = (byte)(color.B * Math.Clamp(vc.B, 0, 1));
                b.Colors[c + 3] = (byte)(color.A * Math.Clamp(vc.A, 0, 1));
            }
            else
            {
                b.Colors[c] = color.R; b.Colors[c + 1] = color.G; b.Colors[c + 2] = color.B; b.Colors[c + 3] = color.A;
            }
            b.Surface[(v0 + i) * 2] = surface.X;
            b.Surface[(v0 + i) * 2 + 1] = surface.Y;
        }
        int i0 = b.IndexCount;
        for (int i = 0; i < inCount; i++)
        {
            int idx = indices[i];
            b.Indices[i0 + i] = (ushort)(v0 + ((uint)idx < (uint)vn ? idx : 0));
        }
        b.VertexCount += vn;
        b.IndexCount += inCount;
        Triangles += inCount / 3;
        return true;
    }

    /// <summary>Uploads what was added and draws it with the material (identity model matrix). Returns the draw calls made.</summary>
    public int Draw(Material material)
    {
        int calls = 0;
        for (int i = 0; i <= _current && i < _buffers.Count; i++)
        {
            var b = _buffers[i];
            if (b.IndexCount == 0) continue;
            fixed (float* p = b.Positions) Raylib.UpdateMeshBuffer(b.Mesh, RlMesh.VboIdIndexVertices, p, b.VertexCount * 12, 0);
            fixed (float* n = b.Normals) Raylib.UpdateMeshBuffer(b.Mesh, RlMesh.VboIdIndexNormals, n, b.VertexCount * 12, 0);
            fixed (byte* c = b.Colors) Raylib.UpdateMeshBuffer(b.Mesh, RlMesh.VboIdIndexColors, c, b.VertexCount * 4, 0);
            fixed (float* s = b.Surface) Raylib.UpdateMeshBuffer(b.Mesh, RlMesh.VboIdIndexTexCoords, s, b.VertexCount * 8, 0);
            fixed (ushort* x = b.Indices) Raylib.UpdateMeshBuffer(b.Mesh, RlMesh.VboIdIndexIndices, x, b.IndexCount * 2, 0);
            var mesh = b.Mesh;
            mesh.VertexCount = b.VertexCount;
            mesh.TriangleCount = b.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    static Buffer Create()
    {
        var b = new Buffer();
        var m = new RlMesh { VertexCount = MaxVertices, TriangleCount = MaxVertices };
        // raylib keeps (and later frees) CPU copies; they only size the GPU buffers here.
        m.Vertices = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float));
        m.Normals = (float*)Raylib.MemAlloc(MaxVertices * 3 * sizeof(float));
        m.TexCoords = (float*)Raylib.MemAlloc(MaxVertices * 2 * sizeof(float));
        m.Colors = (byte*)Raylib.MemAlloc(MaxVertices * 4);
        m.Indices = (ushort*)Raylib.MemAlloc(MaxIndices * sizeof(ushort));
        // The index buffer is sized by the triangle count at upload: make it hold the most indices.
        m.TriangleCount = MaxIndices / 3;
        Raylib.UploadMesh(ref m, true);
        b.Mesh = m;
        return b;
    }

    public void Dispose()
    {
        foreach (var b in _buffers) Raylib.UnloadMesh(b.Mesh);
        _buffers.Clear();
    }
}
