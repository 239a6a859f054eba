/*
 * Drives the UI through simulated pointer input and checks which element receives which events,
 * how boxes map to canvas and screen, and how Button and Joystick react. UiFixture supplies the
 * world, canvases and boxes, and its Pointer method sets the input and runs one frame, so each
 * call is one frame of a gesture. PointerRecorder journals the events in the order they arrive,
 * which the tests compare as whole sequences. Press and release come from the difference between
 * successive calls, so the order of the Pointer calls is itself the test case.
 */
using System.Numerics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform.Tests;

/// <summary>Writes every pointer event it gets into a journal.</summary>
sealed class PointerRecorder : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IDragEndHandler, IPointerClickHandler
{
    public readonly List<string> Journal = new();
    public Vector2 DragSum;
    public void OnPointerPress(PointerEvent e) => Journal.Add("press");
    /// <summary>
    /// The deltas are summed so a test can compare total movement without depending on how it was
    /// split over frames.
    /// </summary>
    public void OnPointerDrag(PointerEvent e) { Journal.Add("drag"); DragSum += e.Delta; }
    public void OnPointerRelease(PointerEvent e) => Journal.Add("release");
    public void OnDragEnd(PointerEvent e) => Journal.Add("enddrag");
    public void OnPointerClick(PointerEvent e) => Journal.Add("click");
}

/// <summary>A screen of 540 x 960 pixels with canvases whose layout units are pixels.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly World World = new();
    protected UiFixture() { Log.EchoToConsole = false; }
    public void Dispose() => World.Dispose();

    protected SceneObject MakeCanvas(int sortOrder = 0)
    {
        var o = World.CreateObject("canvas");
        // The reference resolution equals the screen size, giving a scale of 1, so tests can use
        // the same numbers for layout and for the pointer.
        o.AddComponent(new Canvas { SortOrder = sortOrder, ReferenceResolution = new Vector2(540, 960) });
        return o;
    }

    /// <summary>A rectangle with its bottom-left corner at <paramref name="min"/> (pixels) under <paramref name="parent"/>.</summary>
    protected SceneObject Box(SceneObject parent, string name, Vector2 min, Vector2 size, bool receives = true)
    {
        var o = new SceneObject(name, parent);
        // Anchor and pivot are both zero, so the position given is the box's own bottom-left
        // corner measured from its parent's.
        o.AddComponent(new RectBox().At(Vector2.Zero, min, size, pivot: Vector2.Zero));
        o.AddComponent(new UiImage { ReceivesPointer = receives });
        return o;
    }

    /// <summary>
    /// Position and button state are set before the step because the frame run here is the one that
    /// reads them. Repeating a call with the same arguments means holding the pointer still for a
    /// frame.
    /// </summary>
    protected void Pointer(float x, float y, bool down)
    {
        World.Input.PointerPosition = new Vector2(x, y);
        World.Input.PointerDown = down;
        World.Step(1 / 60f);
    }
}

public class UiEventTests : UiFixture
{
    [Fact]
    public void The_topmost_element_under_the_pointer_receives_the_press()
    {
        // Created first but sorted above: the high canvas wins where the two overlap.
        var high = MakeCanvas(sortOrder: 5);
        var low = MakeCanvas(sortOrder: 0);
        var top = Box(high, "top", new(0, 0), new(100, 100)).AddComponent<PointerRecorder>();
        var under = Box(low, "under", new(0, 0), new(300, 300)).AddComponent<PointerRecorder>();
        // Later siblings are on top; an image that does not take the pointer is see-through.
        var first = Box(low, "first", new(200, 200), new(100, 100)).AddComponent<PointerRecorder>();
        var second = Box(low, "second", new(250, 250), new(100, 100)).AddComponent<PointerRecorder>();
        Box(low, "glass", new(200, 200), new(200, 200), receives: false).AddComponent<PointerRecorder>();
        // A child without handlers passes the press to its parent's handler.
        var parent = Box(low, "parent", new(400, 0), new(100, 100)).AddComponent<PointerRecorder>();
        // This box covers (410, 10) to (430, 30) on screen, so the probe at (415, 15) hits the
        // child, yet the parent is expected.
        Box(parent.Object, "child", new(10, 10), new(20, 20));

        var events = World.UiEvents;
        Assert.Same(top.Object, events.ReceiverAt(new(50, 50)));
        Assert.Same(under.Object, events.ReceiverAt(new(150, 150)));
        // The glass box, created last, covers this point as well, so getting the first box shows
        // that the glass is skipped. The next probe lies in both siblings, and there the later one
        // wins.
        Assert.Same(first.Object, events.ReceiverAt(new(210, 210)));
        Assert.Same(second.Object, events.ReceiverAt(new(260, 260)));
        Assert.Same(parent.Object, events.ReceiverAt(new(415, 15)));
        Assert.Null(events.ReceiverAt(new(520, 900)));

        Pointer(50, 50, true);
        Pointer(50, 50, false);
        // The full gesture repeats the rule with real events: the lower canvas also has a box at
        // (50, 50), and it must hear nothing.
        Assert.Equal(new[] { "press", "release", "click" }, top.Journal);
        Assert.Empty(under.Journal);
    }

