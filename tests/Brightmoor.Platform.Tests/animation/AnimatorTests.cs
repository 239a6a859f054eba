/*
 * Exercises the animator's state machine, pose blending and clip cues on a small model with an Arm
 * and a Leg child. Each test adds states and moves in code, sets parameters, then steps the world
 * or calls Evaluate directly, and reads the result from the current state name, the children's
 * local transforms or the Receiver's call log. Clips write poses by child name and as offsets from
 * rest, so expected arm positions are written as ArmRest plus an offset. The world is rebuilt for
 * each test, while the Log settings and event are static and shared.
 */
using System.Numerics;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Tests;

public class AnimatorTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly World _world = new();
    readonly SceneObject _model;
    readonly SceneObject _arm;
    readonly SceneObject _leg;
    readonly Animator _animator;
    readonly Receiver _receiver;
    /// <summary>
    /// Kept away from zero so that a clip which overwrote the rest position, instead of adding to
    /// it, would fail the comparisons.
    /// </summary>
    static readonly Vector3 ArmRest = new(1, 0, 0);

    public AnimatorTests()
    {
        Log.EchoToConsole = false;
        _model = _world.CreateObject("model");
        // The names must match those the clips pass to Move and Rotate, as that is how a pose
        // finds its target.
        _arm = new SceneObject("Arm", _model) { LocalPosition = ArmRest };
        _leg = new SceneObject("Leg", _model) { LocalPosition = new Vector3(0, -1, 0) };
        _receiver = _model.AddComponent<Receiver>();
        _animator = _model.AddComponent<Animator>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sits on the same object as the animator; cues call its methods by name, so renaming one here
    /// breaks the strings given to AddCue.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The time starts at index 5, right after "step@", and the cue timing test slices the text
        /// there to parse it.
        /// </summary>
        public void OnStep() => Calls.Add($"step@{Time.Now:0.000}");
        public void OnEnd() => Calls.Add("end");
        public void Say(string text) => Calls.Add("say:" + text);
    }

    /// <summary>A clip that holds the arm at a fixed offset from rest (and records nothing else).</summary>
    static PoseClip Hold(string name, Vector3 armOffset, bool loops = true, float length = 1f) =>
        new(name, length, loops, (pose, _) => pose.Move("Arm", armOffset));

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_waits_while_no_move_tests_it()
    {
        var idle = _animator.AddState("idle", Hold("idle", Vector3.Zero));
        var run = _animator.AddState("run", Hold("run", Vector3.UnitZ));
        var grab = _animator.AddState("grab", Hold("grab", Vector3.UnitY, loops: false, length: 0.5f));
        idle.To(run, 0f).When("activated");
        run.To(grab, 0f).WhenTriggered("grab");
        // An exit point of 1 is the end of the clip, so the grab plays its full 0.5 s before the
        // move back.
        grab.To(run, 0f).AtExit(1f);

        // Set while idle: no move out of idle tests it, so it stays set.
        _animator.SetTrigger("grab");
        _world.Run(3);
        Assert.Equal("idle", _animator.CurrentStateName);
        Assert.True(_animator.IsTriggerSet("grab"));

        _animator.SetBool("activated", true);
        // At most one move is taken in this step: the trigger is already set, yet the animator
        // stops in run and reaches grab only on the next step.
        _world.Step(Dt);
        Assert.Equal("run", _animator.CurrentStateName);
        _world.Step(Dt);
        Assert.Equal("grab", _animator.CurrentStateName);
        Assert.False(_animator.IsTriggerSet("grab"));
        // The blend time is zero, so the grab pose shows in full on the very step the move is
        // taken.
        Near(ArmRest + Vector3.UnitY, _arm.LocalPosition);

        // Consumed: after the grab plays out it goes back to running and stays there.
        _world.RunSeconds(0.6f);
        Assert.Equal("run", _animator.CurrentStateName);
        // A trigger left set would send run back into grab during this second.
        _world.RunSeconds(1f);
        Assert.Equal("run", _animator.CurrentStateName);
        Near(ArmRest + Vector3.UnitZ, _arm.LocalPosition);
    }

    /// <summary>
    /// The 0.5 rows sit exactly on the threshold and expect no move, which pins both comparisons as
    /// strict.
    /// </summary>
    [Theory]
    [InlineData("bool", 1f, true)]
    [InlineData("bool", 0f, false)]
    [InlineData("above", 0.6f, true)]
    [InlineData("above", 0.5f, false)]
    [InlineData("below", 0.4f, true)]
    [InlineData("below", 0.5f, false)]
    [InlineData("int", 3f, true)]
    [InlineData("int", 2f, false)]
    public void Conditions_gate_the_move(string kind, float value, bool moves)
    {
        var idle = _animator.AddState("idle");
        var other = _animator.AddState("other");
        // A blend of zero seconds, so the state name is settled within the two frames run below.
        var t = idle.To(other, 0f);
        switch (kind)
        {
            case "bool": t.When("flag"); _animator.SetBool("flag", value > 0); break;
            case "above": t.WhenAbove("speed", 0.5f); _animator.SetFloat("speed", value); break;
            case "below": t.WhenBelow("speed", 0.5f); _animator.SetFloat("speed", value); break;
            case "int": t.WhenEqual("count", 3); _animator.SetInt("count", (int)value); break;
        }
        _world.Run(2);
        Assert.Equal(moves ? "other" : "idle", _animator.CurrentStateName);
    }

    [Fact]
    public void A_move_from_any_state_interrupts_but_does_not_restart_its_own_target()
    {
        var idle = _animator.AddState("idle");
        var run = _animator.AddState("run", new PoseClip("run", 1f, loops: true));
        var victory = _animator.AddState("victory", new PoseClip("victory", 1f, loops: true));
        idle.To(run, 0.5f).When("activated");
        _animator.BaseLayer.FromAnyState(victory, 0.2f).When("won");

        _animator.SetBool("activated", true);
        // Three frames are about 0.05 s of a 0.5 s blend, so the next move has to interrupt a
        // blend in progress.
        _world.Run(3);
        Assert.True(_animator.IsBlending());
        _animator.SetBool("won", true);
        _world.Step(Dt);
        Assert.Equal("victory", _animator.CurrentStateName);

        _world.RunSeconds(0.5f);
        // Still set, but the move does not fire again while its target plays.
        Assert.Equal("victory", _animator.CurrentStateName);
        // Half a second into a one-second clip gives about 0.5. Had the move kept firing on its
        // own target, the time would have been reset to near zero.
        Assert.InRange(_animator.NormalisedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Cues_fire_once_per_pass_at_their_point_whatever_the_frame_length()
    {
        var clip = new PoseClip("walk", 1f, loops: true).AddCue(0.25f, "OnStep");
        _animator.AddState("walk", clip);

        // Three seconds of a one-second loop make three passes, so a cue at 0.25 is crossed three
        // times.
        _world.RunSeconds(3f, Dt);
        Assert.Equal(3, _receiver.Calls.Count);
        // Reached on the first frame at or past each quarter: 0.25, 1.25, 2.25 (within a frame).
        for (int i = 0; i < 3; i++)
            Assert.InRange(float.Parse(_receiver.Calls[i][5..], System.Globalization.CultureInfo.InvariantCulture), i + 0.25f, i + 0.25f + Dt + 1e-3f);

        _receiver.Calls.Clear();
        // The frames end at 3.6, 4.2, 4.8, 5.4 and 6.0 s. The cue points 3.25, 4.25 and 5.25 fall
        // inside the first, third and fourth, so cues must be found by the span a frame covers and
        // not by where it ends.
        _world.Run(5, 0.6f); // 3 s more in long frames: still once per pass
        Assert.Equal(3, _receiver.Calls.Count);
    }

    [Fact]
    public void A_cue_at_the_end_of_a_clip_that_does_not_loop_fires_once_and_passes_an_argument()
    {
        // The end cue is added first but must be called last, so order follows the point in the
        // clip. Points 0 and 1 are the edges, where a cue is easily skipped or repeated.
        var clip = new PoseClip("victory", 0.5f).AddCue(1f, "OnEnd").AddCue(0f, "Say", "hi");
        _animator.AddState("victory", clip);
        var seen = new List<ClipCue>();
        // The event is raised alongside the call by name, so both cues must be seen here as well.
        _animator.CueReached += (_, cue) => seen.Add(cue);

        _world.RunSeconds(2f);
        Assert.Equal(new[] { "say:hi", "end" }, _receiver.Calls);
        Assert.Equal(2, seen.Count);
        // Time keeps counting after a clip that does not loop has ended, here to about 4 passes,
        // yet the end cue does not fire again.
        Assert.True(_animator.NormalisedTime > 1f);
    }

    [Fact]
    public void Play_with_a_start_offset_starts_part_way_through_the_clip()
    {
        // The offset grows with phase, so the arm's Z shows which phase was sampled: phase 0.5
        // gives 2.
        var clip = new PoseClip("slide", 1f, loops: false, (pose, phase) => pose.Move("Arm", new Vector3(0, 0, phase * 4)))
            .AddCue(0.25f, "OnStep").AddCue(0.75f, "OnEnd");
        _animator.AddState("idle");
        _animator.AddState("slide", clip);
        _world.Step(Dt);

        _animator.Play("slide", 0, 0.5f);
        // A zero step applies the requested state and its pose without advancing time, so the
        // offset can be checked exactly.
        _animator.Evaluate(0f);
        Assert.Equal("slide", _animator.CurrentStateName);
        Assert.Equal(0.5f, _animator.NormalisedTime, 4);
        Near(ArmRest + new Vector3(0, 0, 2), _arm.LocalPosition);

        // Time goes from 0.5 to about 0.8, past the cue at 0.75. The one at 0.25 lies behind the
        // start and must not be caught up.
        _world.RunSeconds(0.3f);
        Assert.Equal(new[] { "end" }, _receiver.Calls); // the cue before the offset is never reached
    }

    [Fact]
    public void A_state_blend_and_a_layer_weight_mix_the_poses()
    {
        var low = _animator.AddState("low", Hold("low", Vector3.Zero));
        var high = _animator.AddState("high", Hold("high", new Vector3(0, 2, 0)));
        low.To(high, 1f).WhenTriggered("up");
        _world.Step(Dt);

        _animator.SetTrigger("up");
        _world.Step(Dt); // the move is taken: the source still shows fully
        Near(ArmRest, _arm.LocalPosition);
        _world.RunSeconds(0.5f);
        // Halfway through the one-second blend the arm is halfway between offsets 0 and 2. The
        // wide tolerance covers being a frame off the exact middle.
        Near(ArmRest + new Vector3(0, 1, 0), _arm.LocalPosition, 0.05f);
        _world.RunSeconds(0.6f);
        Near(ArmRest + new Vector3(0, 2, 0), _arm.LocalPosition);

        // A layer that moves the arm sideways and bends the leg, over the base.
        var shoes = _animator.AddLayer("shoes", 0f);
        // This layer touches both children while the base layer moves only the arm, so the leg
        // shows how a layer mixes with plain rest.
        shoes.AddState("shoes", new PoseClip("shoes", 1f, true, (pose, _) =>
        {
            pose.Move("Arm", new Vector3(4, 0, 0));
            pose.Rotate("Leg", Rot.Pitch(90));
        }));
        // At weight 0 the layer must leave no trace, even though its state is playing.
        _world.Step(Dt);
        Near(ArmRest + new Vector3(0, 2, 0), _arm.LocalPosition);
        Assert.Equal(Quaternion.Identity, _leg.LocalRotation);

        _animator.SetLayerWeight(1, 0.5f);
        _world.Step(Dt);
        // Halfway from the base offset (0, 2, 0) to the layer's (4, 0, 0) is (2, 1, 0): the layer
        // replaces the base by its weight and is not added on top.
        Near(ArmRest + new Vector3(2, 1, 0), _arm.LocalPosition);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // hence the doubling. Half weight on a 90 degree bend gives 45, and the clamp keeps
        // rounding from pushing Acos out of its domain.
        Assert.Equal(45f, MathF.Acos(Math.Clamp(Quaternion.Dot(_leg.LocalRotation, Quaternion.Identity), -1, 1)) * 2 * Rot.Rad2Deg, 1);

        _animator.SetLayerWeight(1, 1f);
        _world.Step(Dt);
        Near(ArmRest + new Vector3(4, 0, 0), _arm.LocalPosition);
    }

    [Fact]
    public void Only_the_channels_a_clip_touches_are_written()
    {
        // This clip turns the arm and never moves or scales it, which leaves those two channels
        // free for other code.
        _animator.AddState("swing", new PoseClip("swing", 1f, true, (pose, phase) => pose.Rotate("Arm", Rot.Roll(90 * phase))));
        _world.Step(Dt);
        // Game code (a punch tween, say) owns the arm's scale and position.
        _arm.LocalScale = new Vector3(2);
        // Written after the animator has already run once, so any later write of a rest or cached
        // value would show up.
        _arm.LocalPosition = new Vector3(5, 5, 5);
        _world.Run(10);
        Assert.Equal(new Vector3(2), _arm.LocalScale);
        Assert.Equal(new Vector3(5, 5, 5), _arm.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, _arm.LocalRotation);
    }

    [Fact]
    public void A_phase_parameter_offsets_a_shared_clip()
    {
        var slide = new PoseClip("idle", 1f, loops: true, (pose, phase) => pose.Move("Arm", new Vector3(phase, 0, 0)));
        _animator.AddState("idle", slide).PhaseFrom("idleOffset");
        _animator.SetFloat("idleOffset", 0.5f);
        // Phase is the parameter plus the played time: 0.5 + 0.2 = 0.7.
        _animator.Evaluate(0.2f);
        Near(ArmRest + new Vector3(0.7f, 0, 0), _arm.LocalPosition);
        _animator.Evaluate(0.4f); // 1.1: wrapped into the next pass
        Near(ArmRest + new Vector3(0.1f, 0, 0), _arm.LocalPosition);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        var warnings = new List<string>();
        void OnLog(string m, string _, LogKind k) { if (k == LogKind.Warning) warnings.Add(m); }
        // The event is static, so the handler must come off in the finally block, or it would go
        // on collecting messages from later tests.
        Log.MessageLogged += OnLog;
        try
        {
            _animator.AddState("idle");
            _animator.AddTrigger("grab");
            _animator.SetTrigger("upgrade");
            _animator.SetTrigger("upgrade");
            // The name exists but belongs to a trigger, so setting it as a bool must warn and
            // leave the trigger unset.
            _animator.SetBool("grab", true);
            _animator.Play("nowhere");
            // One for the repeated "upgrade", one for the bool set on a trigger and one for the
            // unknown state.
            Assert.Equal(3, warnings.Count);
            Assert.False(_animator.IsTriggerSet("grab"));
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}
