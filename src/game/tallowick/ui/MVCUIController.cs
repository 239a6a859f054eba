using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;

namespace Tallowick.UI;

/// <summary>
/// Creates a screen's view on its first frame (<see cref="InstantiateUI"/>), listens to the game
/// through it and tells it what to show. Offers group and black-overlay fades to its screens.
/// </summary>
public abstract class MVCUIController : Component
{
    /// <summary>Called when a fade completes.</summary>
    public delegate void PostFadeFunction();

    /// <summary>Called at the end of <see cref="InitUI"/>.</summary>
    public Action? onUIINstantiated;
    protected MVCUIView? m_mvcUIView;
    protected MVCUIModel? m_mvcUIModel;
    /// <summary>The canvas the screen's model is copied into.</summary>
    public Canvas _canvas = null!;
    /// <summary>Draw order among the canvas's children when shown; -1: last (on top).</summary>
    public int siblingIndex = -1;
    protected Routine? m_fadeToBlackRoutine;

    public MVCUIView? View => m_mvcUIView;
    public MVCUIModel? Model => m_mvcUIModel;

    protected override void OnFirstFrame() => InstantiateUI();

    /// <summary>Creates the screen; every concrete controller does it through its view's <c>Create</c>.</summary>
    public virtual void InstantiateUI() { }

    /// <summary>Records the view and model and makes the view's object a child of <paramref name="p_parent"/>.</summary>
    public void InitUI(MVCUIModel p_newModel, MVCUIView p_newView, SceneObject p_parent)
    {
        m_mvcUIView = p_newView;
        m_mvcUIModel = p_newModel;
        p_newView.Object.SetParent(p_parent, keepWorldPose: true);
        onUIINstantiated?.Invoke();
    }

    /// <summary>Shows the screen and puts it at its draw position among the canvas's children.</summary>
    public virtual void ShowUI()
    {
        m_mvcUIView!.ShowUI();
        if (siblingIndex == -1) m_mvcUIView.MakeLastSibling();
        else m_mvcUIModel!.Object.SiblingIndex = siblingIndex;
    }

    /// <summary>Fades the whole screen's group alpha; several may run at once.</summary>
    public virtual void FadeUI(float p_fadeTime, float p_initAlpha, float p_targetAlpha, PostFadeFunction p_func) =>
        StartRoutine(FadeUIRoutine(p_fadeTime, p_initAlpha, p_targetAlpha, p_func));

    public virtual IEnumerator FadeUIRoutine(float p_fadeTime, float p_initAlpha, float p_targetAlpha, PostFadeFunction p_func)
    {
        float tm = 0;
        while (tm <= p_fadeTime)
        {
            tm += Time.Delta;
            m_mvcUIView!.SetModelGroupAlpha(p_initAlpha + (p_targetAlpha - p_initAlpha) * Clamp01(tm, p_fadeTime));
            yield return null;
        }
        m_mvcUIView!.SetModelGroupAlpha(p_targetAlpha);
        p_func();
    }

    /// <summary>Fades the black overlay, replacing a black fade already running.</summary>
    public virtual void FadeToBlack(float p_fadeTime, float p_initAlpha, float p_FadeTarget, PostFadeFunction p_func)
    {
        if (m_fadeToBlackRoutine != null) StopRoutine(m_fadeToBlackRoutine);
        m_fadeToBlackRoutine = StartRoutine(FadeBlackRoutine(p_fadeTime, p_initAlpha, p_FadeTarget, p_func));
    }

    public virtual void FadeOutFromBlack(float p_fadeTime, PostFadeFunction p_func) => FadeToBlack(p_fadeTime, 1f, 0f, p_func);

    public virtual IEnumerator FadeBlackRoutine(float p_fadeTime, float p_initAlpha, float p_FadeTarget, PostFadeFunction p_func)
    {
        float tm = 0;
        while (tm <= p_fadeTime)
        {
            tm += Time.Delta;
            m_mvcUIView!.SetBlackScreenAlpha(p_initAlpha + (p_FadeTarget - p_initAlpha) * Clamp01(tm, p_fadeTime));
            yield return null;
        }
        m_mvcUIView!.SetBlackScreenAlpha(p_FadeTarget);
        p_func();
    }

    /// <summary>Stops the black fade in progress, if any; it starts nothing.</summary>
    public void RestartFadeToBlack()
    {
        if (m_fadeToBlackRoutine != null) StopRoutine(m_fadeToBlackRoutine);
    }

    /// <summary>Hides the screen and clears its black overlay.</summary>
    public virtual void HideUI()
    {
        m_mvcUIView!.HideUI();
        m_mvcUIView.SetBlackScreenAlpha(0f);
    }

    /// <summary>Moves the parent of the model's display object under <paramref name="p_newParent"/>.</summary>
    public virtual void SetParent(SceneObject p_newParent) =>
        m_mvcUIModel!.parentDisplay.Parent!.SetParent(p_newParent, keepWorldPose: false);

    static float Clamp01(float p_time, float p_total) => p_total > 0 ? Math.Clamp(p_time / p_total, 0f, 1f) : 1f;
}
