using System.Numerics;

namespace Brightmoor.Platform.Rendering;

public enum MeshShape { Cube, Sphere, Cylinder, Cone, Plane, Capsule, Quad, Custom }

/// <summary>
/// A mesh: a primitive shape (unit size, centred on the origin; the plane and quad face +Y and -Z)
/// or custom triangles. Custom meshes carry a version so that renderers can upload them again after a change.
/// </summary>
public sealed class Mesh
{
    public MeshShape Shape { get; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Rgba[]? Colors { get; private set; }
    public int[] Triangles { get; private set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; } = new(-0.5f);
    public Vector3 BoundsMax { get; private set; } = new(0.5f);

    Mesh(MeshShape shape) { Shape = shape; }

    /// <summary>One shared mesh a shape, made up front: looked up on every frame by many threads' content, with no lock.</summary>
    static readonly Mesh[] s_primitives = MakePrimitives();

    static Mesh[] MakePrimitives()
    {
        var all = new Mesh[(int)MeshShape.Custom + 1];
        for (int i = 0; i < all.Length; i++)
        {
            var shape = (MeshShape)i;
            var m = new Mesh(shape);
            if (shape is MeshShape.Plane) { m.BoundsMin = new(-0.5f, 0, -0.5f); m.BoundsMax = new(0.5f, 0, 0.5f); }
            if (shape is MeshShape.Quad) { m.BoundsMin = new(-0.5f, -0.5f, 0); m.BoundsMax = new(0.5f, 0.5f, 0); }
            all[i] = m;
        }
        return all;
    }

    public static Mesh Primitive(MeshShape shape) => s_primitives[(int)shape];

    public static Mesh Cube => Primitive(MeshShape.Cube);
    public static Mesh Sphere => Primitive(MeshShape.Sphere);
    public static Mesh Cylinder => Primitive(MeshShape.Cylinder);
    public static Mesh Cone => Primitive(MeshShape.Cone);
    public static Mesh Plane => Primitive(MeshShape.Plane);
    public static Mesh Capsule => Primitive(MeshShape.Capsule);
    public static Mesh Quad => Primitive(MeshShape.Quad);

    public static Mesh Custom(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Rgba[]? colors = null)
    {
        var m = new Mesh(MeshShape.Custom);
        m.Set(vertices, triangles, normals, colors);
        return m;
    }

    /// <summary>Replaces the triangles of a custom mesh; normals are computed when none are given.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Rgba[]? colors = null)
    {
        if (Shape != MeshShape.Custom) throw new InvalidOperationException("Only custom meshes can be changed.");
        Vertices = vertices;
        Triangles = triangles;
        Colors = colors;
        Normals = normals ?? ComputeNormals(vertices, triangles);
        if (vertices.Length > 0)
        {
            var min = vertices[0]; var max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            BoundsMin = min; BoundsMax = max;
        }
        Version++;
    }

    static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // Clockwise triangles seen from the front, in the game's left-handed axes.
            var f = Vector3.Cross(b - a, c - a);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
