/*
 * Drives the player's input chain from pointer to gun: touch surface channels, cross-hair movement
 * and margins, body turning, joystick reports, and the feel of aiming across drawing rates and
 * window sizes. Tests that need the whole player build a RigFixture, set the pointer state and
 * then run world frames, because the input is read while a frame runs. The cross-hair and joystick
 * tests spawn just a canvas in a bare World. The channels under test are static events, so the
 * recorders subscribe on construction and must unsubscribe in Dispose, or one test would record
 * into another's list.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>Records the touch surface's channels as short words.</summary>
sealed class TouchTap : IDisposable
{
    public readonly List<string> Events = new();
    public TouchTap()
    {
        // These events are static and outlive the tap. A handler left attached would keep this
        // object alive and go on recording while later tests run, so the five lines here must stay
        // matched by the five in Dispose.
        PlayerUIControl.OnInputStart += Start;
        PlayerUIControl.OnInputDown += Down;
        PlayerUIControl.OnInputDrag += Drag;
        PlayerUIControl.OnInputRelease += Release;
        PlayerUIControl.OnDragEnd += DragEnd;
    }
    void Start() => Events.Add("start");
    void Down() => Events.Add("down");
    void Drag(Vector2 d) => Events.Add($"drag {d.X:0},{d.Y:0}");
    void Release() => Events.Add("release");
    void DragEnd() => Events.Add("dragEnd");
    public void Dispose()
    {
        PlayerUIControl.OnInputStart -= Start;
        PlayerUIControl.OnInputDown -= Down;
        PlayerUIControl.OnInputDrag -= Drag;
        PlayerUIControl.OnInputRelease -= Release;
        PlayerUIControl.OnDragEnd -= DragEnd;
    }
}

public sealed class PlayerInputSurfaceTests : IDisposable
{
    /// <summary>
    /// Field initializers run in written order, so the rig has already run its first frames before
    /// the tap subscribes, and nothing from start-up appears in Events.
    /// </summary>
    readonly RigFixture f = new();
    readonly TouchTap tap = new();

    /// <summary>
    /// The tap goes first, so nothing raised while the rig's world shuts down is recorded.
    /// </summary>
    public void Dispose() { tap.Dispose(); f.Dispose(); }

    [Fact]
    public void A_press_without_movement_starts_once_is_down_every_frame_and_releases_without_drags()
    {
        // Press only sets the pointer state; the surface reacts in the next frame. Three held
        // frames give one start and three downs, with start and the first down in the same frame.
        // The second frame after the release shows that release is not repeated.
        f.Press();
        f.World.Run(3);
        f.Release();
        f.World.Run(2);
        Assert.Equal(new[] { "start", "down", "down", "down", "release" }, tap.Events);
    }

    [Fact]
    public void A_drag_passes_the_pointer_movement_and_ends_after_the_release()
    {
        f.Press();
        f.World.Step(1 / 60f);
        // A second Press while the pointer is still down acts as a move. The surface reports the
        // difference from the last position, here (3, -2), and reports it before that frame's
        // down.
        f.Press(f.Centre + new Vector2(3, -2));
        f.World.Step(1 / 60f);
        f.Release();
        f.World.Step(1 / 60f);
        Assert.Equal(new[] { "start", "down", "drag 3,-2", "down", "release", "dragEnd" }, tap.Events);
    }

    [Fact]
    public void Drag_events_after_the_pointer_is_lifted_are_dropped()
    {
        var surface = f.Rig.TouchSurface!;
        // Calls the handlers directly, with no frame in between, so the order press, release, late
        // drag is exact. A delta of 5 pixels would be reported if the surface still counted as
        // pressed.
        var e = new PointerEvent(f.Centre, new Vector2(5, 0), f.Centre, surface.Object, true);
        surface.OnPointerPress(e);
        surface.OnPointerRelease(e);
        surface.OnPointerDrag(e);
        Assert.Equal(new[] { "start", "release" }, tap.Events);
    }

    /// <summary>
    /// With m as the drag's length, the cross-hair moves m + 2m² in the same direction. For (3, 4)
    /// m is 5, the distance is 5 + 50 = 55, and 55 times (0.6, 0.8) gives (33, 44). The zero row
    /// guards the direction of a drag without length, where normalizing would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 21, 0)]
    [InlineData(0, -2, 0, -10)]
    [InlineData(3, 4, 33, 44)]
    [InlineData(0, 0, 0, 0)]
    public void A_drag_of_m_pixels_moves_the_cross_hair_m_plus_2m_squared_along_the_drag(float dx, float dy, float mx, float my)
    {
        var before = f.Rig.CrossHair.AnchoredPos;
        var surface = f.Rig.TouchSurface!;
        // The press has to come first, since the surface drops drags once the pointer is lifted.
        // No frame runs before the position is read, so the movement must happen inside the drag
        // handler itself.
        surface.OnPointerPress(new PointerEvent(f.Centre, Vector2.Zero, f.Centre, surface.Object, false));
        surface.OnPointerDrag(new PointerEvent(f.Centre, new Vector2(dx, dy), f.Centre, surface.Object, true));
        var moved = f.Rig.CrossHair.AnchoredPos - before;
        Assert.Equal(mx, moved.X, 3);
        Assert.Equal(my, moved.Y, 3);
    }

    [Fact]
    public void The_gun_points_at_the_cross_hair_after_the_frame()
    {
        // Placing the cross-hair raises no move event, so the gun has to pick up the new position
        // during the frame itself.
        f.PlaceCrossHair(-300, 400);
        f.World.Step(1 / 60f);
        var pivot = f.Rig.GunFollow.Object;
        var want = Vector3.Normalize(f.Rig.CrossHair.WorldPos - pivot.Position);
        // A dot product above 0.9999 between unit vectors allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(want, pivot.Forward) > 0.9999f);
    }
}

public sealed class PlayerInputCrossHairTests : IDisposable
{
    readonly World world = new();
    /// <summary>
    /// Holds the arguments of each move event: the position after clamping and the change that was
    /// really applied.
    /// </summary>
    readonly List<(Vector2 pos, Vector2 delta)> moves = new();

    public PlayerInputCrossHairTests()
    {
        CrossHair.OnCrossHairMove += OnMove;
    }

    void OnMove(Vector2 p, Vector2 d) => moves.Add((p, d));

    public void Dispose()
    {
        CrossHair.OnCrossHairMove -= OnMove;
        world.Dispose();
    }

    /// <summary>
    /// The box is anchored at the canvas centre with a zero offset, so a cross-hair starts at (0,
    /// 0). In each margin pair X is the lower bound and Y the upper one.
    /// </summary>
    CrossHair Build(Vector2 horizontal, Vector2 vertical)
    {
        var canvas = UiBuild.Canvas("Canvas", 0);
        var obj = UiBuild.Box(canvas, "Cross", new Vector2(0.5f), Vector2.Zero, new Vector2(100));
        var cross = obj.AddComponent(new CrossHair { m_horizontalMargins = horizontal, m_verticalMargins = vertical });
        world.Spawn(canvas);
        return cross;
    }

    [Fact]
    public void Pushing_against_a_margin_stops_there_and_reports_only_the_clamped_change()
    {
        var c = Build(new Vector2(-500, 500), new Vector2(-300, 300));
        // The second move aims for (530, -400) and is clamped to (500, -300), so its reported
        // change is (20, -400) and not the requested (50, -500). The third finds no room left, yet
        // still raises the event with a zero change.
        c.MoveCrossHairPosition(new Vector2(480, 100));
        c.MoveCrossHairPosition(new Vector2(50, -500));
        c.MoveCrossHairPosition(new Vector2(50, 0));

        Assert.Equal(new Vector2(500, -300), c.AnchoredPos);
        Assert.Equal(new[]
        {
            (new Vector2(480, 100), new Vector2(480, 100)),
            (new Vector2(500, -300), new Vector2(20, -400)),
            (new Vector2(500, -300), Vector2.Zero),
        }, moves);
    }

    [Fact]
    public void With_both_margins_at_zero_the_cross_hair_cannot_leave_its_anchor()
    {
        var c = Build(Vector2.Zero, Vector2.Zero);
        c.MoveCrossHairPosition(new Vector2(40, -70));
        Assert.Equal(Vector2.Zero, c.AnchoredPos);
        Assert.Equal((Vector2.Zero, Vector2.Zero), moves.Single());
    }

    [Fact]
    public void Crossed_bounds_give_the_lower_bound()
    {
        // The lower bound 10 lies above the upper bound -10. Taking the minimum with the upper
        // bound first and the maximum with the lower bound last gives 10; the other order would
        // give -10, and Math.Clamp would throw.
        var c = Build(new Vector2(10, -10), new Vector2(0, 0));
        c.MoveCrossHairPosition(new Vector2(-50, 0));
        Assert.Equal(new Vector2(10, 0), c.AnchoredPos);
    }
}

public sealed class PlayerInputTurnTests : IDisposable
{
    readonly RigFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Three_seconds_at_the_right_edge_turn_the_body_20_degrees_and_the_accumulator_60_and_the_way_back_waits_2_seconds()
    {
        // The accumulator grows by 20 degrees a second while the pointer is held at the edge,
        // reaching 60 after 3 seconds, while the body stops at 20.
        f.PlaceCrossHair(PlayerRig.CrossHairHorizontalMargins.Y);
        f.Press();
        f.World.RunSeconds(3);
        Assert.Equal(60f, f.Shooting.CurrentAngle, 2);
        Assert.Equal(20f, f.BodyYaw, 2);

        f.PlaceCrossHair(PlayerRig.CrossHairHorizontalMargins.X);
        // From 60 the accumulator falls at the same rate. After 1.9 seconds it is at 22, still
        // beyond the body's limit, so the body has not moved; after 2.2 seconds it is at 16 and
        // the body follows.
        f.World.RunSeconds(1.9f);
        Assert.Equal(20f, f.BodyYaw, 2);
        f.World.RunSeconds(0.3f);
        Assert.InRange(f.BodyYaw, 10f, 19f);
    }

    /// <summary>
    /// The last column is the expected direction. Only outward movement beyond the band turns:
    /// moving back inwards, moving near the centre and moving purely vertically all leave the angle
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(450, 3, 0, 1)]
    [InlineData(450, -3, 0, 0)]
    [InlineData(-450, -3, 0, -1)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(450, 0, 3, 0)]
    public void Moving_the_cross_hair_outwards_past_the_start_band_turns_one_step(float x, float dx, float dy, int turn)
    {
        f.PlaceCrossHair(x);
        f.World.Step(1 / 60f);
        f.Rig.CrossHair.MoveCrossHairPosition(new Vector2(dx, dy));
        // One frame's share of 20 degrees a second, about 0.333 degrees.
        float step = 20f / 60f;
        Assert.Equal(turn * step, f.Shooting.CurrentAngle, 4);
    }
}

public sealed class PlayerInputJoystickTests : IDisposable
{
    readonly World world = new();
    readonly List<string> events = new();
    readonly Vector2 centre;

    public PlayerInputJoystickTests()
    {
        var canvas = UiBuild.Canvas("Canvas", 0);
        var stick = UiBuild.Box(canvas, "Stick", new Vector2(0.5f), Vector2.Zero, new Vector2(200));
        // The image has to receive the pointer, so that a press at the centre of the screen lands
        // on the stick.
        UiBuild.Image(stick, Brightmoor.Platform.Rendering.Rgba.White, receivesPointer: true);
        stick.AddComponent<Joystick>();
        stick.AddComponent<JoystickController>();
        world.Spawn(canvas);
        centre = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
        JoystickController.OnJoyDown += Down;
        JoystickController.OnJoyBegin += Begin;
        JoystickController.OnJoystickMove += Move;
        JoystickController.OnJoyEnd += End;
        // Runs one frame with the pointer up, so the tests begin with a stick that has already
        // been through a frame.
        world.Step(1 / 60f);
    }

    void Down() => events.Add("down");
    void Begin(float x, float y) => events.Add($"begin {x:0.#},{y:0.#}");
    void Move(float x, float y) => events.Add($"move {x:0.#},{y:0.#}");
    void End(float x, float y) => events.Add($"end {x:0.#},{y:0.#}");

    public void Dispose()
    {
        JoystickController.OnJoyDown -= Down;
        JoystickController.OnJoyBegin -= Begin;
        JoystickController.OnJoystickMove -= Move;
        JoystickController.OnJoyEnd -= End;
        world.Dispose();
    }

    /// <summary>
    /// Sets the pointer and then runs the frames that report it. Calling it again without Lift
    /// moves a pointer that is still held.
    /// </summary>
    void Hold(Vector2 at, int frames)
    {
        world.Input.PointerPosition = at;
        world.Input.PointerDown = true;
        world.Run(frames);
    }

    void Lift()
    {
        // The release is only noticed by a frame, so one is run here.
        world.Input.PointerDown = false;
        world.Step(1 / 60f);
    }

    [Fact]
    public void Pressed_without_deflection_only_reports_down_and_the_release_ends_once()
    {
        // Down is reported per held frame, while begin and move need a deflection. The release
        // still sends an end, and the two idle frames after it add no second one.
        Hold(centre, 3);
        Lift();
        world.Run(2);
        Assert.Equal(new[] { "down", "down", "down", "end 0,0" }, events);
    }

    [Fact]
    public void A_second_deflection_after_a_release_begins_again()
    {
        // The stick's base is 100 pixels wide: 50 to the right is full deflection.
        Hold(centre + new Vector2(50, 0), 2);
        Lift();
        Hold(centre + new Vector2(0, 50), 1);
        // Begin comes once per deflection, in the same frame as the first move, and the second
        // held frame gives only down and move. The release clears that state, which is why the
        // second hold begins again.
        Assert.Equal(new[]
        {
            "down", "begin 1,0", "move 1,0", "down", "move 1,0", "end 0,0",
            "down", "begin 0,1", "move 0,1",
        }, events);
    }

    [Fact]
    public void Coming_back_under_the_threshold_ends_with_the_current_axes_and_switching_off_ends_with_zero()
    {
        // 25 of the 50 pixels to full deflection gives an axis of 0.5.
        Hold(centre + new Vector2(25, 0), 1);
        Hold(centre, 1);
        // Disabling raises its end at once, without a frame, even though the deflection has
        // already ended. That is the second "end 0,0" in the expected list.
        world.Find<JoystickController>()!.Enabled = false;
        Assert.Equal(new[] { "down", "begin 0.5,0", "move 0.5,0", "down", "end 0,0", "end 0,0" }, events);
    }
}

/// <summary>Aiming feels the same at any drawing rate and window size, and a resize under a held pointer does not jump.</summary>
public sealed class AimingFeelTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests replace the rig halfway to start their second drag from a
    /// fresh cross-hair.
    /// </summary>
    RigFixture f = new();
    public void Dispose() => f.Dispose();

    float CrossX => f.CrossBox.AnchoredPosition.X;

    /// <summary>
    /// Holds the pointer and moves it at <paramref name="pixelsPerSecond"/> for a second, sampled only when a
    /// frame is drawn, at <paramref name="fps"/> frames a second: each drawn frame then runs the 60 Hz steps
    /// due by its time, each step taking the pointer at its own time.
    /// </summary>
    float Drag(int fps, float pixelsPerSecond)
    {
        var timeline = new Brightmoor.Platform.Input.InputTimeline();
        var start = f.Centre;
        float x0 = CrossX;
        int stepsDone = 0;
        for (int frame = 0; frame <= fps; frame++)
        {
            // Step j is due at j / 60 s: it runs in the first frame drawn at or after that time.
            double t = (double)frame / fps;
            // At 45 frames a second, frame 1 falls at 1.33 steps, so steps 0 and 1 are due and the
            // count is 2. At t = 1 the count is 61 for any rate. The small addend keeps a product
            // such as 2.9999999999 from losing a step to rounding.
            int due = (int)Math.Floor(t * 60 + 1e-9) + 1;
            timeline.Pointer(t, start + new Vector2((float)(pixelsPerSecond * t), 0), true, f.World.Screen.Width, f.World.Screen.Height);
            for (; stepsDone < due; stepsDone++)
            {
                timeline.Apply(stepsDone / 60.0, f.World.Input);
                f.World.Step(1 / 60f);
                f.World.Input.EndFrame();
            }
        }
        f.Release();
        f.World.Step(1 / 60f);
        return CrossX - x0;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(20)]
    [InlineData(144)]
    [InlineData(45)]
    public void The_same_mouse_path_moves_the_cross_hair_as_far_at_any_drawing_rate(int fps)
    {
        // The response is not linear, which is what makes the drawing rate matter: two steps of 1
        // pixel give 3 + 3 = 6, but a single step of 2 pixels would give 10.
        float at60 = Drag(60, 60);
        f.Dispose();
        f = new RigFixture();
        Assert.Equal(at60, Drag(fps, 60), 2);
        // Shows that the acceleration took part, and that the two runs do not agree merely because
        // nothing moved.
        Assert.True(at60 > 60);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(720, 1280)]
    public void The_same_movement_across_the_screen_moves_the_cross_hair_as_far_at_any_window_size(int width, int height)
    {
        // The drag covers a sixteenth of the window's height, for example 120 pixels at a height
        // of 1920 and 40 at 640, so the pixel count differs while the share of the screen stays
        // the same.
        float atDefault = Drag(60, 0.0625f * f.World.Screen.Height);
        f.Dispose();
        f = new RigFixture();
        (f.World.Screen.Width, f.World.Screen.Height) = (width, height);
        Assert.Equal(atDefault, Drag(60, 0.0625f * height), 1);
    }

    [Fact]
    public void A_resize_while_the_pointer_is_held_does_not_move_the_cross_hair()
    {
        f.Press();
        f.World.Step(1 / 60f);
        f.Press(f.Centre + new Vector2(4, 0));
        f.World.Step(1 / 60f);
        float before = CrossX;
        Assert.True(before > 0);
        // Full screen: the same hand position now lies at twice the coordinates, far from the last one.
        var held = (f.Centre + new Vector2(4, 0)) * 2;
        (f.World.Screen.Width, f.World.Screen.Height) = (f.World.Screen.Width * 2, f.World.Screen.Height * 2);
        // The held position was worked out before the resize, since Centre follows the current
        // screen size and would otherwise be doubled twice.
        f.Press(held);
        f.World.Step(1 / 60f);
        Assert.Equal(before, CrossX);
        // The drag goes on at the new size.
        f.Press(held + new Vector2(8, 0));
        f.World.Step(1 / 60f);
        // 8 pixels at twice the size count as 4 at the old one, so about 4 + 32 = 36 is expected.
        // Unscaled they would give 8 + 128 = 136, outside the range.
        Assert.InRange(CrossX - before, 4, 60);
    }
}
