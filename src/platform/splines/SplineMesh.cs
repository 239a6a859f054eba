using System.Numerics;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.Splines;

/// <summary>What a <see cref="SplineMesh"/> lays along its spline.</summary>
public enum SplineMeshShape
{
    /// <summary>A flat strip (road, ground).</summary>
    Ribbon,
    /// <summary>A row of boxes beside the spline (buildings).</summary>
    BoxRow,
    /// <summary>
    /// A slope from a strip's outer edge down to the flat ground (y = <see cref="SplineMesh.BankFloor"/>):
    /// the embankment under a road that rises. Where the spline lies on the ground it is flat.
    /// </summary>
    Bank,
}

/// <summary>
/// One copy of a spline mesh's shape. <see cref="MinScale"/> x scales the width (of a strip, or the
/// footprint of boxes), y the height of boxes. <see cref="MinOffset"/> x moves the copy sideways (to
/// the right of the spline's direction; negative to the left), y moves it up.
/// </summary>
public sealed class SplineMeshChannel
{
    public Vector3 MinScale = Vector3.One;
    public Vector2 MinOffset;

    public SplineMeshChannel() { }
    public SplineMeshChannel(Vector2 offset, float widthScale = 1f)
    {
        MinOffset = offset;
        MinScale = new Vector3(widthScale, 1, 1);
    }
}

/// <summary>
/// Generates a custom mesh along a spline, one copy of its shape per channel, in its own object's
/// local space, and hands it to the <see cref="MeshRenderer"/> on that object (adding one if there is
/// none). It builds when enabled and on <see cref="Rebuild"/>.
/// </summary>
public sealed class SplineMesh : Component
{
    public Spline? Spline;
    public SplineMeshShape Shape = SplineMeshShape.Ribbon;
    public readonly List<SplineMeshChannel> Channels = new();
    /// <summary>The stretch of the spline covered, as fractions.</summary>
    public float From, To = 1f;

    /// <summary>Strip width before the channel's scale, world units.</summary>
    public float Width = 8f;
    /// <summary>Distance between the strip's cross-sections, world units.</summary>
    public float SampleSpacing = 2f;

    /// <summary>A bank's height of the ground it comes down to, world y.</summary>
    public float BankFloor;
    /// <summary>A bank's run outwards per unit it comes down, besides its <see cref="Width"/>.</summary>
    public float BankRun = 1.8f;

    /// <summary>Distance between neighbouring boxes along the spline.</summary>
    public float Spacing = 10f;
    /// <summary>Box size ranges: x along the spline, y height, z away from the spline.</summary>
    public Vector3 BoxSizeMin = new(6, 6, 6), BoxSizeMax = new(9, 18, 9);
    /// <summary>Box colours, picked at random; empty leaves the mesh without colours.</summary>
    public readonly List<Rgba> Palette = new();
    /// <summary>Seed of the box sizes and colours, so a level looks the same every time.</summary>
    public int Seed = 1;

    public Mesh? Mesh { get; private set; }

    protected override void OnEnabled()
    {
        if (Spline != null) Rebuild();
    }

    /// <summary>Generates the mesh again from the spline and the channels.</summary>
    public void Rebuild()
    {
        if (Spline == null) return;
        var parts = new MeshParts();
        var toLocal = ToLocal(Object);
        for (int c = 0; c < Channels.Count; c++)
        {
            var ch = Channels[c];
            if (Shape == SplineMeshShape.Ribbon)
                SplineMeshBuilder.AppendRibbon(parts, Spline, toLocal, Width * ch.MinScale.X, ch.MinOffset, SampleSpacing, From, To);
            else if (Shape == SplineMeshShape.Bank)
                SplineMeshBuilder.AppendBank(parts, Spline, toLocal, Width * ch.MinScale.X, BankRun, BankFloor, ch.MinOffset, SampleSpacing, From, To);
            else
                SplineMeshBuilder.AppendBoxRow(parts, Spline, toLocal, ch.MinOffset, new Vector2(ch.MinScale.X, ch.MinScale.Y),
                    Spacing, BoxSizeMin, BoxSizeMax, Palette, new GameRandom(Seed + 7919 * c), From, To);
        }
        if (Mesh == null) Mesh = parts.ToMesh();
        else parts.Into(Mesh);
        var renderer = Object.GetComponent<MeshRenderer>() ?? Object.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
    }

