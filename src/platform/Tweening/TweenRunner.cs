namespace Brightmoor.Platform.Tweening;

/// <summary>Runs the world's tweens once per frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    public const Ease DefaultEase = Ease.OutQuad;

    readonly List<Tween> _tweens = new();
    readonly List<Tween> _added = new();
    bool _stepping;
    int _frame;

    public int Count => _tweens.Count + _added.Count;

    /// <summary>Starts a tween that calls <paramref name="apply"/> with its eased progress.</summary>
    public Tween Start(object? target, float duration, Action<float> apply)
    {
        var t = new Tween(target, duration, apply) { CreatedFrame = _frame };
        if (_stepping) _added.Add(t); else _tweens.Add(t);
        return t;
    }

    /// <summary>A float from one value to another; <paramref name="set"/> receives the current value.</summary>
    public Tween Float(object? target, float from, float to, float duration, Action<float> set)
        => Start(target, duration, p => set(p == 1f ? to : from + (to - from) * p));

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
        _tweens.RemoveAll(static t => !t.IsAlive);
        _tweens.AddRange(_added);
        _added.Clear();
    }

    internal void SetFrame(int frame) => _frame = frame;
}
