using System.Numerics;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Desktop.Rendering;

/// <summary>Triangles of a shape, in the game's axes, ready for upload.</summary>
public sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Rgba>? Colors;
    public readonly List<int> Indices = new();

    public Geometry(bool withColors = false) { if (withColors) Colors = new List<Rgba>(); }

    public int Add(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    public void Tri(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }
}

/// <summary>
/// The primitive shapes, unit size and centred on the origin like the platform's bounds say:
/// cube and sphere of side/diameter 1; cylinder and cone of diameter 1 and height 1 along Y;
/// capsule of height 1 and diameter 0.5; plane 1x1 facing +Y; quad 1x1 facing -Z.
/// </summary>
public static class Primitives
{
    /// <summary>Round shapes come in two resolutions: near, and far or small on screen.</summary>
    public const int Detailed = 0, Coarse = 1;

    public static Geometry Build(MeshShape shape, int detail = Detailed)
    {
        var b = detail == Detailed ? new Builder(16, 8) : new Builder(8, 6);
        return shape switch
        {
            MeshShape.Cube => Cube(),
            MeshShape.Sphere => b.Sphere(),
            MeshShape.Cylinder => b.Cylinder(),
            MeshShape.Cone => b.Cone(),
            MeshShape.Plane => Plane(),
            MeshShape.Capsule => b.Capsule(),
            MeshShape.Quad => Quad(),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive."),
        };
    }

