using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using GameMesh = Brightmoor.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What has stopped changing, kept on the GPU: an opaque mesh renderer whose pose, mesh and
/// colour have stayed the same for <see cref="StillFrames"/> frames is baked, in world space with
/// its colour in the vertices, into the mesh of the ground cell it stands in, and drawn from there
/// until it changes again (then only its cell is rebuilt). A level's road, ground, buildings, props
/// and waiting targets thus go up once, shortly after the level loads; the per-frame batch keeps
/// only what moves. Meshes bigger than a cell (the road, the verges, the rows of buildings) are cut
/// into the cells their triangles lie in, so that cells out of view are not drawn.
/// </summary>
public sealed unsafe class StillGeometry : IDisposable
{
    public const float CellSize = 24f;
    /// <summary>Frames a renderer must stay unchanged before it is baked: a tween's pause is not rest.</summary>
    public const int StillFrames = 20;

    sealed class Track
    {
        public Matrix4x4 Model;
        public Color Color;
        public Vector2 Surface;
        public GameMesh Mesh = null!;
        public int Version, Detail;
        public int ChangedFrame, SeenFrame;
        public bool Baked;
        /// <summary>The cells it is baked into, with its triangles (offsets into its index list) in each; null: the whole mesh in <see cref="Cell"/>.</summary>
        public Dictionary<long, List<int>>? Pieces;
        public long Cell;
    }

    sealed class Cell
    {
        public long Key;
        public readonly List<Track> Members = new();
        public bool Dirty;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public Vector3 Centre;
        public float Radius;
        public int Triangles;
    }

    readonly MeshCache _meshes;
    readonly Dictionary<Brightmoor.Platform.Rendering.MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<long, Cell> _cells = new();
    readonly List<Cell> _cellList = new();
    readonly List<Brightmoor.Platform.Rendering.MeshRenderer> _stale = new();
    /// <summary>Tracks of renderers long unseen, kept for the next new ones: pooled objects come and go all through a level.</summary>
    readonly Stack<Track> _spareTracks = new(256);
    readonly GeometryBuilder _builder = new();
    int _frame;

    /// <summary>Renderers baked in the last frame (a level's worth at once is its load).</summary>
    public int BakedThisFrame { get; private set; }
    public int Triangles { get; private set; }
    public int Draws { get; private set; }

    public StillGeometry(MeshCache meshes) { _meshes = meshes; }

    /// <summary>Tracks for <paramref name="renderers"/> renderers in all, made now rather than as each is first seen in play.</summary>
    public void Reserve(int renderers)
    {
        _tracks.EnsureCapacity(renderers);
        _stale.EnsureCapacity(renderers);
        for (int n = _tracks.Count + _spareTracks.Count; n < renderers; n++) _spareTracks.Push(new Track());
        // A cell rebuilt in play (a target coming to rest, or moving off) needs the primitives' triangles and a
        // builder as big as a cell's mesh can be; what comes to rest joins the cells the load made.
        _meshes.PreparePrimitiveGeometry();
        _builder.Reserve(GeometryBuilder.MaxVertices, GeometryBuilder.MaxVertices * 6);
        _order.EnsureCapacity(renderers);
        foreach (var cell in _cellList) cell.Members.EnsureCapacity(cell.Members.Count + CellRoom);
    }

    /// <summary>Room made at a level's load in each cell for what comes to rest in it during play.</summary>
    const int CellRoom = 256;

    public void BeginFrame()
    {
        _frame++;
        BakedThisFrame = 0;
    }

    static long Key(float x, float z) =>
        ((long)(int)MathF.Floor(x / CellSize) << 32) ^ (uint)(int)MathF.Floor(z / CellSize);

    /// <summary>
    /// Notes an opaque renderer seen this frame with its pose and look. True when it is drawn from
    /// the still cells (the caller leaves it out of the per-frame drawing).
    /// </summary>
    public bool Note(Brightmoor.Platform.Rendering.MeshRenderer r, in Matrix4x4 model, Color color, Vector2 surface, int detail)
    {
        var mesh = r.Mesh;
        if (!_tracks.TryGetValue(r, out var t))
        {
            t = _spareTracks.Count > 0 ? _spareTracks.Pop() : new Track();
            t.ChangedFrame = _frame; t.Baked = false; t.Pieces = null; t.Cell = 0;
            _tracks[r] = t;
            t.Model = model; t.Color = color; t.Surface = surface; t.Mesh = mesh; t.Version = mesh.Version; t.Detail = detail;
        }
        t.SeenFrame = _frame;
        if (t.Model != model || !Same(t.Color, color) || t.Surface != surface || !ReferenceEquals(t.Mesh, mesh) || t.Version != mesh.Version)
        {
            if (t.Baked) Unbake(t);
            t.Model = model; t.Color = color; t.Surface = surface; t.Mesh = mesh; t.Version = mesh.Version; t.Detail = detail;
            t.ChangedFrame = _frame;
            return false;
        }
        if (t.Baked)
        {
            if (t.Detail != detail && t.Pieces == null)
            {
                // Nearer or farther: the same thing in its other resolution, which only its cell needs to know.
                t.Detail = detail;
                _cells[t.Cell].Dirty = true;
            }
            return true;
        }
        if (_frame - t.ChangedFrame < StillFrames) return false;
        t.Detail = detail;
        Bake(t);
        return true;
    }

