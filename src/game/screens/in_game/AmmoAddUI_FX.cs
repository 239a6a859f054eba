using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// The floating label with the signed ammunition change: shows "+$12" or "-$5" in the settings'
/// gain or loss colour, rises and fades. Pooled: its returner sends it back.
/// </summary>
public sealed class AmmoAddUI_FX : Component
{
    public UiText m_text = null!;
    /// <summary>How far the label rises, in local (layout) units.</summary>
    public float m_maxHeight = 2f;
    /// <summary>Rise and fade time, seconds.</summary>
    public float m_animationDuration = 2f;
    /// <summary>Space kept clear between one label's text and the next.</summary>
    public const float Gap = 8f;
    Tween? m_moveTween;

    /// <summary>The height of the label's text line, in layout units.</summary>
    public float LineHeight => m_text.FontSize;

    /// <summary>How far the label has risen so far.</summary>
    public float Risen => GetComponent<RectBox>() is { } box ? box.AnchoredPosition.Y : Object.LocalPosition.Y;

    /// <summary>Risen far enough that a new label at the start spot cannot touch it.</summary>
    public bool Clear => !Object.ActiveSelf || Risen >= LineHeight + Gap;
    Tween? m_fadeTween;

    public void StartAnimation(int p_value)
    {
        StopTweens();
        m_text.Text = p_value > 0 ? MoneyText.Gain.For(p_value) : MoneyText.Loss.For(-(long)p_value);
        var colors = GameManager.instance.gameSettings.cashSettings.AmmoAddFXColors;
        m_text.Color = colors[p_value > 0 ? 0 : 1];

        // An even rise: every label moves at one speed, so the space between two stays what it was
        // when the second appeared (an easing that slows would let the next catch up).
        // A layout element's local height is its anchored y.
        var box = GetComponent<RectBox>();
        if (box != null)
        {
            var to = box.AnchoredPosition + new Vector2(0, m_maxHeight);
            m_moveTween = box.MoveAnchoredTo(to, m_animationDuration).SetEase(Ease.Linear);
        }
        else
        {
            m_moveTween = Object.MoveLocalHeightTo(Object.LocalPosition.Y + m_maxHeight, m_animationDuration).SetEase(Ease.Linear);
        }
        m_fadeTween = m_text.FadeAlpha(0f, m_animationDuration).SetEase(Ease.OutCubic);
    }

    // Back in the pool: ready to be shown again from the start.
    protected override void OnDisabled()
    {
        StopTweens();
        if (m_text != null) m_text.Color = m_text.Color.WithAlpha(1f);
        Object.LocalPosition = Vector3.Zero;
        var box = GetComponent<RectBox>();
        if (box != null) box.AnchoredPosition = Vector2.Zero;
    }

    void StopTweens()
    {
        m_moveTween?.Kill();
        m_fadeTween?.Kill();
        m_moveTween = m_fadeTween = null;
    }
}