    /// <summary>Whether a shape has a coarse version that differs from the detailed one.</summary>
    public static bool IsRound(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule;

    static void Face(Geometry g, Vector3 n, Vector3 u, Vector3 v, float half)
    {
        var c = n * half;
        int a = g.Add(c - u * half - v * half, n);
        int b = g.Add(c + u * half - v * half, n);
        int d = g.Add(c + u * half + v * half, n);
        int e = g.Add(c - u * half + v * half, n);
        g.Tri(a, b, d); g.Tri(a, d, e);
    }

    public static Geometry Cube()
    {
        var g = new Geometry();
        Face(g, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f);
        Face(g, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 0.5f);
        Face(g, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Face(g, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0.5f);
        Face(g, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, 0.5f);
        Face(g, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f);
        return g;
    }

    public static Geometry Plane()
    {
        var g = new Geometry();
        Face(g, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f);
        // Pulled back onto y = 0: the face helper offsets along the normal.
        for (int i = 0; i < g.Positions.Count; i++) g.Positions[i] = g.Positions[i] with { Y = 0 };
        return g;
    }

    public static Geometry Quad()
    {
        var g = new Geometry();
        Face(g, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f);
        for (int i = 0; i < g.Positions.Count; i++) g.Positions[i] = g.Positions[i] with { Z = 0 };
        return g;
    }

    /// <summary>The round shapes at one resolution.</summary>
    sealed class Builder(int slices, int stacks)
    {

        /// <summary>A ring of latitude lines between two polar angles; used by the sphere and the capsule's caps.</summary>
        void SphereBand(Geometry g, float radius, float yOffset, float theta0, float theta1, int stacks)
        {
            int start = g.Positions.Count;
            for (int s = 0; s <= stacks; s++)
            {
                float theta = theta0 + (theta1 - theta0) * s / stacks;
                float y = MathF.Cos(theta), r = MathF.Sin(theta);
                for (int i = 0; i <= slices; i++)
                {
                    float phi = 2 * MathF.PI * i / slices;
                    var n = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
                    g.Add(n * radius + new Vector3(0, yOffset, 0), n);
                }
            }
            for (int s = 0; s < stacks; s++)
                for (int i = 0; i < slices; i++)
                {
                    int a = start + s * (slices + 1) + i, b = a + slices + 1;
                    g.Tri(a, b, a + 1); g.Tri(a + 1, b, b + 1);
                }
        }

        public Geometry Sphere()
        {
            var g = new Geometry();
            SphereBand(g, 0.5f, 0, 0, MathF.PI, stacks);
            return g;
        }

        public Geometry Capsule()
        {
            var g = new Geometry();
            const float r = 0.25f, half = 0.25f;
            SphereBand(g, r, half, 0, MathF.PI / 2, stacks / 2);
            Side(g, r, r, -half, half);
            SphereBand(g, r, -half, MathF.PI / 2, MathF.PI, stacks / 2);
            return g;
        }

        /// <summary>The side of a (truncated) cone from y0 with radius r0 to y1 with radius r1.</summary>
        void Side(Geometry g, float r0, float r1, float y0, float y1)
        {
            int start = g.Positions.Count;
            float h = y1 - y0;
            for (int i = 0; i <= slices; i++)
            {
                float phi = 2 * MathF.PI * i / slices;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                var n = Vector3.Normalize(new Vector3(c * h, r0 - r1, s * h));
                g.Add(new Vector3(c * r0, y0, s * r0), n);
                g.Add(new Vector3(c * r1, y1, s * r1), n);
            }
            for (int i = 0; i < slices; i++)
            {
                int a = start + i * 2;
                g.Tri(a, a + 1, a + 2); g.Tri(a + 2, a + 1, a + 3);
            }
        }

        void Cap(Geometry g, float r, float y, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = g.Add(new Vector3(0, y, 0), n);
            int first = g.Positions.Count;
            for (int i = 0; i <= slices; i++)
            {
                float phi = 2 * MathF.PI * i / slices;
                g.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n);
            }
            for (int i = 0; i < slices; i++) g.Tri(centre, first + i, first + i + 1);
        }

        public Geometry Cylinder()
        {
            var g = new Geometry();
            Side(g, 0.5f, 0.5f, -0.5f, 0.5f);
            Cap(g, 0.5f, 0.5f, true);
            Cap(g, 0.5f, -0.5f, false);
            return g;
        }

        public Geometry Cone()
        {
            var g = new Geometry();
            Side(g, 0.5f, 0f, -0.5f, 0.5f);
            Cap(g, 0.5f, -0.5f, false);
            return g;
        }
    }

    /// <summary>A disc of radius 1, solid to <paramref name="solid"/> and fading to clear at the rim.</summary>
    public static Geometry SoftDisc(float solid, int segments = 16)
    {
        var core = Disc(0, solid, 1, 1, segments);
        var rim = Disc(solid, 1, 1, 0, segments);
        int offset = core.Positions.Count;
        for (int i = 0; i < rim.Positions.Count; i++) { core.Add(rim.Positions[i], rim.Normals[i]); core.Colors!.Add(rim.Colors![i]); }
        for (int i = 0; i < rim.Indices.Count; i++) core.Indices.Add(rim.Indices[i] + offset);
        return core;
    }

    /// <summary>
    /// A flat ring on y = 0 from radius <paramref name="inner"/> (alpha <paramref name="innerAlpha"/>) to
    /// <paramref name="outer"/> (alpha <paramref name="outerAlpha"/>), white; inner 0 makes a disc.
    /// </summary>
    public static Geometry Disc(float inner, float outer, float innerAlpha, float outerAlpha, int segments = 16)
    {
        var g = new Geometry(withColors: true);
        var up = Vector3.UnitY;
        var ci = Rgba.White.WithAlpha(innerAlpha);
        var co = Rgba.White.WithAlpha(outerAlpha);
        if (inner <= 0)
        {
            g.Add(Vector3.Zero, up); g.Colors!.Add(ci);
            for (int i = 0; i < segments; i++)
            {
                float phi = 2 * MathF.PI * i / segments;
                g.Add(new Vector3(MathF.Cos(phi) * outer, 0, MathF.Sin(phi) * outer), up); g.Colors.Add(co);
            }
            for (int i = 0; i < segments; i++) g.Tri(0, 1 + i, 1 + (i + 1) % segments);
            return g;
        }
        for (int i = 0; i < segments; i++)
        {
            float phi = 2 * MathF.PI * i / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            g.Add(new Vector3(c * inner, 0, s * inner), up); g.Colors!.Add(ci);
            g.Add(new Vector3(c * outer, 0, s * outer), up); g.Colors.Add(co);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, b = (i + 1) % segments * 2;
            g.Tri(a, a + 1, b); g.Tri(b, a + 1, b + 1);
        }
        return g;
    }
}
