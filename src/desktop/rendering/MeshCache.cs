/*
 * Keeps two separate caches: GPU buffers handed out by Get, and plain arrays of the primitives
 * handed out by PrimitiveGeometry for batching on the CPU. Primitives sit in slots indexed by
 * shape and stay until Dispose, while custom meshes sit in a dictionary whose entries carry a
 * version and the frame of last use. BeginFrame advances the frame count that Get stamps on those
 * entries, and now and then sweeps out the stale ones. Uploading renumbers the vertices so that
 * each part fits 16-bit indices.
 */
using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using GameMesh = Brightmoor.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes. Primitives are built once; custom meshes are uploaded on first
/// use and again when their version changes, and dropped after they have gone unused for a while.
/// raylib indexes with 16 bits, so big meshes are split into parts.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    public sealed class Entry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        /// <summary>
        /// With -1 nothing is uploaded, so a mesh at another version is uploaded by the next Get.
        /// </summary>
        public int Version = -1;
        public int LastUsedFrame;
    }

    const int MaxPartVertices = 65535;
    const int UnusedFramesBeforeDrop = 600;

    /// <summary>A primitive's triangles on the CPU, for batching.</summary>
    public sealed class CpuMesh
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Rgba[]? Colors;
        public int[] Indices = Array.Empty<int>();

        public static CpuMesh From(Geometry g) => new()
        {
            Positions = g.Positions.ToArray(), Normals = g.Normals.ToArray(), Colors = g.Colors?.ToArray(), Indices = g.Indices.ToArray(),
        };
    }

    readonly Entry?[] _primitives = new Entry?[(int)MeshShape.Custom];
    /// <summary>
    /// Two slots a shape, at shape * 2 + detail: shape 3 at coarse detail is slot 7.
    /// </summary>
    readonly CpuMesh?[] _cpuPrimitives = new CpuMesh?[(int)MeshShape.Custom * 2];

    /// <summary>Every primitive's triangles on the CPU, at both details, made now rather than when a level's play first bakes one.</summary>
    public void PreparePrimitiveGeometry()
    {
        for (var shape = (MeshShape)0; shape < MeshShape.Custom; shape++)
        {
            PrimitiveGeometry(shape, Primitives.Detailed);
            PrimitiveGeometry(shape, Primitives.Coarse);
        }
    }

    public CpuMesh PrimitiveGeometry(MeshShape shape, int detail = Primitives.Detailed)
    {
        // Shapes without a coarse version share the detailed slot, so their triangles are built
        // and held once.
        if (!Primitives.IsRound(shape)) detail = Primitives.Detailed;
        return _cpuPrimitives[(int)shape * 2 + detail] ??= CpuMesh.From(Primitives.Build(shape, detail));
    }
    /// <summary>
    /// Keyed by identity: two meshes with equal contents get an entry each, and an entry keeps its
    /// mesh alive until it is dropped.
    /// </summary>
    readonly Dictionary<GameMesh, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    readonly List<GameMesh> _drop = new();
    int _frame;

    public void BeginFrame()
    {
        _frame++;
        // Sweeps only at multiples of 300, so a mesh goes 601 to 900 frames after its last use:
        // last used at frame 300, it survives the sweep at 900 (600 is not over the limit) and
        // goes at 1200.
        if (_frame % 300 != 0) return;
        foreach (var kv in _custom)
            if (_frame - kv.Value.LastUsedFrame > UnusedFramesBeforeDrop) _drop.Add(kv.Key);
        for (int i = 0; i < _drop.Count; i++)
        {
            Unload(_custom[_drop[i]]);
            _custom.Remove(_drop[i]);
        }
        _drop.Clear();
    }

    public Entry Get(GameMesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom)
        {
            ref var p = ref _primitives[(int)mesh.Shape];
            // The GPU copy has the detailed resolution. LastUsedFrame is left alone here, since
            // the sweep looks only at custom meshes.
            p ??= new Entry { Parts = Upload(Primitives.Build(mesh.Shape)), Version = 0 };
            return p;
        }
        if (!_custom.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _custom[mesh] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version)
        {
            // The old buffers go first, and Unload sets the version to -1, so if the upload
            // throws, the next Get tries again.
            Unload(e);
            e.Parts = Upload(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Triangles);
            e.Version = mesh.Version;
        }
        return e;
    }

    public static RlMesh[] Upload(Geometry g) =>
        Upload(g.Positions.ToArray(), g.Normals.ToArray(), g.Colors?.ToArray(), g.Indices.ToArray());

    /// <summary>Uploads triangles, split so that each part has at most 65535 vertices.</summary>
    public static RlMesh[] Upload(Vector3[] positions, Vector3[] normals, Rgba[]? colors, int[] triangles)
    {
        if (positions.Length == 0 || triangles.Length < 3) return Array.Empty<RlMesh>();
        var parts = new List<RlMesh>();
        // Maps a source vertex to its index in the current part, -1 while the part lacks it; the
        // list of used vertices is the reverse map.
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        // Leftover indices that make no whole triangle are ignored: 7 indices give 2 triangles.
        int triCount = triangles.Length / 3;
        for (int t = 0; t < triCount; t++)
        {
            // Assumes the worst case of three new vertices, so a triangle is never cut in two: at
            // 65532 used it still fits, at 65533 a new part starts. The highest index is thus
            // 65534, within a ushort.
            if (used.Count + 3 > MaxPartVertices)
            {
                parts.Add(Part(positions, normals, colors, used, local));
                // Resets only the entries this part touched. A vertex shared with a later part is
                // copied into that one too.
                foreach (var v in used) remap[v] = -1;
                used.Clear(); local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t * 3 + k];
                // The unsigned compare catches negative indices as well as those too large; both
                // fall back to vertex 0, which exists because empty positions returned early.
                if ((uint)v >= (uint)positions.Length) v = 0;
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                local.Add((ushort)remap[v]);
            }
        }
        if (local.Count > 0) parts.Add(Part(positions, normals, colors, used, local));
        return parts.ToArray();
    }

    static RlMesh Part(Vector3[] positions, Vector3[] normals, Rgba[]? colors, List<int> used, List<ushort> indices)
    {
        int n = used.Count;
        var m = new RlMesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        // The fallback (default) shader reads texture coordinates: give it zeros rather than nothing.
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        // Colours of another length than the positions are left out altogether, while a missing
        // normal is replaced by straight up, vertex by vertex.
        bool hasColors = colors != null && colors.Length == positions.Length;
        if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            var p = positions[v];
            var nn = v < normals.Length ? normals[v] : Vector3.UnitY;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            if (hasColors)
            {
                var c = colors![v];
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, 1.2 gives 306 and so 255, and negatives give 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Unload(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        // Emptied so that a second Unload of the same entry frees nothing twice.
        e.Parts = Array.Empty<RlMesh>();
        e.Version = -1;
    }

    public void Dispose()
    {
        foreach (var e in _custom.Values) Unload(e);
        _custom.Clear();
        for (int i = 0; i < _primitives.Length; i++)
            if (_primitives[i] is { } p) { Unload(p); _primitives[i] = null; }
    }
}
