namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The automatic render scale: starts with the scene at full resolution and follows how long the frames
/// take to be made (from the frame's start to its present, before any wait of the frame cap). When a
/// window of frames misses its budget too often it steps down: one step, or two when the frames take half
/// as long again as the budget, never below half. When a longer window shows room even at the next step
/// up it steps back up one, the frames grown by as much as the scale (what grows with the pixels grows
/// faster, but much of a frame does not; a step too far is left again within half a second). A step
/// that had to be left soon after it was tried waits twice as long before it is tried again, so that the
/// scale settles rather than hunting between two steps. It decides the picture only: the game's steps
/// never see it. Frames are given as timestamps, so any clock (a fake one in tests) drives it.
/// </summary>
public sealed class AdaptiveRenderScale
{
    /// <summary>The scales it chooses from, largest first.</summary>
    public static readonly float[] Steps = { 1f, 0.875f, 0.75f, 0.625f, 0.5f };

    /// <summary>Frames looked at before stepping down.</summary>
    public const int DownWindow = 30;
    /// <summary>Frames looked at before stepping up.</summary>
    public const int UpWindow = 180;
    /// <summary>The share of a down window's frames over budget that steps down.</summary>
    public const double MissShare = 0.2;
    /// <summary>Stepping up needs the window's 80th-percentile frame, grown by the next step's scale, under this share of the budget.</summary>
    public const double Room = 0.75;
    /// <summary>A down window whose median frame takes this many budgets steps down two.</summary>
    public const double FarOver = 1.5;
    /// <summary>The first frames, which compile the code they run, are not counted.</summary>
    public const int WarmUp = 60;
    /// <summary>A frame longer than this (seconds) is a load or a stall, not the drawing's pace: it is not counted.</summary>
    public const double Stall = 0.25;
    /// <summary>The first wait before a step left is tried again (seconds), and the longest it grows to.</summary>
    public const double FirstHold = 3, LongestHold = 64;
    /// <summary>A step left within this many seconds of being stepped up to doubles its wait.</summary>
    public const double Failed = 30;

    readonly long _frequency;
    readonly double[] _window = new double[UpWindow];
    readonly double[] _sorted = new double[UpWindow];
    readonly double[] _hold = new double[Steps.Length];
    readonly long[] _triedAt = new long[Steps.Length];
    readonly long[] _allowedAt = new long[Steps.Length];
    int _count, _step, _changes, _seen;

    public AdaptiveRenderScale(long ticksPerSecond)
    {
        _frequency = ticksPerSecond;
        Array.Fill(_hold, FirstHold);
        Array.Fill(_triedAt, long.MinValue);
        Array.Fill(_allowedAt, long.MinValue);
    }

    /// <summary>The scale to draw the next frame's scene at.</summary>
    public float Scale => Steps[_step];

    /// <summary>How many times the scale has changed.</summary>
    public int Changes => _changes;

    /// <summary>A frame's budget in seconds: a 60 Hz frame, or a lower cap's.</summary>
    public double BudgetSeconds { get; set; } = 1.0 / 60;

    /// <summary>
    /// One frame made from <paramref name="startTicks"/> to its present at <paramref name="shownTicks"/>;
    /// <paramref name="counts"/> false leaves it out (a frame that baked a level). True when the scale changed.
    /// </summary>
    public bool Frame(long startTicks, long shownTicks, bool counts = true)
    {
        double seconds = (double)(shownTicks - startTicks) / _frequency;
        if (!counts || seconds > Stall || seconds < 0 || _seen++ < WarmUp) return false;
        _window[_count++] = seconds;
        if (_count >= DownWindow && _step < Steps.Length - 1 && TryDown(shownTicks)) return true;
        if (_count < UpWindow) return false;
        bool up = _step > 0 && TryUp(shownTicks);
        _count = 0;
        return up;
    }

    bool TryDown(long now)
    {
        // The last down window's frames (the newest DownWindow of the window).
        int from = _count - DownWindow, misses = 0;
        for (int i = from; i < _count; i++) if (_window[i] > BudgetSeconds) misses++;
        if (misses < MissShare * DownWindow) return false;
        double median = Percentile(from, _count, 0.5);
        int to = Math.Min(Steps.Length - 1, _step + (median > FarOver * BudgetSeconds ? 2 : 1));
        // Going back above this step waits; longer when the step just left had only just been tried.
        for (int s = 0; s <= _step; s++)
        {
            if (_triedAt[s] != long.MinValue && now - _triedAt[s] < Failed * _frequency)
                _hold[s] = Math.Min(LongestHold, _hold[s] * 2);
            _allowedAt[s] = now + (long)(_hold[s] * _frequency);
        }
        Change(to);
        return true;
    }

    bool TryUp(long now)
    {
        int to = _step - 1;
        if (now < _allowedAt[to]) return false;
        if (Percentile(0, _count, 0.8) * Steps[to] / Scale >= Room * BudgetSeconds) return false;
        _triedAt[to] = now;
        Change(to);
        return true;
    }

    void Change(int to)
    {
        _step = to;
        _count = 0;
        _changes++;
    }

    double Percentile(int from, int to, double share)
    {
        int n = to - from;
        Array.Copy(_window, from, _sorted, 0, n);
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Min(n - 1, (int)(share * n))];
    }
}
