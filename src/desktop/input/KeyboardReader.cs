using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop.Input;

/// <summary>
/// The keyboard, sampled at every poll: each key's press and release goes into the input timeline with the
/// poll's time, and every press since the frame began is counted, for the keys the window handles itself
/// (pause, full screen, screenshot, mute). A tap (down and up between two polls) is still a press: raylib
/// queues every press, and the queue is read empty at every poll, as is the queue of typed characters
/// (raylib empties both at its next poll).
/// </summary>
public sealed class KeyboardReader
{
    /// <summary>The keyboard as raylib tells it: its press queue (0 when empty), whether a key is down, its character queue (0 when empty).</summary>
    public interface ISource
    {
        int NextPressed();
        bool IsDown(KeyboardKey key);
        int NextCharacter();
    }

    sealed class RaylibSource : ISource
    {
        public int NextPressed() => Raylib.GetKeyPressed();
        public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
        public int NextCharacter() => Raylib.GetCharPressed();
    }

    /// <summary>raylib's key of each of the game's keys, by the game's key number; "(" and ")" have none (they are shifted 9 and 0).</summary>
    static readonly KeyboardKey[] RaylibKeys = BuildMap();
    // The game's key of each raylib key code, or None.
    static readonly Key[] GameKeys = BuildReverse();

    readonly ISource _source;
    readonly bool[] _down = new bool[RaylibKeys.Length];
    readonly int[] _presses = new int[RaylibKeys.Length];

    public KeyboardReader(ISource? source = null) { _source = source ?? new RaylibSource(); }

    /// <summary>raylib's key for one of the game's keys; Null for "(" and ")".</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)RaylibKeys.Length ? RaylibKeys[(int)key] : KeyboardKey.Null;

    /// <summary>Presses of <paramref name="key"/> since <see cref="BeginFrame"/>, each quick tap counted.</summary>
    public int Presses(Key key) => (uint)key < (uint)_presses.Length ? _presses[(int)key] : 0;

    /// <summary>Starts counting a new frame's presses.</summary>
    public void BeginFrame() => Array.Clear(_presses);

    public void Poll(double time, InputTimeline timeline)
    {
        bool shift = _source.IsDown(KeyboardKey.LeftShift) || _source.IsDown(KeyboardKey.RightShift);
        for (int code = _source.NextPressed(); code != 0; code = _source.NextPressed())
        {
            var key = (uint)code < (uint)GameKeys.Length ? GameKeys[code] : Key.None;
            if (key == Key.None) continue;
            Press(time, timeline, key);
            if (shift && key == Key.D9) Press(time, timeline, Key.LeftParen);
            if (shift && key == Key.D0) Press(time, timeline, Key.RightParen);
        }
        // Releases, and presses the queue had no room for.
        for (int k = 1; k < RaylibKeys.Length; k++)
        {
            var key = (Key)k;
            bool down = key switch
            {
                Key.LeftParen => shift && _source.IsDown(KeyboardKey.Nine),
                Key.RightParen => shift && _source.IsDown(KeyboardKey.Zero),
                _ => _source.IsDown(RaylibKeys[k]),
            };
            if (down == _down[k]) continue;
            if (down) Press(time, timeline, key);
            else
            {
                _down[k] = false;
                timeline.Key(time, key, false);
            }
        }
        for (int c = _source.NextCharacter(); c != 0; c = _source.NextCharacter())
            if (c is > 0 and <= char.MaxValue) timeline.Typed(time, (char)c);
    }

    void Press(double time, InputTimeline timeline, Key key)
    {
        int k = (int)key;
        // Down already: its release fell between two polls along with this press.
        if (_down[k]) timeline.Key(time, key, false);
        _down[k] = true;
        _presses[k]++;
        timeline.Key(time, key, true);
    }

    static KeyboardKey[] BuildMap()
    {
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[(int)keys.Max() + 1];
        foreach (var k in keys)
        {
            if (k is Key.None or Key.LeftParen or Key.RightParen) continue;
            var name = k.ToString();
            // The digits are D0 to D9 here, Zero to Nine in raylib.
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = digits[name[1] - '0'];
            map[(int)k] = Enum.Parse<KeyboardKey>(name);
        }
        return map;
    }

    static Key[] BuildReverse()
    {
        var reverse = new Key[512];
        for (int k = 0; k < RaylibKeys.Length; k++)
            if (RaylibKeys[k] != KeyboardKey.Null && (uint)RaylibKeys[k] < (uint)reverse.Length) reverse[(int)RaylibKeys[k]] = (Key)k;
        return reverse;
    }
}
