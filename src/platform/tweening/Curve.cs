namespace Brightmoor.Platform.Tweening;

/// <summary>
/// One key of a <see cref="Curve"/>. A tangent left as NaN is chosen automatically (the slope
/// through the neighbouring keys); an infinite out tangent holds the key's value up to the next key.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// An authored value curve: keys sorted by time, cubic Hermite between neighbours, the end values
/// held outside the keyed range. Pass <c>curve.Evaluate</c> wherever an easing function is taken.
/// </summary>
public sealed class Curve
{
    readonly List<CurveKey> _keys = new();

    public Curve() { }

    public Curve(params CurveKey[] keys)
    {
        foreach (var k in keys) Add(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The identity from (0, 0) to (1, 1).</summary>
    public static Curve Identity() => Linear(0, 0, 1, 1);

    /// <summary>The same value over [t0, t1].</summary>
    public static Curve Constant(float value, float t0 = 0, float t1 = 1) => Linear(t0, value, t1, value);

    public IReadOnlyList<CurveKey> Keys => _keys;
    public int Count => _keys.Count;

    /// <summary>Inserts a key in time order; a key at an existing time replaces it.</summary>
    public Curve Add(CurveKey key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
        return this;
    }

    public Curve Add(float time, float value) => Add(new CurveKey(time, value));

    public void Clear() => _keys.Clear();

    public float Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return 0;
        if (n == 1 || t <= _keys[0].Time) return _keys[0].Value;
        if (t >= _keys[n - 1].Time) return _keys[n - 1].Value;

        // Few keys in practice: a linear scan beats a search.
        int i = 0;
        while (t >= _keys[i + 1].Time) i++;
        var a = _keys[i];
        var b = _keys[i + 1];
        float dt = b.Time - a.Time;
        float m0 = OutSlope(i);
        float m1 = InSlope(i + 1);
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;

        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value
             + (s3 - 2 * s2 + s) * m0 * dt
             + (-2 * s3 + 3 * s2) * b.Value
             + (s3 - s2) * m1 * dt;
    }

    float OutSlope(int i) => float.IsNaN(_keys[i].OutTangent) ? AutoSlope(i) : _keys[i].OutTangent;
    float InSlope(int i) => float.IsNaN(_keys[i].InTangent) ? AutoSlope(i) : _keys[i].InTangent;

    float AutoSlope(int i)
    {
        int lo = Math.Max(0, i - 1), hi = Math.Min(_keys.Count - 1, i + 1);
        float dt = _keys[hi].Time - _keys[lo].Time;
        return dt > 0 ? (_keys[hi].Value - _keys[lo].Value) / dt : 0;
    }
}
