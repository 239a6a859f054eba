using System.Numerics;

/// <summary>Small conveniences on vectors: replacing components, magnitudes, bounds of point sets.</summary>
public static class VectorExtensions
{
    const float Epsilon = 0.00001f;

    public static Vector3 WithX(this Vector3 vector, float x) => new(x, vector.Y, vector.Z);
    public static Vector3 WithY(this Vector3 vector, float y) => new(vector.X, y, vector.Z);
    public static Vector3 WithZ(this Vector3 vector, float z) => new(vector.X, vector.Y, z);
    public static Vector2 WithX(this Vector2 vector, float x) => new(x, vector.Y);
    public static Vector2 WithY(this Vector2 vector, float y) => new(vector.X, y);

    /// <summary>A copy with each given component replaced.</summary>
    public static Vector3 Change(this Vector3 org, float? x = null, float? y = null, float? z = null) =>
        new(x ?? org.X, y ?? org.Y, z ?? org.Z);

    /// <summary>The unit vector, and the length it had. A zero vector has no direction: its components come out NaN.</summary>
    public static Vector3 NormalizeMagnitude(this Vector3 vec, out float mag)
    {
        mag = vec.Length();
        return vec / mag;
    }

    /// <summary>The vector's direction at the given length; zero when it has no direction.</summary>
    public static Vector3 WithMagnitude(this Vector3 vector, float length)
    {
        float current = vector.Length();
        return current > Epsilon ? vector / current * length : Vector3.Zero;
    }

    public static Vector3 ToVector3(this Vector2 vec) => new(vec.X, vec.Y, 0);
    public static Vector2 ToVector2(this Vector3 vec) => new(vec.X, vec.Y);

    /// <summary>Each component uniformly random in its own range.</summary>
    public static Vector3 RandomRange(float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var random = Util.Random;
        float x = random.Range(minX, maxX);
        float y = random.Range(minY, maxY);
        float z = random.Range(minZ, maxZ);
        return new Vector3(x, y, z);
    }

    /// <summary>The smallest axis-aligned box that holds every point; an empty box at the origin for no points.</summary>
    public static BoxBounds GetEnclosingBounds(this IEnumerable<Vector3> points)
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var p in points)
        {
            if (!any) { min = max = p; any = true; continue; }
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return any ? BoxBounds.FromMinMax(min, max) : default;
    }

    /// <summary>Only the largest component kept; ties fall through to the later axis.</summary>
    public static Vector3 GetLongestDimension(this Vector3 vec)
    {
        if (vec.X > vec.Y && vec.X > vec.Z) return new Vector3(vec.X, 0, 0);
        if (vec.Y > vec.Z && vec.Y > vec.X) return new Vector3(0, vec.Y, 0);
        return new Vector3(0, 0, vec.Z);
    }

    public static bool HasNaNComponent(this Vector3 vector) =>
        float.IsNaN(vector.X) || float.IsNaN(vector.Y) || float.IsNaN(vector.Z);
}
