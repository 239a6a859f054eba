using System.Diagnostics;

namespace Brightmoor.Desktop;

/// <summary>
/// Durations of measured frames, kept in an array sized up front so that recording allocates
/// nothing while the game's own allocation is being counted.
/// </summary>
public sealed class FrameTimes(int capacity)
{
    readonly long[] _ticks = new long[Math.Max(1, capacity)];
    long _sum;
    long _max;

    public int Count { get; private set; }
    public bool IsFull => Count == _ticks.Length;

    /// <summary>Records one frame's duration in <see cref="Stopwatch"/> ticks; past the capacity, frames are dropped.</summary>
    public void Add(long ticks)
    {
        if (Count == _ticks.Length) return;
        _ticks[Count++] = ticks;
        _sum += ticks;
        if (ticks > _max) _max = ticks;
    }

    public void Clear() { Count = 0; _sum = 0; _max = 0; }

    public double TotalSeconds => (double)_sum / Stopwatch.Frequency;
    public double MeanMs => Count == 0 ? double.NaN : Ms(_sum) / Count;
    public double MaxMs => Count == 0 ? double.NaN : Ms(_max);

    /// <summary>The duration that <paramref name="fraction"/> of the frames do not exceed (nearest rank).</summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0) return double.NaN;
        var sorted = _ticks.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return Ms(sorted[Math.Clamp(rank, 0, Count - 1)]);
    }

    /// <summary>The share of the frames (0 to 1) that took longer than <paramref name="ms"/>.</summary>
    public double ShareOver(double ms)
    {
        if (Count == 0) return double.NaN;
        long limit = (long)(ms * Stopwatch.Frequency / 1000.0);
        int over = 0;
        for (int i = 0; i < Count; i++) if (_ticks[i] > limit) over++;
        return (double)over / Count;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
