/*
 * Pins down the exact frames on which routines resume, delayed calls fire and tweens complete, and
 * how handles behave once their routine has ended. The tests start work on a component, step the
 * world by hand and compare logged frame numbers or counts, so the step length passed to Run or
 * Step decides the expected figures. Host serves most tests; Clockwork starts its own timers for
 * the long run.
 */
using System.Collections;
using Brightmoor.Platform.Timing;

namespace Brightmoor.Platform.Tests;

public class RoutineTests : IDisposable
{
    readonly World _world = new();
    readonly Host _host;
    public RoutineTests() { _host = _world.CreateObject("host").AddComponent<Host>(); }
    public void Dispose() => _world.Dispose();

    sealed class Host : Component
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    IEnumerator Record(List<string> log)
    {
        log.Add($"start@{_world.Time.Frame}");
        yield return null;
        log.Add($"frame@{_world.Time.Frame}");
        yield return Wait.Seconds(0.5f);
        log.Add($"seconds@{_world.Time.Frame}");
        yield return Inner(log);
        log.Add($"after-inner@{_world.Time.Frame}");
        yield return Wait.EndOfFrame;
        log.Add($"eof@{_world.Time.Frame}");
    }

    IEnumerator Inner(List<string> log)
    {
        log.Add($"inner@{_world.Time.Frame}");
        yield return null;
    }

    sealed class Clockwork : Component
    {
        public readonly List<int> Wakes = new(), Calls = new(), Ends = new();
        protected override void OnFirstFrame()
        {
            // All four timers start on the same frame, so the expected frames share one origin:
            // frame 1 plus the duration in frames. The looping tween has no end and only adds
            // load.
            StartRoutine(Every(2f));
            CallLater(nameof(Tick), 0.1f);
            World.Tweens.Start(this, 1.5f, static _ => { }).SetLoops(-1);
            World.Tweens.Start(this, 0.8f, static _ => { }).OnComplete(() => Ends.Add(Time.Frame));
        }
        IEnumerator Every(float seconds)
        {
            while (true) { yield return Wait.Seconds(seconds); Wakes.Add(Time.Frame); }
        }
        /// <summary>
        /// Each call books the next one from the frame it runs on, so a rounding slip of a single
        /// frame would shift all later calls and show up in the test.
        /// </summary>
        public void Tick() { Calls.Add(Time.Frame); CallLater(nameof(Tick), 0.1f); }
    }

    [Fact]
    public void Two_hours_of_steps_keep_waits_calls_and_tweens_on_the_frames_their_durations_give()
    {
        var c = _world.CreateObject("clock").AddComponent<Clockwork>();
        // 2 h * 60 min * 60 s * 60 frames = 432000 steps.
        const int hours2 = 2 * 60 * 60 * 60;
        _world.Step(1 / 60f); // frame 1: the first frame starts everything
        _world.Run(hours2);
        Assert.Equal(7200.0, _world.Time.Now - 1 / 60.0, 9);
        Assert.Equal(1 + 120, c.Wakes[0]);
        // 2 s is 120 frames, giving 3600 wakes at 121, 241 and so on up to 432001. Calls below
        // work the same way with 0.1 s = 6 frames.
        Assert.Equal(Enumerable.Range(1, hours2 / 120).Select(k => 1 + 120 * k), c.Wakes);
        Assert.Equal(Enumerable.Range(1, hours2 / 6).Select(k => 1 + 6 * k), c.Calls);
        Assert.Equal(new[] { 1 + 48 }, c.Ends);
    }

    static IEnumerator Frames(int n, List<int> ticks)
    {
        for (int i = 0; i < n; i++) { ticks.Add(i); yield return null; }
    }

    [Fact]
    public void Records_are_reused_and_an_old_handle_stops_nothing_and_reads_done()
    {
        var ticks = new List<int>();
        var first = _host.StartRoutine(Frames(1, ticks));
        // Frames adds its 0 inside StartRoutine, and this step resumes it past its single yield to
        // its end.
        _world.Step(1 / 60f);
        Assert.True(first.IsDone);
        int made = _world.Routines.Made;
        var second = _host.StartRoutine(Frames(5, ticks));
        Assert.Equal(made, _world.Routines.Made); // the first one's record, used again
        // The stale handle must not stop the second routine, which now occupies the same record;
        // the full 0 to 4 in ticks confirms that it ran on.
        _host.StopRoutine(first);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.NotEqual(first, second);
        _world.Run(10);
        Assert.Equal(new[] { 0, 0, 1, 2, 3, 4 }, ticks);

        // Steady play: routine after routine on the same few records.
        for (int i = 0; i < 300; i++) { _host.StartRoutine(Frames(3, ticks)); _world.Step(1 / 60f); }
        // Each routine lives three frames and one starts per frame, so only a handful overlap; 300
        // starts must not make 300 records.
        Assert.InRange(_world.Routines.Made, 1, made + 5);
    }

    [Fact]
    public void Waits_resume_at_the_right_frames()
    {
        var log = new List<string>();
        var r = _host.StartRoutine(Record(log));
        _world.Run(60, 0.1f);
        Assert.True(r.IsDone);
        // started at frame 0; one frame; 0.5 s = 5 frames of 0.1 s; nested routine runs at once and waits a frame
        Assert.Equal(new[] { "start@0", "frame@1", "seconds@6", "inner@6", "after-inner@7", "eof@7" }, log);
    }

    [Fact]
    public void A_routine_waits_for_another_and_stops_with_its_object()
    {
        var log = new List<string>();
        var inner = _host.StartRoutine(Wait3());
        var outer = _host.StartRoutine(WaitFor(inner, log));
        // Wait3 ends on its third step, so after two steps the waiting routine has logged nothing,
        // and after four it has.
        _world.Run(2);
        Assert.Empty(log);
        _world.Run(2);
        Assert.Equal(new[] { "inner done" }, log);

        var endless = _host.StartRoutine(Forever());
        _host.Object.SetActive(false);
        _world.Run(2);
        Assert.True(endless.IsDone);
    }

    static IEnumerator Wait3() { yield return null; yield return null; yield return null; }
    static IEnumerator WaitFor(Routine r, List<string> log) { yield return r; log.Add("inner done"); }
    static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void Delayed_calls_fire_once_when_due_and_can_be_cancelled_or_dropped()
    {
        _host.CallLater(nameof(Host.Ping), 0.25f);
        _world.Run(14); // 0.2333 s
        Assert.Equal(0, _host.Calls);
        // The fifteenth frame reaches 15 / 60 = 0.25 s, exactly the delay.
        _world.Run(1);
        Assert.Equal(1, _host.Calls);
        _host.CallLater(nameof(Host.Ping), 0.1f);
        _host.CancelCall(nameof(Host.Ping));
        _world.Run(20);
        Assert.Equal(1, _host.Calls);
        _host.CallLater(nameof(Host.Ping), 0.1f);
        _world.DestroyNow(_host.Object);
        _world.Run(20);
        Assert.Equal(1, _host.Calls);
    }
}
