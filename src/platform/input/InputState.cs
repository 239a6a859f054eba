using System.Numerics;

namespace Brightmoor.Platform.Input;

/// <summary>
/// The keys the game can read. <see cref="LeftParen"/> and <see cref="RightParen"/> are the characters
/// "(" and ")": on a desktop keyboard, shift with 9 and 0.
/// </summary>
public enum Key { None, Left, Right, Up, Down, Escape, Space, Enter, F11, F12, M, Equal, Minus, LeftBracket, RightBracket, Apostrophe, Semicolon, Comma, Period, LeftParen, RightParen }

/// <summary>
/// The pointer and keys as the program last saw them. Positions are screen pixels with the origin at
/// the bottom left, y up. The program fills this before each frame; a bot or a test may too.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _pressed = new();

    public bool IsKeyDown(Key k) => _down.Contains(k);
    /// <summary>True in the one frame the key went down.</summary>
    public bool WasKeyPressed(Key k) => _pressed.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) _pressed.Add(k); }
        else _down.Remove(k);
    }

    /// <summary>Called by the program after each frame: presses last one frame.</summary>
    public void EndFrame() => _pressed.Clear();
}
