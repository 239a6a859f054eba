using System.Numerics;

public static partial class VectorSwizzles
{
    public static float max(this Vector2 v) => MathF.Max(v.X, v.Y);
    public static float max(this Vector3 v) => MathF.Max(MathF.Max(v.X, v.Y), v.Z);
    public static float max(this Vector4 v) => MathF.Max(MathF.Max(v.X, v.Y), MathF.Max(v.Z, v.W));
    public static float min(this Vector2 v) => MathF.Min(v.X, v.Y);
    public static float min(this Vector3 v) => MathF.Min(MathF.Min(v.X, v.Y), v.Z);
    public static float min(this Vector4 v) => MathF.Min(MathF.Min(v.X, v.Y), MathF.Min(v.Z, v.W));

    /// <summary>A 2D vector read as a (minimum, maximum) pair: the minimum.</summary>
    public static float minLabel(this Vector2 v) => v.X;

    /// <summary>A 2D vector read as a (minimum, maximum) pair: the maximum.</summary>
    public static float maxLabel(this Vector2 v) => v.Y;
}
