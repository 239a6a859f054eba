using System.Numerics;

namespace Brightmoor.Platform.Splines;

/// <summary>A pose on a spline: where, which way along it, its sideways and up directions, at what fraction.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Percent)
{
    /// <summary>The rotation that faces along the spline with the sample's up.</summary>
    public Quaternion Rotation => Rot.Look(Forward, Up);
}

/// <summary>
/// A smooth curve through control points given in its object's local space (centripetal
/// Catmull-Rom, which neither overshoots nor loops at uneven spacing). Every query takes a
/// fraction of the length (0 at the first point, 1 at the last), so equal steps of fraction
/// are equal distances; all results are in world space. The object's up is the curve's up.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Control points in the object's local space; call <see cref="Rebuild"/> after changing them.</summary>
    public readonly List<Vector3> Points = new();

    /// <summary>Target distance between entries of the length table, world units.</summary>
    public float TableSpacing = 0.25f;

    // Segment i runs from world point i to i + 1: position(u) = c0 + c1 u + c2 u² + c3 u³, u in [0, 1].
    Vector3[] _c0 = Array.Empty<Vector3>(), _c1 = Array.Empty<Vector3>(), _c2 = Array.Empty<Vector3>(), _c3 = Array.Empty<Vector3>();
    // Length table: curve parameter (segment index + u) and distance from the start.
    float[] _param = Array.Empty<float>(), _dist = Array.Empty<float>();
    int _tableCount;
    Vector3 _single;
    Matrix4x4 _builtFor;
    bool _built;
    float _length;

    /// <summary>Counts rebuilds, so that things made from the spline can tell it changed.</summary>
    public int Version { get; private set; }

    /// <summary>Length in world units.</summary>
    public float Length { get { Ensure(); return _length; } }

    public int SegmentCount { get { Ensure(); return _c0.Length; } }

    public Spline SetPoints(IEnumerable<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
        Rebuild();
        return this;
    }

    /// <summary>Recomputes the curve and its length table from <see cref="Points"/> and the object's pose.</summary>
    public void Rebuild()
    {
        var m = Object != null ? Object.WorldMatrix : Matrix4x4.Identity;
        _builtFor = m;
        _built = true;
        Version++;

        var pts = new List<Vector3>(Points.Count);
        foreach (var p in Points)
        {
            var w = Vector3.Transform(p, m);
            // Repeated points would give zero-length knots.
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], w) > 1e-10f) pts.Add(w);
        }
        _single = pts.Count > 0 ? pts[0] : m.Translation;

        int segs = Math.Max(0, pts.Count - 1);
        _c0 = new Vector3[segs]; _c1 = new Vector3[segs]; _c2 = new Vector3[segs]; _c3 = new Vector3[segs];
        for (int i = 0; i < segs; i++)
        {
            var p1 = pts[i];
            var p2 = pts[i + 1];
            // Mirrored phantom points past the ends.
            var p0 = i > 0 ? pts[i - 1] : 2 * p1 - p2;
            var p3 = i + 2 < pts.Count ? pts[i + 2] : 2 * p2 - p1;
            Segment(p0, p1, p2, p3, out _c0[i], out _c1[i], out _c2[i], out _c3[i]);
        }
        BuildTable(segs);
    }

    static void Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 c0, out Vector3 c1, out Vector3 c2, out Vector3 c3)
    {
        // Centripetal knots: spacing by the square root of the chord lengths.
        float d01 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), 1e-4f);
        float d12 = MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), 1e-4f);
        float d23 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), 1e-4f);
        // End tangents of the segment in Hermite form, scaled to u in [0, 1].
        var m1 = ((p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12) * d12;
        var m2 = ((p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23) * d12;
        c0 = p1;
        c1 = m1;
        c2 = -3 * p1 + 3 * p2 - 2 * m1 - m2;
        c3 = 2 * p1 - 2 * p2 + m1 + m2;
    }

    void BuildTable(int segs)
    {
        int total = 1;
        var per = new int[segs];
        for (int i = 0; i < segs; i++)
        {
            float chord = (Pos(i, 1) - _c0[i]).Length();
            per[i] = Math.Clamp((int)MathF.Ceiling(chord * 1.5f / MathF.Max(TableSpacing, 1e-3f)), 4, 512);
            total += per[i];
        }
        if (_param.Length < total) { _param = new float[total]; _dist = new float[total]; }
        _param[0] = 0; _dist[0] = 0;
        int k = 1;
        float d = 0;
        var prev = segs > 0 ? _c0[0] : _single;
        for (int i = 0; i < segs; i++)
        {
            for (int j = 1; j <= per[i]; j++)
            {
                float u = (float)j / per[i];
                var p = Pos(i, u);
                d += Vector3.Distance(prev, p);
                prev = p;
                _param[k] = i + u;
                _dist[k] = d;
                k++;
            }
        }
        _tableCount = k;
        _length = d;
    }

    void Ensure()
    {
        if (!_built || (Object != null && Object.WorldMatrix != _builtFor)) Rebuild();
    }

    Vector3 Pos(int seg, float u) => _c0[seg] + u * (_c1[seg] + u * (_c2[seg] + u * _c3[seg]));
    Vector3 Deriv(int seg, float u) => _c1[seg] + u * (2 * _c2[seg] + u * 3 * _c3[seg]);

    /// <summary>The curve parameter (segment + u) at a distance from the start.</summary>
    float ParamAt(float distance)
    {
        if (_tableCount < 2) return 0;
        if (distance <= 0) return 0;
        if (distance >= _length) return _param[_tableCount - 1];
        int lo = 0, hi = _tableCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_dist[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _dist[hi] - _dist[lo];
        float f = span > 0 ? (distance - _dist[lo]) / span : 0;
        return _param[lo] + (_param[hi] - _param[lo]) * f;
    }

    void Split(float param, out int seg, out float u)
    {
        seg = Math.Min((int)param, _c0.Length - 1);
        u = param - seg;
    }

    public float DistanceAtPercent(float percent) => Math.Clamp(percent, 0, 1) * Length;

    public float PercentAtDistance(float distance)
    {
        float len = Length;
        return len > 0 ? Math.Clamp(distance / len, 0, 1) : 0;
    }

    /// <summary>The fraction reached by going <paramref name="distance"/> (negative: back) from <paramref name="percent"/>, clamped to 0..1.</summary>
    public float Travel(float percent, float distance) => PercentAtDistance(DistanceAtPercent(percent) + distance);

    public Vector3 EvaluatePosition(float percent)
    {
        Ensure();
        if (_c0.Length == 0) return _single;
        Split(ParamAt(DistanceAtPercent(percent)), out int seg, out float u);
        return Pos(seg, u);
    }

    /// <summary>The unit direction along the curve at the fraction.</summary>
    public Vector3 EvaluateDirection(float percent)
    {
        Ensure();
        if (_c0.Length == 0) return Object != null ? Object.Forward : Vector3.UnitZ;
        Split(ParamAt(DistanceAtPercent(percent)), out int seg, out float u);
        var d = Deriv(seg, u);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Normalize(_c1[seg] + _c2[seg] + _c3[seg]);
    }

    /// <summary>Position and frame at the fraction: forward along the curve, right and up square to it, up as near the object's up as it can be.</summary>
    public SplineSample Evaluate(float percent)
    {
        Vector3 pos, fwd;
        Ensure();
        if (_c0.Length == 0) { pos = _single; fwd = Object != null ? Object.Forward : Vector3.UnitZ; }
        else
        {
            // The position and the direction of one look-up in the length table (as each alone finds it).
            Split(ParamAt(DistanceAtPercent(percent)), out int seg, out float u);
            pos = Pos(seg, u);
            var d = Deriv(seg, u);
            fwd = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Normalize(_c1[seg] + _c2[seg] + _c3[seg]);
        }
        var upRef = Object != null ? Object.Up : Vector3.UnitY;
        var right = Vector3.Cross(upRef, fwd);
        if (right.LengthSquared() < 1e-10f) right = Object != null ? Object.Right : Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Normalize(Vector3.Cross(fwd, right));
        return new SplineSample(pos, fwd, right, up, Math.Clamp(percent, 0, 1));
    }

    /// <summary>The fraction of the point of the curve nearest to <paramref name="worldPoint"/>.</summary>
    public float Project(Vector3 worldPoint)
    {
        Ensure();
        if (_c0.Length == 0 || _length <= 0) return 0;
        // Nearest chord of the length table, then the nearest point on it.
        float best = float.MaxValue, bestDist = 0;
        var a = _c0[0];
        for (int k = 1; k < _tableCount; k++)
        {
            Split(_param[k], out int seg, out float u);
            var b = Pos(seg, u);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0 ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0, 1) : 0;
            float d2 = Vector3.DistanceSquared(worldPoint, a + ab * f);
            if (d2 < best)
            {
                best = d2;
                bestDist = _dist[k - 1] + (_dist[k] - _dist[k - 1]) * f;
            }
            a = b;
        }
        return Math.Clamp(bestDist / _length, 0, 1);
    }
}
