using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// The desktop keys' presses since the last drawn frame, each one counted. Asking whether a key went
/// down between two frames misses a quick tap (down and up inside one slow frame) and counts several
/// presses as one; raylib queues every press, and this reads the queue empty once a frame.
/// </summary>
public sealed class KeyPresses
{
    static readonly Func<int> RaylibQueue = static () => Raylib.GetKeyPressed();

    readonly int[] _counts = new int[512];

    /// <summary>Takes this frame's presses from raylib's queue.</summary>
    public void Read() => Read(RaylibQueue);

    /// <summary>Takes this frame's presses from <paramref name="next"/>, which gives one key a call and 0 when there are no more.</summary>
    public void Read(Func<int> next)
    {
        Array.Clear(_counts);
        for (int key = next(); key != 0; key = next())
            if ((uint)key < (uint)_counts.Length) _counts[key]++;
    }

    public int Count(KeyboardKey key) => (uint)key < (uint)_counts.Length ? _counts[(int)key] : 0;

    /// <summary>Whether a switch this key turns over ends the frame turned: pressed an odd number of times.</summary>
    public bool Toggles(KeyboardKey key) => Count(key) % 2 == 1;
}
