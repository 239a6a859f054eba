using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>
/// The roadside scenery of a level's look: the rows of buildings beyond the verges and the dressing
/// on the verges. Each is a few merged meshes (walls, glowing parts) rather than hundreds of
/// objects, so the renderer uploads them once and draws them in a handful of calls.
/// </summary>
public static class Scenery
{
    /// <summary>A place along the road the dressing keeps clear of: distance along the road, side offset, radius.</summary>
    public readonly record struct Clearing(float Distance, float Side, float Radius);

    /// <summary>The end square, in world axes: its near edge's centre, its half width and its length ahead (+Z).</summary>
    public readonly record struct Square(Vector3 Start, float HalfWidth, float Length)
    {
        public bool Holds(Vector3 p) => MathF.Abs(p.X - Start.X) < HalfWidth && p.Z > Start.Z && p.Z < Start.Z + Length;
    }

    /// <summary>
    /// The two rows of buildings whose near faces lie <paramref name="rowOffset"/> from the centre
    /// line; from <paramref name="square"/>'s start on they step back to clear the square, and one
    /// that would still reach onto it is left out.
    /// </summary>
    public static void AddBuildings(SceneObject parent, Spline line, LevelFile.BuildingsData b, float rowOffset, Square square)
    {
        if (b.Style == LevelFile.BuildingStyle.None) return;
        var walls = new MeshWriter();
        var windows = new MeshWriter();
        for (int row = 0; row < 2; row++)
        {
            float side = row == 0 ? -1 : 1;
            var rng = new GameRandom(b.Seed + 7919 * row);
            // On the inside of a bend the row closes up: a building that would stand in one already
            // placed is left out (the row only goes one way, so the last few placed are enough).
            var placed = new List<Footprint>();
            for (float d = b.Spacing * 0.5f; d < line.Length; d += b.Spacing)
            {
                var size = new Vector3(rng.Range(b.MinSize.X, b.MaxSize.X), rng.Range(b.MinSize.Y, b.MaxSize.Y), rng.Range(b.MinSize.Z, b.MaxSize.Z));
                var wall = b.Colors[rng.Range(0, b.Colors.Count)];
                var s = line.Evaluate(line.PercentAtDistance(d));
                bool beside = Vector3.Dot(s.Position + s.Forward * size.X - square.Start, Vector3.UnitZ) > 0;
                float near = beside ? MathF.Max(rowOffset, square.HalfWidth + 2f) : rowOffset;
                // Upright on the field, whatever the road does beside it.
                var foot = s.Position + s.Right * side * (near + size.Z * 0.5f);
                var frame = new Frame(foot with { Y = 0 }, Flat(s.Forward), Vector3.UnitY, s.Right * side);
                if (beside && Reaches(square, frame, size)) continue;
                var footprint = new Footprint(frame, size);
                if (footprint.OverlapsAny(placed, 4)) continue;
                placed.Add(footprint);
                Building(walls, windows, frame, size, wall, b, rng);
            }
        }
        Add(parent, "Buildings", walls, 0f);
        Add(parent, "Building Windows", windows, b.WindowGlow);
    }

    /// <summary>
    /// The verge dressing, on both sides between <paramref name="near"/> and <paramref name="far"/> from
    /// the centre line, over the stretch of <paramref name="line"/> from <paramref name="from"/> to
    /// <paramref name="to"/> (distances), away from the clearings.
    /// </summary>
    public static void AddDressing(SceneObject parent, Spline line, LevelFile.DressingData d, float near, float far,
        float from, float to, IReadOnlyList<Clearing> clearings)
    {
        if (d.Kind == LevelFile.DressingKind.None || far <= near) return;
        var trim = new MeshWriter();
        var main = new MeshWriter();
        for (int row = 0; row < 2; row++)
        {
            float side = row == 0 ? -1 : 1;
            var rng = new GameRandom(d.Seed + 104729 * row);
            for (float dist = from + d.Spacing * rng.Range(0.2f, 1f); dist < to; dist += d.Spacing * rng.Range(0.6f, 1.4f))
            {
                float offset = rng.Range(near, far);
                float scale = rng.Range(0.8f, 1.3f);
                float turn = rng.Range(0f, 360f);
                if (Blocked(clearings, dist, side * offset)) continue;
                var s = line.Evaluate(line.PercentAtDistance(dist));
                var right = s.Right * side;
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
                // Lamps face the road; everything else stands at a random turn.
                // Upright on the verge, which follows the road up and down.
                var forward = Flat(s.Forward);
                var frame = d.Kind == LevelFile.DressingKind.Lamps
                    ? new Frame(s.Position + right * offset, forward, Vector3.UnitY, -right)
                    : new Frame(s.Position + right * offset, Vector3.Transform(forward, q), Vector3.UnitY, Vector3.Transform(right, q));
                Dress(trim, main, frame, d, scale);
            }
        }
        Add(parent, "Verge Dressing", trim, 0f);
        Add(parent, "Verge Dressing Glow", main, d.Glow);
    }

