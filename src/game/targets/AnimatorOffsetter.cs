using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Timing;

/// <summary>Gives a character's idle a random phase, so characters sharing one idle do not move in step.</summary>
public sealed class AnimatorOffsetter : Component
{
    public const string IdleOffsetParameter = "idleOffset";

    public Animator m_animator = null!;

    protected override void OnFirstFrame() => StartRoutine(SetOffsetRoutine());

    IEnumerator SetOffsetRoutine()
    {
        yield return Wait.EndOfFrame;
        m_animator.SetFloat(IdleOffsetParameter, World.Random.Range(0f, 1f));
    }
}
