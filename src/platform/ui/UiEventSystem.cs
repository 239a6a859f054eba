using System.Numerics;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.UI;

/// <summary>
/// Routes the pointer to the topmost user-interface element under it.
/// <para>
/// A press goes to the element under the pointer: the topmost element (screen canvases in ascending
/// <see cref="Canvas.SortOrder"/>, ties in hierarchy order; within a canvas parents under children and
/// later siblings on top) whose <see cref="UiImage"/> or <see cref="UiText"/> takes the pointer, and
/// from there up to the nearest object with an enabled <see cref="IPointerHandler"/> component.
/// While the pointer is held, each movement is a drag event to that same receiver; lifting it sends
/// release, then click (when it is lifted over the same receiver), then drag end (after a drag).
/// </para>
/// <para>
/// A <see cref="CanvasGroup"/> with <see cref="CanvasGroup.BlocksPointer"/> off lets the pointer through
/// its subtree; one with <see cref="CanvasGroup.Interactable"/> off still catches the pointer but
/// delivers nothing, so what lies beneath does not get it either.
/// </para>
/// </summary>
public sealed class UiEventSystem
{
    readonly World _world;
    // Sized for a busy interface from the start, so that the first presses grow no list.
    readonly List<Canvas> _canvases = new(32);
    readonly List<Component> _handlers = new(16);
    // The dispatches' steps, made with the system rather than at the first press.
    readonly Action<IPointerPressHandler, PointerEvent> _press = static (h, e) => h.OnPointerPress(e);
    readonly Action<IPointerDragHandler, PointerEvent> _drag = static (h, e) => h.OnPointerDrag(e);
    readonly Action<IPointerReleaseHandler, PointerEvent> _release = static (h, e) => h.OnPointerRelease(e);
    readonly Action<IPointerClickHandler, PointerEvent> _click = static (h, e) => h.OnPointerClick(e);
    readonly Action<IDragEndHandler, PointerEvent> _dragEnd = static (h, e) => h.OnDragEnd(e);

    bool _wasDown;
    SceneObject? _pressed;
    Vector2 _pressPosition, _lastPosition;
    bool _dragging;

    SceneObject? _hit;
    bool _hitInteractable;

    /// <summary>
    /// An event system of <paramref name="world"/>. The world has its own (<see cref="World.UiEvents"/>),
    /// stepped in each frame; another one routes the pointer apart from it, with a press state of its own
    /// (menus over a paused game, stepped by whoever runs them).
    /// </summary>
    public UiEventSystem(World world) { _world = world; }

    /// <summary>The size of the screen the pointer's positions are measured on.</summary>
    public Screen Screen => _world.Screen;

    /// <summary>When off, the pointer reaches no element (a held press is released).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Screen pixels the pointer must move from the press before drag events start; 0 starts at any movement.</summary>
    public float DragThreshold { get; set; }

    /// <summary>Whether the pointer is held (as the event system last saw it).</summary>
    public bool IsPointerHeld => _wasDown;

    /// <summary>The object that received the current press, if it is still alive.</summary>
    public SceneObject? PressedObject => _pressed.Exists() ? _pressed : null;

    /// <summary>Whether the current press has turned into a drag.</summary>
    public bool IsDragging => _dragging && PressedObject != null;

    /// <summary>
    /// Starts afresh: no press is under way, and a pointer already held counts as pressed before, so that
    /// only a new press reaches an element.
    /// </summary>
    public void Reset(bool pointerHeld)
    {
        Drop();
        _wasDown = pointerHeld;
    }

    /// <summary>The input phase of the frame.</summary>
    public void Step()
    {
        var input = _world.Input;
        bool down = Enabled && input.PointerDown;
        var position = input.PointerPosition;
        // A press shorter than the frame (down and up again inside it) is pressed now and lifted in the
        // next frame, so that what listens for a held pointer hears it for one frame.
        if (Enabled && input.PointerPressed && !down && !_wasDown)
        {
            _wasDown = true;
            Press(position);
        }
        else if (down && !_wasDown)
        {
            _wasDown = true;
            Press(position);
        }
        else if (down) Move(position);
        else if (_wasDown)
        {
            Move(position);
            _wasDown = false;
            Release(position);
        }
    }

    void Press(Vector2 position)
    {
        _pressed = ReceiverAt(position);
        _pressPosition = _lastPosition = position;
        _dragging = false;
        if (_pressed != null)
            Dispatch(_pressed, Event(position, Vector2.Zero), _press);
    }

