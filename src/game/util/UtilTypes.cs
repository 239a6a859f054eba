using System.Numerics;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct BoxBounds
{
    public Vector3 Center;
    public Vector3 Size;

    public BoxBounds(Vector3 center, Vector3 size) { Center = center; Size = size; }

    public static BoxBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to hold the other box.</summary>
    public void Encapsulate(BoxBounds other) => this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public override readonly string ToString() => $"(centre {Center}, size {Size})";
}

/// <summary>A half-line: an origin and a direction (unit length, or zero when it has none).</summary>
public readonly record struct Ray3(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Whether a broadcast message must find a receiver (an error is logged when it finds none).</summary>
public enum MessageOptions
{
    ReceiverRequired,
    ReceiverOptional,
}

/// <summary>An empty holder parameterised by one type.</summary>
public class GenericEnum<T>
{
    public GenericEnum() { }
}

/// <summary>Marks a vector field as a point that can be dragged in the editor's scene view.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DraggablePointAttribute : Attribute
{
    /// <summary>The point is in the owner's local space.</summary>
    public bool local;

    public DraggablePointAttribute(bool local = false) { this.local = local; }
}

/// <summary>Captions for the components of a vector field in the editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VectorLabelsAttribute : Attribute
{
    public readonly string[] Labels;

    public VectorLabelsAttribute(params string[] labels) { Labels = labels; }
}
