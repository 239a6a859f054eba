using System.Numerics;

namespace Brightmoor.Platform.Input;

/// <summary>
/// What the devices did between simulation steps, each sample with its time, so that every step gets the
/// input of its own span of real time. The program samples the devices far more often than it draws, and
/// steps run several to a drawn frame (or none): each step takes the presses, releases and movements up
/// to its own time and leaves the later ones to the steps after it.
/// <para>
/// Nothing is lost between samples that are both inside a step: a press and release there reach the step
/// as a press (<see cref="InputState.PointerPressed"/>, <see cref="InputState.WasKeyPressed"/>,
/// <see cref="InputState.WasPadPressed"/>). While the pointer is held, its position at a step's time lies
/// on the line between the samples either side of that time, so a drag reaches the game as if it had been
/// sampled at every step, whatever the drawing rate; a press, a release or a change of screen size is not
/// spread.
/// </para>
/// Times are seconds of one clock that never goes back. The queues grow only when a frame brings more
/// samples than any before it.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>How far a stick or trigger must move from rest before the pad counts as the device last used.</summary>
    public const float AxisUse = 0.5f;
    /// <summary>How far the pointer must move, in pixels, to count as the device last used.</summary>
    public const float PointerUse = 2f;

    struct PointerSample
    {
        public double Time;
        public Vector2 Position;
        public bool Down;
        public int Width, Height;
    }

    enum ChangeKind : byte { Key, PadButton, Typed, Wheel }

    struct Change
    {
        public double Time;
        public ChangeKind Kind;
        public bool Down;
        public int Code;
        public float Amount;
    }

    struct PadSample
    {
        public double Time;
        public bool Connected;
        public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;

        public readonly float this[PadAxis a] => a switch
        {
            PadAxis.LeftX => LeftX, PadAxis.LeftY => LeftY, PadAxis.RightX => RightX, PadAxis.RightY => RightY,
            PadAxis.LeftTrigger => LeftTrigger, _ => RightTrigger,
        };
    }

    readonly Queue<PointerSample> _pointer = new(512);
    readonly Queue<Change> _changes = new(128);
    readonly Queue<PadSample> _pad = new(128);

    // The latest samples a step has taken.
    PointerSample _lastPointer;
    bool _pointerKnown;
    PadSample _lastPad;
    // Where the pointer was last put for a step: a movement from it makes the pointer the device last used.
    Vector2 _appliedPointer;

    /// <summary>The pointer as sampled: game-area pixels (origin bottom left, y up) on a screen of the given size.</summary>
    public void Pointer(double time, Vector2 position, bool down, int screenWidth, int screenHeight) =>
        _pointer.Enqueue(new PointerSample { Time = time, Position = position, Down = down, Width = screenWidth, Height = screenHeight });

    public void Key(double time, Key key, bool down) =>
        _changes.Enqueue(new Change { Time = time, Kind = ChangeKind.Key, Code = (int)key, Down = down });

    public void PadButton(double time, PadButton button, bool down) =>
        _changes.Enqueue(new Change { Time = time, Kind = ChangeKind.PadButton, Code = (int)button, Down = down });

    public void Typed(double time, char c) =>
        _changes.Enqueue(new Change { Time = time, Kind = ChangeKind.Typed, Code = c });

    /// <summary>The mouse wheel turned by <paramref name="notches"/> since the sample before (positive: away from the player).</summary>
    public void Wheel(double time, float notches) =>
        _changes.Enqueue(new Change { Time = time, Kind = ChangeKind.Wheel, Amount = notches });

    /// <summary>The pad's axes as sampled (sticks -1 to 1, y down; triggers 0 to 1); not connected: all at rest.</summary>
    public void Pad(double time, bool connected, float leftX, float leftY, float rightX, float rightY, float leftTrigger, float rightTrigger) =>
        _pad.Enqueue(new PadSample
        {
            Time = time, Connected = connected,
            LeftX = leftX, LeftY = leftY, RightX = rightX, RightY = rightY, LeftTrigger = leftTrigger, RightTrigger = rightTrigger,
        });

    /// <summary>
    /// Puts in place for a step what the devices did up to <paramref name="time"/>; later samples wait for later
    /// steps. With <paramref name="state"/> null the samples are taken and dropped (a replay or a bot supplies the
    /// input); with <paramref name="pointer"/> false the pointer is left as it is (a bot moves it itself).
    /// </summary>
    public void Apply(double time, InputState? state, bool pointer = true)
    {
        ApplyPointer(time, pointer ? state : null);
        while (_changes.TryPeek(out var c) && c.Time <= time)
        {
            _changes.Dequeue();
            if (state == null) continue;
            switch (c.Kind)
            {
                case ChangeKind.Key:
                    state.SetKey((Key)c.Code, c.Down);
                    if (c.Down) state.LastDevice = InputDevice.Keyboard;
                    break;
                case ChangeKind.PadButton:
                    state.SetPadButton((PadButton)c.Code, c.Down);
                    if (c.Down) state.LastDevice = InputDevice.Gamepad;
                    break;
                case ChangeKind.Typed:
                    state.AddTyped((char)c.Code);
                    break;
                case ChangeKind.Wheel:
                    state.AddWheel(c.Amount);
                    state.LastDevice = InputDevice.Pointer;
                    break;
            }
        }
        ApplyPad(time, state);
    }

    void ApplyPointer(double time, InputState? state)
    {
        bool pressed = false;
        while (_pointer.TryPeek(out var s) && s.Time <= time)
        {
            _pointer.Dequeue();
            if (s.Down && !(_pointerKnown && _lastPointer.Down)) pressed = true;
            _lastPointer = s;
            _pointerKnown = true;
        }
        if (!_pointerKnown || state == null) return;
        var last = _lastPointer;
        var position = last.Position;
        if (last.Down && _pointer.TryPeek(out var next) && next.Down && next.Width == last.Width && next.Height == last.Height && next.Time > last.Time)
            position = Vector2.Lerp(last.Position, next.Position, (float)((time - last.Time) / (next.Time - last.Time)));
        if (pressed || Vector2.Distance(position, _appliedPointer) >= PointerUse) state.LastDevice = InputDevice.Pointer;
        _appliedPointer = position;
        state.PointerPosition = position;
        state.PointerDown = last.Down;
        if (pressed) state.PointerPressed = true;
    }

    void ApplyPad(double time, InputState? state)
    {
        bool any = false;
        while (_pad.TryPeek(out var s) && s.Time <= time)
        {
            _pad.Dequeue();
            _lastPad = s;
            any = true;
        }
        if (!any || state == null) return;
        state.PadConnected = _lastPad.Connected;
        for (var a = PadAxis.LeftX; a <= PadAxis.RightTrigger; a++)
        {
            float v = _lastPad[a];
            if (MathF.Abs(v) >= AxisUse && MathF.Abs(state.Axis(a)) < AxisUse) state.LastDevice = InputDevice.Gamepad;
            state.SetAxis(a, v);
        }
    }
}
