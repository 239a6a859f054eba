using System.Numerics;

namespace Brightmoor.Platform.Input;

/// <summary>
/// The pointer as each simulation step of a drawn frame should see it. The program knows the pointer
/// only when it draws; a step that falls between two drawn frames takes the point on the straight
/// line between them at the step's own time, so that a held drag reaches the game as it would at
/// 60 frames a second, whatever the drawing rate. A press, a release or a change of screen size is
/// not spread: it arrives whole, at the current position.
/// </summary>
public sealed class PointerSteps
{
    Vector2 _from, _to;
    bool _spread, _known, _wasDown;
    (int, int) _screen;

    /// <summary>Starts a drawn frame: the pointer as it is now.</summary>
    public void NextFrame(Vector2 pointer, bool down, int screenWidth, int screenHeight)
    {
        var screen = (screenWidth, screenHeight);
        _spread = _known && down && _wasDown && screen == _screen;
        _from = _spread ? _to : pointer;
        _to = pointer;
        _screen = screen;
        _wasDown = down;
        _known = true;
    }

    /// <summary>The pointer for a step at <paramref name="fraction"/> of the way from the previous drawn frame to this one.</summary>
    public Vector2 At(float fraction) =>
        !_spread || fraction >= 1 ? _to : Vector2.Lerp(_from, _to, Math.Clamp(fraction, 0, 1));
}