    /// <summary>A direction laid flat on the ground.</summary>
    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>A building's ground plan, its overhangs included, as a turned rectangle on the ground.</summary>
    readonly struct Footprint
    {
        readonly Vector2 _centre, _along, _out;
        readonly float _hx, _hz;

        public Footprint(Frame f, Vector3 size)
        {
            _centre = new Vector2(f.Origin.X, f.Origin.Z);
            _along = Vector2.Normalize(new Vector2(f.Forward.X, f.Forward.Z));
            _out = Vector2.Normalize(new Vector2(f.Out.X, f.Out.Z));
            _hx = size.X * 0.5f + 0.5f;
            _hz = size.Z * 0.5f + 0.5f;
        }

        float Reach(Vector2 axis) => _hx * MathF.Abs(Vector2.Dot(_along, axis)) + _hz * MathF.Abs(Vector2.Dot(_out, axis));

        /// <summary>Whether the two rectangles overlap: no axis of either separates them.</summary>
        public bool Overlaps(in Footprint o)
        {
            var d = o._centre - _centre;
            foreach (var axis in new[] { _along, _out, o._along, o._out })
                if (MathF.Abs(Vector2.Dot(d, axis)) > Reach(axis) + o.Reach(axis)) return false;
            return true;
        }

        public bool OverlapsAny(List<Footprint> placed, int last)
        {
            for (int i = Math.Max(0, placed.Count - last); i < placed.Count; i++)
                if (Overlaps(placed[i])) return true;
            return false;
        }
    }

    /// <summary>Whether a building's footprint, its overhangs included, reaches onto the square.</summary>
    static bool Reaches(Square square, Frame f, Vector3 size)
    {
        float hx = size.X * 0.5f + 0.5f, hz = size.Z * 0.5f + 0.5f;
        foreach (var x in new[] { -hx, hx })
            foreach (var z in new[] { -hz, hz })
                if (square.Holds(f.At(x, 0, z))) return true;
        return false;
    }

    static bool Blocked(IReadOnlyList<Clearing> clearings, float dist, float side)
    {
        foreach (var c in clearings)
        {
            float dx = dist - c.Distance, dy = side - c.Side;
            if (dx * dx + dy * dy < c.Radius * c.Radius) return true;
        }
        return false;
    }

    static void Add(SceneObject parent, string name, MeshWriter w, float glow)
    {
        if (w.IsEmpty) return;
        var o = new SceneObject(name, parent);
        o.AddComponent(new MeshRenderer { Mesh = w.ToMesh(), Material = new Material(Rgba.White, name) { Emission = glow }, CastsShadow = false });
    }

    /// <summary>A place and its axes: forward along the road, up, and out (away from the road for buildings).</summary>
    readonly record struct Frame(Vector3 Origin, Vector3 Forward, Vector3 Up, Vector3 Out)
    {
        public Vector3 At(float x, float y, float z) => Origin + Forward * x + Up * y + Out * z;
    }

