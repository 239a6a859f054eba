using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Animation;

/// <summary>
/// Plays procedural clips on a model built from primitives: named parameters (triggers, booleans,
/// floats, ints), layers of states with moves between them on conditions, blends, and cues that call
/// named operations on the components of this object. It steps in the late per-frame step, after
/// game code, routines and tweens have set its parameters for the frame, and writes the pose to
/// the model's parts there.
/// </summary>
/// <example>
/// <code>
/// var animator = model.AddComponent&lt;Animator&gt;();
/// var idle = animator.AddState("idle", idleClip).PhaseFrom("idleOffset");
/// var run = animator.AddState("run", runClip);
/// var grab = animator.AddState("grab", grabClip);   // grabClip.AddCue(0.5f, "OnAnimationGrab")
/// idle.To(run, 0.2f).When("activated");
/// run.To(grab, 0.1f).WhenTriggered("grab");
/// grab.To(run, 0.2f).AtExit(1f);
/// animator.BaseLayer.FromAnyState(victory, 0.2f).WhenTriggered("victory");
/// </code>
/// </example>
public sealed class Animator : Component
{
    readonly List<PoseLayer> _layers = new(2);
    Parameter[] _params = new Parameter[8];
    int _paramCount;
    readonly Dictionary<string, int> _paramIndex = new();
    readonly List<(PoseClip clip, int cue)> _pendingCues = new(8);
    PoseMixer? _mixer;
    List<string>? _warned;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed = 1f;

    /// <summary>Raised for every cue reached, before its operation is called on this object's components.</summary>
    public event Action<Animator, ClipCue>? CueReached;

    public Animator()
    {
        _layers.Add(new PoseLayer(this, "Base", 0, 1f));
    }

    // ---- building ------------------------------------------------------------------------------

    public PoseLayer BaseLayer => _layers[0];
    public IReadOnlyList<PoseLayer> Layers => _layers;

