using System.Numerics;

namespace Brightmoor.Platform.Input;

/// <summary>
/// The keys the game can read. <see cref="LeftParen"/> and <see cref="RightParen"/> are the characters
/// "(" and ")": on a desktop keyboard, shift with 9 and 0. New keys go at the end: a key's number is
/// what a recording keeps. At most 128 keys.
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, Escape, Space, Enter, F11, F12, M, Equal, Minus, LeftBracket, RightBracket, Apostrophe, Semicolon, Comma, Period, LeftParen, RightParen,
    Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    A, B, C, D, E, F, G, H, I, J, K, L, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Slash, Backslash, Grave,
}

/// <summary>A gamepad's buttons, by their place on the pad (A is the bottom face button).</summary>
public enum PadButton { A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, Guide, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight }

/// <summary>A gamepad's axes: sticks from -1 to 1 (y down), triggers from 0 (rest) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The kind of device the player used last: prompts show its glyphs.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The pointer, keys and gamepad as the program last saw them. Positions are screen pixels with the origin at
/// the bottom left, y up. The program fills this before each frame; a bot or a test may too.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>
    /// The pointer went down during this frame. With <see cref="PointerDown"/> false it is already up again:
    /// a press shorter than the frame, which counts as pressed for this frame and lifted in the next.
    /// </summary>
    public bool PointerPressed;
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _pressed = new();

    public bool IsKeyDown(Key k) => _down.Contains(k);
    /// <summary>True in the one frame the key went down (it may be up again by then: a tap inside the frame).</summary>
    public bool WasKeyPressed(Key k) => _pressed.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) _pressed.Add(k); }
        else _down.Remove(k);
    }

    /// <summary>Counts a press of the key in this frame whatever it was before (up and down again inside the frame).</summary>
    public void MarkKeyPressed(Key k) => _pressed.Add(k);

    /// <summary>Whether a gamepad is plugged in (its buttons and axes read as rest otherwise).</summary>
    public bool PadConnected;
    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice = InputDevice.Pointer;
    readonly bool[] _padDown = new bool[PadButtonCount];
    readonly bool[] _padPressed = new bool[PadButtonCount];
    readonly float[] _padAxes = new float[PadAxisCount];

    public const int PadButtonCount = (int)PadButton.DPadRight + 1;
    public const int PadAxisCount = (int)PadAxis.RightTrigger + 1;

    public bool IsPadDown(PadButton b) => _padDown[(int)b];
    /// <summary>True in the one frame the button went down.</summary>
    public bool WasPadPressed(PadButton b) => _padPressed[(int)b];
    public float Axis(PadAxis a) => _padAxes[(int)a];

    public void SetPadButton(PadButton b, bool down)
    {
        if (down && !_padDown[(int)b]) _padPressed[(int)b] = true;
        _padDown[(int)b] = down;
    }

    /// <summary>Counts a press of the button in this frame whatever it was before.</summary>
    public void MarkPadPressed(PadButton b) => _padPressed[(int)b] = true;

    public void SetAxis(PadAxis a, float value) => _padAxes[(int)a] = value;

    /// <summary>Puts every button and axis of the pad at rest (unplugged), without presses.</summary>
    public void ReleasePad()
    {
        Array.Clear(_padDown);
        Array.Clear(_padAxes);
    }

    // Characters typed in this frame, in order; a frame keeps at most TypedCapacity of them.
    public const int TypedCapacity = 32;
    readonly char[] _typed = new char[TypedCapacity];
    int _typedCount;

    /// <summary>The characters typed in this frame, in order (for text fields; play reads keys).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    public void AddTyped(char c)
    {
        if (_typedCount < TypedCapacity) _typed[_typedCount++] = c;
    }

    /// <summary>Notches the mouse wheel turned in this frame: positive away from the player (up a list), negative towards.</summary>
    public float Wheel { get; private set; }

    public void AddWheel(float notches) => Wheel += notches;

    /// <summary>Called by the program after each frame: presses, typed characters and the wheel's turn last one frame.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        Array.Clear(_padPressed);
        PointerPressed = false;
        _typedCount = 0;
        Wheel = 0;
    }
}