    internal static Matrix4x4 ToLocal(SceneObject? o)
    {
        if (o == null) return Matrix4x4.Identity;
        Matrix4x4.Invert(o.WorldMatrix, out var inv);
        return inv;
    }
}

/// <summary>Vertex lists a spline mesh is assembled in.</summary>
public sealed class MeshParts
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Rgba> Colors = new();
    public readonly List<int> Triangles = new();

    public Mesh ToMesh() => Mesh.Custom(Vertices.ToArray(), Triangles.ToArray(), Normals.ToArray(), Colors.Count == Vertices.Count && Colors.Count > 0 ? Colors.ToArray() : null);

    public void Into(Mesh mesh) => mesh.Set(Vertices.ToArray(), Triangles.ToArray(), Normals.ToArray(), Colors.Count == Vertices.Count && Colors.Count > 0 ? Colors.ToArray() : null);
}

/// <summary>
/// The shapes laid along a spline. Triangles wind clockwise seen from the side their normals face.
/// Points are taken from the spline in world space and carried into the mesh's space by <c>toLocal</c>.
/// </summary>
public static class SplineMeshBuilder
{
    /// <summary>A flat strip along the spline (a new mesh in world space).</summary>
    public static Mesh Ribbon(Spline spline, float width, Vector2 offset = default, float sampleSpacing = 2f)
    {
        var parts = new MeshParts();
        AppendRibbon(parts, spline, Matrix4x4.Identity, width, offset, sampleSpacing, 0, 1);
        return parts.ToMesh();
    }

    /// <summary>Adds a strip of <paramref name="width"/>, its centre line shifted by <paramref name="offset"/> (x sideways, y up).</summary>
    public static void AppendRibbon(MeshParts parts, Spline spline, Matrix4x4 toLocal, float width, Vector2 offset, float sampleSpacing, float from, float to)
    {
        float span = MathF.Max(0, to - from);
        float len = spline.Length * span;
        int rows = Math.Max(2, (int)MathF.Ceiling(len / MathF.Max(sampleSpacing, 0.01f)) + 1);
        int first = parts.Vertices.Count;
        float half = width * 0.5f;
        for (int r = 0; r < rows; r++)
        {
            var s = spline.Evaluate(from + span * r / (rows - 1));
            var centre = s.Position + s.Right * offset.X + s.Up * offset.Y;
            var n = Vector3.Normalize(Vector3.TransformNormal(s.Up, toLocal));
            parts.Vertices.Add(Vector3.Transform(centre - s.Right * half, toLocal));
            parts.Vertices.Add(Vector3.Transform(centre + s.Right * half, toLocal));
            parts.Normals.Add(n);
            parts.Normals.Add(n);
        }
        for (int r = 0; r + 1 < rows; r++)
        {
            int l0 = first + 2 * r, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            parts.Triangles.Add(l0); parts.Triangles.Add(l1); parts.Triangles.Add(r0);
            parts.Triangles.Add(r0); parts.Triangles.Add(l1); parts.Triangles.Add(r1);
        }
        PadColors(parts);
    }

    /// <summary>
    /// Adds a bank: from the line <paramref name="offset"/> (x sideways, y up) off the spline, outwards
    /// (the way offset x points) by <paramref name="width"/> plus <paramref name="run"/> for every unit
    /// of height, down to world height <paramref name="floor"/>.
    /// </summary>
    public static void AppendBank(MeshParts parts, Spline spline, Matrix4x4 toLocal, float width, float run, float floor, Vector2 offset,
        float sampleSpacing, float from, float to)
    {
        float span = MathF.Max(0, to - from);
        float len = spline.Length * span;
        int rows = Math.Max(2, (int)MathF.Ceiling(len / MathF.Max(sampleSpacing, 0.01f)) + 1);
        int first = parts.Vertices.Count;
        float side = offset.X < 0 ? -1 : 1;
        for (int r = 0; r < rows; r++)
        {
            var s = spline.Evaluate(from + span * r / (rows - 1));
            var inner = s.Position + s.Right * offset.X + Vector3.UnitY * offset.Y;
            float drop = MathF.Max(0, inner.Y - floor);
            var outer = inner + s.Right * (side * (width + run * drop));
            outer.Y = floor;
            var down = outer - inner;
            var n = Vector3.Cross(down, s.Forward);
            if (Vector3.Dot(n, Vector3.UnitY) < 0) n = -n;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            n = Vector3.Normalize(Vector3.TransformNormal(n, toLocal));
            parts.Vertices.Add(Vector3.Transform(inner, toLocal));
            parts.Vertices.Add(Vector3.Transform(outer, toLocal));
            parts.Normals.Add(n);
            parts.Normals.Add(n);
        }
        for (int r = 0; r + 1 < rows; r++)
        {
            int i0 = first + 2 * r, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
            parts.Triangles.Add(i0); parts.Triangles.Add(i1); parts.Triangles.Add(o0);
            parts.Triangles.Add(o0); parts.Triangles.Add(i1); parts.Triangles.Add(o1);
        }
        PadColors(parts);
    }

