/*
 * Checks camera projection and the choosing, blending and shaking of virtual cameras. The first
 * test class compares world, viewport and screen points of one turned camera. The second builds a
 * main camera with a brain, adds fixed virtual cameras by priority, and steps the world so the
 * brain copies the winning view, blended and shaken, onto the main camera's object. Changes to
 * priority, enabling or overrides show only after a step, which is why each change is followed by
 * one.
 */
using System.Numerics;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.Tests;

public class CameraProjectionTests : IDisposable
{
    readonly World _world = new();
    readonly Camera _camera;

    public CameraProjectionTests()
    {
        Log.EchoToConsole = false;
        _camera = _world.CreateObject("camera").AddComponent<Camera>();
        _camera.Object.Position = new Vector3(1, 2, -3);
        // An off-centre position and a turn on two axes, so that a projection ignoring either
        // would not pass by luck.
        _camera.Object.Rotation = Rot.Euler(10, 30, 0);
    }

    public void Dispose() => _world.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_point_straight_ahead_is_at_the_viewport_centre_and_right_is_right()
    {
        var cam = _camera.Object;
        // The viewport runs from 0 to 1 with the centre at 0.5, and Z carries the distance ahead
        // of the camera in world units.
        Near(new Vector3(0.5f, 0.5f, 10), _camera.WorldToViewport(cam.Position + cam.Forward * 10));
        Assert.True(_camera.WorldToViewport(cam.Position + cam.Forward * 10 + cam.Right * 2).X > 0.5f);
        Assert.True(_camera.WorldToViewport(cam.Position + cam.Forward * 10 + cam.Up * 2).Y > 0.5f);
        // The centre at (270, 480) means a screen of 540 by 960, the size the later screen points
        // rely on.
        Near(new Vector3(270, 480, 10), _camera.WorldToScreen(cam.Position + cam.Forward * 10));
    }

    [Fact]
    public void The_picture_pose_moves_what_is_drawn_and_leaves_the_projection_the_game_aims_through()
    {
        var cam = _camera.Object;
        var ahead = cam.Position + cam.Forward * 10 + cam.Right * 2;
        var viewport = _camera.WorldToViewport(ahead);
        var ray = _camera.ScreenPointToRay(new Vector2(100, 200));
        // With no picture settings both views are equal, so the differences below come from the
        // three settings alone.
        Assert.Equal(_camera.View, _camera.PictureView);

        _camera.PictureOffset = new Vector3(0, 0, -0.5f);
        _camera.PictureTurn = Rot.Pitch(-3);
        _camera.PictureZoom = 0.8f;

        // Drawn from half a unit further back (in the camera's own axes), with a narrower lens...
        var picture = Vector3.Transform(ahead, _camera.PictureView);
        // Moving back by 0.5 takes the depth from 10 to about 10.5. The 3 degree turn gives a
        // little of that back, so the check asks for only 0.4.
        Assert.True(picture.Z > Vector3.Transform(ahead, _camera.View).Z + 0.4f);
        // The zoom multiplies the field of view: 60 by 0.8 is 48 degrees.
        Assert.Equal(48f, _camera.PictureFieldOfView, 3);
        // ...while projections and rays are the camera's own.
        Near(viewport, _camera.WorldToViewport(ahead));
        Assert.Equal(ray, _camera.ScreenPointToRay(new Vector2(100, 200)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0.25f, 40f)]
    [InlineData(0.1f, 0.9f, 12f)]
    public void Viewport_and_world_points_round_trip(float x, float y, float depth)
    {
        var viewport = new Vector3(x, y, depth);
        var world = _camera.ViewportToWorld(viewport);
        Near(viewport, _camera.WorldToViewport(world));
        // The second round trip starts from a world point and goes through screen coordinates, so
        // the scaling to pixels is covered too.
        Near(world, _camera.ScreenToWorld(_camera.WorldToScreen(world)));
    }

    [Fact]
    public void A_ray_through_the_screen_centre_runs_along_forward_and_a_corner_ray_hits_its_corner()
    {
        var (origin, direction) = _camera.ScreenPointToRay(new Vector2(270, 480));
        Near(_camera.Object.Position, origin);
        Near(_camera.Object.Forward, direction);

        // Screen (540, 0) is viewport (1, 0): X at the right edge, and Y at the bottom since Y
        // grows upwards.
        var (_, corner) = _camera.ScreenPointToRay(new Vector2(540, 0));
        var v = _camera.WorldToViewport(origin + corner * 7);
        // Depth is compared with itself, because the ray's length of 7 is not a depth for a
        // slanted ray; only X and Y matter.
        Near(new Vector3(1, 0, v.Z), v);
    }
}

/// <summary>Pins chosen axes of the camera position after the body stage, as a game extension would.</summary>
sealed class PinAxes : VirtualCameraExtension
{
    public Vector3 Pin;
    public bool Y;
    /// <summary>
    /// The state is passed by reference, so writing to it changes what later stages and the brain
    /// receive.
    /// </summary>
    protected override void ApplyStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        // Acting in another stage as well would be wasted or harmful: before the body stage the
        // height would be overwritten, and the aim needs the pinned position.
        if (stage != CameraStage.Body) return;
        if (Y) state.RawPosition.Y = Pin.Y;
    }
}

