/*
 * Plays timelines in a small World and checks signals, activation ranges, camera shots, animator
 * states and what happens at the end. The constructor puts the player and a recording Director on
 * one object and gives the six-second asset a first cue track; each test adds tracks and signals,
 * and most then call Start to bind the Director and play. Stepping the world moves the playhead,
 * and signals call the Director's methods, which note the player's time and may change its speed
 * or position on the spot. Tests then compare those notes, the playhead or the bound objects with
 * what the timeline should give.
 */
using System.Numerics;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Timeline;

namespace Brightmoor.Platform.Tests;

public class TimelineTests : IDisposable
{
    /// <summary>
    /// Ten steps make a second, so Run(15, Dt) is 1.5 seconds.
    /// </summary>
    const float Dt = 0.1f;
    readonly World _world = new();
    readonly TimelinePlayer _player;
    readonly Director _director;
    readonly TimelineAsset _asset = new("sequence", 6f);
    readonly CueTrack _signals;

    public TimelineTests()
    {
        Log.EchoToConsole = false;
        var host = _world.CreateObject("end area");
        _player = host.AddComponent<TimelinePlayer>();
        _director = host.AddComponent<Director>();
        // Added before any track of a test, so it comes first in track order and in Outputs.
        _signals = _asset.AddTrack(new CueTrack("Director"));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Signals find these methods by name, given as plain strings in the tests, so a renamed method
    /// is no longer reached and the compiler does not notice.
    /// </summary>
    sealed class Director : Component
    {
        public readonly List<string> Calls = new();
        TimelinePlayer P => GetComponent<TimelinePlayer>()!;
        void Note(string what) => Calls.Add($"{what}@{P.Time:0.0}");
        public void Mark() => Note("mark");
        public void Other() => Note("other");
        /// <summary>
        /// The note comes before the change here and in the two methods below, so the record shows
        /// when the signal fired and not where the playhead went.
        /// </summary>
        public void Freeze() { Note("freeze"); P.SetRootSpeed(0); }
        public void LoopBack() { Note("loop"); P.Time = 2f; }
        /// <summary>
        /// Jumps while paused and then plays on, which checks that a signal may stop and restart
        /// the player that is calling it.
        /// </summary>
        public void Land() { Note("land"); P.Pause(); P.Time = 4f; P.Play(); }
    }

    void Start()
    {
        _player.Asset = _asset;
        // SetBinding returns how many tracks took the object. Each track on the "Director" stream
        // must be bound by the one call, two of them in the first test.
        Assert.Equal(_asset.Tracks.Count(t => t.StreamName == "Director"), _player.SetBinding("Director", _director));
        _player.Play();
    }

    [Fact]
    public void Signals_fire_once_each_as_the_playhead_passes_them_in_time_and_track_order()
    {
        // Added out of order on purpose: they must fire by time. At 1 s both tracks have a signal,
        // and the first track's "Other" goes before the second's "Mark".
        _signals.AddSignal(2f, "Mark").AddSignal(0f, "Mark").AddSignal(1f, "Other");
        _asset.AddTrack(new CueTrack("Director")).AddSignal(1f, "Mark");
        _player.EndBehaviour = TimelineEnd.Hold;
        Start();

        // 7.5 seconds of steps run past the end at 6. With Hold the player stays there and still
        // counts as playing.
        _world.Run(30, 0.25f);
        Assert.Equal(new[] { "mark@0.0", "other@1.0", "mark@1.0", "mark@2.0" }, _director.Calls);
        Assert.True(_player.IsPlaying);
        Assert.Equal(6f, _player.Time);
    }

    [Fact]
    public void Setting_the_time_jumps_over_signals_but_one_at_the_new_time_fires_when_play_goes_on()
    {
        _signals.AddSignal(1f, "Mark").AddSignal(2f, "Other").AddSignal(3f, "Mark").AddSignal(5f, "Other");
        Start();
        _world.Run(5, Dt);
        _player.Time = 3f;
        // The playhead went from about 0.5 to 3, skipping the signals at 1 and 2. The one at 3 has
        // not fired either, as setting the time calls nothing by itself.
        Assert.Empty(_director.Calls);
        _world.Run(30, Dt);
        // The signal at the new time fires once play goes on, and only once.
        Assert.Equal(new[] { "mark@3.0", "other@5.0" }, _director.Calls);
    }

    [Fact]
    public void A_signal_that_jumps_back_loops_a_stretch_and_one_that_pauses_and_jumps_lands_there()
    {
        _signals.AddSignal(1f, "Land").AddSignal(3f, "Mark").AddSignal(5f, "LoopBack");
        Start();
        _world.RunSeconds(9.05f, Dt);
        // At 1 s land jumps to 4 (3 is skipped); a second later 5 sends it back to 2; then 3 and 5 every 3 s.
        Assert.Equal(new[] { "land@1.0", "loop@5.0", "mark@3.0", "loop@5.0", "mark@3.0", "loop@5.0" }, _director.Calls);
        // Once it has looped, the playhead stays between the jump target at 2 and the signal at 5.
        Assert.InRange(_player.Time, 2f, 5f);
    }

    [Fact]
    public void Speed_zero_freezes_the_playhead_and_the_tracks_keep_evaluating()
    {
        var light = _world.CreateObject("light");
        _asset.AddTrack(new ActiveRangeTrack("Light")).AddRange(0f, 2f);
        _signals.AddSignal(1f, "Freeze").AddSignal(1.5f, "Mark");
        Start();
        _player.SetBinding("Light", light);

        _world.Run(30, Dt);
        // Exactly 1, with no rest of the step added: the freeze takes hold at the signal's own
        // time.
        Assert.Equal(1f, _player.Time);
        Assert.True(_player.IsPlaying);
        // Switched off by hand while the playhead stands at 1, inside the range from 0 to 2; the
        // next evaluation has to switch it on again.
        light.SetActive(false);
        _world.Step(Dt);
        Assert.True(light.ActiveSelf); // re-evaluated while frozen

        _player.SetRootSpeed(1f);
        // Six steps lead from 1 to about 1.6, past the signal at 1.5. The freeze signal at 1 must
        // not fire again on leaving, or the playhead would be stuck.
        _world.Run(6, Dt);
        Assert.Equal(new[] { "freeze@1.0", "mark@1.5" }, _director.Calls);
    }

    /// <summary>
    /// A range includes its start and leaves out its end: with 1 to 2 and 3 to 4, the object shows
    /// at 1 and 1.99 but not at 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(1.99f, true)]
    [InlineData(2f, false)]
    [InlineData(3.5f, true)]
    [InlineData(6f, false)]
    public void An_activation_track_shows_its_object_within_its_ranges_only(float time, bool active)
    {
        var prop = _world.CreateObject("prop");
        var track = _asset.AddTrack(new ActiveRangeTrack("Prop")).AddRange(1f, 2f).AddRange(3f, 4f);
        _player.Asset = _asset;
        _player.SetBinding(track, prop);
        // Nothing is playing here; setting the time alone must evaluate the tracks.
        _player.Time = time;
        Assert.Equal(active, prop.ActiveSelf);
    }

    [Fact]
    public void Outputs_list_streams_and_bindings_and_a_camera_stream_bound_to_the_brain_overrides_its_choice()
    {
        var cameraObject = _world.CreateObject("main camera");
        cameraObject.AddComponent<Camera>();
        var brain = cameraObject.AddComponent<CameraBrain>();
        // The highest priority of the three, so this is the brain's own choice whenever the
        // timeline does not override it.
        var gameplay = _world.CreateObject("gameplay").AddComponent<VirtualCamera>(c => c.Priority = 10);
        var wide = _world.CreateObject("wide").AddComponent<VirtualCamera>(c => c.Priority = 0);
        var close = _world.CreateObject("close").AddComponent<VirtualCamera>(c => c.Priority = 0);
        gameplay.Object.Position = new Vector3(5, 0, 0);
        wide.Object.Position = new Vector3(0, 0, -10);
        close.Object.Position = new Vector3(0, 0, 10);
        // The shots overlap from 2 to 3, and the timeline blends from one to the other over that
        // second.
        _asset.AddTrack(new CameraShotTrack()).AddShot(1f, 3f, wide).AddShot(2f, 4f, close);
        _player.Asset = _asset;

        Assert.Equal(new[] { "Director", CameraShotTrack.DefaultStream }, _player.Outputs.Select(o => o.StreamName));
        Assert.All(_player.Outputs, o => Assert.Null(o.Binding));
        // Bind while going through the outputs, as a director does on its first frame.
        foreach (var output in _player.Outputs)
            if (output.StreamName == CameraShotTrack.DefaultStream) _player.SetBinding(output.Track, brain);
        Assert.Same(brain, _player.GetBinding(CameraShotTrack.DefaultStream));
        // An object of the wrong type binds no track, and the earlier binding stays, as the next
        // line checks.
        Assert.False(_player.SetBinding(CameraShotTrack.DefaultStream, _director) > 0); // not a brain: refused
        Assert.Same(brain, _player.Outputs[1].Binding);

        _player.Play();
        _world.Run(5, Dt); // 0.5: no shot
        Assert.Same(gameplay, brain.ActiveCamera);
        Assert.False(brain.HasOverride);
        _world.Run(10, Dt); // 1.5: wide
        Assert.True(brain.HasOverride);
        Assert.Equal(wide.Object.Position, brain.Object.Position);
        _world.Run(10, Dt); // 2.5: half way from wide to close
        // At 2.5 the blend is half done, and half way between z = -10 and z = 10 is the origin.
        Assert.True(Vector3.Distance(Vector3.Zero, brain.Object.Position) < 1e-3f, $"at {brain.Object.Position}");
        _player.Time = 3.5f;
        // A step of no length lets the brain take up the new time without moving the playhead. At
        // 3.5 only the close shot is left.
        _world.Step(0f);
        Assert.Equal(close.Object.Position, brain.Object.Position);
        _player.Stop();
        Assert.False(brain.HasOverride);
        // Stop drops the override at once, but the position is checked only after three seconds of
        // steps, so the way back need not be a cut.
        _world.RunSeconds(3f);
        Assert.Equal(gameplay.Object.Position, brain.Object.Position);
    }

    [Fact]
    public void An_unbound_camera_stream_raises_its_shots_priorities_within_their_ranges()
    {
        var wide = _world.CreateObject("wide").AddComponent<VirtualCamera>(c => c.Priority = 5);
        _asset.AddTrack(new CameraShotTrack()).AddShot(1f, 2f, wide);
        _player.Asset = _asset;
        _player.Time = 1.5f;
        // The shot adds 100 to the camera's own 5.
        Assert.Equal(105, wide.Priority);
        _player.Time = 1.7f;
        // A second evaluation within the range must not add another 100.
        Assert.Equal(105, wide.Priority);
        _player.Time = 2.5f;
        // Past the end at 2 the camera has its own priority back.
        Assert.Equal(5, wide.Priority);
    }

    [Fact]
    public void An_animator_stream_holds_its_state_at_the_timeline_pace_and_sets_triggers_once()
    {
        var model = _world.CreateObject("model");
        new SceneObject("Arm", model);
        var animator = model.AddComponent<Animator>();
        animator.AddState("idle", new PoseClip("idle", 1f, loops: true));
        // The arm's X follows the phase of the clip, so the pose shows directly how far the
        // animator has got.
        var wave = animator.AddState("wave", new PoseClip("wave", 2f, loops: true, (pose, phase) => pose.Move("Arm", new Vector3(phase, 0, 0))));
        animator.AddState("cheer");
        // With a transition of no length the trigger changes the state without a blend.
        wave.To(animator.FindState("cheer")!, 0f).WhenTriggered("cheer");
        _asset.AddTrack(new AnimatorTrack("Player")).AddState(1f, 3f, "wave").AddTrigger(4f, "cheer");
        _signals.AddSignal(2f, "Freeze");
        Start();
        _player.SetBinding("Player", animator);

        _world.Run(15, Dt); // 1.5: half a second into the wave
        Assert.Equal("wave", animator.CurrentStateName);
        // Half a second into a clip of two seconds is a quarter of it.
        Assert.Equal(0.25f, animator.NormalisedTime, 3);
        _world.Run(20, Dt); // frozen at 2: the animator holds too
        // The wave began at 1 and the playhead froze at 2: one second of two is 0.5. An animator
        // running on by itself would have moved past that.
        Assert.Equal(0.5f, animator.NormalisedTime, 3);
        Assert.Equal(0.5f, model.Find("Arm")!.LocalPosition.X, 3);

        _player.SetRootSpeed(1f);
        // 25 steps lead from 2 to about 4.5, beyond both the end of the wave at 3 and the trigger
        // at 4.
        _world.Run(25, Dt); // past 3 the animator runs by itself; the cue at 4 sets the trigger
        Assert.Equal("cheer", animator.CurrentStateName);
    }

    [Fact]
    public void At_the_end_a_player_stops_or_loops()
    {
        _signals.AddSignal(0.5f, "Mark");
        int stopped = 0, finished = 0;
        _player.Stopped += _ => stopped++;
        _player.Finished += _ => finished++;
        Start();
        _world.RunSeconds(7f, Dt);
        // Seven seconds pass the end at 6 once. Reaching the end raises both events, and the
        // player is back at 0.
        Assert.Equal((1, 1), (stopped, finished));
        Assert.Equal(TimelineState.Stopped, _player.State);
        Assert.Equal(0f, _player.Time);

        _director.Calls.Clear();
        _player.EndBehaviour = TimelineEnd.Loop;
        _player.Play();
        _world.RunSeconds(13f, Dt);
        // The signal at 0.5 comes round at 0.5, 6.5 and 12.5 seconds, so 13 seconds give three
        // calls.
        Assert.Equal(3, _director.Calls.Count);
        // The ends at 6 and 12 add two to finished, but looping is not stopping, so stopped stays
        // at one.
        Assert.Equal((1, 3), (stopped, finished));
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void A_signal_without_a_receiver_warns_once()
    {
        var warnings = new List<string>();
        void OnLog(string m, string _, LogKind k) { if (k == LogKind.Warning) warnings.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            // Two signals name the same missing method, and the playhead passes both; the second
            // must stay quiet.
            _signals.AddSignal(1f, "NoSuchOperation").AddSignal(2f, "NoSuchOperation");
            Start();
            _world.RunSeconds(3f, Dt);
            Assert.Single(warnings);
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}
