using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Ends each drawn frame by hand: flush, swap, wait out the rest of the frame, poll input. raylib's
/// EndDrawing does the same but also saves a screenshot of its own into the working folder when F12
/// is pressed (compiled into the library, with no switch to turn it off); the game saves its own.
/// </summary>
public sealed class FrameEnd(int framesPerSecond)
{
    /// <summary>Seconds a frame takes at the least; 0 frames a second is no cap.</summary>
    readonly double _frame = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    double _last = Raylib.GetTime();

    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        // Software GL ignores vsync: the frame rate is capped here.
        double spent = Raylib.GetTime() - _last;
        if (spent < _frame) Raylib.WaitTime(_frame - spent);
        _last = Raylib.GetTime();
        Raylib.PollInputEvents();
    }
}
