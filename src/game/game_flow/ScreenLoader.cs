using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// The full-screen overlay that hides level changes: fades to solid (showing a loading screen) or to
/// clear, completing through a callback. A repeated fade in the same direction continues the running one.
/// </summary>
public sealed class ScreenLoader : Component
{
    public enum LoadState { Clear = 0, FadeSolid = 1, Solid = 2, FadeClear = 3 }
    public enum LoadingScreen { Black = 0, TallowickLogo = 1, White = 2 }

    public static ScreenLoader? Instance { get; private set; }
    public static event Action<float>? OnLoadScreenUpdate;

    public CanvasGroup m_canvasGroup = null!;
    public LoadScreenItem[] m_loadingScreenItems = Array.Empty<LoadScreenItem>();
    public UiText? m_fpsCounterTxt;
    public bool m_showFPS;
    public float m_fpsUpdate = 0.5f;
    public double m_nextFPSupdate;
    LoadState m_currentLoadState = LoadState.Clear;
    Tween? m_currentFadeTween;

    public LoadState currentLoadState => m_currentLoadState;

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            World.DestroyNow(Object);
            return;
        }
        Instance = this;
        m_currentLoadState = LoadState.Clear;
        if (m_showFPS && m_fpsCounterTxt != null) m_fpsCounterTxt.Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!m_showFPS || Time.Now < m_nextFPSupdate) return;
        m_nextFPSupdate = Time.After(m_fpsUpdate);
        if (m_fpsCounterTxt != null && Time.Delta > 0)
            m_fpsCounterTxt.Text = ((int)MathF.Round(1f / Time.Delta, MidpointRounding.ToEven)).ToString();
    }

    public void FadeToSolid(float p_fadeTime, Action? p_onComplete = null, LoadingScreen p_loadScreen = LoadingScreen.Black)
        => Fade(p_fadeTime, p_onComplete, 1f, LoadState.FadeSolid, LoadState.Solid, "FadeSolidCancelled", p_loadScreen);

    public void FadeToClear(float p_fadeTime, Action? p_onComplete = null)
        => Fade(p_fadeTime, p_onComplete, 0f, LoadState.FadeClear, LoadState.Clear, "FadeClearCancelled", LoadingScreen.Black);

    public void FadeToClearIfSolid(float p_fadeTime = 0.5f, Action? p_onComplete = null)
    {
        if (m_currentLoadState == LoadState.Solid) FadeToClear(p_fadeTime, p_onComplete);
        else Owned.Call(p_onComplete);
    }

    public void FadeToSolidThenClear(float p_fadeTime, Action? p_onSolidComplete = null, Action? p_onClearComplete = null,
        float p_durationRatio = 0.5f, float p_midWait = 0f, LoadingScreen p_loadScreen = LoadingScreen.Black)
    {
        float clearTime = p_fadeTime * (1 - p_durationRatio);
        // The clear phase starts once the solid phase has settled at Solid, so that it reads FadeClear
        // while it runs and a further request continues it instead of racing it.
        Fade(p_fadeTime * p_durationRatio, p_onSolidComplete, 1f, LoadState.FadeSolid, LoadState.Solid, "FadeSolidCancelled", p_loadScreen, () =>
        {
            if (p_midWait <= 0) FadeToClear(clearTime, p_onClearComplete);
            else World.Tweens.Start(this, p_midWait, static _ => { }).OnComplete(() => FadeToClear(clearTime, p_onClearComplete));
        });
    }

    public void InstantSetToSolid(LoadingScreen p_loadScreen = LoadingScreen.Black)
    {
        CancelFadeTo(LoadState.FadeSolid);
        // A fade to clear left running would take the overlay away again after this.
        CancelFadeTo(LoadState.FadeClear);
        ResetLoadingScreens();
        ShowLoadingScreen(p_loadScreen);
        m_canvasGroup.Alpha = 1f;
        m_currentLoadState = LoadState.Solid;
    }

    public void InstantSetToClear()
    {
        CancelFadeTo(LoadState.FadeSolid);
        CancelFadeTo(LoadState.FadeClear);
        m_canvasGroup.Alpha = 0f;
        m_currentLoadState = LoadState.Clear;
    }

    void CancelFadeTo(LoadState p_going)
    {
        if (m_currentLoadState == p_going && m_currentFadeTween is { IsAlive: true } live) live.Kill();
    }

    public void ShowLoadingScreen(LoadingScreen p_loadScreen)
    {
        var item = m_loadingScreenItems[(int)p_loadScreen];
        item.Object.SetActive(true);
        item.RegisterLoadScreenUpdate();
    }

    public void ResetLoadingScreens()
    {
        foreach (var item in m_loadingScreenItems) item.Object.SetActive(false);
    }

    public static void OnLoadReceiveUpdate(float p_val) => OnLoadScreenUpdate?.Invoke(p_val);

    void Fade(float p_time, Action? p_callback, float p_alpha, LoadState p_going, LoadState p_target, string p_cancelLabel, LoadingScreen p_screen, Action? p_then = null)
    {
        m_canvasGroup.Object.SetActive(true);

        float f = 0f;
        if (m_currentLoadState == p_going && m_currentFadeTween is { IsAlive: true } running)
        {
            f = running.Duration > 0 ? running.Elapsed / running.Duration : 1f;
            running.Kill();
            Log.Error(string.Format("{0}:Tween:{1} id:{2}", Object.Name, p_cancelLabel, running.Id));
        }
        else if (IsOpposite(p_going) && m_currentFadeTween is { IsAlive: true } reversed)
        {
            // A reversal: the opposite fade stops where it is (its callback is dropped) and the new fade
            // starts from the current opacity, so two fades never drive the overlay at once.
            reversed.Kill();
            Log.Warning(string.Format("{0}:Tween:{1} id:{2} reversed", Object.Name, p_going == LoadState.FadeSolid ? "FadeClearCancelled" : "FadeSolidCancelled", reversed.Id));
        }

        if (p_target == LoadState.Solid)
        {
            ResetLoadingScreens();
            ShowLoadingScreen(p_screen);
        }

        if (p_target == m_currentLoadState)
        {
            Complete(p_callback, p_target, p_then);
            return;
        }

        float from = m_canvasGroup.Alpha;
        var group = m_canvasGroup;
        m_currentFadeTween = World.Tweens.Float(group, from, p_alpha, p_time, v => group.Alpha = v)
            .SetElapsed(f * p_time)
            .OnComplete(() => Complete(p_callback, p_target, p_then));
        m_currentLoadState = p_going;
    }

    bool IsOpposite(LoadState p_going) =>
        (p_going == LoadState.FadeSolid && m_currentLoadState == LoadState.FadeClear) ||
        (p_going == LoadState.FadeClear && m_currentLoadState == LoadState.FadeSolid);

    // The caller's callback is dropped when the caller has gone meanwhile (a level unloaded mid-fade).
    void Complete(Action? p_callback, LoadState p_target, Action? p_then = null)
    {
        Owned.Call(p_callback);
        m_currentLoadState = p_target;
        if (p_target == LoadState.Clear) m_canvasGroup.Object.SetActive(false);
        p_then?.Invoke();
    }
}

/// <summary>The root of one loading screen, with an optional load bar.</summary>
public sealed class LoadScreenItem : Component
{
    public UiImage? m_imgLoadBar;

    public void RegisterLoadScreenUpdate() => ScreenLoader.OnLoadScreenUpdate += OnUpdateLoad;

    public void OnUpdateLoad(float p_val)
    {
        Log.Debug("loaditem update");
        if (m_imgLoadBar != null) m_imgLoadBar.FillAmount = p_val;
    }

    protected override void OnEnabled() => OnUpdateLoad(0);

    protected override void OnDisabled() => ScreenLoader.OnLoadScreenUpdate -= OnUpdateLoad;
}
