namespace Brightmoor.Platform.Animation;

public enum ParameterKind { Trigger, Bool, Float, Int }

internal struct Parameter
{
    public string Name;
    public ParameterKind Kind;
    public bool Flag;
    public float Number;
    public int Whole;
}

internal enum ConditionKind { Triggered, BoolIs, Above, Below, Equal, NotEqual }

internal readonly record struct Condition(ConditionKind Kind, int Parameter, float Threshold, bool Flag, int Whole);

/// <summary>
/// A move from one state to another (or from any state, see <see cref="PoseLayer.FromAnyState"/>):
/// taken on the first frame on which all its conditions hold and, with an exit time, the source
/// state has played at least that far. The triggers it tests are consumed when it is taken.
/// </summary>
public sealed class PoseTransition
{
    readonly Animator _animator;
    internal readonly List<Condition> Conditions = new(2);

    /// <summary>The state it moves to.</summary>
    public PoseState Target { get; }
    /// <summary>Seconds over which the source fades out as the target fades in (0 cuts).</summary>
    public float BlendSeconds { get; set; }
    /// <summary>Normalised time of the source state, counted over its passes (1 = the end of the first), before which the move waits; NaN for none.</summary>
    public float ExitTime { get; set; } = float.NaN;
    /// <summary>Normalised time at which the target starts.</summary>
    public float TargetOffset { get; set; }
    /// <summary>For a move from any state: whether it may restart its target while the target plays.</summary>
    public bool CanRestartTarget { get; set; }

    internal PoseTransition(Animator animator, PoseState target, float blendSeconds)
    {
        _animator = animator;
        Target = target;
        BlendSeconds = MathF.Max(0, blendSeconds);
    }

    public PoseTransition WhenTriggered(string trigger)
    {
        Conditions.Add(new Condition(ConditionKind.Triggered, _animator.Declare(trigger, ParameterKind.Trigger), 0, false, 0));
        return this;
    }

    public PoseTransition When(string boolean, bool value = true)
    {
        Conditions.Add(new Condition(ConditionKind.BoolIs, _animator.Declare(boolean, ParameterKind.Bool), 0, value, 0));
        return this;
    }

    /// <summary>A float (or an int declared beforehand) greater than <paramref name="threshold"/>.</summary>
    public PoseTransition WhenAbove(string number, float threshold)
    {
        Conditions.Add(new Condition(ConditionKind.Above, _animator.DeclareNumber(number), threshold, false, 0));
        return this;
    }

    /// <summary>A float (or an int declared beforehand) less than <paramref name="threshold"/>.</summary>
    public PoseTransition WhenBelow(string number, float threshold)
    {
        Conditions.Add(new Condition(ConditionKind.Below, _animator.DeclareNumber(number), threshold, false, 0));
        return this;
    }

    public PoseTransition WhenEqual(string integer, int value)
    {
        Conditions.Add(new Condition(ConditionKind.Equal, _animator.Declare(integer, ParameterKind.Int), 0, false, value));
        return this;
    }

    public PoseTransition WhenNotEqual(string integer, int value)
    {
        Conditions.Add(new Condition(ConditionKind.NotEqual, _animator.Declare(integer, ParameterKind.Int), 0, false, value));
        return this;
    }

    /// <summary>Waits until the source state has played to <paramref name="normalisedTime"/> (1: its end).</summary>
    public PoseTransition AtExit(float normalisedTime = 1f)
    {
        ExitTime = normalisedTime;
        return this;
    }

    public PoseTransition StartingAt(float normalisedOffset)
    {
        TargetOffset = normalisedOffset;
        return this;
    }

    public PoseTransition RestartsTarget(bool value = true)
    {
        CanRestartTarget = value;
        return this;
    }
}

/// <summary>A state of a layer: a clip played at a speed, with the moves out of it.</summary>
public sealed class PoseState
{
    internal readonly List<PoseTransition> OwnTransitions = new(2);
    internal int PhaseParameterIndex = -1;

    public string Name { get; }
    /// <summary>The clip; none holds the layer's pose below (the rest pose on the base layer).</summary>
    public PoseClip? Clip { get; set; }
    /// <summary>Playback speed relative to the clip's own.</summary>
    public float Speed { get; set; } = 1f;
    public PoseLayer Layer { get; }
    /// <summary>The float parameter added to this state's normalised time (a phase offset), or none.</summary>
    public string? PhaseParameter { get; private set; }

    internal PoseState(PoseLayer layer, string name, PoseClip? clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
    }

    /// <summary>Seconds of one pass at this state's speed.</summary>
    public float PassSeconds => (Clip?.Length ?? 1f) / MathF.Max(1e-4f, MathF.Abs(Speed));

    public IReadOnlyList<PoseTransition> Transitions => OwnTransitions;

    /// <summary>Adds a move to <paramref name="target"/>; give it conditions or an exit time.</summary>
    public PoseTransition To(PoseState target, float blendSeconds = 0.1f)
    {
        var t = new PoseTransition(Layer.Animator, target, blendSeconds);
        OwnTransitions.Add(t);
        return t;
    }

    /// <summary>Offsets the state's phase by the float parameter <paramref name="floatParameter"/>, so that models sharing a clip need not move in step.</summary>
    public PoseState PhaseFrom(string floatParameter)
    {
        PhaseParameter = floatParameter;
        PhaseParameterIndex = Layer.Animator.Declare(floatParameter, ParameterKind.Float);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// One state machine of an animator. Layers are mixed in order; each lies over the ones below by its
/// weight, on the parts its clips touch.
/// </summary>
public sealed class PoseLayer
{
    internal readonly List<PoseState> States = new(4);
    internal readonly List<PoseTransition> AnyState = new(2);

    // Play-back: the state playing (or blended to) and, during a blend, the one fading out.
    internal Slot Current, Previous;
    internal bool Blending;
    internal float BlendElapsed, BlendDuration;
    internal int DrivenFrame = -1;

    public Animator Animator { get; }
    public string Name { get; }
    public int Index { get; }
    internal float WeightValue;
    public float Weight => WeightValue;
    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public PoseState? DefaultState { get; set; }

    internal PoseLayer(Animator animator, string name, int index, float weight)
    {
        Animator = animator;
        Name = name;
        Index = index;
        WeightValue = Math.Clamp(weight, 0f, 1f);
    }

    public IReadOnlyList<PoseState> StateList => States;
    public IReadOnlyList<PoseTransition> AnyStateTransitions => AnyState;

    public PoseState AddState(string name, PoseClip? clip = null)
    {
        var s = new PoseState(this, name, clip);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>A move that can be taken from whichever state plays (checked before the state's own moves, even during a blend).</summary>
    public PoseTransition FromAnyState(PoseState target, float blendSeconds = 0.1f)
    {
        var t = new PoseTransition(Animator, target, blendSeconds);
        AnyState.Add(t);
        return t;
    }

    public PoseState? FindState(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A state playing: normalised time counted over passes, and where the cue scan stands.</summary>
internal struct Slot
{
    public PoseState? State;
    public float Time;
    public float CueFrom;
    public bool Fresh;
}
