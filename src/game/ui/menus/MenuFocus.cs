using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>
/// One place a menu's focus can rest: a button, at a row and a column of the screen's layout. An item
/// with <see cref="Adjust"/> takes left and right as a change of its value (a volume, a choice).
/// </summary>
public sealed class MenuItem(Button button, int row, int column = 0)
{
    public Button Button { get; } = button;
    public int Row { get; } = row;
    public int Column { get; } = column;
    /// <summary>Steps the item's value by -1 or +1; null for an item that only chooses.</summary>
    public Action<int>? Adjust { get; init; }

    /// <summary>Shown, so the focus may rest on it (a locked tile may, though it does nothing when chosen).</summary>
    public bool IsAvailable => Button.Object.IsAlive && Button.Object.ActiveInHierarchy;
}

/// <summary>
/// The visible focus of a menu and its moves by the keyboard and the gamepad, read from the input state
/// only: arrows (and the pad's d-pad or left stick) move it between rows and columns, Tab and Shift+Tab
/// through the items in order, Enter, Space or the pad's A choose the focused item, Esc, Backspace or
/// the pad's B go back. A direction held down repeats. The pointer moves the focus to what it passes
/// over, so the mark follows the mouse too. The focus frame is put over the focused item.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.1f;
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    enum Move { None, Up, Down, Left, Right }

    readonly List<MenuItem> _items = new();
    readonly SceneObject? _frame;
    MenuItem? _focused;
    Move _held;
    float _repeat;
    Vector2 _lastPointer = new(float.NaN);
    Vector2 _lastScreen;
    int _column;

    /// <param name="frame">The focus mark: an object with a <see cref="RectBox"/>, put over the focused item.</param>
    public MenuFocus(SceneObject? frame) { _frame = frame; }

    /// <summary>Raised when the focus moves to another item (or to none).</summary>
    public event Action<MenuItem?>? Changed;

    /// <summary>What going back does (Esc, Backspace, the pad's B); null: nothing.</summary>
    public Action? Back { get; set; }

    public IReadOnlyList<MenuItem> Items => _items;
    public MenuItem? Focused => _focused is { IsAvailable: true } ? _focused : null;

    public MenuItem Add(MenuItem item)
    {
        _items.Add(item);
        return item;
    }

    /// <summary>Puts the focus on <paramref name="item"/> (or on the first available item when it is not available).</summary>
    public void Focus(MenuItem? item)
    {
        if (item is not { IsAvailable: true }) item = _items.Find(i => i.IsAvailable);
        bool moved = item != _focused;
        _focused = item;
        if (item != null) _column = item.Column;
        PlaceFrame();
        if (moved) Changed?.Invoke(item);
    }

    public void FocusButton(Button button) => Focus(_items.Find(i => i.Button == button));

    /// <summary>
    /// One frame of the menu: <paramref name="events"/> is the event system whose pointer moves the focus
    /// (none: the pointer is not looked at). Returns true when the input did something.
    /// </summary>
    public bool Update(InputState input, float dt, UiEventSystem? events = null)
    {
        if (_focused is not { IsAvailable: true }) Focus(null);
        bool acted = FollowPointer(input, events);

        if (WasBack(input))
        {
            Back?.Invoke();
            return true;
        }
        if (WasChoose(input) && Focused is { } chosen)
        {
            chosen.Button.Click();
            return true;
        }
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressed(Key.Tab))
        {
            Step(shift ? -1 : 1);
            return true;
        }

        var pressed = Pressed(input);
        var held = pressed != Move.None ? pressed : Held(input);
        if (pressed != Move.None || held != _held)
        {
            _held = held;
            _repeat = RepeatDelay;
            if (held == Move.None) return acted;
            Go(held);
            return true;
        }
        if (held == Move.None) return acted;
        _repeat -= dt;
        if (_repeat > 0) return acted;
        _repeat = RepeatEvery;
        Go(held);
        return true;
    }

    bool FollowPointer(InputState input, UiEventSystem? events)
    {
        var p = input.PointerPosition;
        if (events == null || p == _lastPointer) return false;
        bool first = float.IsNaN(_lastPointer.X);
        _lastPointer = p;
        // A resized window (full screen switched) moves the resting pointer against the menu: no move of the player's.
        bool resized = events.Screen.Size != _lastScreen;
        _lastScreen = events.Screen.Size;
        // The pointer where it happens to rest when a menu opens is not a choice of the player's.
        if (first || resized) return false;
        var hit = events.ReceiverAt(p);
        if (hit == null) return false;
        foreach (var item in _items)
            if (item.IsAvailable && item.Button.Object == hit && item != _focused)
            {
                Focus(item);
                return true;
            }
        return false;
    }

    static bool WasBack(InputState input) =>
        input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Backspace) || input.WasPadPressed(PadButton.B);

    static bool WasChoose(InputState input) =>
        input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasPadPressed(PadButton.A);

    // Edges: a tap between two frames still counts once.
    static Move Pressed(InputState input)
    {
        if (input.WasKeyPressed(Key.Up) || input.WasPadPressed(PadButton.DPadUp)) return Move.Up;
        if (input.WasKeyPressed(Key.Down) || input.WasPadPressed(PadButton.DPadDown)) return Move.Down;
        if (input.WasKeyPressed(Key.Left) || input.WasPadPressed(PadButton.DPadLeft)) return Move.Left;
        if (input.WasKeyPressed(Key.Right) || input.WasPadPressed(PadButton.DPadRight)) return Move.Right;
        return Move.None;
    }

    static Move Held(InputState input)
    {
        float x = input.Axis(PadAxis.LeftX), y = input.Axis(PadAxis.LeftY);
        if (input.IsKeyDown(Key.Up) || input.IsPadDown(PadButton.DPadUp) || y < -StickThreshold) return Move.Up;
        if (input.IsKeyDown(Key.Down) || input.IsPadDown(PadButton.DPadDown) || y > StickThreshold) return Move.Down;
        if (input.IsKeyDown(Key.Left) || input.IsPadDown(PadButton.DPadLeft) || x < -StickThreshold) return Move.Left;
        if (input.IsKeyDown(Key.Right) || input.IsPadDown(PadButton.DPadRight) || x > StickThreshold) return Move.Right;
        return Move.None;
    }

    void Go(Move move)
    {
        var at = Focused;
        if (at == null) { Focus(null); return; }
        if (move is Move.Left or Move.Right)
        {
            int dx = move == Move.Left ? -1 : 1;
            if (at.Adjust != null) at.Adjust(dx);
            else if (Beside(at, dx) is { } beside) Focus(beside);
            return;
        }
        if (NextRow(at.Row, move == Move.Up ? -1 : 1) is { } next)
        {
            // Through a row of one (a back button under a grid) the focus comes back to its column.
            int keep = _column;
            Focus(next);
            _column = keep;
        }
    }

    void Step(int by)
    {
        if (_items.Count == 0) return;
        int from = Focused != null ? _items.IndexOf(Focused) : -1;
        for (int k = 1; k <= _items.Count; k++)
        {
            var item = _items[(((from + by * k) % _items.Count) + _items.Count) % _items.Count];
            if (item.IsAvailable) { Focus(item); return; }
        }
    }

    /// <summary>The available item of the nearest row above or below (wrapping round), at the column nearest the one the focus keeps.</summary>
    MenuItem? NextRow(int row, int dy)
    {
        var rows = _items.Where(i => i.IsAvailable).Select(i => i.Row).Distinct().Order().ToList();
        if (rows.Count == 0) return null;
        int target = rows[((rows.IndexOf(row) + dy) % rows.Count + rows.Count) % rows.Count];
        MenuItem? best = null;
        foreach (var i in _items)
            if (i.IsAvailable && i.Row == target && (best == null || Math.Abs(i.Column - _column) < Math.Abs(best.Column - _column))) best = i;
        return best;
    }

    /// <summary>The nearest available item of the same row on the side <paramref name="dx"/>, or none at the row's end.</summary>
    MenuItem? Beside(MenuItem at, int dx)
    {
        MenuItem? best = null;
        foreach (var i in _items)
        {
            if (!i.IsAvailable || i.Row != at.Row || Math.Sign(i.Column - at.Column) != dx) continue;
            if (best == null || Math.Abs(i.Column - at.Column) < Math.Abs(best.Column - at.Column)) best = i;
        }
        return best;
    }

    /// <summary>How far the focus mark reaches out around the focused item, in layout units.</summary>
    public const float FrameMargin = 12;

    // The mark goes beside the item, just before it, so that the item is drawn over it and only its rim shows.
    void PlaceFrame()
    {
        if (_frame == null) return;
        var target = Focused;
        var box = target?.Button.GetComponent<RectBox>();
        var parent = target?.Button.Object.Parent;
        if (target == null || box == null || parent == null) { _frame.SetActive(false); return; }
        if (_frame.Parent != parent) _frame.SetParent(parent, keepWorldPose: false);
        var mark = _frame.GetComponent<RectBox>()!;
        (mark.AnchorMin, mark.AnchorMax, mark.Pivot) = (box.AnchorMin, box.AnchorMax, box.Pivot);
        mark.AnchoredPosition = box.AnchoredPosition + (box.Pivot - new Vector2(0.5f)) * FrameMargin * 2;
        mark.SizeDelta = box.SizeDelta + new Vector2(FrameMargin * 2);
        if (_frame.GetComponent<UiImage>() is { } image)
            image.CornerRadius = (target.Button.GetComponent<UiImage>()?.CornerRadius ?? 0) + FrameMargin;
        int at = target.Button.Object.SiblingIndex;
        _frame.SiblingIndex = _frame.SiblingIndex < at ? at - 1 : at;
        _frame.SetActive(true);
    }
}
