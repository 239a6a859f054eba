/*
 * Checks when routines and delayed calls on a component resume, finish or get dropped, by stepping
 * a private world frame by frame. The iterators write the frame number into a log, or simply
 * yield, and the tests compare that log or a call counter with the expected frames. Starting a
 * routine runs it to its first yield at once, so frame counts begin from the frame of the
 * StartRoutine call.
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
        // Resumes at the end of the frame already running, which is why the log shows frame 7
        // twice.
        yield return Wait.EndOfFrame;
        log.Add($"eof@{_world.Time.Frame}");
    }

    IEnumerator Inner(List<string> log)
    {
        log.Add($"inner@{_world.Time.Frame}");
        yield return null;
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
        // The inner routine runs to its first yield on starting and needs three more frames to
        // finish, so after two the outer one must still be waiting.
        _world.Run(2);
        Assert.Empty(log);
        _world.Run(2);
        Assert.Equal(new[] { "inner done" }, log);

        var endless = _host.StartRoutine(Forever());
        // The routine has no exit of its own, so only deactivating its host can make IsDone true.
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
        // The fifteenth frame of 1/60 s brings the total to 0.25 s, so the call becomes due here
        // and not a frame earlier.
        _world.Run(1);
        Assert.Equal(1, _host.Calls);
        _host.CallLater(nameof(Host.Ping), 0.1f);
        _host.CancelCall(nameof(Host.Ping));
        _world.Run(20);
        Assert.Equal(1, _host.Calls);
        // This call is pending when its object is destroyed, and must be dropped with it although
        // 20 frames pass its due time.
        _host.CallLater(nameof(Host.Ping), 0.1f);
        _world.DestroyNow(_host.Object);
        _world.Run(20);
        Assert.Equal(1, _host.Calls);
    }
}
