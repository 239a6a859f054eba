using System.Numerics;
using Brightmoor.Platform.Timing;

namespace Brightmoor.Platform.Tweening;

/// <summary>
/// A handle on one running interpolation. The interpolation itself lives in a pooled record that the
/// runner hands out again once the tween is over, so starting and ending tweens allocates nothing in
/// steady play; a handle kept past that point reads as over and its operations do nothing, so an old
/// handle can never reach the tween that reuses the record.
/// <para>
/// Time is counted in the clock's ticks, so a tween of 0.8 s at 60 steps a second ends in its 48th step.
/// A tween whose target (a scene object or a component) is destroyed stops without completing, and a
/// completion whose own component is destroyed is not called: nothing outlives what it belongs to.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenState? _state;
    readonly int _use;

    internal Tween(TweenState state) { _state = state; _use = state.Use; }

    TweenState? State => _state != null && _state.Use == _use ? _state : null;

    /// <summary>Integer identity, unique in the run; 0 for a handle on nothing.</summary>
    public int Id => State?.Id ?? 0;
    /// <summary>What the tween drives, for "kill all tweens on this target".</summary>
    public object? Target => State?.Target;
    public float Duration => State is { } s ? (float)GameTime.ToSeconds(s.DurationTicks) : 0f;
    public float Elapsed => State is { } s ? (float)GameTime.ToSeconds(s.ElapsedTicks) : 0f;
    public float Delay => State is { } s ? (float)GameTime.ToSeconds(s.DelayTicks) : 0f;
    public Ease Ease => State?.Ease ?? TweenRunner.DefaultEase;
    public bool IsAlive => State?.IsAlive == true;
    public bool IsComplete => State?.IsComplete == true;
    /// <summary>How many times the tween plays (1 by default; -1 loops until killed).</summary>
    public int Loops => State?.Loops ?? 0;
    public float Progress => State?.Progress ?? 1f;

    public Tween SetEase(Ease ease) { if (State is { } s) { s.Ease = ease; s.Curve = null; s.AuthoredCurve = null; } return this; }
    /// <summary>An authored curve: progress in, value out.</summary>
    public Tween SetCurve(Func<float, float> curve) { if (State is { } s) { s.Curve = curve; s.AuthoredCurve = null; } return this; }
    /// <summary>An authored curve, evaluated without a delegate of its own.</summary>
    public Tween SetCurve(Curve curve) { if (State is { } s) { s.AuthoredCurve = curve; s.Curve = null; } return this; }
    public Tween SetDelay(float delay) { if (State is { } s) s.DelayTicks = GameTime.ToTicks(delay); return this; }
    public Tween SetLoops(int loops) { if (State is { } s) s.Loops = loops; return this; }
    public Tween OnComplete(Action action) { State?.AddCompletion(action); return this; }
    public Tween OnStart(Action action) { if (State is { } s) s.OnStart += action; return this; }
    /// <summary>Moves the tween on to this much elapsed time (the delay counts as passed).</summary>
    public Tween SetElapsed(float elapsed)
    {
        if (State is { } s) { s.ElapsedTicks = Math.Clamp(GameTime.ToTicks(elapsed), 0, s.DurationTicks); s.DelayTicks = 0; }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => State?.Kill(complete);

    /// <summary>Jumps to the end, applies the end value and runs the completion.</summary>
    public void Complete() => State?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _use == other._use;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _use);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>What a pooled tween drives: a value of its own kind, so that the common tweens need no delegate.</summary>
enum TweenKind { Custom, Float, Int, Vector, Move, MoveLocal, MoveHeight, MoveLocalHeight, Scale, Punch, Shake, GroupAlpha, ImageAlpha, TextAlpha, Anchored }

/// <summary>The pooled record behind a <see cref="Tween"/> handle.</summary>
sealed class TweenState
{
    static int s_nextId;

    /// <summary>Counts the uses of this record; a handle is good while it matches.</summary>
    internal int Use;
    internal int Id;
    internal object? Target;
    internal long DurationTicks, ElapsedTicks, DelayTicks;
    internal Ease Ease;
    internal Func<float, float>? Curve;
    internal Curve? AuthoredCurve;
    internal bool IsAlive, IsComplete, Started;
    internal int Loops, LoopsDone, CreatedFrame;
    internal Action? OnStart;
    Action? _onComplete;
    // Further completions beyond the first (rare), each checked for its owner; the list is kept with the record.
    List<Action>? _moreOnComplete;

