using System.Collections;

namespace Brightmoor.Platform.Timing;

/// <summary>What a routine may yield: <c>null</c> waits a frame, the rest are below.</summary>
public static class Wait
{
    /// <summary>Resume after the frame's late steps, before destruction at the end of the frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    /// <summary>A wait of that many seconds. Waits are immutable, so the common durations are shared rather than made anew.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        lock (s_waits)
        {
            if (s_waits.TryGetValue(seconds, out var w)) return w;
            w = new WaitSeconds(seconds);
            if (s_waits.Count < 512) s_waits[seconds] = w;
            return w;
        }
    }

    static readonly Dictionary<float, WaitSeconds> s_waits = new();

    sealed class EndOfFrameMarker { }
}

/// <summary>Resume once this many seconds of game time have passed since the yield.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>A routine running on a component; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal long WakeAt;
    internal Routine? Awaiting;
    internal bool AtEndOfFrame;
    internal int LastFrame;
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
}

/// <summary>Steps routines: started ones run their first step at once, then resume in the routine phase of each frame.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _running = new();
    readonly List<Routine> _startedDuring = new();
    readonly GameTime _time;
    bool _stepping;

    internal RoutineRunner(GameTime time) { _time = time; }

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { LastFrame = _time.Frame };
        if (!owner.Object._live)
        {
            Brightmoor.Platform.Logging.Log.Warning($"Routine could not be started because the object '{owner.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        Advance(r);
        if (!r.IsDone)
        {
            if (_stepping) _startedDuring.Add(r); else _running.Add(r);
        }
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAllOf(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _startedDuring) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running) if (r.Owner.Object == obj) r.IsDone = true;
        foreach (var r in _startedDuring) if (r.Owner.Object == obj) r.IsDone = true;
    }

    /// <summary>The routine phase: resumes every routine whose wait is over (not those started in this frame).</summary>
    internal void StepFrame() => Step(endOfFrame: false);
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    void Step(bool endOfFrame)
    {
        _stepping = true;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && r.LastFrame == _time.Frame) continue;
            if (r.Awaiting != null && !r.Awaiting.IsDone) continue;
            if (_time.Ticks < r.WakeAt) continue;
            Advance(r);
        }
        _stepping = false;
        _running.AddRange(_startedDuring);
        _startedDuring.Clear();
        _running.RemoveAll(static r => r.IsDone);
    }

    void Advance(Routine r)
    {
        r.LastFrame = _time.Frame;
        r.Awaiting = null;
        r.AtEndOfFrame = false;
        r.WakeAt = 0;
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool more;
            more = top.MoveNext();
            if (r.IsDone) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w: r.WakeAt = _time.TicksAfter(w.Duration); return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Awaiting = other; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default:
                    if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { r.AtEndOfFrame = true; return; }
                    return; // any other value waits a frame
            }
        }
    }
}
