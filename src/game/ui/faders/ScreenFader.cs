using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// A full-screen fader over a canvas group (0 clear, 1 solid) with a choice of loading screens.
/// Fades are either frame-driven (linear) or value tweens (the tween facility's default curve);
/// every fade first stops the one in progress, whose callback then never runs.
/// </summary>
public sealed class ScreenFader : Component
{
    public enum LoadingScreen { Null = 0, CarRace = 1, GameLoad = 2 }

    public static ScreenFader? instance;

    public CanvasGroup m_canvasGroup = null!;
    Routine? m_fadeRoutine;
    /// <summary>The loading screens, in the order of <see cref="LoadingScreen"/> values 1, 2, …</summary>
    public CanvasGroup[] loadingScreenGroups = Array.Empty<CanvasGroup>();
    bool m_isActive;

    /// <summary>True while a tween-driven fade runs, and after <see cref="FadeToSolid"/> until another fade completes.</summary>
    public bool isActive => m_isActive;

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            World.DestroyNow(Object);
            return;
        }
        instance = this;
        m_isActive = false;
    }

    public void FadeInToBlack(float p_fadeTime, Action? p_onComplete = null, LoadingScreen p_loadScreen = LoadingScreen.Null)
    {
        StopFadeRoutine();
        ResetLoadingScreens();
        ShowLoadingScreen(p_loadScreen);
        m_fadeRoutine = StartRoutine(FadeGroupAlpha(m_canvasGroup.Alpha, 1f, p_fadeTime, p_onComplete));
    }

    public void FadeOutToTransparent(float p_fadeTime, Action? p_onComplete = null)
    {
        StopFadeRoutine();
        m_fadeRoutine = StartRoutine(FadeGroupAlpha(m_canvasGroup.Alpha, 0f, p_fadeTime, p_onComplete));
    }

    public void FadeOutToTransparentForcedBlack(float p_fadeTime, Action? p_onComplete = null) =>
        FadeOutToTransparent(p_fadeTime, p_onComplete);

    /// <summary>Tweens to solid; the fader stays active afterwards.</summary>
    public void FadeToSolid(float p_fadeTime, Action? p_onDone = null, LoadingScreen p_loadScreen = LoadingScreen.Null)
    {
        StopFadeRoutine();
        ResetLoadingScreens();
        ShowLoadingScreen(p_loadScreen);
        BeginTweenFade();
        m_canvasGroup.FadeAlpha(1f, p_fadeTime).OnComplete(() => Owned.Call(p_onDone));
    }

    /// <summary>
    /// Tweens to solid over <paramref name="p_fadeTime"/> × <paramref name="p_durationRatio"/>, calls
    /// <paramref name="p_onMidProgress"/>, holds <paramref name="p_midWait"/> seconds, then tweens to
    /// clear over the rest of the fade time and calls <paramref name="p_onDone"/>.
    /// </summary>
    public void FadeToSolidThenClear(float p_fadeTime, Action? p_onDone = null, Action? p_onMidProgress = null,
        float p_durationRatio = 0.5f, float p_midWait = 0f, LoadingScreen p_loadScreen = LoadingScreen.Null)
    {
        StopFadeRoutine();
        ResetLoadingScreens();
        ShowLoadingScreen(p_loadScreen);
        BeginTweenFade();
        m_canvasGroup.FadeAlpha(1f, p_fadeTime * p_durationRatio).OnComplete(() =>
        {
            Owned.Call(p_onMidProgress);
            // The hold is the clearing tween's delay: it lives on the group, so a newer fade cancels it too.
            m_canvasGroup.FadeAlpha(0f, p_fadeTime * (1f - p_durationRatio)).SetDelay(p_midWait).OnComplete(() =>
            {
                Owned.Call(p_onDone);
                m_isActive = false;
            });
        });
    }

    /// <summary>Tweens to clear, from solid when <paramref name="p_forceAlpha"/> is set, else from where the alpha is.</summary>
    public void FadetoClear(float p_fadeTime, Action? p_onDone = null, Action? p_onStart = null, bool p_forceAlpha = false)
    {
        StopFadeRoutine();
        BeginTweenFade();
        if (p_forceAlpha) m_canvasGroup.Alpha = 1f;
        Owned.Call(p_onStart);
        m_canvasGroup.FadeAlpha(0f, p_fadeTime).OnComplete(() =>
        {
            Owned.Call(p_onDone);
            m_isActive = false;
        });
    }

    /// <summary>Stops the frame-driven fade and every tween on the group's object; the alpha stays where it is.</summary>
    public void StopFadeRoutine()
    {
        if (m_fadeRoutine != null) StopRoutine(m_fadeRoutine);
        m_fadeRoutine = null;
        World.Tweens.KillAllOnObject(m_canvasGroup.Object);
    }

    public void ResetLoadingScreens()
    {
        foreach (var group in loadingScreenGroups) group.Object.SetActive(false);
    }

    public void ShowLoadingScreen(LoadingScreen p_loadScreen)
    {
        if (p_loadScreen != LoadingScreen.Null) loadingScreenGroups[(int)p_loadScreen - 1].Object.SetActive(true);
    }

    /// <summary>Clears the screen quickly when a level resets with the fader still showing.</summary>
    public void ScreenFadeLevelReset()
    {
        StopFadeRoutine();
        if (m_canvasGroup.Alpha > 0f) FadeOutToTransparent(0.3f);
    }

    /// <summary>Frame-driven, linear: the first frame shows <paramref name="p_alphaFrom"/> itself.</summary>
    public IEnumerator FadeGroupAlpha(float p_alphaFrom, float p_alphaTo, float p_fadeTime, Action? p_onComplete)
    {
        float tm = 0;
        while (tm < p_fadeTime)
        {
            m_canvasGroup.Alpha = p_alphaFrom + Math.Clamp(tm / p_fadeTime, 0f, 1f) * (p_alphaTo - p_alphaFrom);
            tm += Time.Delta;
            yield return null;
        }
        m_canvasGroup.Alpha = p_alphaTo;
        Owned.Call(p_onComplete);
        m_isActive = false;
    }

    // Drawn over the fader's siblings while it fades.
    void BeginTweenFade()
    {
        Object.SiblingIndex = int.MaxValue;
        m_isActive = true;
    }
}