    [Fact]
    public void A_box_lays_out_against_its_parent_box_and_canvas_as_they_are_now()
    {
        // Screen 540 x 960 against a reference of 1080 x 1920: half a pixel per layout unit.
        var canvas = World.CreateObject("canvas");
        var c = canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });
        var panel = new SceneObject("panel", canvas);
        panel.AddComponent(new RectBox().At(Vector2.Zero, new(100, 100), new(400, 400), pivot: Vector2.Zero));
        var other = new SceneObject("other", canvas);
        other.AddComponent(new RectBox().At(Vector2.Zero, new(500, 0), new(200, 200), pivot: Vector2.Zero));
        var mark = new SceneObject("mark", panel);
        var box = mark.AddComponent(new RectBox().At(Vector2.Zero, new(10, 20), new(50, 50), pivot: Vector2.Zero));
        // The panel's corner (100, 100) plus the mark's (10, 20) gives (110, 120), and the size of
        // 50 gives the far corner. ScreenRect is the same rectangle at half scale.
        Assert.Equal((new Vector2(110, 120), new Vector2(160, 170)), box.CanvasRect);
        Assert.Equal((new Vector2(55, 60), new Vector2(80, 85)), box.ScreenRect);
        Assert.Same(c, box.Canvas);

        // With keepWorldPose false the box keeps its own numbers and reads them against the new
        // parent: 500 + 10 and 0 + 20.
        mark.SetParent(other, keepWorldPose: false);
        Assert.Equal((new Vector2(510, 20), new Vector2(560, 70)), box.CanvasRect);
        // A canvas put on the box's parent: the box now lies in that canvas, from its origin.
        var inner = other.AddComponent(new Canvas { Mode = CanvasMode.WorldSpace });
        Assert.Same(inner, box.Canvas);
        Assert.Equal((new Vector2(10, 20), new Vector2(60, 70)), box.CanvasRect);
        // Destroying this object takes the mark below it along, so the last part needs a new mark
        // under the panel.
        World.DestroyNow(other);
        mark = new SceneObject("mark2", panel);
        box = mark.AddComponent(new RectBox().At(Vector2.Zero, new(10, 20), new(50, 50), pivot: Vector2.Zero));
        // The screen grows to the reference: a pixel per layout unit.
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        Assert.Equal((new Vector2(110, 120), new Vector2(160, 170)), box.ScreenRect);
        c.ReferenceResolution = new Vector2(540, 960);
        // The screen is now twice the reference, so each layout unit covers two pixels: 110
        // becomes 220 and 170 becomes 340.
        Assert.Equal((new Vector2(220, 240), new Vector2(320, 340)), box.ScreenRect);
    }

    [Fact]
    public void Screen_canvases_gather_by_sort_order_then_hierarchy_order_and_only_while_live()
    {
        // Adds the canvas to an existing object, so a test can nest one canvas under another or
        // put two on the same object.
        Canvas Add(SceneObject o, int sort = 0, CanvasMode mode = CanvasMode.ScreenOverlay) =>
            o.AddComponent(new Canvas { SortOrder = sort, Mode = mode });
        var a = World.CreateObject("a");
        var b = World.CreateObject("b");
        var ca = Add(a);
        var cb = Add(b);
        var nested = Add(new SceneObject("nested", a));
        var high = Add(World.CreateObject("high"), sort: 3);
        var low = Add(World.CreateObject("low"), sort: -1);
        var inWorld = Add(World.CreateObject("world"), mode: CanvasMode.WorldSpace);
        var second = Add(b); // an object's canvas is its first canvas component
        var gathered = new List<Canvas>();
        UiEventSystem.GatherScreenCanvases(World, gathered);
        // Sort order comes first, -1 then 0 then 3. Among the zeros the hierarchy decides: a, then
        // its child, then b. The world-space canvas is left out.
        Assert.Equal(new[] { low, ca, nested, cb, high }, gathered);

        // Order follows the hierarchy as it is now, and switches and modes as they are now.
        b.SiblingIndex = 0;
        inWorld.Mode = CanvasMode.ScreenOverlay;
        nested.Enabled = false;
        high.Object.SetActive(false);
        // The same list is passed again, and the result holds only the new canvases, so gathering
        // replaces the old content instead of adding to it.
        UiEventSystem.GatherScreenCanvases(World, gathered);
        Assert.Equal(new[] { low, cb, ca, inWorld }, gathered);

        nested.Enabled = true;
        // Deactivating a removes the nested canvas too, although that canvas has just been enabled
        // again.
        a.SetActive(false);
        World.DestroyNow(low.Object);
        // Switching off b's first canvas does not promote its second one, which stays out of the
        // list.
        cb.Enabled = false;
        UiEventSystem.GatherScreenCanvases(World, gathered);
        Assert.Equal(new[] { inWorld }, gathered);
        Assert.DoesNotContain(second, gathered);
    }

    /// <summary>
    /// Both boxes cover the probed point and the group comes later, so front wins by default. The
    /// two flags differ in kind: one swallows the pointer, the other lets it through, and when both
    /// are off letting it through decides.
    /// </summary>
    [Theory]
    [InlineData(true, true, "front")]
    [InlineData(false, true, null)]    // not interactable: catches the pointer, delivers nothing
    [InlineData(true, false, "back")]  // not blocking: the pointer passes through to what is beneath
    [InlineData(false, false, "back")]
    public void A_canvas_group_gates_its_subtree(bool interactable, bool blocks, string? expected)
    {
        var canvas = MakeCanvas();
        Box(canvas, "back", new(0, 0), new(200, 200)).AddComponent<PointerRecorder>();
        var group = new SceneObject("group", canvas);
        group.AddComponent(new CanvasGroup { Interactable = interactable, BlocksPointer = blocks });
        Box(group, "front", new(0, 0), new(100, 100)).AddComponent<PointerRecorder>();

        Assert.Equal(expected, World.UiEvents.ReceiverAt(new(50, 50))?.Name);
    }

    [Fact]
    public void Drag_deltas_add_up_to_the_movement_and_release_click_and_drag_end_follow_in_order()
    {
        var canvas = MakeCanvas();
        var r = Box(canvas, "pad", new(0, 0), new(300, 300)).AddComponent<PointerRecorder>();

        Pointer(100, 100, true);
        Pointer(100, 100, true);  // held still: no drag
        Pointer(110, 95, true);
        Pointer(140, 120, true);
        // This call moves and lifts in one frame, so it must produce a drag as well as the
        // release.
        Pointer(150, 130, false); // the last movement arrives before the release

        Assert.Equal(new[] { "press", "drag", "drag", "drag", "release", "click", "enddrag" }, r.Journal);
        // The three movements are (10, -5), (30, 25) and (10, 10), which add up to (50, 30).
        Assert.Equal(new Vector2(50, 30), r.DragSum);
    }

    [Fact]
    public void A_press_without_movement_and_a_release_elsewhere()
    {
        var canvas = MakeCanvas();
        var r = Box(canvas, "pad", new(0, 0), new(100, 100)).AddComponent<PointerRecorder>();

        Pointer(50, 50, true);
        Pointer(50, 50, false);
        Assert.Equal(new[] { "press", "release", "click" }, r.Journal);

        r.Journal.Clear();
        Pointer(50, 50, true);
        Pointer(400, 400, true);  // drags leave the element but still go to it
        Pointer(400, 400, false); // lifted away from it: no click
        // The final call repeats the position of the one before, so there is just one drag.
        // Release and drag end still go to the pressed element, although the pointer is far
        // outside it.
        Assert.Equal(new[] { "press", "drag", "release", "enddrag" }, r.Journal);
    }


    [Fact]
    public void A_press_shorter_than_a_frame_is_pressed_in_that_frame_and_lifted_in_the_next()
    {
        var canvas = MakeCanvas();
        var r = Box(canvas, "pad", new(0, 0), new(100, 100)).AddComponent<PointerRecorder>();
        var seen = new List<string>();
        // This models a tap that begins and ends between two frames: the pressed flag is set while
        // the button state already reads up.
        World.Input.PointerPressed = true;
        Pointer(50, 50, false);
        // Each snapshot joins the journal so far with the held state, so one comparison covers
        // both frames.
        seen.Add(string.Join(" ", r.Journal) + "|" + World.UiEvents.IsPointerHeld);
        // The first frame's input is closed by hand before the second begins; the second snapshot
        // must then show a release and click without another press.
        World.Input.EndFrame();
        Pointer(50, 50, false);
        seen.Add(string.Join(" ", r.Journal) + "|" + World.UiEvents.IsPointerHeld);
        Assert.Equal(new[] { "press|True", "press release click|False" }, seen);
    }
    [Fact]
    public void A_drag_threshold_holds_drags_back_until_passed_without_losing_movement()
    {
        var canvas = MakeCanvas();
        var r = Box(canvas, "pad", new(0, 0), new(300, 300)).AddComponent<PointerRecorder>();
        World.UiEvents.DragThreshold = 10;

        Pointer(100, 100, true);
        Pointer(104, 100, true);
        // Four pixels are below the threshold of 10, so nothing but the press has arrived.
        Assert.Equal(new[] { "press" }, r.Journal);
        Pointer(112, 100, true);
        // The first drag delivered carries the movement since the press, 112 - 100 = 12. Counting
        // only from the previous frame would give 8.
        Assert.Equal(new Vector2(12, 0), r.DragSum);
    }

    [Fact]
    public void Odd_sequences_deliver_nothing_wrong()
    {
        var canvas = MakeCanvas();
        var r = Box(canvas, "pad", new(0, 0), new(100, 100)).AddComponent<PointerRecorder>();

        // Release with no press, then a press on nothing that slides onto the element.
        Pointer(50, 50, false);
        // The receiver is settled when the pointer goes down. This press lands on empty space, so
        // sliding onto the pad and lifting there gives it neither a release nor a click.
        Pointer(300, 300, true);
        Pointer(50, 50, true);
        Pointer(50, 50, false);
        Assert.Empty(r.Journal);

        // Deactivated mid-drag: nothing while inactive; active again before the release, it gets the release.
        Pointer(50, 50, true);
        r.Object.SetActive(false);
        Pointer(60, 60, true);
        r.Object.SetActive(true);
        Pointer(60, 60, false);
        // The movement happened while the pad was inactive and is not delivered later as a drag,
        // but the gesture still counts as one, so the drag end arrives.
        Assert.Equal(new[] { "press", "release", "click", "enddrag" }, r.Journal);

        // Destroyed mid-drag: later movement and the release go nowhere, and nothing throws.
        r.Journal.Clear();
        Pointer(50, 50, true);
        Pointer(55, 50, true);
        World.DestroyNow(r.Object);
        Pointer(70, 50, true);
        Pointer(70, 50, false);
        Assert.Equal(new[] { "press", "drag" }, r.Journal);
        // After the release nothing is left as pressed, even though the element vanished in the
        // middle of the gesture.
        Assert.Null(World.UiEvents.PressedObject);
    }

    [Fact]
    public void A_handler_that_destroys_its_element_on_release_ends_the_sequence_quietly()
    {
        var canvas = MakeCanvas();
        var box = Box(canvas, "pad", new(0, 0), new(100, 100));
        var r = box.AddComponent<PointerRecorder>();
        var button = box.AddComponent<Button>();
        // The click handler removes the element while its own events are still being delivered.
        // The drag end that would follow the click therefore has no receiver, and the journal
        // stops at the click.
        button.OnClick += () => World.DestroyNow(box);

        Pointer(50, 50, true);
        Pointer(60, 50, true);
        Pointer(60, 50, false);
        Assert.False(box.IsAlive);
        Assert.Equal(new[] { "press", "drag", "release", "click" }, r.Journal);
    }
}