    static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    void Bake(Track t)
    {
        t.Baked = true;
        BakedThisFrame++;
        var mesh = t.Mesh;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, t.Model);
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MaxScale(t.Model);
        if (mesh.Shape != MeshShape.Custom || radius <= CellSize * 0.5f)
        {
            t.Pieces = null;
            t.Cell = Key(centre.X, centre.Z);
            Join(t.Cell, t);
            return;
        }
        // Cut by where each triangle's centre lies.
        t.Pieces = new Dictionary<long, List<int>>();
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if ((uint)tri[i] >= (uint)v.Length || (uint)tri[i + 1] >= (uint)v.Length || (uint)tri[i + 2] >= (uint)v.Length) continue;
            var c = Vector3.Transform((v[tri[i]] + v[tri[i + 1]] + v[tri[i + 2]]) / 3f, t.Model);
            long key = Key(c.X, c.Z);
            if (!t.Pieces.TryGetValue(key, out var list)) t.Pieces[key] = list = new List<int>();
            list.Add(i);
        }
        foreach (var key in t.Pieces.Keys) Join(key, t);
    }

    void Join(long key, Track t)
    {
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell { Key = key };
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        cell.Members.Add(t);
        cell.Dirty = true;
    }

    void Unbake(Track t)
    {
        t.Baked = false;
        if (t.Pieces == null) Leave(t.Cell, t);
        else foreach (var key in t.Pieces.Keys) Leave(key, t);
        t.Pieces = null;
    }

    void Leave(long key, Track t)
    {
        if (!_cells.TryGetValue(key, out var cell)) return;
        cell.Members.Remove(t);
        cell.Dirty = true;
    }

    /// <summary>
    /// After every renderer has been noted: what was not seen (switched off, destroyed, turned
    /// see-through) leaves its cell, and the cells that changed are built again.
    /// </summary>
    public void EndFrame()
    {
        for (int c = 0; c < _cellList.Count; c++)
        {
            var members = _cellList[c].Members;
            for (int i = members.Count - 1; i >= 0; i--)
                if (members[i].SeenFrame != _frame) Unbake(members[i]);
        }
        if (_frame % 300 == 0)
        {
            foreach (var kv in _tracks) if (_frame - kv.Value.SeenFrame > 300) _stale.Add(kv.Key);
            // Not seen this frame, so out of every cell already (above).
            foreach (var r in _stale)
                if (_tracks.Remove(r, out var gone)) { gone.Mesh = null!; _spareTracks.Push(gone); }
            _stale.Clear();
        }
        for (int c = 0; c < _cellList.Count; c++)
            if (_cellList[c].Dirty) Build(_cellList[c]);
    }

    readonly List<(int flat, int index)> _order = new();
    /// <summary>Things whose top is no higher than this lie flat on the ground.</summary>
    const float FlatTop = 0.5f;

    /// <summary>The world height of the top of a renderer's bounds.</summary>
    static float TopOf(Track t)
    {
        var m = t.Model;
        var e = (t.Mesh.BoundsMax - t.Mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform((t.Mesh.BoundsMin + t.Mesh.BoundsMax) * 0.5f, m);
        return centre.Y + MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
    }

    void Build(Cell cell)
    {
        cell.Dirty = false;
        // Its meshes are rebuilt in the array they were in, when they come out as many.
        var parts = cell.Parts;
        Unload(cell);
        _builder.Clear();
        long key = cell.Key;
        // What stands up (buildings, trees, props) goes into the mesh before what lies flat on the
        // ground, so that the depth test spares the shading of the ground they cover. The flat things
        // (ground, road, its painted lines and kerbs) keep their order among themselves: they lie a
        // hair apart, and far off only the order in which they are drawn tells which one shows.
        _order.Clear();
        for (int i = 0; i < cell.Members.Count; i++) _order.Add((TopOf(cell.Members[i]) > FlatTop ? 0 : 1, i));
        _order.Sort();
        foreach (var (_, index) in _order)
        {
            var t = cell.Members[index];
            if (t.Pieces != null)
            {
                var mesh = t.Mesh;
                _builder.AddTriangles(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Triangles, t.Pieces[key], t.Model, t.Color, t.Surface);
            }
            else if (t.Mesh.Shape != MeshShape.Custom)
            {
                var g = _meshes.PrimitiveGeometry(t.Mesh.Shape, t.Detail);
                _builder.Add(g.Positions, g.Normals, g.Colors, g.Indices, t.Model, t.Color, t.Surface);
            }
            else _builder.Add(t.Mesh.Vertices, t.Mesh.Normals, t.Mesh.Colors, t.Mesh.Triangles, t.Model, t.Color, t.Surface);
        }
        cell.Parts = _builder.Upload(parts, out var min, out var max, out int triangles);
        cell.Centre = (min + max) * 0.5f;
        cell.Radius = (max - min).Length() * 0.5f;
        cell.Triangles = triangles;
    }

    /// <summary>Draws the cells whose bounds the view test keeps; returns nothing, counts into <see cref="Draws"/> and <see cref="Triangles"/>.</summary>
    public void Draw(Material material, Func<Vector3, float, bool> visible)
    {
        Draws = 0; Triangles = 0;
        for (int c = 0; c < _cellList.Count; c++)
        {
            var cell = _cellList[c];
            if (cell.Parts.Length == 0 || !visible(cell.Centre, cell.Radius)) continue;
            for (int p = 0; p < cell.Parts.Length; p++)
            {
                Raylib.DrawMesh(cell.Parts[p], material, Matrix4x4.Identity);
                Triangles += cell.Parts[p].TriangleCount;
                Draws++;
            }
        }
    }

    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static void Unload(Cell cell)
    {
        foreach (var p in cell.Parts) Raylib.UnloadMesh(p);
        cell.Parts = Array.Empty<RlMesh>();
        cell.Triangles = 0;
    }

    public void Dispose()
    {
        foreach (var c in _cellList) Unload(c);
        _cellList.Clear();
        _cells.Clear();
        _tracks.Clear();
    }
}
