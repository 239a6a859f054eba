using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop.Input;

/// <summary>
/// The mouse, sampled at every poll: its position in the game area's pixels (origin bottom left, y up),
/// its left button and its wheel's turn, into the input timeline with the poll's time. raylib keeps no queue of button
/// presses, only the state at its last poll: polling often is what keeps a quick click.
/// </summary>
public sealed class PointerReader
{
    public void Poll(double time, InputTimeline timeline)
    {
        var area = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var mouse = Raylib.GetMousePosition();
        // Window pixels to framebuffer pixels (they differ on high-density screens).
        var scale = Raylib.GetWindowScaleDPI();
        if (scale.X > 0 && scale.Y > 0 && Raylib.GetRenderWidth() != Raylib.GetScreenWidth()) mouse *= scale;
        timeline.Pointer(time, area.ToGame(mouse), Raylib.IsMouseButtonDown(MouseButton.Left), area.Width, area.Height);
        // raylib keeps the wheel's turn of its last poll only: read at every poll, none is lost.
        if (Raylib.GetMouseWheelMove() is var wheel and not 0) timeline.Wheel(time, wheel);
    }
}
