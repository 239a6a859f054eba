using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Input;

/// <summary>
/// The gamepad, through raylib's own support (GLFW's mapping database, to which the mappings in
/// SDL_GAMECONTROLLERCONFIG are added), sampled at every poll: the first pad plugged in is read, its
/// buttons' presses and releases and its axes go into the input timeline with the poll's time, and its
/// presses since the frame began are counted for the window's own actions (pause). A pad plugged in
/// during play is taken up at the next poll; one pulled out lets go of everything it held.
/// </summary>
public sealed class GamepadReader
{
    /// <summary>The gamepads as raylib tells them (sticks -1 to 1, y down; triggers -1 at rest to 1).</summary>
    public interface ISource
    {
        bool IsAvailable(int pad);
        string Name(int pad);
        bool IsDown(int pad, GamepadButton button);
        float Axis(int pad, GamepadAxis axis);
    }

    sealed class RaylibSource : ISource
    {
        public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
        public string Name(int pad) => Raylib.GetGamepadName_(pad);
        public bool IsDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
        public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
    }

    /// <summary>Pads raylib reads.</summary>
    public const int MaxPads = 4;

    /// <summary>raylib's button for each of the game's, by the game's button number.</summary>
    static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight, GamepadButton.Middle,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };

    readonly ISource _source;
    int _pad = -1;
    readonly bool[] _down = new bool[InputState.PadButtonCount];
    readonly int[] _presses = new int[InputState.PadButtonCount];
    // The axes last put into the timeline, and whether each trigger has been seen at rest.
    readonly float[] _axes = new float[InputState.PadAxisCount];
    bool _leftTriggerLive, _rightTriggerLive;
    bool _sent;

    public GamepadReader(ISource? source = null) { _source = source ?? new RaylibSource(); }

    /// <summary>Whether a pad is being read.</summary>
    public bool Connected => _pad >= 0;

    /// <summary>Presses of <paramref name="button"/> since <see cref="BeginFrame"/>.</summary>
    public int Presses(PadButton button) => _presses[(int)button];

    public void BeginFrame() => Array.Clear(_presses);

    /// <summary>
    /// Adds the mappings that Steam (and anyone else) puts in SDL_GAMECONTROLLERCONFIG to raylib's; GLFW does not
    /// read the variable itself. Call once the window is open.
    /// </summary>
    public static void AddMappingsFromEnvironment()
    {
        var mappings = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (string.IsNullOrWhiteSpace(mappings)) return;
        int result = Raylib.SetGamepadMappings(mappings);
        if (result <= 0) Log.Warning("The gamepad mappings in SDL_GAMECONTROLLERCONFIG could not be read; pads are mapped from the built-in list.");
        else Log.Debug("Gamepad mappings from SDL_GAMECONTROLLERCONFIG added");
    }

    public void Poll(double time, InputTimeline timeline)
    {
        if (_pad < 0 || !_source.IsAvailable(_pad))
        {
            int found = -1;
            for (int i = 0; i < MaxPads && found < 0; i++)
                if (_source.IsAvailable(i)) found = i;
            if (found != _pad) Switch(time, timeline, found);
        }
        if (_pad < 0) return;

        for (int b = 0; b < Buttons.Length; b++)
        {
            bool down = _source.IsDown(_pad, Buttons[b]);
            if (down == _down[b]) continue;
            _down[b] = down;
            if (down) _presses[b]++;
            timeline.PadButton(time, (PadButton)b, down);
        }

        float lx = _source.Axis(_pad, GamepadAxis.LeftX), ly = _source.Axis(_pad, GamepadAxis.LeftY);
        float rx = _source.Axis(_pad, GamepadAxis.RightX), ry = _source.Axis(_pad, GamepadAxis.RightY);
        float lt = Trigger(_source.Axis(_pad, GamepadAxis.LeftTrigger), ref _leftTriggerLive);
        float rt = Trigger(_source.Axis(_pad, GamepadAxis.RightTrigger), ref _rightTriggerLive);
        if (_sent && lx == _axes[0] && ly == _axes[1] && rx == _axes[2] && ry == _axes[3] && lt == _axes[4] && rt == _axes[5]) return;
        (_axes[0], _axes[1], _axes[2], _axes[3], _axes[4], _axes[5]) = (lx, ly, rx, ry, lt, rt);
        _sent = true;
        timeline.Pad(time, true, lx, ly, rx, ry, lt, rt);
    }

    /// <summary>
    /// A trigger from raylib's -1 (rest) to 1 as 0 to 1. A pad without a mapping reads 0 on every axis, which
    /// would be a trigger half pulled: a trigger counts only once it has been seen at rest.
    /// </summary>
    static float Trigger(float raw, ref bool live)
    {
        if (raw <= -0.9f) live = true;
        return live ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    void Switch(double time, InputTimeline timeline, int pad)
    {
        if (_pad >= 0)
        {
            Log.Info("Gamepad unplugged");
            for (int b = 0; b < _down.Length; b++)
                if (_down[b])
                {
                    _down[b] = false;
                    timeline.PadButton(time, (PadButton)b, false);
                }
            timeline.Pad(time, false, 0, 0, 0, 0, 0, 0);
        }
        _pad = pad;
        _sent = false;
        _leftTriggerLive = _rightTriggerLive = false;
        Array.Clear(_axes);
        if (pad >= 0) Log.Info($"Gamepad plugged in: {_source.Name(pad)}");
    }
}
