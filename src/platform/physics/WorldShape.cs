/*
 * Answers geometric queries on spheres, boxes and capsules: bounds, nearest point, overlap and ray
 * entry. WorldShape is an immutable value made by its three factory methods, and its queries
 * branch on Kind to decide which fields count. It hands the pairwise and segment maths to the
 * static Geometry class, which calls back into DistanceTo when it measures a segment against a
 * box. Nothing is cached or shared between calls, so queries can run in any order. Rotations must
 * be unit quaternions and ray directions unit vectors, because the formulas leave out the division
 * by length.
 */
using System.Numerics;

namespace Brightmoor.Platform.Physics;

/// <summary>
/// The numeric order matters: Overlaps compares kinds with &lt; to put a pair in order, so moving
/// or inserting a value changes which case a pair reaches.
/// </summary>
internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's volume in world space for one query or one physics step: a sphere (centre A, radius),
/// a box (centre A, rotation, half extents) or a capsule (segment A to B, radius).
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    /// <summary>
    /// For a sphere or box both hold the centre; only a capsule has distinct ends.
    /// </summary>
    public readonly Vector3 A, B;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    /// <summary>
    /// Stays 0 for a box, whose size is in Half alone.
    /// </summary>
    public readonly float Radius;

    WorldShape(ShapeKind kind, Vector3 a, Vector3 b, Quaternion rotation, Vector3 half, float radius)
    {
        Kind = kind; A = a; B = b; Rotation = rotation; Half = half; Radius = radius;
    }

    public static WorldShape Sphere(Vector3 c, float r) => new(ShapeKind.Sphere, c, c, Quaternion.Identity, Vector3.Zero, r);
    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half) => new(ShapeKind.Box, c, c, rot, half, 0);
    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) => new(ShapeKind.Capsule, a, b, Quaternion.Identity, Vector3.Zero, r);

    /// <summary>A sphere that holds the whole volume.</summary>
    public void Bounds(out Vector3 centre, out float radius)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: centre = A; radius = Radius; break;
            // The half diagonal reaches the corners at any rotation: half extents (1, 2, 2) give
            // 3.
            case ShapeKind.Box: centre = A; radius = Half.Length(); break;
            // Half the segment plus one cap: ends 4 apart with radius 1 give 3.
            default: centre = (A + B) * 0.5f; radius = Vector3.Distance(A, B) * 0.5f + Radius; break;
        }
    }

    /// <summary>Half the sides of the world-aligned box that holds the volume, about the centre <see cref="Bounds"/> gives.</summary>
    public Vector3 Extents()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return new Vector3(Radius);
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Each row of the matrix is a box axis in world space, so a world axis reads down
                // a column. Absolute values add up the reach of the three box axes whichever way
                // they point; a unit cube turned 45 degrees about Z, with half extents of 0.5,
                // reaches about 0.707 along X.
                return new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            }
            default: return Vector3.Abs(B - A) * 0.5f + new Vector3(Radius);
        }
    }

    /// <summary>
    /// Gives the nearest point of the solid, not of its surface: a point already inside comes back
    /// as itself, for a box to within rounding. DistanceTo relies on this for its 0 inside.
    /// </summary>
    public Vector3 Closest(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - A;
                float len = d.Length();
                // The test also guards the division, since len is above Radius, and so above 0,
                // whenever it runs.
                return len <= Radius ? p : A + d * (Radius / len);
            }
            case ShapeKind.Box:
                return ClosestOnBox(p);
            default:
            {
                var q = Geometry.ClosestOnSegment(p, A, B);
                var d = p - q;
                float len = d.Length();
                return len <= Radius ? p : q + d * (Radius / len);
            }
        }
    }

    /// <summary>
    /// Turns the point into the box's own axes, clamps it to the half extents there and turns it
    /// back. The conjugate undoes the rotation only when the quaternion has unit length.
    /// </summary>
    public Vector3 ClosestOnBox(Vector3 p)
    {
        var inv = Quaternion.Conjugate(Rotation);
        var local = Vector3.Transform(p - A, inv);
        var clamped = Vector3.Clamp(local, -Half, Half);
        return A + Vector3.Transform(clamped, Rotation);
    }

    /// <summary>Distance from a point to the volume, 0 inside.</summary>
    public float DistanceTo(Vector3 p) => Vector3.Distance(p, Closest(p));

    /// <summary>
    /// Compares squared distances to avoid square roots. Touching counts as overlap, and a centre
    /// inside the box has distance near 0.
    /// </summary>
    public bool OverlapsSphere(Vector3 c, float r) => Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(c, A) <= (r + Radius) * (r + Radius),
        ShapeKind.Box => Vector3.DistanceSquared(c, ClosestOnBox(c)) <= r * r,
        _ => Vector3.DistanceSquared(c, Geometry.ClosestOnSegment(c, A, B)) <= (r + Radius) * (r + Radius),
    };

    public bool Overlaps(in WorldShape o)
    {
        // Order the pair so that each combination has one case below.
        if (o.Kind < Kind) return o.Overlaps(this);
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return o.OverlapsSphere(A, Radius);
            case ShapeKind.Box:
                if (o.Kind == ShapeKind.Box) return Geometry.BoxesOverlap(A, Rotation, Half, o.A, o.Rotation, o.Half);
                // A capsule is its segment thickened by its radius, so it touches the box when the
                // bare segment comes within that radius.
                return Geometry.SegmentBoxDistance(o.A, o.B, this) <= o.Radius;
            default:
                return Geometry.SegmentSegmentDistanceSquared(A, B, o.A, o.B) <= (Radius + o.Radius) * (Radius + o.Radius);
        }
    }

    /// <summary>
    /// First entry of a ray (unit direction) into the volume within <paramref name="maxDistance"/>.
    /// A ray that starts inside does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(origin, dir, A, Radius, out distance)) return false;
                normal = Vector3.Normalize(origin + dir * distance - A);
                break;
            case ShapeKind.Box:
                if (!RayBox(origin, dir, out distance, out normal)) return false;
                break;
            default:
                if (!RayCapsule(origin, dir, out distance)) return false;
                var p = origin + dir * distance;
                var n = p - Geometry.ClosestOnSegment(p, A, B);
                // When the hit lies on the segment itself, as it can with radius 0, there is no
                // outward direction to normalise, so the normal faces back along the ray.
                normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
                break;
        }
        // The limit is applied last, so a hit that is too far returns false with distance and
        // normal already filled in. Read them only on true.
        return distance <= maxDistance;
    }

    /// <summary>
    /// Slab test in the box's own axes: the ray is inside the box between its latest entry and
    /// earliest exit over the three pairs of faces. With half extents of 1, a ray from x = -5 along
    /// +X enters at 4 and leaves at 6, so distance is 4 and the normal is -X.
    /// </summary>
    bool RayBox(Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform(origin - A, inv);
        var d = Vector3.Transform(dir, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(o, i), di = Comp(d, i), hi = Comp(Half, i);
            // A ray parallel to these faces never crosses them, so it either misses outright or
            // this axis sets no limit. This also avoids dividing by a value near 0.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Remembers the axis of the latest entry, because that face is the one hit and gives
            // the normal.
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0) return false; // inside, or behind
        var ln = Vector3.Zero;
        float s = Comp(d, axis) > 0 ? -1 : 1;
        if (axis == 0) ln.X = s; else if (axis == 1) ln.Y = s; else ln.Z = s;
        distance = tMin;
        normal = Vector3.Transform(ln, Rotation);
        return true;
    }

    bool RayCapsule(Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0;
        // Needed before the end spheres are tried: a ray starting mid-capsule is outside both and
        // would otherwise report a hit on one from within the volume.
        if (Vector3.DistanceSquared(origin, Geometry.ClosestOnSegment(origin, A, B)) <= Radius * Radius) return false;
        float best = float.PositiveInfinity;
        var ba = B - A;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side: a cylinder about the segment, kept where the hit projects inside the segment.
            var oa = origin - A;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            // Quadratic for the distance to the segment's line, scaled by baba to avoid a
            // division. With A (0,0,0), B (0,2,0), radius 1 and a ray from (-5,1,0) along +X: a =
            // 4, b = -20, c = 96, h = 16, so t = (20 - 4) / 4 = 4.
            float a = baba - bard * bard;
            float b = baba * Vector3.Dot(oa, dir) - baoa * bard;
            float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - Radius * Radius * baba;
            float h = b * b - a * c;
            // When a is near 0 the ray runs along the axis and can only enter through an end
            // sphere.
            if (a > 1e-12f && h >= 0)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                // Position along the segment scaled by baba: 0 at A, baba at B.
                float y = baoa + t * bard;
                if (t >= 0 && y >= 0 && y <= baba) best = t;
            }
        }
        if (Geometry.RaySphere(origin, dir, A, Radius, out float ta) && ta < best) best = ta;
        if (Geometry.RaySphere(origin, dir, B, Radius, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

internal static class Geometry
{
    /// <summary>Entry distance of a ray (unit direction) into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 centre, float radius, out float t)
    {
        t = 0;
        var oc = origin - centre;
        // Positive only outside, so a start on the surface counts as inside. From 5 away with
        // radius 1, aimed at the centre: c = 24, b = -5, disc = 1, t = 4.
        float c = Vector3.Dot(oc, oc) - radius * radius;
        if (c <= 0) return false;
        float b = Vector3.Dot(oc, dir);
        if (b > 0) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as the point a, which avoids dividing by 0.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }

    /// <summary>Squared distance between two segments (closest points by clamped projection).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return Vector3.DistanceSquared(p1, p2);
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the clamping
                // of t below corrects it. For 0 to 1 and 3 to 5 on one line, t comes out as -1.5,
                // is set to 0, and s becomes 1: squared distance 4.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is moved to an end of the second segment, s no longer matches it and must
                // be projected again from that end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Distance between a segment and a box. The distance from a point moving along a segment to a
    /// convex volume is convex in its position, so a golden-section search finds its least value.
    /// </summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, in WorldShape box)
    {
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        // The golden ratio lets one inner point serve again after each cut, so a step costs one
        // DistanceTo call. The range shrinks by 0.618 a step and passes 1e-5 after about 24.
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = box.DistanceTo(Vector3.Lerp(a, b, x1)), f2 = box.DistanceTo(Vector3.Lerp(a, b, x2));
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = box.DistanceTo(Vector3.Lerp(a, b, x1)); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = box.DistanceTo(Vector3.Lerp(a, b, x2)); }
        }
        float best = MathF.Min(f1, f2);
        // The search samples only between the ends, so a least value at an end is checked
        // directly.
        return MathF.Min(best, MathF.Min(box.DistanceTo(a), box.DistanceTo(b)));
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = Vector3.Transform(Vector3.UnitX, ra); axA[1] = Vector3.Transform(Vector3.UnitY, ra); axA[2] = Vector3.Transform(Vector3.UnitZ, ra);
        axB[0] = Vector3.Transform(Vector3.UnitX, rb); axB[1] = Vector3.Transform(Vector3.UnitY, rb); axB[2] = Vector3.Transform(Vector3.UnitZ, rb);
        var t = cb - ca;
        // Face axes come first: they are cheaper than the nine edge pairs, and one gap on any axis
        // settles the answer.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], t, axA, ha, axB, hb)) return false;
            if (Separated(axB[i], t, axA, ha, axB, hb)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Edge against edge contact needs these axes. A cross product near 0 would leave
                // both sides of the test near 0, for rounding to decide.
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(Vector3.Normalize(axis), t, axA, ha, axB, hb)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centres' distance along the axis with the sum of the boxes' half-widths along
    /// it. With half-widths of 1 each, centres 3 apart are separated, while 2 apart is touching and
    /// counts as overlap.
    /// </summary>
    static bool Separated(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> axA, Vector3 ha, ReadOnlySpan<Vector3> axB, Vector3 hb)
    {
        float ra = MathF.Abs(Vector3.Dot(axA[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(axA[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(axA[2], axis)) * ha.Z;
        float rb = MathF.Abs(Vector3.Dot(axB[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(axB[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(axB[2], axis)) * hb.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
