using Brightmoor.Platform.Timing;

namespace Brightmoor.Platform.Tweening;

/// <summary>
/// One running interpolation. It owns no knowledge of what it drives: <c>apply</c> is called with the
/// eased progress (0 to 1 for the ordinary curves) every frame it runs, and once with 1 when it ends.
/// Time is counted in the clock's ticks, so a tween of 0.8 s at 60 steps a second ends in its 48th step.
/// A tween whose target (a scene object or a component) is destroyed stops without completing, and a
/// completion whose own component is destroyed is not called: nothing outlives what it belongs to.
/// </summary>
public sealed class Tween
{
    static int s_nextId;

    /// <summary>Integer identity, unique in the run.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    /// <summary>What the tween drives, for "kill all tweens on this target".</summary>
    public object? Target { get; }
    public float Duration => (float)GameTime.ToSeconds(_duration);
    public float Elapsed => (float)GameTime.ToSeconds(_elapsed);
    public float Delay => (float)GameTime.ToSeconds(_delay);
    public Ease Ease { get; private set; } = TweenRunner.DefaultEase;
    public Func<float, float>? Curve { get; private set; }
    public bool IsAlive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>How many times the tween plays (1 by default; -1 loops until killed).</summary>
    public int Loops { get; private set; } = 1;

    readonly Action<float> _apply;
    readonly long _duration;
    long _elapsed, _delay;
    Action? _onComplete, _onStart;
    // Further callbacks beyond the first (rare), kept apart so that each one's owner can be checked.
    List<Action>? _moreOnComplete;
    bool _started;
    int _loopsDone;
    internal int CreatedFrame;

    public Tween(object? target, float duration, Action<float> apply)
    {
        Target = target;
        _duration = GameTime.ToTicks(duration);
        _apply = apply;
    }

    public Tween SetEase(Ease ease) { Ease = ease; Curve = null; return this; }
    /// <summary>An authored curve: progress in, value out.</summary>
    public Tween SetCurve(Func<float, float> curve) { Curve = curve; return this; }
    public Tween SetDelay(float delay) { _delay = GameTime.ToTicks(delay); return this; }
    public Tween SetLoops(int loops) { Loops = loops; return this; }
    public Tween OnComplete(Action action)
    {
        if (_onComplete == null) _onComplete = action;
        else (_moreOnComplete ??= new()).Add(action);
        return this;
    }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    /// <summary>Moves the tween on to this much elapsed time (the delay counts as passed).</summary>
    public Tween SetElapsed(float elapsed) { _elapsed = Math.Clamp(GameTime.ToTicks(elapsed), 0, _duration); _delay = 0; return this; }

    public float Progress => _duration <= 0 ? 1 : (float)((double)_elapsed / _duration);

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete) { Complete(); return; }
        IsAlive = false;
    }

    /// <summary>Jumps to the end, applies the end value and runs the completion.</summary>
    public void Complete()
    {
        if (!IsAlive) return;
        _elapsed = _duration;
        Finish();
    }

    float Shape(float t) => Curve != null ? Curve(t) : Easing.Evaluate(Ease, t);

    /// <summary>True when the tween's target is a scene object or component that has been destroyed.</summary>
    internal bool TargetGone => Gone(Target);

    static bool Gone(object? owner) => owner switch
    {
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    /// <summary>Advances by <paramref name="dt"/> ticks; false once the tween is over.</summary>
    internal bool Advance(long dt)
    {
        if (!IsAlive) return false;
        if (TargetGone) { IsAlive = false; return false; }
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return true;
            dt = -_delay;
            _delay = 0;
        }
        if (!_started)
        {
            _started = true;
            if (_onStart != null && !Gone(_onStart.Target)) _onStart();
            if (!IsAlive) return false;
        }
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            _loopsDone++;
            if (Loops < 0 || _loopsDone < Loops)
            {
                _elapsed = _duration > 0 ? _elapsed % _duration : 0;
                _apply(Shape(Progress));
                return IsAlive;
            }
            _elapsed = _duration;
            Finish();
            return false;
        }
        _apply(Shape(Progress));
        return IsAlive;
    }

    void Finish()
    {
        if (TargetGone) { IsAlive = false; return; }
        _apply(Shape(1));
        IsAlive = false;
        IsComplete = true;
        if (_onComplete != null && !Gone(_onComplete.Target)) _onComplete();
        if (_moreOnComplete != null)
            foreach (var a in _moreOnComplete)
                if (!Gone(a.Target)) a();
    }
}