    void Move(Vector2 position)
    {
        if (_pressed == null) return;
        if (!_pressed.IsAlive) { Drop(); return; }
        if (position == _lastPosition) return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) <= DragThreshold && DragThreshold > 0) return;
            _dragging = true;
        }
        var delta = position - _lastPosition;
        _lastPosition = position;
        Dispatch(_pressed, Event(position, delta), _drag);
    }

    void Release(Vector2 position)
    {
        var target = _pressed;
        bool dragged = _dragging;
        Drop();
        if (target == null || !target.IsAlive) return;
        var e = new PointerEvent(position, Vector2.Zero, _pressPosition, target, dragged);
        Dispatch(target, e, _release);
        if (target.IsAlive && ReceiverAt(position) == target)
            Dispatch(target, e, _click);
        if (dragged && target.IsAlive)
            Dispatch(target, e, _dragEnd);
    }

    void Drop()
    {
        _pressed = null;
        _dragging = false;
    }

    PointerEvent Event(Vector2 position, Vector2 delta) => new(position, delta, _pressPosition, _pressed, _dragging);

    /// <summary>Calls every enabled handler of kind T on the receiver; handlers are gathered first, so they may change the object.</summary>
    void Dispatch<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        _handlers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T) _handlers.Add(components[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c.IsActiveAndEnabled) call((c as T)!, e);
        }
        _handlers.Clear();
    }

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>The object that would receive a press at this screen point, or null.</summary>
    public SceneObject? ReceiverAt(Vector2 screen)
    {
        var hit = ElementAt(screen, out bool interactable);
        if (hit == null || !interactable) return null;
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>The topmost element that catches the pointer at this screen point, or null.</summary>
    public SceneObject? ElementAt(Vector2 screen) => ElementAt(screen, out _);

    /// <summary>The topmost element at this point; <paramref name="interactable"/> tells whether its groups let it take events.</summary>
    public SceneObject? ElementAt(Vector2 screen, out bool interactable)
    {
        _hit = null;
        _hitInteractable = false;
        GatherScreenCanvases(_world, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            bool inter = true, blocks = true;
            for (var p = canvas.Object.Parent; p != null; p = p.Parent) ApplyGroup(p, ref inter, ref blocks);
            Walk(canvas.Object, screen, inter, blocks, isCanvasRoot: true);
        }
        _canvases.Clear();
        interactable = _hitInteractable;
        var hit = _hit;
        _hit = null;
        return hit;
    }

    void Walk(SceneObject o, Vector2 p, bool interactable, bool blocks, bool isCanvasRoot)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // A nested canvas is walked on its own, in its own sort order.
        if (!isCanvasRoot && o.GetComponent<Canvas>() != null) return;
        ApplyGroup(o, ref interactable, ref blocks);
        if (blocks && CatchesPointer(o))
        {
            var box = o.GetComponent<RectBox>();
            if (box != null)
            {
                var (min, max) = box.ScreenRect;
                if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
                {
                    _hit = o;
                    _hitInteractable = interactable;
                }
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), p, interactable, blocks, isCanvasRoot: false);
    }

    static void ApplyGroup(SceneObject o, ref bool interactable, ref bool blocks)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g == null || !g.Enabled) return;
        if (!g.Interactable) interactable = false;
        if (!g.BlocksPointer) blocks = false;
    }

    static bool CatchesPointer(SceneObject o)
    {
        var image = o.GetComponent<UiImage>();
        if (image != null && image.Enabled && image.ReceivesPointer) return true;
        var text = o.GetComponent<UiText>();
        return text != null && text.Enabled && text.ReceivesPointer;
    }

    // Every canvas that is live and enabled, in no particular order: a gather looks at these
    // instead of walking every object of every scene (a press and a release each gather).
    readonly List<Canvas> _liveCanvases = new();

    internal void Track(Canvas canvas) => _liveCanvases.Add(canvas);
    internal void Untrack(Canvas canvas) => _liveCanvases.Remove(canvas);

    /// <summary>
    /// The enabled screen canvases (overlay and camera) of the loaded scenes, in drawing order:
    /// ascending sort order, ties in scene and hierarchy order. The list is cleared first.
    /// An object's canvas counts only as its first canvas component.
    /// </summary>
    public static void GatherScreenCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        var live = world.UiEvents._liveCanvases;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsActiveAndEnabled || c.Mode == CanvasMode.WorldSpace) continue;
            var o = c.Object;
            if (o.Scene is not { IsLoaded: true } || o.GetComponent<Canvas>() != c) continue;
            into.Add(c);
        }
        // Insertion sort: the list is short. Distinct objects always have an order, so the result
        // is the one a walk of the scenes in hierarchy order, then a stable sort by sort order, gives.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && Before(world, c, into[j])) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static bool Before(World world, Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return HierarchyOrder(world, a.Object, b.Object) < 0;
    }

    /// <summary>Where <paramref name="a"/> comes against <paramref name="b"/> in a walk of the scenes, each root's subtree parent first.</summary>
    static int HierarchyOrder(World world, SceneObject a, SceneObject b)
    {
        if (a.Scene != b.Scene)
        {
            var scenes = world.Scenes.Scenes;
            int sa = -1, sb = -1;
            for (int i = 0; i < scenes.Count; i++)
            {
                if (scenes[i] == a.Scene) sa = i;
                if (scenes[i] == b.Scene) sb = i;
            }
            return sa.CompareTo(sb);
        }
        int da = Depth(a), db = Depth(b);
        // A parent comes before everything below it.
        while (da > db) { a = a.Parent!; da--; if (a == b) return 1; }
        while (db > da) { b = b.Parent!; db--; if (b == a) return -1; }
        if (a == b) return 0;
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        return a.SiblingIndex.CompareTo(b.SiblingIndex);
    }

    static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