    static void Building(MeshWriter walls, MeshWriter windows, Frame f, Vector3 size, Rgba wall, LevelFile.BuildingsData b, GameRandom rng)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        switch (b.Style)
        {
            case LevelFile.BuildingStyle.Towers:
            {
                walls.Box(f.At(0, size.Y * 0.5f, 0), f.Forward * hx, f.Up * size.Y * 0.5f, f.Out * hz, wall);
                // Bands of windows on the faces the ride sees: towards the road and back along it.
                for (float y = 2.2f; y < size.Y - 1f; y += 3f)
                {
                    windows.Box(f.At(0, y, -hz - 0.03f), f.Forward * hx * 0.8f, f.Up * 0.55f, f.Out * 0.04f, b.Windows);
                    windows.Box(f.At(-hx - 0.03f, y, 0), f.Forward * 0.04f, f.Up * 0.55f, f.Out * hz * 0.8f, b.Windows);
                }
                break;
            }
            case LevelFile.BuildingStyle.Houses:
            {
                float wallH = MathF.Max(2.5f, size.Y * 0.55f), roofH = MathF.Max(1.5f, size.Y - wallH);
                walls.Box(f.At(0, wallH * 0.5f, 0), f.Forward * hx, f.Up * wallH * 0.5f, f.Out * hz, wall);
                walls.Roof(f.At(0, wallH, 0), f.Forward * (hx + 0.3f), f.Up * roofH, f.Out * (hz + 0.4f), b.Roof);
                walls.Box(f.At(0, 1f, -hz - 0.03f), f.Forward * 0.5f, f.Up * 1f, f.Out * 0.04f, wall.Scale(0.55f));
                foreach (var x in new[] { -hx * 0.55f, hx * 0.55f })
                    windows.Box(f.At(x, wallH * 0.6f, -hz - 0.03f), f.Forward * 0.6f, f.Up * 0.5f, f.Out * 0.04f, b.Windows);
                break;
            }
            case LevelFile.BuildingStyle.Flats:
            {
                float low = size.Y * 0.6f, high = size.Y - low;
                walls.Box(f.At(0, low * 0.5f, 0), f.Forward * hx, f.Up * low * 0.5f, f.Out * hz, wall);
                float shift = rng.Range(-0.2f, 0.2f) * size.X;
                walls.Box(f.At(shift, low + high * 0.5f, hz * 0.3f), f.Forward * hx * 0.5f, f.Up * high * 0.5f, f.Out * hz * 0.6f, b.Roof);
                walls.Box(f.At(0, low + 0.15f, 0), f.Forward * (hx + 0.1f), f.Up * 0.15f, f.Out * (hz + 0.1f), wall.Scale(0.85f));
                windows.Box(f.At(-hx * 0.4f, low * 0.55f, -hz - 0.03f), f.Forward * 0.5f, f.Up * 0.5f, f.Out * 0.04f, b.Windows);
                windows.Box(f.At(hx * 0.4f, low * 0.4f, -hz - 0.03f), f.Forward * 0.6f, f.Up * low * 0.4f, f.Out * 0.04f, b.Windows);
                break;
            }
            case LevelFile.BuildingStyle.Blocks:
                walls.Box(f.At(0, size.Y * 0.5f, 0), f.Forward * hx, f.Up * size.Y * 0.5f, f.Out * hz, wall);
                break;
            // No buildings never get this far.
            case LevelFile.BuildingStyle.None:
            default:
                throw new ArgumentOutOfRangeException(nameof(b), b.Style, null);
        }
    }

    static void Dress(MeshWriter trim, MeshWriter main, Frame f, LevelFile.DressingData d, float k)
    {
        switch (d.Kind)
        {
            case LevelFile.DressingKind.Trees:
                trim.Prism(f.At(0, 0, 0), f.Up * 1.4f * k, f.Forward, f.Out, 0.22f * k, 6, d.Trim);
                main.Bicone(f.At(0, 2.4f * k, 0), f.Up, f.Forward, f.Out, 1.3f * k, 1.1f * k, 1.2f * k, 8, d.Color);
                break;
            case LevelFile.DressingKind.Pines:
                trim.Prism(f.At(0, 0, 0), f.Up * 1f * k, f.Forward, f.Out, 0.2f * k, 6, d.Trim);
                main.Cone(f.At(0, 0.8f * k, 0), f.Up * 2.4f * k, f.Forward, f.Out, 1.3f * k, 8, d.Color);
                main.Cone(f.At(0, 2f * k, 0), f.Up * 2f * k, f.Forward, f.Out, 0.95f * k, 8, d.Color);
                break;
            case LevelFile.DressingKind.Palms:
            {
                var lean = Vector3.Normalize(f.Up + f.Forward * 0.18f);
                trim.Prism(f.At(0, 0, 0), lean * 5f * k, f.Forward, f.Out, 0.18f * k, 6, d.Trim);
                var top = f.Origin + lean * 5f * k;
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    var dir = f.Forward * MathF.Cos(a) + f.Out * MathF.Sin(a);
                    var across = Vector3.Cross(f.Up, dir);
                    main.Box(top + dir * 1.2f * k - f.Up * 0.35f * k, dir * 1.3f * k - f.Up * 0.35f * k, f.Up * 0.06f, across * 0.35f * k, d.Color);
                }
                break;
            }
            case LevelFile.DressingKind.Cacti:
                main.Prism(f.At(0, 0, 0), f.Up * 2.6f * k, f.Forward, f.Out, 0.32f * k, 8, d.Color);
                main.Prism(f.At(0.3f * k, 1.1f * k, 0), f.Forward * 0.55f * k, f.Up, f.Out, 0.16f * k, 6, d.Color);
                main.Prism(f.At(0.8f * k, 1.1f * k, 0), f.Up * 0.9f * k, f.Forward, f.Out, 0.17f * k, 6, d.Color);
                main.Prism(f.At(-0.3f * k, 1.6f * k, 0), -f.Forward * 0.45f * k, f.Up, f.Out, 0.14f * k, 6, d.Color);
                main.Prism(f.At(-0.7f * k, 1.6f * k, 0), f.Up * 0.6f * k, f.Forward, f.Out, 0.15f * k, 6, d.Color);
                trim.Prism(f.At(0, 0, 0), f.Up * 0.12f, f.Forward, f.Out, 0.7f * k, 8, d.Trim);
                break;
            case LevelFile.DressingKind.Rocks:
                main.Box(f.At(0, 0.35f * k, 0), f.Forward * 0.9f * k, f.Up * 0.45f * k, f.Out * 0.7f * k, d.Color);
                main.Box(f.At(0.7f * k, 0.2f * k, 0.5f * k), (f.Forward + f.Out) * 0.3f * k, f.Up * 0.3f * k, (f.Out - f.Forward) * 0.25f * k, d.Color.Scale(0.85f));
                break;
            case LevelFile.DressingKind.Lamps:
                // The head hangs over the verge's near edge, towards the road (Out points at it).
                trim.Prism(f.At(0, 0, 0), f.Up * 4.2f, f.Forward, f.Out, 0.1f, 6, d.Trim);
                trim.Box(f.At(0, 4.15f, 0.5f), f.Forward * 0.08f, f.Up * 0.08f, f.Out * 0.6f, d.Trim);
                main.Box(f.At(0, 4f, 1.05f), f.Forward * 0.25f, f.Up * 0.12f, f.Out * 0.35f, d.Color);
                break;
            // No dressing never gets this far.
            case LevelFile.DressingKind.None:
            default:
                throw new ArgumentOutOfRangeException(nameof(d), d.Kind, null);
        }
    }
}

