using Brightmoor.Game.Ghost;
using Brightmoor.Game.Replay;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// The replay viewer's playback, apart from the window: the run played in a session of its own at a
/// chosen speed (0.25x to 4x), paused, a step at a time, and seeking to any step of the stretch shown:
/// forward by playing on, back by playing again from the start (a run can only be made again from its
/// start), in both cases as fast as the machine goes, a frame's budget at a time. Each recorded levelEnd
/// line is given once, the first time the playback comes to it.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public const float MinSpeed = 0.25f, MaxSpeed = 4f;

    readonly ReplayFile _replay;
    readonly string? _contentDir;
    readonly Action<string>? _onLine;
    RideWatch _watch = new();
    ReplayRun _run;
    int _printed;
    /// <summary>Where a seek is going; null: none under way.</summary>
    int? _seekTo;
    /// <summary>Looking for the last level's start, to begin the showing there.</summary>
    bool _findingStart;
    FixedStepClock? _clock;
    long _clockTicks;

    public ReplayRun Run => _run;
    /// <summary>Whether fire was held, step by step (for the bar's marks).</summary>
    public bool[] Held { get; }
    /// <summary>The first step shown: the stretch runs from it to the end of the recording.</summary>
    public int First { get; private set; }
    /// <summary>Steps played of the recording.</summary>
    public int Position => _run.Position;
    public int Length => _replay.StepCount;
    public float Speed { get; private set; }
    public bool Paused { get; set; }
    public bool Seeking => _seekTo != null;
    public bool AtEnd => _run.AtEnd;
    /// <summary>The playback went astray from the recorded run: why, in words.</summary>
    public string? Mismatch => _run.Mismatch;
    /// <summary>Steps are never played beyond this one (a script's <c>--frames</c>).</summary>
    public int? StopAt { get; set; }

    /// <param name="replay">The recording, checked against the current rules already.</param>
    /// <param name="fromLastLevel">Begin the showing where the recording's last level starts (a best run, the run just played), not at its first step.</param>
    /// <param name="onLine">Each recorded levelEnd line the first time the playback comes to it.</param>
    public ReplayPlayback(ReplayFile replay, float speed = 1f, bool fromLastLevel = false, string? contentDir = null, Action<string>? onLine = null)
    {
        _replay = replay;
        _contentDir = contentDir;
        _onLine = onLine;
        Speed = Math.Clamp(speed, MinSpeed, MaxSpeed);
        Held = new bool[replay.StepCount];
        int i = 0;
        foreach (var step in replay.Steps()) Held[i++] = step.PointerDown;
        _run = Begin();
        if (fromLastLevel && replay.LevelEnds.Count > 0)
        {
            _findingStart = true;
            _seekTo = replay.StepCount;
        }
    }

    ReplayRun Begin()
    {
        _watch = new RideWatch();
        var run = new ReplayRun(_replay, _contentDir);
        run.LevelEndLine += line =>
        {
            if (run.LinesSeen <= _printed) return;
            _printed = run.LinesSeen;
            _onLine?.Invoke(line);
        };
        return run;
    }

    /// <summary>Plays from <paramref name="step"/> on (within the stretch shown).</summary>
    public void Seek(int step)
    {
        step = Math.Clamp(step, First, Length);
        if (step < _run.Position)
        {
            _run.Dispose();
            _run = Begin();
        }
        _seekTo = step;
    }

    /// <summary>One step on, and paused there.</summary>
    public void StepOn()
    {
        Paused = true;
        if (_seekTo == null) StepOnce();
    }

    /// <summary>One step back, and paused there.</summary>
    public void StepBack()
    {
        Paused = true;
        if (_seekTo == null && _run.Position > First) Seek(_run.Position - 1);
    }

    public void Faster() => Speed = Speeds.FirstOrDefault(s => s > Speed + 1e-4f, MaxSpeed);
    public void Slower() => Speed = Speeds.LastOrDefault(s => s < Speed - 1e-4f, MinSpeed);

    /// <summary>
    /// Plays what <paramref name="elapsedTicks"/> of real time (of <paramref name="ticksPerSecond"/>) asks
    /// at the speed chosen; a seek under way instead goes on until <paramref name="seekUntil"/> says stop
    /// (a frame's budget of wall time), and the clock takes up again after it.
    /// </summary>
    public void Advance(long elapsedTicks, long ticksPerSecond, Func<bool> seekUntil)
    {
        if (_clock == null || _clockTicks != ticksPerSecond) (_clock, _clockTicks) = (new FixedStepClock(ticksPerSecond), ticksPerSecond);
        if (_seekTo is { } target)
        {
            while (_run.Position < target && !seekUntil() && StepOnce() && !(_findingStart && FoundStart())) { }
            if (_run.Position >= target || _run.Mismatch != null || _run.AtEnd || (_findingStart && FoundStart()) || (StopAt is { } stop && _run.Position >= stop))
            {
                if (_findingStart)
                {
                    First = _run.Position;
                    _findingStart = false;
                }
                _seekTo = null;
            }
            return;
        }
        int steps = _clock.Advance((long)(elapsedTicks * (double)Speed));
        if (Paused) return;
        for (int i = 0; i < steps && StepOnce(); i++) { }
    }

    /// <summary>The last level's ride has set off: the showing of a best run begins here.</summary>
    bool FoundStart() => _run.LinesSeen >= _replay.LevelEnds.Count - 1 && _watch.Started && _watch.Step == 0;

    bool StepOnce()
    {
        if (StopAt is { } stop && _run.Position >= stop) return false;
        if (!_run.Step()) return false;
        _watch.Update(_run.Session.World);
        return true;
    }

    public void Dispose() => _run.Dispose();
}