    internal TweenKind Kind;
    internal Action<float>? Apply;
    internal Action<int>? SetInt;
    internal Action<Vector3>? SetVector;
    internal SceneObject? Obj;
    internal Component? Widget;
    internal PoseChannel Channel;
    internal Vector3 From, To;
    internal bool HasFrom;
    internal int Vibrato;
    internal float Elasticity;
    internal Vector3[]? Path;
    internal int PathLength;

    internal void Begin(object? target, float duration, int frame)
    {
        Use++;
        Id = Interlocked.Increment(ref s_nextId);
        Target = target;
        DurationTicks = GameTime.ToTicks(duration);
        ElapsedTicks = DelayTicks = 0;
        Ease = TweenRunner.DefaultEase;
        Curve = null;
        AuthoredCurve = null;
        IsAlive = true;
        IsComplete = Started = false;
        Loops = 1;
        LoopsDone = 0;
        CreatedFrame = frame;
        OnStart = null;
        _onComplete = null;
        _moreOnComplete?.Clear();
        Kind = TweenKind.Custom;
        Apply = null;
        SetInt = null;
        SetVector = null;
        Obj = null;
        Widget = null;
        HasFrom = false;
        From = To = default;
    }

    /// <summary>Drops what the record still points at, so a pooled record keeps nothing alive.</summary>
    internal void Release()
    {
        Target = null; Curve = null; AuthoredCurve = null; OnStart = null; _onComplete = null; _moreOnComplete?.Clear();
        Apply = null; SetInt = null; SetVector = null; Obj = null; Widget = null;
    }

    internal void AddCompletion(Action action)
    {
        if (_onComplete == null) _onComplete = action;
        else (_moreOnComplete ??= new()).Add(action);
    }

    internal float Progress => DurationTicks <= 0 ? 1 : (float)((double)ElapsedTicks / DurationTicks);

    internal void Kill(bool complete)
    {
        if (!IsAlive) return;
        if (complete) { Complete(); return; }
        IsAlive = false;
    }

    internal void Complete()
    {
        if (!IsAlive) return;
        ElapsedTicks = DurationTicks;
        Finish();
    }

    float Shape(float t) => Curve != null ? Curve(t) : AuthoredCurve != null ? AuthoredCurve.Evaluate(t) : Easing.Evaluate(Ease, t);

    internal bool TargetGone => Owned.IsGone(Target);

    /// <summary>Advances by <paramref name="dt"/> ticks; false once the tween is over.</summary>
    internal bool Advance(long dt)
    {
        if (!IsAlive) return false;
        if (TargetGone) { IsAlive = false; return false; }
        if (DelayTicks > 0)
        {
            DelayTicks -= dt;
            if (DelayTicks > 0) return true;
            dt = -DelayTicks;
            DelayTicks = 0;
        }
        if (!Started)
        {
            Started = true;
            Owned.Call(OnStart);
            if (!IsAlive) return false;
        }
        ElapsedTicks += dt;
        if (ElapsedTicks >= DurationTicks)
        {
            LoopsDone++;
            if (Loops < 0 || LoopsDone < Loops)
            {
                ElapsedTicks = DurationTicks > 0 ? ElapsedTicks % DurationTicks : 0;
                Drive(Shape(Progress));
                return IsAlive;
            }
            ElapsedTicks = DurationTicks;
            Finish();
            return false;
        }
        Drive(Shape(Progress));
        return IsAlive;
    }

    void Finish()
    {
        if (TargetGone) { IsAlive = false; return; }
        Drive(Shape(1));
        IsAlive = false;
        IsComplete = true;
        Owned.Call(_onComplete);
        if (_moreOnComplete != null)
            for (int i = 0; i < _moreOnComplete.Count; i++) Owned.Call(_moreOnComplete[i]);
    }

    // The start value of a pose or fade is read when the tween first drives it, after its delay.
    void Drive(float p) => TweenKit.Drive(this, p);
}