/// <summary>Builds one flat-shaded, vertex-coloured mesh from boxes, prisms, cones and roofs.</summary>
public sealed class MeshWriter
{
    readonly MeshParts _parts = new();

    public bool IsEmpty => _parts.Vertices.Count == 0;

    public Mesh ToMesh() => _parts.ToMesh();

    /// <summary>A box from its centre and three half-axes.</summary>
    public void Box(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Rgba color)
    {
        Quad(c + ay, ax, az, ay, color);
        Quad(c - ay, ax, az, -ay, color);
        Quad(c + az, ax, ay, az, color);
        Quad(c - az, ax, ay, -az, color);
        Quad(c + ax, az, ay, ax, color);
        Quad(c - ax, az, ay, -ax, color);
    }

    /// <summary>A pitched roof on a base centred at <paramref name="c"/>: its ridge along <paramref name="ax"/>, <paramref name="up"/> high.</summary>
    public void Roof(Vector3 c, Vector3 ax, Vector3 up, Vector3 az, Rgba color)
    {
        var ridgeA = c + up - ax; var ridgeB = c + up + ax;
        foreach (var s in new[] { -1f, 1f })
        {
            var eaveA = c - ax + az * s; var eaveB = c + ax + az * s;
            Face(new[] { eaveA, eaveB, ridgeB, ridgeA }, az * s + up, color);
            var gable = c + ax * s;
            Face(new[] { gable - az, gable + az, gable + up }, ax * s, color.Scale(0.92f));
        }
    }