    /// <summary>
    /// Adds boxes every <paramref name="spacing"/> along the spline on the side <paramref name="offset"/> x
    /// points to (right when 0); their near faces lie <paramref name="offset"/> x from the centre line,
    /// their bases <paramref name="offset"/> y above it. Sizes and colours come from <paramref name="rng"/>.
    /// </summary>
    public static void AppendBoxRow(MeshParts parts, Spline spline, Matrix4x4 toLocal, Vector2 offset, Vector2 scale,
        float spacing, Vector3 sizeMin, Vector3 sizeMax, IReadOnlyList<Rgba> palette, GameRandom rng, float from, float to)
    {
        float start = spline.DistanceAtPercent(from), end = spline.DistanceAtPercent(to);
        float side = offset.X < 0 ? -1 : 1;
        float step = MathF.Max(spacing, 0.1f);
        for (float d = start + step * 0.5f; d < end; d += step)
        {
            var size = new Vector3(rng.Range(sizeMin.X, sizeMax.X), rng.Range(sizeMin.Y, sizeMax.Y), rng.Range(sizeMin.Z, sizeMax.Z));
            size *= new Vector3(scale.X, scale.Y, scale.X);
            var color = palette.Count > 0 ? palette[rng.Range(0, palette.Count)] : Rgba.White;
            var s = spline.Evaluate(spline.PercentAtDistance(d));
            var centre = s.Position + s.Right * (offset.X + side * size.Z * 0.5f) + s.Up * (offset.Y + size.Y * 0.5f);
            AppendBox(parts, toLocal, centre, s.Forward * (size.X * 0.5f), s.Up * (size.Y * 0.5f), s.Right * (size.Z * 0.5f), color);
        }
        if (palette.Count == 0) PadColors(parts);
    }

    /// <summary>A box from its centre and three half-axes, 4 vertices per face so each face is flat-shaded.</summary>
    static void AppendBox(MeshParts parts, Matrix4x4 toLocal, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Rgba color)
    {
        Face(parts, toLocal, c + ay, az, ax, Vector3.Normalize(ay), color);   // top
        Face(parts, toLocal, c + az, ax, ay, Vector3.Normalize(az), color);
        Face(parts, toLocal, c - az, ax, ay, -Vector3.Normalize(az), color);
        Face(parts, toLocal, c + ax, az, ay, Vector3.Normalize(ax), color);
        Face(parts, toLocal, c - ax, az, ay, -Vector3.Normalize(ax), color);
    }

    static void Face(MeshParts parts, Matrix4x4 toLocal, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, Rgba color)
    {
        // Clockwise from the front means cross(b - a, c - a) points out along the normal.
        if (Vector3.Dot(Vector3.Cross(v, u), normal) < 0) (u, v) = (v, u);
        int i = parts.Vertices.Count;
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, toLocal));
        parts.Vertices.Add(Vector3.Transform(centre - u - v, toLocal));
        parts.Vertices.Add(Vector3.Transform(centre - u + v, toLocal));
        parts.Vertices.Add(Vector3.Transform(centre + u + v, toLocal));
        parts.Vertices.Add(Vector3.Transform(centre + u - v, toLocal));
        for (int k = 0; k < 4; k++) { parts.Normals.Add(n); parts.Colors.Add(color); }
        parts.Triangles.Add(i); parts.Triangles.Add(i + 1); parts.Triangles.Add(i + 2);
        parts.Triangles.Add(i); parts.Triangles.Add(i + 2); parts.Triangles.Add(i + 3);
    }

    // Colours are per vertex or absent: strips take white where boxes of the same mesh are coloured.
    static void PadColors(MeshParts parts)
    {
        if (parts.Colors.Count == 0) return;
        while (parts.Colors.Count < parts.Vertices.Count) parts.Colors.Add(Rgba.White);
    }
}
