namespace Brightmoor.Desktop;

/// <summary>
/// Turns the real time between drawn frames into whole simulation steps of 1/60 s: several steps or
/// none per drawn frame, the remainder carried to the next. A long stall (a window drag, a breakpoint)
/// is cut to <see cref="MaxStepsPerFrame"/> steps and the rest is dropped, so the game slows down
/// rather than running many steps to catch up. Counted in whole units, so it never drifts.
/// </summary>
public sealed class FixedStepClock
{
    public const int StepsPerSecond = 60;
    /// <summary>The length of one simulation step, as the world is stepped.</summary>
    public const float Step = 1f / StepsPerSecond;
    /// <summary>Steps at most per drawn frame: a quarter of a second.</summary>
    public const int MaxStepsPerFrame = 15;

    readonly long _ticksPerSecond;
    // Real time not yet stepped, in units of 1 / (ticksPerSecond × StepsPerSecond) s: one step is _ticksPerSecond of them.
    long _carry;
    // The carry before the latest frame and that frame's length, in the same units, for StepFraction.
    long _carryBefore, _frameLength;

    /// <param name="ticksPerSecond">Resolution of the elapsed times given to <see cref="Advance"/>.</param>
    public FixedStepClock(long ticksPerSecond) { _ticksPerSecond = ticksPerSecond; }

    /// <summary>Steps run in all.</summary>
    public long Steps { get; private set; }

    /// <summary>Real time dropped by stalls, in seconds.</summary>
    public double Dropped { get; private set; }

    /// <summary>How many steps to run for <paramref name="elapsedTicks"/> of real time since the last call.</summary>
    public int Advance(long elapsedTicks)
    {
        _carryBefore = _carry;
        _frameLength = Math.Max(0, Math.Min(elapsedTicks, _ticksPerSecond * 10)) * StepsPerSecond;
        _carry += _frameLength;
        long steps = _carry / _ticksPerSecond;
        _carry -= steps * _ticksPerSecond;
        if (steps > MaxStepsPerFrame)
        {
            Dropped += (double)(steps - MaxStepsPerFrame) / StepsPerSecond;
            steps = MaxStepsPerFrame;
        }
        Steps += steps;
        return (int)steps;
    }

    /// <summary>
    /// Where step <paramref name="i"/> of the latest frame's steps falls in the frame's real time, from 0
    /// (the previous frame) to 1 (this one): the point at which to take input that only the frames see.
    /// </summary>
    public float StepFraction(int i)
    {
        if (_frameLength <= 0) return 1f;
        double due = (double)(i + 1) * _ticksPerSecond - _carryBefore;
        return (float)Math.Clamp(due / _frameLength, 0, 1);
    }
}
