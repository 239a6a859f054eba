/*
 * Exercises tweens on poses, widgets and plain values, together with the easing functions and
 * curves that shape them. Each test starts tweens on a seeded world, steps it by whole frames of
 * Dt or a given length, and compares the value reached with one worked out from the duration. End
 * values are mostly compared exactly, because a finished tween has to land on its target and not
 * merely near it. Read and Write let the punch test run the same checks on three pose channels.
 */
using System.Numerics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform.Tests;

public sealed class TweenKitTests : IDisposable
{
    /// <summary>
    /// Durations turn into frame counts through this step: 0.5 s is 30 frames, so a test can stop
    /// one frame short of the end and then take the last one.
    /// </summary>
    const float Dt = 1f / 60f;
    readonly World _world;
    readonly SceneObject _obj;

    public TweenKitTests()
    {
        // This is a static setting that the constructor changes and Dispose does not restore, so
        // it stays off for whatever runs later in the same process.
        Log.EchoToConsole = false;
        _world = new World(seed: 7);
        _obj = _world.CreateObject("target");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each In curve and its Out partner mirror one another, so their midpoints add up to 1, as
    /// with 0.25 and 0.75 for the quadratic pair, while each InOut curve passes 0.5. Back and
    /// Elastic leave the range 0 to 1 on purpose: InBack at 0.5 is 2.70158 * 0.125 - 1.70158 * 0.25
    /// = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Eases_start_at_zero_end_at_one_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
        // A tween's last frame lands on its end value only if its curve ends on exactly 1.
        float last = float.NaN;
        // The tween has no target and no frame is run: Complete alone must call the setter with
        // the final value. NaN as the starting value makes the check fail if the setter is not
        // called.
        _world.Tweens.Start(null, 1f, p => last = p).SetEase(ease).Complete();
        Assert.Equal(1f, last);
    }

    [Fact]
    public void Move_arrives_exactly_on_its_last_frame_and_completes_once()
    {
        // None of these decimals has an exact binary form, so the exact comparison at the end also
        // catches rounding left over from interpolating between the two points.
        _obj.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var to = new Vector3(1.7f, -3.3f, 12.9f);
        int completions = 0;
        _obj.MoveTo(to, 0.5f).SetEase(Ease.InOutCubic).OnComplete(() => completions++);

        // 29 frames are 0.483 s, just short of the end; the thirtieth brings the 0.5 s.
        _world.Run(29, Dt);
        Assert.NotEqual(to, _obj.Position);
        Assert.Equal(0, completions);
        _world.Run(1, Dt);
        Assert.Equal(to, _obj.Position);
        Assert.Equal(1, completions);
        // Ten more frames show that a finished tween neither completes again nor stays registered
        // for its object.
        _world.Run(10, Dt);
        Assert.Equal(1, completions);
        Assert.False(_world.Tweens.IsTweening(_obj));
    }

