using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>The pooled payment text of a money maker: "+ $20" rising and fading over the target.</summary>
public sealed class MoneyMakerFX : Component
{
    public WorldText m_text = null!;
    /// <summary>Rise in local units.</summary>
    public float m_maxHeight = 2f;
    /// <summary>Rise and fade time, seconds.</summary>
    public float m_animationDuration = 2f;
    Rgba m_startColor;
    Tween? m_moveTween;
    Tween? m_fadeTween;
    // Made with the object: a payment hands the same setter to its fade.
    readonly Action<float> m_setAlpha;

    public MoneyMakerFX() => m_setAlpha = a => m_text.Alpha = a;

    protected override void OnCreate() => m_startColor = m_text.Color;

    public void StartAnimation(int p_value)
    {
        StopTweens();
        m_moveTween = Object.MoveLocalHeightTo(Object.LocalPosition.Y + m_maxHeight, m_animationDuration).SetEase(Ease.OutCubic);
        m_text.Text = MoneyText.Payment.For(p_value);
        m_fadeTween = World.Tweens.Float(m_text, m_text.Alpha, 0f, m_animationDuration, m_setAlpha).SetEase(Ease.OutCubic);
    }

    // Back in the pool: ready to rise again from its new place.
    protected override void OnDisabled()
    {
        StopTweens();
        Object.LocalPosition = Vector3.Zero;
        m_text.Color = m_startColor;
    }

    void StopTweens()
    {
        m_moveTween?.Kill();
        m_fadeTween?.Kill();
        m_moveTween = m_fadeTween = null;
    }
}