    /// <summary>An upright n-sided prism from its base centre along <paramref name="axis"/>.</summary>
    public void Prism(Vector3 basePoint, Vector3 axis, Vector3 u, Vector3 v, float radius, int sides, Rgba color)
    {
        var (a, b) = Ring(axis, u, v);
        var top = basePoint + axis;
        for (int i = 0; i < sides; i++)
        {
            var (p0, p1) = RingPoints(a, b, radius, i, sides);
            Face(new[] { basePoint + p0, basePoint + p1, top + p1, top + p0 }, p0 + p1, color);
            Face(new[] { top, top + p0, top + p1 }, axis, color);
            Face(new[] { basePoint, basePoint + p1, basePoint + p0 }, -axis, color);
        }
    }

    public void Cone(Vector3 basePoint, Vector3 axis, Vector3 u, Vector3 v, float radius, int sides, Rgba color)
    {
        var (a, b) = Ring(axis, u, v);
        var tip = basePoint + axis;
        for (int i = 0; i < sides; i++)
        {
            var (p0, p1) = RingPoints(a, b, radius, i, sides);
            Face(new[] { basePoint + p0, basePoint + p1, tip }, p0 + p1 + axis * 0.2f, color);
            Face(new[] { basePoint, basePoint + p1, basePoint + p0 }, -axis, color);
        }
    }

    /// <summary>Two cones base to base around <paramref name="centre"/>: a low-poly crown.</summary>
    public void Bicone(Vector3 centre, Vector3 up, Vector3 u, Vector3 v, float radius, float below, float above, int sides, Rgba color)
    {
        var (a, b) = Ring(up, u, v);
        var top = centre + up * above; var bottom = centre - up * below;
        for (int i = 0; i < sides; i++)
        {
            var (p0, p1) = RingPoints(a, b, radius, i, sides);
            Face(new[] { centre + p0, centre + p1, top }, p0 + p1 + up, color);
            Face(new[] { centre + p1, centre + p0, bottom }, p0 + p1 - up, color.Scale(0.85f));
        }
    }

    static (Vector3 a, Vector3 b) Ring(Vector3 axis, Vector3 u, Vector3 v)
    {
        var n = Vector3.Normalize(axis);
        var a = u - n * Vector3.Dot(u, n);
        if (a.LengthSquared() < 1e-6f) a = v - n * Vector3.Dot(v, n);
        a = Vector3.Normalize(a);
        return (a, Vector3.Cross(n, a));
    }

    static (Vector3, Vector3) RingPoints(Vector3 a, Vector3 b, float r, int i, int n)
    {
        float t0 = i * MathF.Tau / n, t1 = (i + 1) * MathF.Tau / n;
        return ((a * MathF.Cos(t0) + b * MathF.Sin(t0)) * r, (a * MathF.Cos(t1) + b * MathF.Sin(t1)) * r);
    }

    void Quad(Vector3 centre, Vector3 u, Vector3 v, Vector3 outward, Rgba color) =>
        Face(new[] { centre - u - v, centre + u - v, centre + u + v, centre - u + v }, outward, color);

    /// <summary>A flat convex polygon, wound so that it faces <paramref name="outward"/>.</summary>
    void Face(Vector3[] p, Vector3 outward, Rgba color)
    {
        var n = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) { Array.Reverse(p); n = -n; }
        n = Vector3.Normalize(n);
        int i = _parts.Vertices.Count;
        foreach (var q in p) { _parts.Vertices.Add(q); _parts.Normals.Add(n); _parts.Colors.Add(color); }
        for (int k = 1; k + 1 < p.Length; k++) { _parts.Triangles.Add(i); _parts.Triangles.Add(i + k); _parts.Triangles.Add(i + k + 1); }
    }
}