    [Fact]
    public void Local_moves_heights_scales_and_values_reach_their_ends()
    {
        var parent = _world.CreateObject("parent");
        // The parent's offset separates local from world space: the child must end at local (1, 2,
        // 3), which is world (11, 2, 3).
        parent.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child", parent);
        child.LocalPosition = new Vector3(0.3f, 0.6f, 0.9f);
        var lifter = _world.CreateObject("lifter");
        lifter.Position = new Vector3(5, 1, 2);

        child.MoveLocalTo(new Vector3(1, 2, 3), 0.3f);
        _obj.ScaleTo(2.5f, 0.3f);
        lifter.MoveHeightTo(7.1f, 0.3f).SetCurve(Curve.Identity());
        // Both start at -1, a value outside either tween's range, so a setter that is not called
        // cannot pass for a result.
        int count = -1; float f = -1;
        _world.Tweens.Int(null, 0, 137, 0.3f, v => count = v);
        _world.Tweens.Float(null, 0.3f, 0.9f, 0.3f, v => f = v);

        // Five frames are 0.083 s of 0.3 s, so the integer tween must already be strictly between
        // its ends. The remaining 0.4 s carries all five tweens past their finish.
        _world.Run(5, Dt);
        Assert.InRange(count, 1, 136);
        // Lifting only the height leaves the horizontal position to other motion.
        lifter.Position = lifter.Position with { X = -4 };
        _world.RunSeconds(0.4f, Dt);

        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), child.Position);
        Assert.Equal(new Vector3(2.5f), _obj.LocalScale);
        Assert.Equal(new Vector3(-4, 7.1f, 2), lifter.Position);
        Assert.Equal(137, count);
        Assert.Equal(0.9f, f);
    }

    /// <summary>
    /// The rows cover full, half and no swing back, each on a different channel, because the same
    /// punch must work on whichever part of the pose it drives.
    /// </summary>
    [Theory]
    [InlineData(PoseChannel.Scale, 10, 1f)]
    [InlineData(PoseChannel.LocalPosition, 3, 0.5f)]
    [InlineData(PoseChannel.Position, 1, 0f)]
    public void Punch_swings_out_by_the_offset_and_ends_at_rest(PoseChannel channel, int vibrato, float elasticity)
    {
        var rest = new Vector3(1.1f, 0.9f, 1.3f);
        Write(channel, rest);
        var offset = new Vector3(0.5f, 0.5f, 0.5f);
        _obj.Punch(channel, offset, 0.5f, vibrato, elasticity);

        float maxOut = float.MinValue, maxBack = float.MinValue;
        for (int i = 0; i < 29; i++)
        {
            _world.Step(Dt);
            // This is the displacement as a fraction of the offset: 1 is the full offset and a
            // negative value is a swing to the other side. X alone is enough because the offset is
            // equal on all three axes.
            float along = (Read(channel) - rest).X / offset.X;
            maxOut = MathF.Max(maxOut, along);
            maxBack = MathF.Max(maxBack, -along);
        }
        // The thirtieth frame completes the 0.5 s. It is kept out of the loop so that the extremes
        // come only from frames in motion, and rest is then checked exactly.
        _world.Step(Dt);

        Assert.Equal(rest, Read(channel));
        // Frames sample the swing at fixed moments and may miss its peak, so the lower bound is
        // well under 1, while the upper one leaves room only for rounding.
        Assert.InRange(maxOut, 0.6f, 1.0001f);
        // Elasticity is how far the swings back pass the rest value.
        if (elasticity == 0) Assert.True(maxBack <= 1e-5f);
        else Assert.InRange(maxBack, elasticity * 0.4f, elasticity + 1e-4f);
    }

    [Fact]
    public void Punch_factor_reaches_the_full_offset_and_decays()
    {
        // 10 oscillations: the first extreme is the whole offset, later ones are smaller.
        float first = TweenKit.PunchFactor(1f / 21f, 10, 1);
        // The second extreme points the other way and is 0.05 smaller. If that step continued, the
        // nineteenth would be 1 - 18 * 0.05 = 0.1, inside the 0.15 limit below.
        float second = TweenKit.PunchFactor(2f / 21f, 10, 1);
        float late = TweenKit.PunchFactor(19f / 21f, 10, 1);
        Assert.Equal(1f, first, 5);
        Assert.Equal(-0.95f, second, 5);
        Assert.True(MathF.Abs(late) < 0.15f);
        Assert.Equal(0f, TweenKit.PunchFactor(1f, 10, 1));
    }

    /// <summary>
    /// Equal seeds must give equal lists frame by frame and a different seed a different one, which
    /// is why each run builds its own world and shares no random state.
    /// </summary>
    [Fact]
    public void Shake_stays_within_its_strength_ends_at_rest_and_repeats_with_the_seed()
    {
        var a = RunShake(seed: 3);
        var b = RunShake(seed: 3);
        var c = RunShake(seed: 4);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        // Flat strength: z never moves; x and y stay within 1.2 of rest and do move.
        Assert.All(a, v => Assert.Equal(1f, v.Z));
        Assert.All(a, v => Assert.InRange(v.X, 1 - 1.2001f, 1 + 1.2001f));
        Assert.Contains(a, v => MathF.Abs(v.X - 1) > 0.3f);
        // The last sample is taken at 16 / 60 = 0.267 s, after the 0.25 s shake has ended on its
        // fifteenth frame, so it must be exactly the starting scale.
        Assert.Equal(Vector3.One, a[^1]);
    }

    /// <summary>
    /// Returns the scale after each of 16 frames. The world is disposed on return, which is fine
    /// because the list holds Vector3 values and no reference into the world.
    /// </summary>
    static List<Vector3> RunShake(int seed)
    {
        using var world = new World(seed);
        var o = world.CreateObject("text");
        o.Shake(PoseChannel.Scale, new Vector3(1.2f, 1.2f, 0), 0.25f, 10, 90);
        var seen = new List<Vector3>();
        for (int i = 0; i < 16; i++) { world.Step(Dt); seen.Add(o.LocalScale); }
        return seen;
    }

    [Fact]
    public void Shake_without_randomness_pulses_all_axes_together()
    {
        _obj.LocalScale = new Vector3(2);
        _obj.Shake(PoseChannel.Scale, 1f, 0.8f, 10, randomness: 0);
        // 0.8 s is 48 frames: the axes are compared on the 47 in motion, and the next step has to
        // restore the starting scale exactly.
        for (int i = 0; i < 47; i++)
        {
            _world.Step(Dt);
            var s = _obj.LocalScale;
            Assert.Equal(s.X, s.Y, 5);
            Assert.Equal(s.X, s.Z, 5);
        }
        _world.Step(Dt);
        Assert.Equal(new Vector3(2), _obj.LocalScale);
    }

    [Fact]
    public void Fades_drive_group_image_and_text_alpha_and_target_the_widget()
    {
        var group = _obj.AddComponent<CanvasGroup>();
        var image = _obj.AddComponent<UiImage>();
        var text = _obj.AddComponent<UiText>();
        group.Alpha = 0;
        // Distinct colour channels are used so that the later comparison also proves the fade
        // touches alpha and leaves red, green and blue alone.
        image.Color = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        text.Color = new Rgba(1, 1, 1, 0.5f);

        var tg = group.FadeAlpha(1, 0.2f);
        var ti = image.FadeAlpha(0, 0.2f);
        var tt = text.FadeAlpha(0, 0.2f).SetEase(Ease.OutCubic);
        // The target is the widget and not its scene object, so looking these tweens up by object
        // needs KillAllOnObject, used at the end.
        Assert.Same(group, tg.Target);
        Assert.Same(image, ti.Target);
        Assert.Same(text, tt.Target);

        // Six frames are 0.1 s, half the fade, so the group must be partly visible; another 0.2 s
        // then takes all three past their end.
        _world.Run(6, Dt);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _world.RunSeconds(0.2f, Dt);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(0f, text.Color.A);

        // Killing by object reaches the widgets' tweens too.
        text.FadeAlpha(1, 1f);
        group.FadeAlpha(0, 1f);
        // The count is two because the three earlier fades have finished and no longer take part.
        Assert.Equal(2, _world.Tweens.KillAllOnObject(_obj));
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_stands_and_never_completes()
    {
        int completions = 0;
        var t = _obj.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _world.Run(30, Dt);
        var mid = _obj.Position;
        t.Kill();
        // Together with the first 30 frames this passes the original 1 s end, so a tween that had
        // survived the kill would have moved the object and completed by now.
        _world.Run(60, Dt);
        Assert.Equal(mid, _obj.Position);
        Assert.InRange(mid.X, 4.9f, 5.1f);
        Assert.Equal(0, completions);
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_even_before_it_started()
    {
        int completions = 0;
        var t = _obj.MoveTo(new Vector3(3, 4, 5), 1f).SetDelay(0.5f).OnComplete(() => completions++);
        // No frame has run and the 0.5 s delay is still pending, so the jump to the end has to
        // skip the delay as well. The second kill finds nothing left to complete, and the count
        // stays at 1.
        t.Kill(complete: true);
        Assert.Equal(new Vector3(3, 4, 5), _obj.Position);
        Assert.Equal(1, completions);
        t.Kill(complete: true);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Elapsed_preset_continues_from_that_fraction()
    {
        float v = -1;
        var t = _world.Tweens.Float(null, 0, 1, 1f, x => v = x).SetEase(Ease.Linear).SetElapsed(0.6f);
        // 0.6 already elapsed plus this 0.1 s step gives 0.7 on a linear ease; four more steps
        // pass 1 and the value stops there.
        _world.Step(0.1f);
        Assert.Equal(0.7f, v, 4);
        _world.Run(4, 0.1f);
        Assert.Equal(1f, v);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Delay_postpones_the_start_and_the_start_value_is_read_then()
    {
        _obj.Position = Vector3.Zero;
        _obj.MoveTo(new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 20 frames are 0.333 s, still inside the 0.5 s delay, so the object must not have moved.
        _world.Run(20, Dt);
        Assert.Equal(Vector3.Zero, _obj.Position);
        // Moved by something else while the tween waits: it starts from there.
        _obj.Position = new Vector3(0, 0, 5);
        // At 35 frames the tween is 0.083 s into its 0.5 s. Starting from 5 that gives about 5 + 5
        // / 6 = 5.83; had it kept the 0 from its creation it would be near 1.67 and outside the
        // range.
        _world.Run(15, Dt);
        Assert.InRange(_obj.Position.Z, 5.01f, 9.99f);
        _world.Run(30, Dt);
        Assert.Equal(new Vector3(0, 0, 10), _obj.Position);
    }

    [Fact]
    public void KillAll_on_an_object_stops_its_pose_tweens_only()
    {
        var other = _world.CreateObject("other");
        _obj.MoveTo(Vector3.One, 1f);
        _obj.ScaleTo(3, 1f);
        _obj.Punch(PoseChannel.Scale, Vector3.One, 1f);
        var kept = other.MoveTo(Vector3.One, 1f);
        Assert.True(_world.Tweens.IsTweening(_obj));

        // The return value is the number of tweens stopped: move, scale and punch. The other
        // object's move has to survive.
        Assert.Equal(3, _world.Tweens.KillAll(_obj));
        Assert.False(_world.Tweens.IsTweening(_obj));
        Assert.True(kept.IsAlive);

        _obj.ScaleTo(4, 1f);
        // CompleteAll also returns its count, but it puts the value on its end at once, without a
        // step.
        Assert.Equal(1, _world.Tweens.CompleteAll(_obj));
        Assert.Equal(new Vector3(4), _obj.LocalScale);
    }

    [Fact]
    public void Curve_interpolates_its_keys_and_holds_the_ends()
    {
        var line = Curve.Linear(0, 2, 1, 4);
        // Halfway from 2 to 4 is 3; before the first key and after the last, the curve keeps that
        // key's value instead of running on along the slope.
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        Assert.Equal(2f, line.Evaluate(-1));
        Assert.Equal(4f, line.Evaluate(2));

        var constant = Curve.Constant(1);
        Assert.Equal(1f, constant.Evaluate(0.37f));

        // Flat tangents give a smooth step; automatic ones pass through every key.
        var step = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));
        Assert.Equal(0.5f, step.Evaluate(0.5f), 5);
        // With flat tangents the curve is 3t² - 2t³, which at 0.2 is 0.12 - 0.016 = 0.104.
        Assert.Equal(0.104f, step.Evaluate(0.2f), 3);
        var hill = new Curve().Add(0, 0).Add(0.5f, 1).Add(1, 0);
        Assert.Equal(1f, hill.Evaluate(0.5f));
        // Straight lines between the keys would give exactly 0.5 here, so a larger value shows
        // that automatic tangents round the hill.
        Assert.True(hill.Evaluate(0.25f) > 0.5f);
        Assert.Equal(0f, hill.Evaluate(1));

        // An infinite outgoing tangent makes a step: the value stays at 5 right up to the next key
        // instead of blending toward 9.
        var held = new Curve(new CurveKey(0, 5, 0, float.PositiveInfinity), new CurveKey(1, 9));
        Assert.Equal(5f, held.Evaluate(0.99f));
    }

    /// <summary>
    /// Read and Write must agree on which property a channel means, and both treat a channel they
    /// do not name as Position. A new channel needs a case in each.
    /// </summary>
    Vector3 Read(PoseChannel c) => c switch
    {
        PoseChannel.Scale => _obj.LocalScale,
        PoseChannel.LocalPosition => _obj.LocalPosition,
        _ => _obj.Position,
    };

    void Write(PoseChannel c, Vector3 v)
    {
        if (c == PoseChannel.Scale) _obj.LocalScale = v;
        else if (c == PoseChannel.LocalPosition) _obj.LocalPosition = v;
        else _obj.Position = v;
    }

    [Fact]
    public void Records_are_reused_and_an_old_handle_never_reaches_the_tween_that_reuses_its_record()
    {
        var first = _obj.MoveTo(Vector3.One, 0.1f);
        // Ten steps outlast the 0.1 s move, so its record is free before the next tween asks for
        // one.
        for (int i = 0; i < 10; i++) _world.Step(Dt);
        Assert.True(first.IsComplete);
        int made = _world.Tweens.Made;
        int completions = 0;
        var second = _obj.ScaleTo(3f, 0.5f).OnComplete(() => completions++);
        Assert.Equal(made, _world.Tweens.Made); // the first one's record
        first.Kill(complete: true);
        // Calls on the outdated handle must do nothing. If the 5 s delay reached the second tween,
        // it could not complete within the 30 frames below.
        first.SetDelay(5f).SetElapsed(0.4f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.NotEqual(first, second);
        for (int i = 0; i < 30; i++) _world.Step(Dt);
        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(3f), _obj.LocalScale);

        // Steady play: a stream of short tweens runs on the same few records.
        for (int i = 0; i < 200; i++)
        {
            _obj.Punch(PoseChannel.Scale, Vector3.One * 0.1f, 1 / 30f, 3);
            _obj.Shake(PoseChannel.LocalPosition, 0.1f, 1 / 30f, 4);
            _world.Step(Dt);
        }
        // Each tween lasts 1/30 s, two frames, and two start per step, so only a few are alive
        // together however long the loop runs.
        Assert.InRange(_world.Tweens.Made, 1, made + 6);
    }
}

