using Brightmoor.Platform;
using Brightmoor.Platform.Animation;

/// <summary>
/// The bridge between a thief and its animator: sets the animator's parameters for the thief and
/// passes the animation's grab moment and the end of its victory on to whoever listens.
/// </summary>
public sealed class ThiefAnimationControl : Component
{
    public const string GrabTrigger = "grab";
    public const string VictoryTrigger = "victory";
    public const string ActivatedBool = "activated";

    Animator m_animator = null!;

    /// <summary>The grab animation has reached its grab moment.</summary>
    public event Action? OnGrab;
    /// <summary>The victory animation has ended.</summary>
    public event Action? OnVictoryEnd;

    internal Animator Animator => m_animator;

    protected override void OnCreate() => m_animator = GetComponent<Animator>()!;

    public void TriggerGrab() => m_animator.SetTrigger(GrabTrigger);

    public void TriggerVictory()
    {
        // A grab asked for just before would otherwise play once the celebration is over.
        m_animator.ResetTrigger(GrabTrigger);
        m_animator.SetTrigger(VictoryTrigger);
    }

    /// <summary>Takes the thief out of its idle animation.</summary>
    public void StopIdleAnimation() => m_animator.SetBool(ActivatedBool, true);

    /// <summary>Called by the cue at the grab moment of the grab animation.</summary>
    public void OnAnimationGrab() => OnGrab?.Invoke();

    /// <summary>Called by the cue at the end of the victory animation.</summary>
    public void OnVictoryAnimationEnd() => OnVictoryEnd?.Invoke();
}
