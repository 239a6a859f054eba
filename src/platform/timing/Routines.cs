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
            if (s_waits.Count < KeptWaits) s_waits[seconds] = w;
            return w;
        }
    }

    // Sized for every duration it keeps, so that a new one never grows it.
    static readonly Dictionary<float, WaitSeconds> s_waits = new(KeptWaits);
    const int KeptWaits = 512;

    sealed class EndOfFrameMarker { }
}

/// <summary>Resume once this many seconds of game time have passed since the yield.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>
/// A handle on a routine running on a component; yield it from another routine to wait for it.
/// The routine's record is pooled and used again once the routine is over: a handle kept past that
/// point reads as done and stops nothing.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    readonly RoutineState? _state;
    readonly int _use;

    internal Routine(RoutineState state) { _state = state; _use = state.Use; }

    internal RoutineState? State => _state != null && _state.Use == _use && !_state.IsDone ? _state : null;

    public bool IsDone => State == null;

    public bool Equals(Routine other) => ReferenceEquals(_state, other._state) && _use == other._use;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(_state, _use);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The pooled record behind a <see cref="Routine"/> handle.</summary>
sealed class RoutineState
{
    internal int Use;
    internal Component Owner = null!;
    // The innermost body runs; the bodies it was nested in wait below it (the stack is kept with the record).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal long WakeAt;
    internal Routine Awaiting;
    internal bool AtEndOfFrame;
    internal int LastFrame;
    internal bool IsDone;

    internal void Begin(Component owner, IEnumerator body, int frame)
    {
        Use++;
        Owner = owner;
        Top = body;
        Outer?.Clear();
        WakeAt = 0;
        Awaiting = default;
        AtEndOfFrame = false;
        LastFrame = frame;
        IsDone = false;
    }

    internal void Release() { Owner = null!; Top = null; Outer?.Clear(); Awaiting = default; }
}

/// <summary>Steps routines: started ones run their first step at once, then resume in the routine phase of each frame.</summary>
public sealed class RoutineRunner
{
    readonly List<RoutineState> _running = new();
    readonly List<RoutineState> _startedDuring = new();
    readonly Stack<RoutineState> _pool = new();
    readonly GameTime _time;
    bool _stepping;

    internal RoutineRunner(GameTime time) { _time = time; }

    public int Count => _running.Count;

    /// <summary>Records made in all: it stops growing once the pool covers the routines that run at once.</summary>
    public int Made { get; private set; }

    /// <summary>Makes records and list room for <paramref name="count"/> routines running at once, so that starting that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        _running.EnsureCapacity(count);
        _startedDuring.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        for (; Made < count; Made++) _pool.Push(new RoutineState());
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        if (!_pool.TryPop(out var r)) { r = new RoutineState(); Made++; }
        r.Begin(owner, body, _time.Frame);
        var handle = new Routine(r);
        if (!owner.Object._live)
        {
            Brightmoor.Platform.Logging.Log.Warning($"Routine could not be started because the object '{owner.Name}' is inactive.");
            Finish(r);
            return handle;
        }
        Advance(r);
        if (r.IsDone) Finish(r);
        else if (_stepping) _startedDuring.Add(r);
        else _running.Add(r);
        return handle;
    }

    // A routine over before it was ever listed goes straight back to the pool.
    void Finish(RoutineState r)
    {
        r.IsDone = true;
        if (_stepping) _startedDuring.Add(r);
        else { r.Release(); _pool.Push(r); }
    }

    public void Stop(Routine routine) { if (routine.State is { } r) r.IsDone = true; }

    public void StopAllOf(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _startedDuring) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running) if (r.Owner?.Object == obj) r.IsDone = true;
        foreach (var r in _startedDuring) if (r.Owner?.Object == obj) r.IsDone = true;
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
            if (!r.Awaiting.IsDone) continue;
            if (_time.Ticks < r.WakeAt) continue;
            Advance(r);
        }
        _stepping = false;
        _running.AddRange(_startedDuring);
        _startedDuring.Clear();
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone) _running[w++] = r;
            else { r.Release(); _pool.Push(r); }
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    void Advance(RoutineState r)
    {
        r.LastFrame = _time.Frame;
        r.Awaiting = default;
        r.AtEndOfFrame = false;
        r.WakeAt = 0;
        while (!r.IsDone)
        {
            var top = r.Top!;
            bool more = top.MoveNext();
            if (r.IsDone) return;
            if (!more)
            {
                if (r.Outer is not { Count: > 0 }) { r.Top = null; r.IsDone = true; return; }
                r.Top = r.Outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w: r.WakeAt = _time.TicksAfter(w.Duration); return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Awaiting = other; return;
                case IEnumerator nested: (r.Outer ??= new()).Push(top); r.Top = nested; continue;
                default:
                    if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { r.AtEndOfFrame = true; return; }
                    return; // any other value waits a frame
            }
        }
    }
}
