using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// Meshes merged into one on the CPU: each added mesh's vertices are moved into world space, its
/// colour (times any vertex colours) and its surface (unlit 0 or 1, emission) written into every
/// vertex, so that one draw with an identity pose and a white material shows them all. raylib
/// indexes with 16 bits: the result comes in parts of at most 65535 vertices. The arrays grow as
/// needed and are kept for the next use.
/// </summary>
public sealed class GeometryBuilder
{
    public const int MaxVertices = 65535;

    public sealed class Part
    {
        public float[] Positions = new float[0], Normals = new float[0], Surface = new float[0];
        public byte[] Colors = new byte[0];
        public ushort[] Indices = new ushort[0];
        public int VertexCount, IndexCount;
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

        public void Reserve(int vertices, int indices)
        {
            int v = VertexCount + vertices, i = IndexCount + indices;
            if (v * 3 > Positions.Length)
            {
                int cap = Math.Min(MaxVertices, Math.Max(v, Positions.Length / 3 * 2 + 1024));
                Array.Resize(ref Positions, cap * 3);
                Array.Resize(ref Normals, cap * 3);
                Array.Resize(ref Surface, cap * 2);
                Array.Resize(ref Colors, cap * 4);
            }
            if (i > Indices.Length) Array.Resize(ref Indices, Math.Max(i, Indices.Length * 2 + 3072));
        }
    }

    readonly List<Part> _parts = new();
    int _used;
    int[] _remap = new int[0];
    readonly List<int> _touched = new();

    public GeometryBuilder() { }

    /// <summary>Room up front for this many vertices and indices, for a use known to grow that big: it then does not grow while drawing.</summary>
    public GeometryBuilder(int vertices, int indices)
    {
        var p = new Part();
        p.Reserve(vertices, indices);
        _parts.Add(p);
    }

