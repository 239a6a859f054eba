using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brightmoor.Desktop.Rendering;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.UI;
using Raylib_cs;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// Watches a recording in the window: the run plays in a session of its own at a chosen speed (0.25x
/// to 4x), pauses, goes a step at a time, and seeks when its progress bar is dragged (back by playing
/// again from the start, as fast as the machine goes, since a run can only be made again from its
/// start); the recorded pointer is shown where it was, filled while fire was held, and the bar marks
/// the stretches where it was held. Keys: Space pauses, Right steps on, Left steps back, Up and Down
/// change the speed, Home goes to the start, Esc closes.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>Wall time a frame may spend seeking before it is drawn: the seek shows as a fast run.</summary>
    const double SeekBudgetSeconds = 0.035;

    static readonly Color PanelColor = new(12, 16, 24, 190), BarColor = new(255, 255, 255, 70), DoneColor = new(255, 200, 60, 255),
        HeldColor = new(255, 120, 60, 255), Text = new(240, 240, 240, 255), Button = new(255, 255, 255, 36), ButtonDown = new(255, 255, 255, 90);

    enum Control { None, Start, Slower, Faster, Pause, Step, Close, Bar }

    readonly ReplayPlayback _playback;
    readonly GameRenderer _renderer;
    readonly bool _closeAtEnd;
    readonly Func<bool> _seekBudgetSpent;
    long _lastTick = Stopwatch.GetTimestamp(), _seekUntil;
    Control _pressed;
    float _dragFraction;
    // The bar's held-fire marks, per pixel column, for the bar's width when they were made.
    float[] _heldColumns = [];
    int _heldFirst = -1;
    // The time read-out, made again only when the second shown changes.
    string _timeText = "";
    int _timeShown = -1, _timeEnd = -1;

    public ReplayPlayback Playback => _playback;
    /// <summary>The viewer was closed (Esc, its close button), or it reached the end with <c>closeAtEnd</c>.</summary>
    public bool Closed { get; private set; }

    /// <param name="closeAtEnd">End the viewer when the recording ends (a script's replay) instead of waiting at its end.</param>
    public ReplayViewer(ReplayPlayback playback, GameRenderer renderer, bool closeAtEnd = false)
    {
        _playback = playback;
        _renderer = renderer;
        _closeAtEnd = closeAtEnd;
        _seekBudgetSpent = () => Stopwatch.GetTimestamp() >= _seekUntil;
    }

    public void Dispose() => _playback.Dispose();

    /// <summary>One drawn frame, between BeginDrawing and the frame's end: the viewer's input, the steps it asks for, the run and the controls drawn.</summary>
    public void Frame(Letterbox area, int framebufferWidth, int framebufferHeight, in ViewerInput input)
    {
        long now = Stopwatch.GetTimestamp();
        long elapsed = now - _lastTick;
        _lastTick = now;
        var layout = new Layout(area);
        ReadInput(layout, input with { Pointer = area.ToWindow(input.Pointer) });
        _seekUntil = now + (long)(SeekBudgetSeconds * Stopwatch.Frequency);
        _playback.Advance(elapsed, Stopwatch.Frequency, _seekBudgetSpent);
        if (_playback.AtEnd && _closeAtEnd) Closed = true;
        var world = _playback.Run.Session.World;
        _renderer.Extra = null;
        _renderer.Draw(world, area, framebufferWidth, framebufferHeight);
        if (area.IsEmpty) return;
        DrawPointer(area, world.Input.PointerPosition, world.Input.PointerDown);
        DrawControls(layout);
    }

    // ---- input -----------------------------------------------------------------------------

    void ReadInput(in Layout layout, in ViewerInput input)
    {
        var p = _playback;
        var keys = input.Keys;
        if ((keys & ViewerKeys.Close) != 0) Closed = true;
        if ((keys & ViewerKeys.Pause) != 0) p.Paused = !p.Paused;
        if ((keys & ViewerKeys.StepOn) != 0) p.StepOn();
        if ((keys & ViewerKeys.StepBack) != 0) p.StepBack();
        if ((keys & ViewerKeys.Faster) != 0) p.Faster();
        if ((keys & ViewerKeys.Slower) != 0) p.Slower();
        if ((keys & ViewerKeys.Start) != 0) p.Seek(p.First);

        // A press shorter than the frame comes as pressed with the pointer already up: a click all the same.
        if (input.Pressed) _pressed = layout.Hit(input.Pointer);
        if (_pressed == Control.Bar) _dragFraction = layout.FractionAt(input.Pointer.X);
        bool released = _pressed != Control.None && !input.Down;
        if (!released) return;
        var over = layout.Hit(input.Pointer);
        switch (_pressed)
        {
            case Control.Bar: p.Seek(p.First + (int)MathF.Round(_dragFraction * (p.Length - p.First))); break;
            case var c when c == over: Press(c); break;
        }
        _pressed = Control.None;
    }

    void Press(Control c)
    {
        var p = _playback;
        switch (c)
        {
            case Control.Start: p.Seek(p.First); break;
            case Control.Slower: p.Slower(); break;
            case Control.Faster: p.Faster(); break;
            case Control.Pause: p.Paused = !p.Paused; break;
            case Control.Step: p.StepOn(); break;
            case Control.Close: Closed = true; break;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------

    /// <summary>The recorded pointer where it was on the screen the run was played on: a ring, filled while fire is held.</summary>
    void DrawPointer(Letterbox area, Vector2 pointer, bool held)
    {
        var input = _playback.Run.Input;
        if (input.ScreenWidth <= 0 || !float.IsFinite(pointer.X)) return;
        var at = area.ToWindow(pointer * (area.Width / (float)input.ScreenWidth));
        float r = area.Height * 0.022f;
        var sprites = _renderer.Ui.Sprites;
        var dest = new Rectangle(at.X - r, at.Y - r, 2 * r, 2 * r);
        if (held)
            Raylib.DrawTexturePro(sprites.Circle, new Rectangle(0, 0, sprites.Circle.Width, sprites.Circle.Height), dest, Vector2.Zero, 0, new Color(255, 120, 60, 150));
        Raylib.DrawTexturePro(sprites.Ring, new Rectangle(0, 0, sprites.Ring.Width, sprites.Ring.Height), dest, Vector2.Zero, 0, held ? HeldColor : new Color(255, 255, 255, 220));
    }

    void DrawControls(in Layout l)
    {
        var ui = _renderer.Ui;
        var p = _playback;
        int span = Math.Max(1, p.Length - p.First);
        ui.DrawBox(l.Panel, 0, PanelColor);
        // The bar: played, the stretches fire was held, the thumb (where a drag would seek to).
        float fraction = _pressed == Control.Bar ? _dragFraction : Math.Clamp((float)(p.Position - p.First) / span, 0, 1);
        ui.DrawBox(l.Bar, l.Bar.Height * 0.5f, BarColor);
        ui.DrawBox(l.Bar with { Width = l.Bar.Width * fraction }, l.Bar.Height * 0.5f, DoneColor);
        DrawHeld(l);
        float thumb = l.Bar.Height * 1.6f;
        ui.DrawBox(new Rectangle(l.Bar.X + l.Bar.Width * fraction - thumb, l.Bar.Y + l.Bar.Height * 0.5f - thumb, 2 * thumb, 2 * thumb), thumb, Color.White);

        float size = l.Row.Height * 0.55f;
        int shown = _pressed == Control.Bar ? p.First + (int)MathF.Round(_dragFraction * span) : p.Position;
        ui.DrawText(TimeText(Math.Max(0, shown - p.First), p.Length - p.First), l.Row with { Width = 0 }, size, 1f, Text, TextAlign.Left, true, Color.Blank);
        string state = p.Seeking ? "SEEKING" : p.Mismatch != null ? "NO LONGER MATCHES" : p.AtEnd ? "END" : p.Paused ? "PAUSED" : "";
        ui.DrawText(state, l.Row with { X = l.Row.X + l.Row.Width, Width = 0 }, size, 1f, p.Mismatch != null ? HeldColor : Text, TextAlign.Right, true, Color.Blank);

        DrawButton(l, Control.Start, "START");
        DrawButton(l, Control.Slower, "-");
        ui.DrawText(SpeedText(p.Speed), l.Speed, l.Buttons.Height * 0.42f, 1f, Text, TextAlign.Center, true, Color.Blank);
        DrawButton(l, Control.Faster, "+");
        DrawButton(l, Control.Pause, p.Paused ? "PLAY" : "PAUSE");
        DrawButton(l, Control.Step, "STEP");
        DrawButton(l, Control.Close, "CLOSE");
        if (p.Mismatch != null)
        {
            var note = new Rectangle(l.Panel.X, l.Panel.Y - l.Row.Height * 1.6f, l.Panel.Width, l.Row.Height * 1.4f);
            ui.DrawBox(note, 0, PanelColor);
            ui.DrawText("this replay no longer matches the game", note, size, 1f, HeldColor, TextAlign.Center, true, Color.Blank);
        }
    }

    void DrawButton(in Layout l, Control c, string label)
    {
        var r = l.ButtonRect(c);
        _renderer.Ui.DrawBox(r, r.Height * 0.25f, _pressed == c ? ButtonDown : Button);
        _renderer.Ui.DrawText(label, r, r.Height * 0.42f, 1f, Text, TextAlign.Center, true, Color.Blank);
    }

    void DrawHeld(in Layout l)
    {
        var p = _playback;
        int width = Math.Max(1, (int)l.Bar.Width);
        if (_heldColumns.Length != width || _heldFirst != p.First)
        {
            _heldColumns = new float[width];
            _heldFirst = p.First;
            int span = Math.Max(1, p.Length - p.First);
            for (int s = p.First; s < p.Length; s++)
                if (p.Held[s]) _heldColumns[Math.Min(width - 1, (int)((long)(s - p.First) * width / span))] = 1;
        }
        float y = l.Bar.Y + l.Bar.Height * 1.9f, h = l.Bar.Height * 0.8f;
        for (int x = 0; x < width; x++)
        {
            if (_heldColumns[x] == 0) continue;
            int run = 1;
            while (x + run < width && _heldColumns[x + run] != 0) run++;
            Raylib.DrawRectangleRec(new Rectangle(l.Bar.X + x, y, run, h), HeldColor);
            x += run;
        }
    }

    string TimeText(int step, int length)
    {
        int now = step / 60, end = length / 60;
        if (now != _timeShown || end != _timeEnd)
        {
            (_timeShown, _timeEnd) = (now, end);
            _timeText = string.Create(CultureInfo.InvariantCulture, $"{now / 60}:{now % 60:00} / {end / 60}:{end % 60:00}");
        }
        return _timeText;
    }

    static string SpeedText(float speed) => speed switch
    {
        0.25f => "0.25x",
        0.5f => "0.5x",
        1f => "1x",
        2f => "2x",
        4f => "4x",
        _ => speed.ToString("0.##x", CultureInfo.InvariantCulture),
    };

    /// <summary>Where the controls lie in the game area: a panel along its foot with the bar, a line of read-outs and a row of buttons.</summary>
    readonly struct Layout
    {
        public readonly Rectangle Panel, Bar, Row, Buttons, Speed;
        readonly float _slot;

        public Layout(Letterbox area)
        {
            float w = area.Width, h = area.Height, margin = w * 0.05f;
            Panel = new Rectangle(area.X, area.Y + h * 0.855f, w, h * 0.145f);
            Bar = new Rectangle(area.X + margin, Panel.Y + h * 0.022f, w - 2 * margin, h * 0.007f);
            Row = new Rectangle(Bar.X, Panel.Y + h * 0.04f, Bar.Width, h * 0.03f);
            Buttons = new Rectangle(Bar.X, Panel.Y + h * 0.08f, Bar.Width, h * 0.048f);
            _slot = Buttons.Width / 7f;
            Speed = new Rectangle(Buttons.X + 2 * _slot, Buttons.Y, _slot, Buttons.Height);
        }

        static int SlotOf(Control c) => c switch
        {
            Control.Start => 0, Control.Slower => 1, Control.Faster => 3, Control.Pause => 4, Control.Step => 5, Control.Close => 6, _ => -1,
        };

        public Rectangle ButtonRect(Control c)
        {
            float pad = _slot * 0.06f;
            return new Rectangle(Buttons.X + SlotOf(c) * _slot + pad, Buttons.Y, _slot - 2 * pad, Buttons.Height);
        }

        public Control Hit(Vector2 p)
        {
            // The bar takes presses well above and below its thin line.
            var bar = new Rectangle(Bar.X - Bar.Height * 2, Bar.Y - Bar.Height * 3, Bar.Width + Bar.Height * 4, Bar.Height * 7);
            if (Raylib.CheckCollisionPointRec(p, bar)) return Control.Bar;
            foreach (var c in new[] { Control.Start, Control.Slower, Control.Faster, Control.Pause, Control.Step, Control.Close })
                if (Raylib.CheckCollisionPointRec(p, ButtonRect(c))) return c;
            return Control.None;
        }

        public float FractionAt(float x) => Bar.Width > 0 ? Math.Clamp((x - Bar.X) / Bar.Width, 0, 1) : 0;
    }
}

/// <summary>What the viewer's controls were asked this frame, each at least once.</summary>
[Flags]
public enum ViewerKeys { None = 0, Pause = 1, StepOn = 2, StepBack = 4, Faster = 8, Slower = 16, Start = 32, Close = 64 }

/// <summary>
/// The viewer's input for a frame: the pointer in the game area's pixels (origin bottom left, y up),
/// whether it is held and whether it went down during the frame, and the controls the keys and the pad asked for.
/// </summary>
public readonly record struct ViewerInput(Vector2 Pointer, bool Down, bool Pressed, ViewerKeys Keys)
{
    /// <summary>
    /// The controls from a frame's input state: Space or the pad's A pauses, Right (or ".") and the pad's right
    /// steps on, Left (or ",") and its left step back, Up (or "=") and the right shoulder go faster, Down (or "-")
    /// and the left shoulder slower, Home or Back goes to the start, Esc or B closes.
    /// </summary>
    public static ViewerInput From(InputState state)
    {
        var k = ViewerKeys.None;
        if (state.WasKeyPressed(Key.Space) || state.WasPadPressed(PadButton.A)) k |= ViewerKeys.Pause;
        if (state.WasKeyPressed(Key.Right) || state.WasKeyPressed(Key.Period) || state.WasPadPressed(PadButton.DPadRight)) k |= ViewerKeys.StepOn;
        if (state.WasKeyPressed(Key.Left) || state.WasKeyPressed(Key.Comma) || state.WasPadPressed(PadButton.DPadLeft)) k |= ViewerKeys.StepBack;
        if (state.WasKeyPressed(Key.Up) || state.WasKeyPressed(Key.Equal) || state.WasPadPressed(PadButton.RightShoulder)) k |= ViewerKeys.Faster;
        if (state.WasKeyPressed(Key.Down) || state.WasKeyPressed(Key.Minus) || state.WasPadPressed(PadButton.LeftShoulder)) k |= ViewerKeys.Slower;
        if (state.WasKeyPressed(Key.Home) || state.WasPadPressed(PadButton.Back)) k |= ViewerKeys.Start;
        if (state.WasKeyPressed(Key.Escape) || state.WasPadPressed(PadButton.B)) k |= ViewerKeys.Close;
        return new ViewerInput(state.PointerPosition, state.PointerDown, state.PointerPressed, k);
    }
}
