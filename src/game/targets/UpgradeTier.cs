using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// One tier of a target: picks one of its looks when it is first shown, fills the progress bar and
/// punches the model's scale on every hit, and springs the model in when an upgrade shows it.
/// </summary>
public sealed class UpgradeTier : Component
{
    const float HitPunchDuration = 0.5f;
    const float UpgradePunchDuration = 1f;
    const int PunchVibrato = 10;
    const float PunchElasticity = 1f;
    public const string UpgradeTrigger = "upgrade";

    /// <summary>The visible model of this tier: the chosen look.</summary>
    public SceneObject m_meshTransform = null!;
    /// <summary>Progress fill towards the next tier; may be absent.</summary>
    public UiImage? m_upradeImage;
    public float m_hitTweenMagnitude = 0.1f;
    public float m_upgradeTweenMagnitude = 1f;
    /// <summary>The tier's animator, found among its children; may be absent.</summary>
    Animator? m_animator;
    Tween? m_hitTween;
    Tween? m_upgradeTween;
    Vector3 m_startScale;
    /// <summary>The target's burst played when an upgrade shows this tier; may be absent.</summary>
    public ParticleEffect? m_upgradeBurst;
    /// <summary>Alternative looks of this tier, all inactive in the scene.</summary>
    public SceneObject[] m_variationsObj = Array.Empty<SceneObject>();
    int m_variationIndex;

    public int VariationIndex => m_variationIndex;

    // Made once, at level load, so that a hit allocates nothing.
    Action<float>? _applyHitPunch;

    /// <summary>Makes the hit punch's step and the money maker's loop before play.</summary>
    internal void Prepare()
    {
        _applyHitPunch ??= ApplyHitPunch;
        GetComponent<MoneyMaker>()?.Prepare();
    }

    // Swings about the rest scale rather than the scale of the moment, which an appearance
    // punch still running would otherwise leave behind when this punch ends.
    void ApplyHitPunch(float p_progress) => m_meshTransform.LocalScale =
        m_startScale + Vector3.One * m_hitTweenMagnitude * TweenKit.PunchFactor(p_progress, PunchVibrato, PunchElasticity);

    protected override void OnCreate()
    {
        m_animator = GetComponentInChildren<Animator>();
        if (m_variationsObj.Length > 0)
        {
            m_variationIndex = World.Random.Range(0, m_variationsObj.Length);
            m_meshTransform = m_variationsObj[m_variationIndex];
            m_meshTransform.SetActive(true);
        }
        // A hit can land in the frame the tier is shown, before its first frame.
        if (m_meshTransform != null) m_startScale = m_meshTransform.LocalScale;
    }

    protected override void OnFirstFrame()
    {
        if (m_meshTransform != null) m_startScale = m_meshTransform.LocalScale;
    }

    /// <summary>Sets the progress fill to <paramref name="p_val"/> and plays the hit punch.</summary>
    public void DoValueHit(float p_val)
    {
        if (m_upradeImage != null) m_upradeImage.FillAmount = p_val;
        DoHitPunch();
    }

    /// <summary>A small punch of the model's scale; a new hit restarts it from the rest scale.</summary>
    public void DoHitPunch()
    {
        if (m_hitTween != null)
        {
            m_hitTween.Value.Kill();
            m_meshTransform.LocalScale = m_startScale;
        }
        _applyHitPunch ??= ApplyHitPunch;
        m_hitTween = World.Tweens.Start(m_meshTransform, HitPunchDuration, _applyHitPunch).SetEase(Ease.Linear);
        m_meshTransform.GetComponent<HitReaction>()?.Play();
    }

    /// <summary>The appearance punch: the new model collapses and springs back.</summary>
    public void DoUpgradePunch()
    {
        m_upgradeTween?.Kill();
        m_upgradeTween = m_meshTransform.Punch(PoseChannel.Scale, Vector3.One * -m_upgradeTweenMagnitude,
            UpgradePunchDuration, PunchVibrato, PunchElasticity);
        m_animator?.SetTrigger(UpgradeTrigger);
        m_upgradeBurst?.GetComponent<EffectTint>()?.Tint();
        m_upgradeBurst?.Play();
    }
}