    /// <summary>Room in the first part for this many vertices and indices, kept from now on.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (_parts.Count == 0) _parts.Add(new Part());
        var p = _parts[0];
        int v = p.VertexCount, i = p.IndexCount;
        p.VertexCount = 0; p.IndexCount = 0;
        p.Reserve(vertices, indices);
        p.VertexCount = v; p.IndexCount = i;
    }

    /// <summary>The parts filled since <see cref="Clear"/>.</summary>
    public int PartCount => _used;
    public Part this[int i] => _parts[i];
    public int Triangles { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            var p = _parts[i];
            p.VertexCount = 0; p.IndexCount = 0;
            p.Min = new Vector3(float.MaxValue); p.Max = new Vector3(float.MinValue);
        }
        _used = 0;
        Triangles = 0;
    }

    Part Room(int vertices, int indices)
    {
        if (_used > 0 && _parts[_used - 1].VertexCount + vertices <= MaxVertices)
        {
            var last = _parts[_used - 1];
            last.Reserve(vertices, indices);
            return last;
        }
        if (_used == _parts.Count) _parts.Add(new Part());
        var p = _parts[_used++];
        p.Reserve(vertices, indices);
        return p;
    }

    /// <summary>Adds a whole mesh at a pose. False when it is too big for one part (draw it on its own).</summary>
    public bool Add(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Rgba> vertexColors,
        ReadOnlySpan<int> indices, in Matrix4x4 model, Color color, Vector2 surface)
    {
        int vn = positions.Length, inCount = indices.Length - indices.Length % 3;
        if (vn == 0 || inCount == 0) return true;
        if (vn > MaxVertices) return false;
        if (!Matrix4x4.Invert(model, out var inverse)) return true; // squashed flat to nothing: nothing to see
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var p = Room(vn, inCount);
        int v0 = p.VertexCount;
        bool tinted = vertexColors.Length == vn;
        for (int i = 0; i < vn; i++)
            Vertex(p, v0 + i, positions[i], i < normals.Length ? normals[i] : Vector3.UnitY, tinted ? vertexColors[i] : Rgba.White, model, normalMatrix, color, surface);
        int i0 = p.IndexCount;
        for (int i = 0; i < inCount; i++)
        {
            int idx = indices[i];
            p.Indices[i0 + i] = (ushort)(v0 + ((uint)idx < (uint)vn ? idx : 0));
        }
        p.VertexCount += vn;
        p.IndexCount += inCount;
        Triangles += inCount / 3;
        return true;
    }

    /// <summary>Adds some of a mesh's triangles (by the offset of each one's first index), with only the vertices they use.</summary>
    public void AddTriangles(Vector3[] positions, Vector3[] normals, Rgba[]? vertexColors, int[] indices, List<int> triangles,
        in Matrix4x4 model, Color color, Vector2 surface)
    {
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool tinted = vertexColors != null && vertexColors.Length == positions.Length;
        if (_remap.Length < positions.Length) { _remap = new int[positions.Length]; Array.Fill(_remap, -1); }
        Part? p = null;
        foreach (int t in triangles)
        {
            if (p == null || p.VertexCount + 3 > MaxVertices)
            {
                ResetRemap();
                p = Room(3, 3);
                if (p.VertexCount + 3 > MaxVertices) { if (_used == _parts.Count) _parts.Add(new Part()); p = _parts[_used++]; }
            }
            p.Reserve(3, 3);
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (_remap[v] < 0)
                {
                    _remap[v] = p.VertexCount;
                    _touched.Add(v);
                    Vertex(p, p.VertexCount, positions[v], v < normals.Length ? normals[v] : Vector3.UnitY, tinted ? vertexColors![v] : Rgba.White,
                        model, normalMatrix, color, surface);
                    p.VertexCount++;
                }
                p.Indices[p.IndexCount++] = (ushort)_remap[v];
            }
            Triangles++;
        }
        ResetRemap();
    }

    void ResetRemap()
    {
        foreach (int v in _touched) _remap[v] = -1;
        _touched.Clear();
    }

    static void Vertex(Part p, int i, Vector3 position, Vector3 normal, Rgba tint, in Matrix4x4 model, in Matrix4x4 normalMatrix, Color color, Vector2 surface)
    {
        var w = Vector3.Transform(position, model);
        var n = Vector3.TransformNormal(normal, normalMatrix);
        int k = i * 3;
        p.Positions[k] = w.X; p.Positions[k + 1] = w.Y; p.Positions[k + 2] = w.Z;
        p.Normals[k] = n.X; p.Normals[k + 1] = n.Y; p.Normals[k + 2] = n.Z;
        int c = i * 4;
        p.Colors[c] = (byte)(color.R * Math.Clamp(tint.R, 0, 1));
        p.Colors[c + 1] = (byte)(color.G * Math.Clamp(tint.G, 0, 1));
        p.Colors[c + 2] = (byte)(color.B * Math.Clamp(tint.B, 0, 1));
        p.Colors[c + 3] = (byte)(color.A * Math.Clamp(tint.A, 0, 1));
        p.Surface[i * 2] = surface.X;
        p.Surface[i * 2 + 1] = surface.Y;
        p.Min = Vector3.Min(p.Min, w);
        p.Max = Vector3.Max(p.Max, w);
    }

    /// <summary>
    /// Uploads what was added as fixed GPU meshes (no CPU copies kept), with the bounds of it all. The meshes
    /// go into <paramref name="reuse"/> when it has the right length (what it held is overwritten, not unloaded).
    /// </summary>
    public unsafe RlMesh[] Upload(RlMesh[]? reuse, out Vector3 min, out Vector3 max, out int triangles)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        triangles = 0;
        int count = 0;
        for (int i = 0; i < _used; i++) if (_parts[i].IndexCount > 0) count++;
        var meshes = count == 0 ? Array.Empty<RlMesh>() : reuse is { } r && r.Length == count ? r : new RlMesh[count];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            var p = _parts[i];
            if (p.IndexCount == 0) continue;
            int vc = p.VertexCount;
            var m = new RlMesh { VertexCount = vc, TriangleCount = p.IndexCount / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 8));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(p.IndexCount * 2));
            p.Positions.AsSpan(0, vc * 3).CopyTo(new Span<float>(m.Vertices, vc * 3));
            p.Normals.AsSpan(0, vc * 3).CopyTo(new Span<float>(m.Normals, vc * 3));
            p.Surface.AsSpan(0, vc * 2).CopyTo(new Span<float>(m.TexCoords, vc * 2));
            p.Colors.AsSpan(0, vc * 4).CopyTo(new Span<byte>(m.Colors, vc * 4));
            p.Indices.AsSpan(0, p.IndexCount).CopyTo(new Span<ushort>(m.Indices, p.IndexCount));
            Raylib.UploadMesh(ref m, false);
            FreeCpuCopies(ref m);
            meshes[n++] = m;
            triangles += m.TriangleCount;
            min = Vector3.Min(min, p.Min); max = Vector3.Max(max, p.Max);
        }
        return meshes;
    }

    /// <summary>
    /// The GPU has the data: raylib's CPU copies of the vertices only take memory (drawing reads the
    /// buffers). The indices stay: raylib draws indexed only while the mesh has them.
    /// </summary>
    public static unsafe void FreeCpuCopies(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }
}