public class CameraBrainTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly World _world = new();
    readonly CameraBrain _brain;
    readonly Camera _camera;

    public CameraBrainTests()
    {
        Log.EchoToConsole = false;
        var main = _world.CreateObject("main");
        main.Tag = Camera.MainTag;
        _camera = main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A fixed virtual camera at a position looking along +Z.</summary>
    VirtualCamera Fixed(string name, Vector3 position, int priority, float fov = 60f)
    {
        var o = _world.CreateObject(name);
        o.Position = position;
        // With no body stage the camera stays where its object is placed, so expected positions
        // are just the ones passed in.
        return o.AddComponent(new VirtualCamera { Priority = priority, Body = CameraBody.None, FieldOfView = fov });
    }

    [Fact]
    public void The_highest_priority_live_camera_drives_the_main_camera()
    {
        // A cut makes each new choice visible in full after one step, so positions can be compared
        // exactly.
        _brain.DefaultBlend = CameraBlend.Cut;
        var a = Fixed("a", new Vector3(0, 0, 0), 10);
        var b = Fixed("b", new Vector3(5, 0, 0), 12, fov: 40);
        var c = Fixed("c", new Vector3(9, 0, 0), 11);
        _world.Step(Dt);
        Assert.Same(b, _brain.ActiveCamera);
        Assert.Equal(new Vector3(5, 0, 0), _camera.Object.Position);
        Assert.Equal(40f, _camera.FieldOfView);

        b.Enabled = false;  // a disabled camera is skipped
        _world.Step(Dt);
        Assert.Same(c, _brain.ActiveCamera);

        a.Priority = 11;    // a tie goes to the camera enabled most recently
        _world.Step(Dt);
        // Both now have priority 11, and c was enabled after a, so c stays.
        Assert.Same(c, _brain.ActiveCamera);
        // Turning it off and on renews its place in the enabling order, which lets it win the same
        // tie.
        a.Enabled = false;
        a.Enabled = true;
        _world.Step(Dt);
        Assert.Same(a, _brain.ActiveCamera);

        c.Object.SetActive(false);
        b.Enabled = true;
        // Now b is the most recently enabled, but priority is compared first, so a at 11 still
        // wins over 0.
        b.Priority = 0;
        _world.Step(Dt);
        Assert.Same(a, _brain.ActiveCamera);
        Assert.Equal(Vector3.Zero, _camera.Object.Position);
    }

    [Fact]
    public void The_default_blend_eases_over_two_seconds_and_ends_exactly_on_the_new_camera()
    {
        Fixed("a", new Vector3(0, 0, 0), 10, fov: 60);
        var b = Fixed("b", new Vector3(10, 0, 0), 5, fov: 40);
        _world.Step(Dt);

        b.Priority = 20;    // the defeat camera takes over
        _world.Step(Dt);
        Assert.True(_brain.IsBlending);
        // The step that starts the blend still shows the old view, so the picture does not jump.
        Assert.Equal(0f, _camera.Object.Position.X, 3);

        _world.RunSeconds(0.5f);
        float quarter = _camera.Object.Position.X;
        // A quarter of the way through in time, a linear blend would stand at 2.5; easing in keeps
        // the camera short of that.
        Assert.InRange(quarter, 0.5f, 2.5f);   // eased: slow at first
        _world.RunSeconds(0.5f);
        Assert.InRange(_camera.Object.Position.X, 4.5f, 5.5f);
        // The lens blends with the position: halfway between 60 and 40 is 50.
        Assert.InRange(_camera.FieldOfView, 48f, 52f);
        Assert.True(_brain.IsBlending);

        _world.RunSeconds(1f);
        Assert.False(_brain.IsBlending);
        // Compared without tolerance, since a finished blend must hand over the target view itself
        // and not a nearly complete mix.
        Assert.Equal(new Vector3(10, 0, 0), _camera.Object.Position);
        Assert.Equal(40f, _camera.FieldOfView);
    }

    [Fact]
    public void A_cut_style_or_a_camera_blend_of_its_own_overrides_the_default()
    {
        Fixed("a", Vector3.Zero, 10);
        var b = Fixed("b", new Vector3(10, 0, 0), 5);
        var c = Fixed("c", new Vector3(0, 10, 0), 5);
        c.BlendIn = new CameraBlend(CameraBlendStyle.Linear, 1f);
        _world.Step(Dt);

        // Only the style changes and the duration is kept, so the cut must win over a blend time
        // that is still set.
        _brain.DefaultBlend = _brain.DefaultBlend with { Style = CameraBlendStyle.Cut };
        b.Priority = 20;
        _world.Step(Dt);
        Assert.Equal(new Vector3(10, 0, 0), _camera.Object.Position);

        // The default is still a cut here, so the gradual change below can come only from c's own
        // one-second blend.
        c.Priority = 30;
        _world.Step(Dt);
        _world.RunSeconds(0.5f);
        // Halfway in a linear second from (10, 0, 0) to (0, 10, 0), both axes read 5.
        Assert.Equal(5f, _camera.Object.Position.X, 1);
        Assert.Equal(5f, _camera.Object.Position.Y, 1);
        _world.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0, 10, 0), _camera.Object.Position);
    }

    [Fact]
    public void Follow_framing_and_a_pinned_axis_place_the_camera()
    {
        _brain.DefaultBlend = CameraBlend.Cut;
        var target = _world.CreateObject("car");
        var follow = Fixed("follow", Vector3.Zero, 10);
        follow.Follow = target;
        follow.Body = CameraBody.Offset;
        follow.FollowOffset = new Vector3(0, 2, -6);
        follow.LookAt = target;
        var pin = follow.Object.AddComponent(new PinAxes { Pin = new Vector3(0, 3, 0), Y = true });

        target.Position = new Vector3(4, 5, 20);
        _world.Step(Dt);
        // The offset alone gives (4, 5 + 2, 20 - 6) = (4, 7, 14), and the extension then replaces
        // the 7 with 3.
        Assert.Equal(new Vector3(4, 3, 14), _camera.Object.Position);   // x and z follow, y stays pinned at 3
        var toTarget = Vector3.Normalize(target.Position - _camera.Object.Position);
        // The aim is worked out after the pin, so the camera looks at the target from height 3 and
        // not from 7.
        Assert.True(Vector3.Dot(_camera.Object.Forward, toTarget) > 0.9999f);

        pin.Enabled = false;
        _world.Step(Dt);
        Assert.Equal(new Vector3(4, 7, 14), _camera.Object.Position);   // 5 + 2: the offset alone

        var frame = Fixed("frame", Vector3.Zero, 20);
        // Framing takes its direction from the camera's own rotation and backs away from the
        // target along it, so the pitch fixes the angle and CameraDistance the length.
        frame.Object.Rotation = Rot.Pitch(30);
        frame.Follow = target;
        frame.Body = CameraBody.Framing;
        frame.CameraDistance = 12;
        _world.Step(Dt);
        var along = target.Position - _camera.Object.Position;
        Assert.Equal(12f, along.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(along), _camera.Object.Forward) > 0.9999f);

        frame.CameraDistance = 20;   // a zoom out
        _world.Step(Dt);
        // The new distance holds after a single step, with no easing.
        Assert.Equal(20f, (target.Position - _camera.Object.Position).Length(), 3);
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_dies_out_completely()
    {
        _brain.DefaultBlend = CameraBlend.Cut;
        Fixed("a", new Vector3(1, 2, 3), 10);
        var source = _world.CreateObject("shaker").AddComponent(new CameraImpulseSource { Strength = 0.5f, Duration = 0.5f });
        _world.Step(Dt);

        source.Raise();
        float largest = 0;
        // Twenty frames are a third of a second, inside the 0.5 s shake. The largest offset is
        // kept because a shake can pass through zero on any one frame.
        for (int i = 0; i < 20; i++)
        {
            _world.Step(Dt);
            largest = MathF.Max(largest, Vector3.Distance(new Vector3(1, 2, 3), _camera.Object.Position));
        }
        Assert.InRange(largest, 0.05f, 1f);

        _world.RunSeconds(0.5f);
        Assert.False(_brain.IsShaking);
        Assert.Equal(Vector3.Zero, _brain.ShakeOffset);
        // An exact match shows that the shake is laid over the view each frame and does not add up
        // in the camera's position.
        Assert.Equal(new Vector3(1, 2, 3), _camera.Object.Position);
        Assert.Equal(Quaternion.Identity, _camera.Object.Rotation);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_shake_scale_scales_every_shake_and_nothing_reaches_the_camera_at_zero(float scale)
    {
        _brain.DefaultBlend = CameraBlend.Cut;
        Fixed("a", new Vector3(1, 2, 3), 10);
        // A second camera on the same view, with the player's shake scale: every shake reaches both.
        var other = _world.CreateObject("other");
        other.AddComponent<Camera>();
        // Both brains see the same virtual cameras and impulse, so the first serves as the
        // unscaled reference for this one.
        var scaled = other.AddComponent(new CameraBrain { DefaultBlend = CameraBlend.Cut, ShakeScale = scale });
        var source = _world.CreateObject("shaker").AddComponent(new CameraImpulseSource { Strength = 0.5f, Duration = 0.5f });
        _world.Step(Dt);
        source.Raise();
        float largest = 0;
        for (int i = 0; i < 20; i++)
        {
            _world.Step(Dt);
            largest = MathF.Max(largest, _brain.ShakeOffset.Length());
            Assert.True(Vector3.Distance(_brain.ShakeOffset * scale, scaled.ShakeOffset) < 1e-5f);
            // At zero the rotation must equal the unshaken one bit for bit, which a tiny leftover
            // turn would break.
            if (scale == 0) Assert.Equal(scaled.Output.RawRotation, other.Rotation);
        }
        // Guards the loop above: if no shake had arrived, its comparisons would hold with zeros on
        // both sides.
        Assert.True(largest > 0.05f);
    }

    [Fact]
    public void A_change_of_camera_during_a_blend_blends_on_from_the_current_view()
    {
        Fixed("a", Vector3.Zero, 10);
        var b = Fixed("b", new Vector3(10, 0, 0), 5);
        var c = Fixed("c", new Vector3(-10, 0, 0), 5);
        _world.Step(Dt);
        b.Priority = 20;
        _world.Step(Dt);
        _world.RunSeconds(1f);
        // About 5, halfway from a to b in the default two-second blend.
        float mid = _camera.Object.Position.X;

        c.Priority = 30;
        _world.Step(Dt);
        // The new blend starts from the view on screen. Starting from b's own position instead
        // would jump to 10.
        Assert.Equal(mid, _camera.Object.Position.X, 3);   // no jump
        _world.RunSeconds(2f);
        Assert.Equal(new Vector3(-10, 0, 0), _camera.Object.Position);
    }

    [Fact]
    public void An_override_shows_its_shot_and_clearing_it_returns_to_the_priority_choice()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        Fixed("a", Vector3.Zero, 10);
        // Priority 0 could not win against 10, so the shot can appear only through the override.
        var shot = Fixed("shot", new Vector3(0, 0, 8), 0);
        _world.Step(Dt);

        _brain.SetOverride(null, shot);
        _world.Step(Dt);
        // The override shows in full after one step, although the default blend takes a second.
        Assert.Equal(new Vector3(0, 0, 8), _camera.Object.Position);

        _brain.ClearOverride();
        _world.Step(Dt);
        // Leaving the override does use the default blend, so its first step still shows the shot,
        // and a second later the camera is back on a.
        Assert.Equal(8f, _camera.Object.Position.Z, 3);
        _world.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, _camera.Object.Position);
    }
}
