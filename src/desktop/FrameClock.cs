using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Ends each drawn frame by hand: flush, swap, wait out the rest of the frame, poll input. raylib's
/// EndDrawing does the same but also saves a screenshot of its own into the working folder when F12
/// is pressed (compiled into the library, with no switch to turn it off); the game saves its own.
/// </summary>
public sealed class FrameClock(int framesPerSecond)
{
    readonly double _frame = 1.0 / framesPerSecond;
    double _last = Raylib.GetTime();

    /// <summary>Seconds from the end of the frame before to the end of the last one.</summary>
    public float FrameTime { get; private set; } = 1f / framesPerSecond;

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        double now = Raylib.GetTime();
        // Software GL ignores vsync: the frame rate is capped here.
        if (now - _last < _frame)
        {
            Raylib.WaitTime(_frame - (now - _last));
            now = Raylib.GetTime();
        }
        FrameTime = (float)(now - _last);
        _last = now;
        Raylib.PollInputEvents();
    }
}
