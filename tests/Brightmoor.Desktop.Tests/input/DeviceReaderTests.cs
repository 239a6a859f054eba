using Brightmoor.Desktop.Input;
using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop.Tests;

/// <summary>A keyboard as raylib would tell it: keys held, and the press and character queues of one poll.</summary>
sealed class FakeKeyboard : KeyboardReader.ISource
{
    public readonly HashSet<KeyboardKey> Held = new();
    public readonly Queue<int> Pressed = new();
    public readonly Queue<int> Characters = new();
    public int NextPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;
    public bool IsDown(KeyboardKey key) => Held.Contains(key);
    public int NextCharacter() => Characters.Count > 0 ? Characters.Dequeue() : 0;

    /// <summary>A key pressed and let go again before the poll: only the queue saw it.</summary>
    public void Tap(KeyboardKey key) => Pressed.Enqueue((int)key);

    public void Press(KeyboardKey key)
    {
        Held.Add(key);
        Pressed.Enqueue((int)key);
    }
}

/// <summary>A gamepad as raylib would tell it.</summary>
sealed class FakePad : GamepadReader.ISource
{
    public bool Plugged = true;
    public readonly HashSet<GamepadButton> Held = new();
    public readonly Dictionary<GamepadAxis, float> Axes = new() { [GamepadAxis.LeftTrigger] = -1, [GamepadAxis.RightTrigger] = -1 };
    public bool IsAvailable(int pad) => Plugged && pad == 1;
    public string Name(int pad) => "Fake Pad";
    public bool IsDown(int pad, GamepadButton button) => Held.Contains(button);
    public float Axis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault(axis);
}

public sealed class DeviceReaderTests
{
    [Fact]
    public void Every_game_key_has_a_raylib_key_but_the_shifted_parens()
    {
        foreach (var k in Enum.GetValues<Key>())
            Assert.True((KeyboardReader.ToRaylib(k) == KeyboardKey.Null) == (k is Key.None or Key.LeftParen or Key.RightParen), k.ToString());
        Assert.Equal((KeyboardKey.Zero, KeyboardKey.Escape), (KeyboardReader.ToRaylib(Key.D0), KeyboardReader.ToRaylib(Key.Escape)));
    }

    [Fact]
    public void Taps_between_two_polls_reach_the_step_and_the_frame_counts_each_press()
    {
        var keys = new FakeKeyboard();
        var reader = new KeyboardReader(keys);
        var timeline = new InputTimeline();
        var state = new InputState();

        // Three taps of F12 and one Space tap inside one poll, shift-9 held, a character typed.
        keys.Tap(KeyboardKey.F12); keys.Tap(KeyboardKey.Space); keys.Tap(KeyboardKey.F12); keys.Tap(KeyboardKey.F12);
        keys.Held.Add(KeyboardKey.LeftShift);
        keys.Press(KeyboardKey.Nine);
        keys.Characters.Enqueue('(');
        reader.Poll(1.0, timeline);
        timeline.Apply(1.0, state);
        Assert.Equal((3, 1, 0), (reader.Presses(Key.F12), reader.Presses(Key.Space), reader.Presses(Key.M)));
        Assert.Equal((true, false), (state.WasKeyPressed(Key.Space), state.IsKeyDown(Key.Space)));
        Assert.Equal((true, true), (state.WasKeyPressed(Key.LeftParen), state.IsKeyDown(Key.LeftParen)));
        Assert.Equal("(", state.Typed.ToString());
        Assert.Equal(InputDevice.Keyboard, state.LastDevice);

        // The next frame counts afresh; a key let go is up at the next step.
        state.EndFrame();
        reader.BeginFrame();
        keys.Held.Remove(KeyboardKey.Nine);
        reader.Poll(1.01, timeline);
        timeline.Apply(1.01, state);
        Assert.Equal(0, reader.Presses(Key.F12));
        Assert.False(state.IsKeyDown(Key.LeftParen) || state.WasKeyPressed(Key.Space));
    }

    [Fact]
    public void The_pad_is_read_from_its_slot_its_triggers_from_rest_and_unplugging_lets_go()
    {
        var pad = new FakePad();
        var reader = new GamepadReader(pad);
        var timeline = new InputTimeline();
        var state = new InputState();

        pad.Held.Add(GamepadButton.RightFaceDown);
        pad.Held.Add(GamepadButton.MiddleRight);
        pad.Axes[GamepadAxis.RightTrigger] = 0.5f;
        pad.Axes[GamepadAxis.LeftY] = -1f;
        reader.Poll(0, timeline);
        // Raised trigger before it was ever seen at rest: an unmapped pad reads 0 there, which is not a pull.
        timeline.Apply(0, state);
        Assert.Equal((true, true, true, 0f), (state.PadConnected, state.IsPadDown(PadButton.A), state.IsPadDown(PadButton.Start), state.Axis(PadAxis.RightTrigger)));
        Assert.Equal((-1f, InputDevice.Gamepad, 1), (state.Axis(PadAxis.LeftY), state.LastDevice, reader.Presses(PadButton.Start)));

        pad.Axes[GamepadAxis.RightTrigger] = -1f;
        reader.Poll(0.001, timeline);
        pad.Axes[GamepadAxis.RightTrigger] = 0.5f;
        reader.Poll(0.002, timeline);
        timeline.Apply(0.002, state);
        Assert.Equal(0.75f, state.Axis(PadAxis.RightTrigger));

        pad.Plugged = false;
        reader.Poll(0.003, timeline);
        timeline.Apply(0.003, state);
        Assert.Equal((false, false, 0f, 0f), (state.PadConnected, state.IsPadDown(PadButton.A), state.Axis(PadAxis.RightTrigger), state.Axis(PadAxis.LeftY)));

        // Plugged in again during play: read at the next poll.
        pad.Plugged = true;
        reader.Poll(0.004, timeline);
        timeline.Apply(0.004, state);
        Assert.True(state.PadConnected && state.IsPadDown(PadButton.A));
    }
}
