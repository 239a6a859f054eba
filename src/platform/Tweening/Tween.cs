namespace Brightmoor.Platform.Tweening;

/// <summary>
/// One running interpolation. It owns no knowledge of what it drives: <c>apply</c> is called with the
/// eased progress (0 to 1 for the ordinary curves) every frame it runs, and once with 1 when it ends.
/// </summary>
public sealed class Tween
{
    static int s_nextId;

    /// <summary>Integer identity, unique in the run.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    /// <summary>What the tween drives, for "kill all tweens on this target".</summary>
    public object? Target { get; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = TweenRunner.DefaultEase;
    public Func<float, float>? Curve { get; private set; }
    public bool IsAlive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>How many times the tween plays (1 by default; -1 loops until killed).</summary>
    public int Loops { get; private set; } = 1;
    public bool UsesRealTime { get; private set; }

    const float EndTolerance = 1e-5f;

    readonly Action<float> _apply;
    Action? _onComplete;
    Action? _onStart;
    bool _started;
    int _loopsDone;
    internal int CreatedFrame;
    internal TweenRunner? Runner;

    public Tween(object? target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        _apply = apply;
    }

    public Tween SetEase(Ease ease) { Ease = ease; Curve = null; return this; }
    /// <summary>An authored curve: progress in, value out.</summary>
    public Tween SetCurve(Func<float, float> curve) { Curve = curve; return this; }
    public Tween SetDelay(float delay) { Delay = MathF.Max(0, delay); return this; }
    public Tween SetLoops(int loops) { Loops = loops; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    /// <summary>Moves the tween on to this much elapsed time (the delay counts as passed).</summary>
    public Tween SetElapsed(float elapsed) { Elapsed = Math.Clamp(elapsed, 0, Duration); Delay = 0; return this; }

    public float Progress => Duration <= 0 ? 1 : Elapsed / Duration;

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
        Elapsed = Duration;
        Finish();
    }

    float Shape(float t) => Curve != null ? Curve(t) : Easing.Evaluate(Ease, t);

    /// <summary>Advances by dt seconds; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsAlive) return false;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        if (!_started) { _started = true; _onStart?.Invoke(); if (!IsAlive) return false; }
        Elapsed += dt;
        // Frame steps summed in floats fall a hair short of the duration (48 × 1/60 < 0.8):
        // a tween within a few microseconds of its end ends on that frame.
        if (Elapsed >= Duration - EndTolerance)
        {
            _loopsDone++;
            if (Loops < 0 || _loopsDone < Loops)
            {
                Elapsed = Duration > 0 && Elapsed >= Duration ? Elapsed % Duration : 0;
                _apply(Shape(Duration > 0 ? Elapsed / Duration : 1));
                return IsAlive;
            }
            Elapsed = Duration;
            Finish();
            return false;
        }
        _apply(Shape(Elapsed / Duration));
        return IsAlive;
    }

    void Finish()
    {
        _apply(Shape(1));
        IsAlive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
