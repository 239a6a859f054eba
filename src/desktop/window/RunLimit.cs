namespace Brightmoor.Desktop;

/// <summary>
/// Where a window run given <c>--frames N</c> ends: after simulation step N, however many steps each
/// drawn frame ran, so that N is the same moment of the game in the window as headless, on a slow
/// renderer as on a fast one. A paused frame runs no step and counts as one, so a paused run still ends.
/// </summary>
public sealed class RunLimit(int? steps)
{
    /// <summary>Steps run, and paused frames, so far.</summary>
    public int Counted { get; private set; }

    public bool Reached => steps is { } n && Counted >= n;

    /// <summary>How many of the steps the clock has due this frame may run: no more than the limit leaves.</summary>
    public int Allow(int due) => steps is { } n ? Math.Clamp(n - Counted, 0, due) : due;

    /// <summary>One step was run, or one frame was drawn paused.</summary>
    public void Count() => Counted++;
}
