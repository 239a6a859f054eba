/*
 * Runs at most one fade at a time as a routine that writes the image's alpha once a frame,
 * starting from whatever alpha the image has.
 */
using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;

/// <summary>The simpler full-screen fader: the colour alpha of one black image, frame-driven, without callbacks.</summary>
public sealed class ScreenFaderOld : Component
{
    public static ScreenFaderOld? instance;

    public UiImage m_blackScreenImg = null!;
    Routine? m_fadeRoutine;

    /// <summary>
    /// The first live instance keeps the static slot; a later one destroys its whole object, not
    /// just this component.
    /// </summary>
    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            World.DestroyNow(Object);
            return;
        }
        instance = this;
    }

    public void FadeInToBlack(float p_fadeTime)
    {
        StopFadeRoutine();
        m_fadeRoutine = StartRoutine(FadeImageAlpha(m_blackScreenImg.Color.A, 1f, p_fadeTime));
    }

    public void FadeOutToTransparent(float p_fadeTime)
    {
        StopFadeRoutine();
        m_fadeRoutine = StartRoutine(FadeImageAlpha(m_blackScreenImg.Color.A, 0f, p_fadeTime));
    }

    /// <summary>
    /// Leaves the alpha where the fade had got to, so the next fade carries on from there without a
    /// jump.
    /// </summary>
    public void StopFadeRoutine()
    {
        if (m_fadeRoutine != null) StopRoutine(m_fadeRoutine);
        m_fadeRoutine = null;
    }

    public void SetFadeImageAlpha(float p_alpha) => m_blackScreenImg.Color = m_blackScreenImg.Color.WithAlpha(p_alpha);

    /// <summary>
    /// From 0 to 1 over 0.5 s with frames of 0.25 s, this writes 0, 0.5, then 1. A time of zero or
    /// less skips the loop, and so the division, and writes the end value at once.
    /// </summary>
    public IEnumerator FadeImageAlpha(float p_alphaFrom, float p_alphaTo, float p_fadeTime)
    {
        float tm = 0;
        while (tm < p_fadeTime)
        {
            SetFadeImageAlpha(p_alphaFrom + Math.Clamp(tm / p_fadeTime, 0f, 1f) * (p_alphaTo - p_alphaFrom));
            tm += Time.Delta;
            yield return null;
        }
        SetFadeImageAlpha(p_alphaTo);
    }
}
