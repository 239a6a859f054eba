using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;

namespace Brightmoor.Platform.Timeline;

/// <summary>A stretch of a track, from <see cref="Start"/> (included) to <see cref="End"/> (excluded), in seconds.</summary>
public readonly record struct TimeRange(float Start, float End)
{
    public bool Contains(float time) => time >= Start && time < End;
}

/// <summary>Keeps its bound scene object active within its ranges and inactive outside them.</summary>
public sealed class ActiveRangeTrack : TimelineTrack
{
    readonly List<TimeRange> _ranges = new();

    public ActiveRangeTrack(string streamName) : base(streamName) { }

    public override Type BindingType => typeof(SceneObject);
    public IReadOnlyList<TimeRange> Ranges => _ranges;
    public override float End { get { float e = 0; foreach (var r in _ranges) e = MathF.Max(e, r.End); return e; } }

    public ActiveRangeTrack AddRange(float start, float end)
    {
        _ranges.Add(new TimeRange(start, end));
        return this;
    }

    internal override void Evaluate(TimelinePlayer player, object? binding, float time, bool jumped, ref int memo)
    {
        if (binding is not SceneObject target || !target.IsAlive) return;
        bool on = false;
        for (int i = 0; i < _ranges.Count && !on; i++) on = _ranges[i].Contains(time);
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}

/// <summary>A range of an <see cref="AnimatorTrack"/> that holds an animator layer in a state.</summary>
public readonly record struct AnimatorStateClip(float Start, float End, string State, int Layer, float StartOffset);

/// <summary>A point of an <see cref="AnimatorTrack"/> that sets an animator trigger.</summary>
public readonly record struct AnimatorTriggerCue(float Time, string Trigger);

/// <summary>
/// Drives a bound <see cref="Animator"/>: within a state range the layer plays that state at the
/// timeline's own pace (it holds when the timeline freezes and follows a jump); trigger cues set
/// a trigger once as the playhead passes. Outside the ranges the animator runs by itself.
/// </summary>
public sealed class AnimatorTrack : TimelineTrack
{
    readonly List<AnimatorStateClip> _states = new();
    readonly List<AnimatorTriggerCue> _triggers = new();

    public AnimatorTrack(string streamName) : base(streamName) { }

    public override Type BindingType => typeof(Animator);
    public IReadOnlyList<AnimatorStateClip> States => _states;
    public IReadOnlyList<AnimatorTriggerCue> Triggers => _triggers;

    public override float End
    {
        get
        {
            float e = 0;
            foreach (var s in _states) e = MathF.Max(e, s.End);
            foreach (var t in _triggers) e = MathF.Max(e, t.Time);
            return e;
        }
    }

    /// <summary>Holds <paramref name="layer"/> in <paramref name="state"/> from start to end, starting at a normalised offset.</summary>
    public AnimatorTrack AddState(float start, float end, string state, int layer = 0, float startOffset = 0f)
    {
        _states.Add(new AnimatorStateClip(start, end, state, layer, startOffset));
        return this;
    }

    public AnimatorTrack AddTrigger(float time, string trigger)
    {
        int i = _triggers.Count;
        while (i > 0 && _triggers[i - 1].Time > time) i--;
        _triggers.Insert(i, new AnimatorTriggerCue(time, trigger));
        return this;
    }

    internal override void Evaluate(TimelinePlayer player, object? binding, float time, bool jumped, ref int memo)
    {
        if (binding is not Animator animator || !animator.IsAlive) { memo = -1; return; }
        int found = -1;
        for (int i = 0; i < _states.Count; i++)
            if (time >= _states[i].Start && time < _states[i].End) found = i;
        if (found >= 0)
        {
            var clip = _states[found];
            var state = animator.FindState(clip.State, clip.Layer);
            if (state == null) player.WarnOnce(this, clip.State, $"Animator on '{animator.Name}' has no state '{clip.State}' on layer {clip.Layer}.");
            else
            {
                float normalised = clip.StartOffset + (time - clip.Start) * state.Speed / (state.Clip?.Length ?? 1f);
                animator.Drive(state, normalised, continuous: !jumped && memo == found);
            }
        }
        memo = found;
    }

    internal override int CueCount => _triggers.Count;
    internal override float CueTime(int index) => _triggers[index].Time;

    internal override void FireCue(TimelinePlayer player, object? binding, int index)
    {
        if (binding is Animator animator && animator.IsAlive) animator.SetTrigger(_triggers[index].Trigger);
    }
}

/// <summary>A range of a <see cref="CameraShotTrack"/> that shows one virtual camera.</summary>
public readonly record struct CameraShot(float Start, float End, VirtualCamera Camera)
{
    public bool Contains(float time) => time >= Start && time < End;
}

/// <summary>
/// Camera shots, like a director's cut list. Bound to a <see cref="CameraBrain"/>, each shot
/// overrides the brain's choice within its range; where two shots overlap the later one blends in
/// over the overlap; outside every shot the brain goes back to its priorities. Unbound, a shot raises
/// its camera's priority by <see cref="PriorityBoost"/> within its range instead.
/// </summary>
public sealed class CameraShotTrack : TimelineTrack
{
    /// <summary>The stream name a camera track is listed under unless given another.</summary>
    public const string DefaultStream = "Camera Shots";
    const int MaxRaisedShots = 31;

