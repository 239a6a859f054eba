using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Ends each drawn frame by hand: flush, swap, wait out the rest of the frame, poll input. raylib's
/// EndDrawing does the same but also saves a screenshot of its own into the working folder when F12
/// is pressed (compiled into the library, with no switch to turn it off); the game saves its own.
/// </summary>
public sealed class FrameEnd(int framesPerSecond)
{
    /// <summary>Seconds a frame takes; 0 frames a second is no cap.</summary>
    readonly double _frame = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    /// <summary>When the next frame is due to be shown.</summary>
    double _due = Raylib.GetTime();

    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        // Software GL ignores vsync: the frame rate is capped here, against a schedule of whole frames
        // rather than from the end of the last wait, so that the waits' own overshoot does not pile up
        // (60 frames a second stays 60, not 59) and a frame that ran a little long is made up by the
        // next. Once more than a frame behind, the schedule starts again from now instead of rushing.
        if (_frame > 0)
        {
            _due += _frame;
            double now = Raylib.GetTime();
            if (now < _due) Raylib.WaitTime(_due - now);
            else if (now > _due + _frame) _due = now;
        }
        Raylib.PollInputEvents();
    }
}
