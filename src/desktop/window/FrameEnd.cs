using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Ends each drawn frame by hand: flush, swap, wait out the rest of the frame, poll input (given the
/// devices, all through the wait). raylib's EndDrawing does the same but also saves a screenshot of its
/// own into the working folder when F12 is pressed (compiled into the library, with no switch to turn it
/// off); the game saves its own.
/// </summary>
public sealed class FrameEnd(int framesPerSecond)
{
    FrameSchedule _schedule = Schedule(framesPerSecond);

    /// <summary>The frame cap in frames a second; 0 is none.</summary>
    public int Cap { get; private set; } = framesPerSecond;

    /// <summary>When the last frame was presented (Stopwatch ticks), before the cap's wait.</summary>
    public long ShownTicks { get; private set; }

    /// <summary>A new cap, from the next frame on; 0 is none.</summary>
    public void SetCap(int cap)
    {
        Cap = cap;
        _schedule = Schedule(cap);
    }

    static FrameSchedule Schedule(int fps) => new(fps > 0 ? 1.0 / fps : 0, Raylib.GetTime());

    /// <summary>
    /// Shows the frame and waits out the cap; the run's <paramref name="last"/> frame is shown and not waited
    /// after (no frame follows it: a run that quits ends at once).
    /// </summary>
    public void Finish(Input.InputPolling? devices = null, bool last = false)
    {
        Rlgl.DrawRenderBatchActive();
        // Between the frame's last drawing and the swap (where a software renderer does most of its work): a
        // poll here halves the longest stretch in which the devices go unread.
        devices?.Poll();
        Raylib.SwapScreenBuffer();
        ShownTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (last) return;
        // Software GL ignores vsync: the frame rate is capped here.
        double wait = _schedule.WaitAfter(Raylib.GetTime());
        if (devices != null)
        {
            devices.WaitPolling(wait);
            return;
        }
        if (wait > 0) Raylib.WaitTime(wait);
        Raylib.PollInputEvents();
    }
}

/// <summary>
/// The frame cap's schedule: frames are due at whole frames from the start rather than a frame after
/// the end of the last wait, so that the waits' own overshoot does not pile up (60 frames a second
/// stays 60, not 59) and a frame that ran a little long is made up by the next. Once more than a frame
/// behind, the schedule starts again from then instead of rushing to catch up.
/// </summary>
public sealed class FrameSchedule(double frameSeconds, double start)
{
    /// <summary>When the frame being ended was due; 0 seconds a frame is no cap.</summary>
    double _due = start;

    /// <summary>Seconds to wait, at <paramref name="now"/> just after a frame is shown, before the next one begins.</summary>
    public double WaitAfter(double now)
    {
        if (frameSeconds <= 0) return 0;
        _due += frameSeconds;
        if (now < _due) return _due - now;
        if (now > _due + frameSeconds) _due = now;
        return 0;
    }
}
