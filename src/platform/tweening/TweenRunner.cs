namespace Brightmoor.Platform.Tweening;

/// <summary>
/// Runs the world's tweens once per frame, in the order they were started. The records behind the
/// tweens are pooled: one that is over goes back to the pool at the end of the frame's tween phase.
/// </summary>
public sealed class TweenRunner
{
    public const Ease DefaultEase = Ease.OutQuad;

    readonly List<TweenState> _tweens = new();
    readonly List<TweenState> _added = new();
    readonly Stack<TweenState> _pool = new();
    bool _stepping;
    int _frame;

    public int Count => _tweens.Count + _added.Count;

    /// <summary>Records made in all: it stops growing once the pool covers the tweens that run at once.</summary>
    public int Made { get; private set; }

    /// <summary>Makes records and list room for <paramref name="count"/> tweens running at once, so that starting that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        _tweens.EnsureCapacity(count);
        _added.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        for (; Made < count; Made++) _pool.Push(new TweenState());
    }

    internal TweenState Rent(object? target, float duration)
    {
        if (!_pool.TryPop(out var s)) { s = new TweenState(); Made++; }
        s.Begin(target, duration, _frame);
        if (_stepping) _added.Add(s); else _tweens.Add(s);
        return s;
    }

    /// <summary>Starts a tween that calls <paramref name="apply"/> with its eased progress.</summary>
    public Tween Start(object? target, float duration, Action<float> apply)
    {
        var s = Rent(target, duration);
        s.Apply = apply;
        return new Tween(s);
    }

    /// <summary>A float from one value to another; <paramref name="set"/> receives the current value.</summary>
    public Tween Float(object? target, float from, float to, float duration, Action<float> set)
    {
        var s = Rent(target, duration);
        s.Kind = TweenKind.Float;
        s.Apply = set;
        s.From.X = from;
        s.To.X = to;
        return new Tween(s);
    }

    /// <summary>Kills every live tween on <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsAlive && ReferenceEquals(_tweens[i].Target, target)) { _tweens[i].Kill(complete); n++; }
        for (int i = 0; i < _added.Count; i++)
            if (_added[i].IsAlive && ReferenceEquals(_added[i].Target, target)) { _added[i].Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// Kills every live tween whose target is <paramref name="obj"/> or one of its components
    /// (a fade targets its widget, a move its object); returns how many.
    /// </summary>
    public int KillAllOnObject(SceneObject obj, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsAlive && IsOn(_tweens[i].Target, obj)) { _tweens[i].Kill(complete); n++; }
        for (int i = 0; i < _added.Count; i++)
            if (_added[i].IsAlive && IsOn(_added[i].Target, obj)) { _added[i].Kill(complete); n++; }
        return n;
    }

    static bool IsOn(object? target, SceneObject obj) =>
        ReferenceEquals(target, obj) || (target is Component c && ReferenceEquals(c.Object, obj));

    /// <summary>Completes every live tween on <paramref name="target"/>.</summary>
    public int CompleteAll(object target) => KillAll(target, complete: true);

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (t.IsAlive && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added) if (t.IsAlive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Step(long dt, int frame)
    {
        _frame = frame;
        _stepping = true;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsAlive && t.CreatedFrame < frame) t.Advance(dt);
        }
        _stepping = false;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsAlive) _tweens[w++] = t;
            else { t.Release(); _pool.Push(t); }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _tweens.AddRange(_added);
        _added.Clear();
    }

    internal void SetFrame(int frame) => _frame = frame;
}
