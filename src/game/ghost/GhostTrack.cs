using System.Numerics;

namespace Brightmoor.Game.Ghost;

/// <summary>
/// A level's ride step by step, as a best run rode it: sample k is the car after the k-th step from
/// the level's start. Kept as plain numbers (<see cref="ToNumbers"/>), so that a track made in a copy of
/// the game passes to the game being played.
/// </summary>
public sealed class GhostTrack
{
    const int Floats = 14;
    readonly RideSample[] _samples;

    public int Level { get; }
    /// <summary>The money the run finished the level with (its levelEnd line's final money).</summary>
    public int FinalMoney { get; }
    public int Count => _samples.Length;

    public GhostTrack(int level, int finalMoney, RideSample[] samples) => (Level, FinalMoney, _samples) = (level, finalMoney, samples);

    public ref readonly RideSample this[int step] => ref _samples[step];

    /// <summary>
    /// The money the run held when it came to <paramref name="progress"/> along the road (the first step it
    /// reached that far); its last money when it never rode so far.
    /// </summary>
    public int MoneyAt(float progress)
    {
        // The car only goes forward: its progress never falls while it rides.
        int lo = 0, hi = _samples.Length - 1;
        if (hi < 0) return 0;
        if (_samples[hi].Progress < progress) return _samples[hi].Money;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_samples[mid].Progress >= progress) hi = mid; else lo = mid + 1;
        }
        return _samples[lo].Money;
    }

    public float[] ToNumbers()
    {
        var n = new float[3 + _samples.Length * Floats];
        n[0] = Level;
        n[1] = FinalMoney;
        n[2] = _samples.Length;
        for (int i = 0; i < _samples.Length; i++)
        {
            ref readonly var s = ref _samples[i];
            int o = 3 + i * Floats;
            (n[o], n[o + 1], n[o + 2]) = (s.Position.X, s.Position.Y, s.Position.Z);
            (n[o + 3], n[o + 4], n[o + 5], n[o + 6]) = (s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W);
            (n[o + 7], n[o + 8], n[o + 9], n[o + 10]) = (s.RiderRotation.X, s.RiderRotation.Y, s.RiderRotation.Z, s.RiderRotation.W);
            (n[o + 11], n[o + 12], n[o + 13]) = (s.Money, s.Progress, s.Riding ? 1 : 0);
        }
        return n;
    }

    public static GhostTrack FromNumbers(float[] n)
    {
        int count = (int)n[2];
        if (count < 0 || n.Length != 3 + count * Floats) throw new ArgumentException("not the numbers of a track", nameof(n));
        var samples = new RideSample[count];
        for (int i = 0; i < count; i++)
        {
            int o = 3 + i * Floats;
            samples[i] = new RideSample(new Vector3(n[o], n[o + 1], n[o + 2]), new Quaternion(n[o + 3], n[o + 4], n[o + 5], n[o + 6]),
                new Quaternion(n[o + 7], n[o + 8], n[o + 9], n[o + 10]), (int)n[o + 11], n[o + 12], n[o + 13] != 0);
        }
        return new GhostTrack((int)n[0], (int)n[1], samples);
    }
}