    readonly List<CameraShot> _shots = new();

    /// <summary>Added to a shot's camera priority while it shows, when no brain is bound.</summary>
    public int PriorityBoost = 100;

    public CameraShotTrack(string streamName = DefaultStream) : base(streamName) { }

    public override Type BindingType => typeof(CameraBrain);
    public IReadOnlyList<CameraShot> Shots => _shots;
    public override float End { get { float e = 0; foreach (var s in _shots) e = MathF.Max(e, s.End); return e; } }

    public CameraShotTrack AddShot(float start, float end, VirtualCamera camera)
    {
        _shots.Add(new CameraShot(start, end, camera));
        return this;
    }

    internal override int InitialMemo => 0;

    internal override void Evaluate(TimelinePlayer player, object? binding, float time, bool jumped, ref int memo)
    {
        if (binding is CameraBrain brain)
        {
            if (!brain.IsAlive) return;
            int to = -1, from = -1;
            for (int i = 0; i < _shots.Count; i++)
            {
                if (!_shots[i].Contains(time) || !_shots[i].Camera.Exists()) continue;
                if (to < 0 || _shots[i].Start >= _shots[to].Start) { from = to; to = i; }
                else if (from < 0 || _shots[i].Start > _shots[from].Start) from = i;
            }
            if (to >= 0)
            {
                float weight = 1f;
                if (from >= 0)
                {
                    float overlapEnd = MathF.Min(_shots[from].End, _shots[to].End);
                    float span = overlapEnd - _shots[to].Start;
                    weight = span > 1e-5f ? Math.Clamp((time - _shots[to].Start) / span, 0f, 1f) : 1f;
                }
                brain.SetOverride(from >= 0 ? _shots[from].Camera : null, _shots[to].Camera, weight);
                memo = 1;
            }
            else if (memo == 1)
            {
                brain.ClearOverride();
                memo = 0;
            }
            return;
        }
        if (binding != null) return;
        // Unbound: raise the priorities of the shots that show (one bit of memory per shot).
        int count = Math.Min(_shots.Count, MaxRaisedShots);
        for (int i = 0; i < count; i++)
        {
            var shot = _shots[i];
            bool show = shot.Contains(time);
            bool raised = (memo & (1 << i)) != 0;
            if (show == raised || !shot.Camera.Exists()) continue;
            shot.Camera.Priority += show ? PriorityBoost : -PriorityBoost;
            memo ^= 1 << i;
        }
    }

    internal override void Release(object? binding, ref int memo)
    {
        if (binding is CameraBrain brain)
        {
            if (memo == 1 && brain.IsAlive) brain.ClearOverride();
        }
        else if (binding == null)
        {
            for (int i = 0; i < Math.Min(_shots.Count, MaxRaisedShots); i++)
                if ((memo & (1 << i)) != 0 && _shots[i].Camera.Exists()) _shots[i].Camera.Priority -= PriorityBoost;
        }
        memo = 0;
    }
}

/// <summary>A point of a <see cref="CueTrack"/>: the operation to call and an optional text argument.</summary>
public readonly record struct TimelineSignal(float Time, string Operation, string? Argument = null);

/// <summary>
/// Signals: at each point, the named operation is called once as the playhead passes it, on the
/// bound component, or on every component of the bound scene object that has it. A jump of the
/// playhead skips the signals it jumps over.
/// </summary>
public sealed class CueTrack : TimelineTrack
{
    readonly List<TimelineSignal> _signals = new();

    public CueTrack(string streamName) : base(streamName) { }

    public override Type BindingType => typeof(Component);
    public override bool Accepts(object? value) => value is null or Component or SceneObject;
    public IReadOnlyList<TimelineSignal> Signals => _signals;
    public override float End { get { float e = 0; foreach (var s in _signals) e = MathF.Max(e, s.Time); return e; } }

    public CueTrack AddSignal(float time, string operation, string? argument = null)
    {
        int i = _signals.Count;
        while (i > 0 && _signals[i - 1].Time > time) i--;
        _signals.Insert(i, new TimelineSignal(time, operation, argument));
        return this;
    }

    internal override int CueCount => _signals.Count;
    internal override float CueTime(int index) => _signals[index].Time;

    internal override void FireCue(TimelinePlayer player, object? binding, int index)
    {
        var s = _signals[index];
        bool called = binding switch
        {
            Component c when c.IsAlive => OperationCalls.Call(c, s.Operation, s.Argument),
            SceneObject o when o.IsAlive => OperationCalls.CallOnObject(o, s.Operation, s.Argument) > 0,
            _ => false,
        };
        if (!called) player.WarnOnce(this, s.Operation, $"Signal '{s.Operation}' on stream '{StreamName}' of '{player.Name}' has no receiver.");
    }

    internal override void PrepareCues(object? binding)
    {
        foreach (var s in _signals)
        {
            if (binding is Component c) OperationCalls.Prepare(c.GetType(), s.Operation, s.Argument);
            else if (binding is SceneObject o)
                foreach (var component in o.Components) OperationCalls.Prepare(component.GetType(), s.Operation, s.Argument);
        }
    }
}