public class UiWidgetTests : UiFixture
{
    [Fact]
    public void A_button_clicks_once_per_press_and_release_while_interactable()
    {
        var canvas = MakeCanvas();
        var box = Box(canvas, "button", new(0, 0), new(100, 50));
        var button = box.AddComponent<Button>();
        int clicks = 0;
        // A named local function is used so that the later removal matches the same handler; a
        // fresh lambda would not equal the one that was added.
        void Count() => clicks++;
        button.OnClick += Count;

        Pointer(50, 25, true);
        Assert.True(button.IsHeld);
        // The press feedback is animated, so time has to pass before the scale is read, both here
        // and after the release, where it must be back at exactly 1.
        World.RunSeconds(0.2f);
        Assert.True(box.LocalScale.X < 1f); // pressed feedback
        Pointer(50, 25, false);
        World.RunSeconds(0.2f);
        Assert.Equal(1, clicks);
        Assert.Equal(Vector3.One, box.LocalScale);

        // A button that is not interactable takes a full press and release without raising
        // OnClick, so the count stays at 1.
        button.Interactable = false;
        Pointer(50, 25, true);
        Pointer(50, 25, false);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        button.OnClick -= Count;
        Pointer(50, 25, true);
        Pointer(50, 25, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_joystick_reads_the_deflection_and_recentres_on_release()
    {
        var canvas = MakeCanvas();
        var stick = Box(canvas, "stick", new(100, 100), new(200, 200)); // centre (200, 200), half size 100
        var handle = new SceneObject("handle", stick);
        var handleBox = handle.AddComponent(new RectBox());
        var joystick = stick.AddComponent(new Joystick { Handle = handleBox });

        Pointer(250, 200, true);
        Assert.True(joystick.IsPressed);
        // The pointer is 50 pixels right of the centre and the half size is 100, hence 0.5; the
        // handle moves by those same 50 units.
        Assert.Equal(new Vector2(0.5f, 0), joystick.Value);
        Assert.Equal(new Vector2(50, 0), handleBox.AnchoredPosition);

        Pointer(500, 500, true); // far outside: limited to length 1
        // The raw deflection is (3, 3). Limiting its length keeps the direction, so both axes end
        // equal at about 0.707 instead of each being cut to 1.
        Assert.Equal(1f, joystick.Value.Length(), 4);
        Assert.Equal(joystick.Value.X, joystick.Value.Y, 4);

        Pointer(500, 500, false);
        Assert.False(joystick.IsPressed);
        Assert.Equal(Vector2.Zero, joystick.Value);
        Assert.Equal(Vector2.Zero, handleBox.AnchoredPosition);
    }

    /// <summary>
    /// Eight directions are 45 degrees apart, so each one owns 22.5 degrees to either side: 10
    /// belongs to 0, 40 to 45, 100 to 90 and 190 to 180. A diagonal gives a full 1 on both axes,
    /// not 0.707.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0f)]   // nearly right: only horizontal
    [InlineData(40f, 1f, 1f)]   // nearest the diagonal: both
    [InlineData(100f, 0f, 1f)]  // nearly up: only vertical
    [InlineData(190f, -1f, 0f)]
    public void Snapping_takes_the_stick_to_the_nearest_of_eight_directions(float degrees, float x, float y)
    {
        var canvas = MakeCanvas();
        var stick = Box(canvas, "stick", new(100, 100), new(200, 200));
        var joystick = stick.AddComponent<Joystick>();
        float a = degrees * MathF.PI / 180f;
        // 60 pixels from the centre is a deflection of 0.6, so the stick is inside its limit and
        // the snapped 1 comes from Snap alone.
        Pointer(200 + 60 * MathF.Cos(a), 200 + 60 * MathF.Sin(a), true);

        Assert.Equal(x, joystick.Snap(joystick.Horizontal, JoystickAxis.Horizontal));
        Assert.Equal(y, joystick.Snap(joystick.Vertical, JoystickAxis.Vertical));
    }

    [Fact]
    public void Release_from_code_centres_the_joystick_while_the_pointer_is_still_held()
    {
        var canvas = MakeCanvas();
        var joystick = Box(canvas, "stick", new(100, 100), new(200, 200)).AddComponent<Joystick>();
        Pointer(260, 200, true);
        // The pointer stays down, so the event system can still send drags to this stick; Release
        // must make the joystick disregard them.
        joystick.Release();
        Assert.False(joystick.IsPressed);
        Pointer(280, 200, true); // drag after the reset is ignored until a new press
        Assert.Equal(Vector2.Zero, joystick.Value);
    }
}