    /// <summary>Adds a layer on top of the others.</summary>
    public PoseLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new PoseLayer(this, name, _layers.Count, weight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public PoseState AddState(string name, PoseClip? clip = null) => BaseLayer.AddState(name, clip);

    public void AddTrigger(string name) => Declare(name, ParameterKind.Trigger);
    public void AddBool(string name, bool initial = false) { int i = Declare(name, ParameterKind.Bool); if (i >= 0) _params[i].Flag = initial; }
    public void AddFloat(string name, float initial = 0f) { int i = Declare(name, ParameterKind.Float); if (i >= 0) _params[i].Number = initial; }
    public void AddInt(string name, int initial = 0) { int i = Declare(name, ParameterKind.Int); if (i >= 0) _params[i].Whole = initial; }

    internal int Declare(string name, ParameterKind kind)
    {
        if (_paramIndex.TryGetValue(name, out int i))
        {
            if (_params[i].Kind != kind) Log.Warning($"Animator parameter '{name}' is a {_params[i].Kind}, not a {kind}.");
            return i;
        }
        if (_paramCount == _params.Length) Array.Resize(ref _params, _paramCount * 2);
        _params[_paramCount] = new Parameter { Name = name, Kind = kind };
        _paramIndex[name] = _paramCount;
        return _paramCount++;
    }

    /// <summary>An existing float or int, or a new float.</summary>
    internal int DeclareNumber(string name) =>
        _paramIndex.TryGetValue(name, out int i) && _params[i].Kind == ParameterKind.Int ? i : Declare(name, ParameterKind.Float);

    // ---- parameters ----------------------------------------------------------------------------

    public bool HasParameter(string name) => _paramIndex.ContainsKey(name);

    public ParameterKind? KindOf(string name) => _paramIndex.TryGetValue(name, out int i) ? _params[i].Kind : null;

    /// <summary>Sets a trigger; it stays set until a move that tests it is taken (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) { int i = Find(name, ParameterKind.Trigger); if (i >= 0) _params[i].Flag = true; }
    public void ResetTrigger(string name) { int i = Find(name, ParameterKind.Trigger); if (i >= 0) _params[i].Flag = false; }
    public bool IsTriggerSet(string name) { int i = Find(name, ParameterKind.Trigger); return i >= 0 && _params[i].Flag; }

    public void SetBool(string name, bool value) { int i = Find(name, ParameterKind.Bool); if (i >= 0) _params[i].Flag = value; }
    public bool GetBool(string name) { int i = Find(name, ParameterKind.Bool); return i >= 0 && _params[i].Flag; }

    public void SetFloat(string name, float value) { int i = Find(name, ParameterKind.Float); if (i >= 0) _params[i].Number = value; }
    public float GetFloat(string name) { int i = Find(name, ParameterKind.Float); return i >= 0 ? _params[i].Number : 0f; }

    public void SetInt(string name, int value) { int i = Find(name, ParameterKind.Int); if (i >= 0) _params[i].Whole = value; }
    public int GetInt(string name) { int i = Find(name, ParameterKind.Int); return i >= 0 ? _params[i].Whole : 0; }

    int Find(string name, ParameterKind kind)
    {
        if (_paramIndex.TryGetValue(name, out int i))
        {
            if (_params[i].Kind == kind) return i;
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is a {_params[i].Kind}, not a {kind}.");
            return -1;
        }
        WarnOnce(name, $"Animator on '{Name}' has no parameter '{name}'.");
        return -1;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new List<string>();
        if (_warned.Contains(key)) return;
        _warned.Add(key);
        Log.Warning(message);
    }

    // ---- layers and play-back ------------------------------------------------------------------

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= (uint)_layers.Count) { Log.Warning($"Animator on '{Name}' has no layer {layer}."); return; }
        _layers[layer].WeightValue = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Count ? _layers[layer].WeightValue : 0f;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>The state named <paramref name="stateName"/> on a layer (-1: the first layer that has one).</summary>
    public PoseState? FindState(string stateName, int layer = 0)
    {
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var s = _layers[i].FindState(stateName);
                if (s != null) return s;
            }
            return null;
        }
        return (uint)layer < (uint)_layers.Count ? _layers[layer].FindState(stateName) : null;
    }

    /// <summary>
    /// Switches a layer to a state at once, at normalised time <paramref name="normalisedStartOffset"/>
    /// (0 its start, 0.5 half way). Layer -1 takes the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalisedStartOffset = 0f) =>
        Enter(stateName, layer, normalisedStartOffset, 0f);

    /// <summary>Blends a layer to a state over <paramref name="seconds"/>.</summary>
    public void BlendTo(string stateName, float seconds, int layer = 0, float normalisedStartOffset = 0f) =>
        Enter(stateName, layer, normalisedStartOffset, seconds);

    void Enter(string stateName, int layer, float offset, float blend)
    {
        var state = FindState(stateName, layer);
        if (state == null) { Log.Warning($"Animator on '{Name}' has no state '{stateName}' on layer {layer}."); return; }
        Enter(state.Layer, state, offset, blend);
    }

    void Enter(PoseLayer layer, PoseState state, float offset, float blend)
    {
        if (blend > 0 && layer.Current.State != null)
        {
            layer.Previous = layer.Current;
            layer.Blending = true;
            layer.BlendElapsed = 0;
            layer.BlendDuration = blend;
        }
        else
        {
            layer.Blending = false;
            layer.Previous = default;
        }
        layer.Current = new Slot { State = state, Time = offset, Fresh = true, CueFrom = offset + PhaseOffset(state) };
    }

    /// <summary>
    /// Holds a layer in a state at a normalised time for this frame (a sequencer driving it): the
    /// layer neither advances nor moves on by itself this frame. <paramref name="continuous"/> says the
    /// time follows on from the previous frame's, so cues passed on the way are reached.
    /// </summary>
    internal void Drive(PoseState state, float normalisedTime, bool continuous)
    {
        var layer = state.Layer;
        layer.DrivenFrame = World?.Time.Frame ?? 0;
        if (!continuous || layer.Current.State != state || layer.Blending) Enter(layer, state, normalisedTime, 0f);
        else layer.Current.Time = normalisedTime;
    }

    // ---- read-outs -----------------------------------------------------------------------------

    /// <summary>The base layer's state (the target, during a blend).</summary>
    public PoseState? CurrentState => _layers[0].Current.State;
    public string CurrentStateName => _layers[0].Current.State?.Name ?? "";
    /// <summary>The base layer's normalised time, counted over passes (2.25: a quarter into the third pass).</summary>
    public float NormalisedTime => _layers[0].Current.Time;

    public PoseState? GetCurrentState(int layer) => (uint)layer < (uint)_layers.Count ? _layers[layer].Current.State : null;
    public float GetNormalisedTime(int layer) => (uint)layer < (uint)_layers.Count ? _layers[layer].Current.Time : 0f;
    public bool IsBlending(int layer = 0) => (uint)layer < (uint)_layers.Count && _layers[layer].Blending;
    public bool IsInState(string stateName, int layer = 0) => GetCurrentState(layer)?.Name == stateName;

    /// <summary>Every clip of every state, each once.</summary>
    public void GetClips(List<PoseClip> into)
    {
        for (int l = 0; l < _layers.Count; l++)
        {
            var states = _layers[l].States;
            for (int s = 0; s < states.Count; s++)
            {
                var clip = states[s].Clip;
                if (clip != null && !into.Contains(clip)) into.Add(clip);
            }
        }
    }

    public PoseClip? FindClip(string clipName)
    {
        for (int l = 0; l < _layers.Count; l++)
        {
            var states = _layers[l].States;
            for (int s = 0; s < states.Count; s++)
                if (states[s].Clip?.Name == clipName) return states[s].Clip;
        }
        return null;
    }

    // ---- stepping ------------------------------------------------------------------------------

    protected override void OnLateFrame() => Evaluate(Time.Delta);

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/>, takes due moves, calls the cues reached and writes the pose.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (Object == null) return;
        _mixer ??= new PoseMixer(Object);
        float dt = deltaSeconds * Speed;
        int frame = World?.Time.Frame ?? -2;
        for (int i = 0; i < _layers.Count; i++) StepLayer(_layers[i], dt, frame);

        if (_pendingCues.Count > 0) CallCues();
        if (!Object.IsAlive) return;

        _mixer.BeginFrame();
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.WeightValue <= 0 || layer.Current.State == null) continue;
            _mixer.BeginLayer();
            if (layer.Blending)
            {
                float p = layer.BlendDuration > 0 ? Math.Clamp(layer.BlendElapsed / layer.BlendDuration, 0f, 1f) : 1f;
                Sample(ref layer.Previous, 1f - p);
                Sample(ref layer.Current, p);
            }
            else Sample(ref layer.Current, 1f);
            _mixer.EndLayer(layer.WeightValue);
        }
        _mixer.Write();
    }

    void StepLayer(PoseLayer layer, float dt, int frame)
    {
        if (layer.Current.State == null)
        {
            if (layer.DefaultState == null) return;
            Enter(layer, layer.DefaultState, 0f, 0f);
        }
        bool driven = layer.DrivenFrame == frame;
        if (!driven)
        {
            Advance(ref layer.Current, dt);
            if (layer.Blending)
            {
                Advance(ref layer.Previous, dt);
                layer.BlendElapsed += dt;
                if (layer.BlendElapsed >= layer.BlendDuration - 1e-5f)
                {
                    layer.Blending = false;
                    layer.Previous = default;
                }
            }
        }
        bool fires = layer.WeightValue > 0;
        ScanCues(ref layer.Current, fires);
        if (layer.Blending) ScanCues(ref layer.Previous, fires);
        if (!driven) TryMoves(layer);
    }

    static void Advance(ref Slot slot, float dt)
    {
        var s = slot.State!;
        slot.Time += dt * s.Speed / (s.Clip?.Length ?? 1f);
    }

    float PhaseOffset(PoseState s) => s.PhaseParameterIndex >= 0 ? _params[s.PhaseParameterIndex].Number : 0f;

    void ScanCues(ref Slot slot, bool fires)
    {
        var state = slot.State!;
        float to = slot.Time + PhaseOffset(state);
        float from = slot.CueFrom;
        bool inclusive = slot.Fresh;
        slot.Fresh = false;
        slot.CueFrom = to;
        var clip = state.Clip;
        if (!fires || clip == null || clip.Cues.Count == 0 || to < from) return;
        var cues = clip.Cues;
        if (!clip.Loops)
        {
            for (int c = 0; c < cues.Count; c++)
                if (InWindow(cues[c].At, from, to, inclusive)) _pendingCues.Add((clip, c));
            return;
        }
        int first = (int)MathF.Floor(from), last = (int)MathF.Floor(to);
        if (last - first > 8) first = last - 8; // a huge step reaches each cue a bounded number of times
        for (int pass = first; pass <= last; pass++)
            for (int c = 0; c < cues.Count; c++)
                if (InWindow(pass + cues[c].At, from, to, inclusive)) _pendingCues.Add((clip, c));
    }

    static bool InWindow(float x, float from, float to, bool inclusive) =>
        (x > from || (inclusive && x >= from)) && x <= to;

    void TryMoves(PoseLayer layer)
    {
        var any = layer.AnyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target == layer.Current.State && !t.CanRestartTarget) continue;
            if (Holds(t, layer.Current.Time)) { Take(layer, t); return; }
        }
        if (layer.Blending) return; // a state's own moves wait for the blend into it to end
        var own = layer.Current.State!.OwnTransitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], layer.Current.Time)) { Take(layer, own[i]); return; }
        }
    }

    bool Holds(PoseTransition t, float sourceTime)
    {
        if (!float.IsNaN(t.ExitTime) && sourceTime < t.ExitTime - 1e-5f) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            ref var p = ref _params[c.Parameter];
            float number = p.Kind == ParameterKind.Int ? p.Whole : p.Number;
            bool ok = c.Kind switch
            {
                ConditionKind.Triggered => p.Flag,
                ConditionKind.BoolIs => p.Flag == c.Flag,
                ConditionKind.Above => number > c.Threshold,
                ConditionKind.Below => number < c.Threshold,
                ConditionKind.Equal => p.Whole == c.Whole,
                ConditionKind.NotEqual => p.Whole != c.Whole,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(PoseLayer layer, PoseTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Kind == ConditionKind.Triggered) _params[conditions[i].Parameter].Flag = false;
        Enter(layer, t.Target, t.TargetOffset, t.BlendSeconds);
    }

    void CallCues()
    {
        // Handlers may play states or set parameters; those take effect from here on.
        for (int i = 0; i < _pendingCues.Count; i++)
        {
            var (clip, index) = _pendingCues[i];
            var cue = clip.Cues[index];
            CueReached?.Invoke(this, cue);
            if (!Object.IsAlive) break;
            int called = OperationCalls.CallOnObject(Object, cue.Operation, cue.Argument);
            if (called == 0 && CueReached == null)
                WarnOnce("cue:" + cue.Operation, $"Cue '{cue.Operation}' of clip '{clip.Name}' on '{Name}' has no receiver.");
        }
        _pendingCues.Clear();
    }

    void Sample(ref Slot slot, float weight)
    {
        var state = slot.State!;
        var motion = state.Clip?.Motion;
        if (motion == null || weight <= 0) return;
        float t = slot.Time + PhaseOffset(state);
        float phase = state.Clip!.Loops ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        motion(new Pose(_mixer!, weight), phase);
    }
}
