using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Fire and aim from every device through the input seam (the input state, filled per step as the window
/// fills it), and the player's aim and fire settings.
/// </summary>
public sealed class DeviceControlTests : IDisposable
{
    RigFixture f = new();
    public void Dispose() => f.Dispose();

    InputState Input => f.World.Input;
    float CrossX => f.CrossBox.AnchoredPosition.X;
    int Volleys => f.Updates.Count;

    void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            f.World.Step(1 / 60f);
            Input.EndFrame();
        }
    }

    void Use(PlayerSettings settings) => f.World.Services.Set(settings);

    /// <summary>
    /// The window's way: the mouse polled every millisecond for <paramref name="seconds"/> (down from
    /// <paramref name="pressAt"/> for <paramref name="hold"/>), frames drawn at <paramref name="fps"/>, each
    /// running the steps due by its time, each step taking the samples up to its own time.
    /// </summary>
    void Click(int fps, double pressAt, double hold, double seconds = 0.5)
    {
        var timeline = new InputTimeline();
        int ms = 0, step = 0;
        for (int frame = 1; frame <= seconds * fps; frame++)
        {
            double now = (double)frame / fps;
            for (; ms <= now * 1000; ms++)
            {
                double t = ms / 1000.0;
                timeline.Pointer(t, f.Centre, t >= pressAt && t < pressAt + hold, f.World.Screen.Width, f.World.Screen.Height);
            }
            for (; (step + 1) / 60.0 <= now + 1e-9; step++)
            {
                timeline.Apply((step + 1) / 60.0, Input);
                Steps(1);
            }
        }
    }

    [Theory]
    [InlineData(8, 0.040, 0.020)]
    [InlineData(8, 0.051, 0.005)]  // both edges inside one step
    [InlineData(20, 0.100, 0.040)]
    [InlineData(60, 0.020, 0.010)]
    [InlineData(8, 0.130, 0.080)]
    public void A_click_shorter_than_a_frame_fires_once(int fps, double pressAt, double hold)
    {
        Click(fps, pressAt, hold);
        Assert.Equal(1, Volleys);
        Assert.Equal(99, f.Shooting.CurrentAmmo);
    }

    [Fact]
    public void The_right_trigger_fires_as_a_held_pointer_does_and_the_stick_aims_as_a_drag_does()
    {
        f.Press();
        Steps(120);
        f.Release();
        Steps(1);
        var byPointer = f.Updates.Select(u => (u.ammo, u.time)).ToList();
        // A drag to the right, well past the margin.
        f.Press();
        Steps(1);
        for (int i = 1; i <= 30; i++) { f.Press(f.Centre + new Vector2(10 * i, 0)); Steps(1); }
        f.Release();
        Steps(1);
        var dragged = (CrossX, f.Shooting.CurrentAngle);

        f.Dispose();
        f = new RigFixture();
        Input.PadConnected = true;
        Input.SetAxis(PadAxis.RightTrigger, 1f);
        Steps(120);
        Input.SetAxis(PadAxis.RightTrigger, 0f);
        Steps(1);
        Assert.Equal(byPointer, f.Updates.Select(u => (u.ammo, u.time)));
        Assert.Equal(4, byPointer.Count);

        Input.SetAxis(PadAxis.LeftX, 1f);
        Steps(60);
        Assert.Equal(PlayerRig.CrossHairHorizontalMargins.Y, dragged.CrossX);
        Assert.Equal(dragged.CrossX, CrossX);
        // Pushed past the turning band, the body turns as it does for a drag.
        Assert.True(dragged.CurrentAngle > 0 && f.Shooting.CurrentAngle > 0);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.1f, -0.1f, 0f, 0f)]
    [InlineData(0.14f, 0.14f, 0.00225f, -0.00225f)] // radial: each axis inside the zone, the deflection past it
    [InlineData(0.575f, 0f, 0.25f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]                   // up on the stick is up on the screen
    [InlineData(2f, 0f, 1f, 0f)]
    public void The_stick_aims_nothing_inside_its_dead_zone_and_follows_its_curve_past_it(float x, float y, float ax, float ay)
    {
        Input.PadConnected = true;
        Input.SetAxis(PadAxis.LeftX, x);
        Input.SetAxis(PadAxis.LeftY, y);
        var aim = PlayerActions.StickAim(Input, new ControlSettings { StickDeadZone = 0.15f, StickResponseExponent = 2f });
        Assert.Equal(ax, aim.X, 5);
        Assert.Equal(ay, aim.Y, 5);

        // Through the game: a stick at rest in its dead zone leaves the cross-hair where it is; one past it moves it.
        float before = CrossX;
        Steps(30);
        Assert.Equal(ax == 0 && ay == 0, CrossX == before && f.CrossBox.AnchoredPosition.Y == PlayerRig.CrossHairStart.Y);
    }

    [Fact]
    public void The_keys_aim_at_their_own_speed_gaining_while_held_and_a_diagonal_is_no_faster()
    {
        var tuning = new GameSettings().controlSettings;
        Input.SetKey(Key.D, true);
        Steps(1);
        Assert.Equal(tuning.KeyAimSpeed / 60, CrossX, 3);
        Steps(29);
        // Half a second: each step's speed grows by the acceleration, to the top speed.
        float expected = 0, speed = 0;
        for (int i = 0; i < 30; i++)
        {
            speed = speed == 0 ? tuning.KeyAimSpeed : MathF.Min(speed + tuning.KeyAimAcceleration / 60, tuning.KeyAimMaxSpeed);
            expected += speed / 60;
        }
        Assert.Equal(expected, CrossX, 2);
        Input.SetKey(Key.D, false);
        Steps(1);

        f.PlaceCrossHair(0, 0);
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Right, true);
        Steps(30);
        Assert.Equal(expected, f.CrossBox.AnchoredPosition.Length(), 2);
        Input.SetKey(Key.W, false);
        Input.SetKey(Key.Right, false);

        // With the development keys on, the arrows are theirs: they no longer aim, and Up speeds the car up.
        f.World.Services.Set(new DevelopmentKeys());
        var at = f.CrossBox.AnchoredPosition;
        Input.SetKey(Key.Right, true);
        Input.SetKey(Key.Up, true);
        Steps(10);
        Assert.Equal(at, f.CrossBox.AnchoredPosition);
        Assert.Equal(f.Rig.CarControl.m_speedIncrement, f.Rig.Follower.FollowSpeed);
    }

    [Fact]
    public void The_fire_key_fires_while_held_and_a_tap_inside_a_step_fires_once()
    {
        Input.SetKey(Key.Space, true);
        Steps(61);
        Input.SetKey(Key.Space, false);
        Steps(60);
        Assert.Equal(3, Volleys);

        // Down and up again before the step: pressed for the step, never seen down.
        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Steps(60);
        Assert.Equal(4, Volleys);
    }

    [Fact]
    public void The_fire_switch_turns_fire_on_with_one_press_and_off_with_the_next_from_any_device()
    {
        Use(new PlayerSettings { ToggleFire = true });
        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Steps(121);
        Assert.Equal(5, Volleys);
        Input.MarkKeyPressed(Key.Space);
        Steps(120);
        Assert.Equal(5, Volleys);

        // A click switches it too, and lifting the pointer leaves it on; the pad's A switches it off.
        f.Press();
        Steps(1);
        f.Release();
        Steps(120);
        Assert.Equal(10, Volleys);
        Input.PadConnected = true;
        Input.SetPadButton(PadButton.A, true);
        Steps(1);
        Input.SetPadButton(PadButton.A, false);
        Steps(120);
        Assert.Equal(10, Volleys);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void Pointer_aim_puts_the_cross_hair_under_the_pointer_at_any_window_size(int width, int height)
    {
        Use(new PlayerSettings { Aim = AimMode.Pointer, AimSensitivity = 3f });
        (f.World.Screen.Width, f.World.Screen.Height) = (width, height);
        Input.PointerPosition = new Vector2(width * 0.5f, height * 0.5f);
        Steps(1);
        var points = new[] { new Vector2(0.3f, 0.6f), new Vector2(0.62f, 0.41f), new Vector2(0.55f, 0.7f) };
        // Moved over the screen, then held and dragged: the cross-hair stays under it, never accelerated.
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i] * new Vector2(width, height);
            Input.PointerPosition = p;
            Input.PointerDown = i > 0;
            Steps(1);
            Assert.True(Vector2.Distance(p, f.Rig.CrossHair.ScreenPos) < 0.01f, $"{p} vs {f.Rig.CrossHair.ScreenPos}");
        }
        Assert.Equal(1, Volleys);
        // Beyond its margins it stops at them.
        Input.PointerPosition = new Vector2(width * 2f, -height);
        Steps(1);
        Assert.Equal(new Vector2(PlayerRig.CrossHairHorizontalMargins.Y, PlayerRig.CrossHairVerticalMargins.X), f.CrossBox.AnchoredPosition);
    }

    [Theory]
    [InlineData(1f, 3f, 21f)]
    [InlineData(2f, 3f, 78f)]
    [InlineData(0.5f, 4f, 10f)]
    public void The_aim_sensitivity_scales_a_drag_before_its_acceleration(float sensitivity, float drag, float moved)
    {
        Use(new PlayerSettings { AimSensitivity = sensitivity });
        f.Press();
        Steps(1);
        f.Press(f.Centre + new Vector2(drag, 0));
        Steps(1);
        Assert.Equal(moved, CrossX, 3);
    }

    [Fact]
    public void Auto_fire_fires_while_the_cross_hair_is_on_a_target_that_can_take_bills_and_only_then()
    {
        Use(new PlayerSettings { AutoFire = true });
        Steps(60);
        Assert.Equal(0, Volleys);

        // A person on the line from the camera through the cross-hair, in range.
        var cam = CameraManager.instance.MainCam!;
        var (origin, direction) = cam.ScreenPointToRay(f.Rig.CrossHair.ScreenPos);
        var person = TargetModels.Build(Upgradeable.UpgradeableType.Person, 3, 0, 0, 0);
        person.Position = origin + Vector3.Normalize(direction) * 20f;
        f.World.Spawn(person);
        var target = person.GetComponent<Upgradeable>()!;
        target.InitUpgradeable();
        Steps(61);
        Assert.Equal(3, Volleys);

        // Looking away, or a target at its last tier: no fire.
        f.PlaceCrossHair(-500, 700);
        Steps(60);
        Assert.Equal(3, Volleys);
        f.PlaceCrossHair(0, 120);
        target.m_currentUpgradeIndex = target.m_upgrades.Length - 1;
        Steps(60);
        Assert.Equal(3, Volleys);
    }
}
