/*
 * Holds colours as immutable float values and blends them, either between two or along a gradient
 * of timed keys. ColorGradient sorts its keys as they are added, and evaluation relies on that
 * order to find the pair around a time for Rgba.Lerp. Channels are not clamped.
 */
using System.Numerics;

namespace Brightmoor.Platform.Rendering;

/// <summary>A colour with straight alpha, each channel 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);

    /// <summary>
    /// Bits above the low 24 are ignored; 0xFF8000 gives R 1, G 128/255 (about 0.502) and B 0.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Extrapolates when t is outside 0 to 1.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);
}

/// <summary>A colour gradient over 0 to 1 with colour keys; evaluation is linear between keys and clamped outside.</summary>
public sealed class ColorGradient
{
    readonly List<(float time, Rgba color)> _keys = new();

    public ColorGradient() { }

    public ColorGradient(params (float time, Rgba color)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.color);
    }

    public IReadOnlyList<(float time, Rgba color)> Keys => _keys;

    public ColorGradient Add(float time, Rgba color)
    {
        // Inserting before the first later key keeps times ascending and equal times in order of
        // adding. Two keys at 0.5 thus make a hard step: 0.5 itself gives the first one's colour,
        // and times just above start from the second.
        int i = _keys.FindIndex(k => k.time > time);
        if (i < 0) _keys.Add((time, color)); else _keys.Insert(i, (time, color));
        return this;
    }

    public Rgba Evaluate(float t)
    {
        if (_keys.Count == 0) return Rgba.White;
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (t <= t1)
            {
                var (t0, c0) = _keys[i - 1];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return Rgba.Lerp(c0, c1, u);
            }
        }
        return _keys[^1].color;
    }

    public ColorGradient Copy()
    {
        var g = new ColorGradient();
        // The keys are value tuples, so adding to either gradient later leaves the other
        // unchanged.
        g._keys.AddRange(_keys);
        return g;
    }
}
