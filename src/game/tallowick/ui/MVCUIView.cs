using Brightmoor.Platform;
using Brightmoor.Platform.UI;

namespace Tallowick.UI;

/// <summary>
/// Owns a screen's model copy and makes every change to its widgets. Made at run time by the
/// concrete view's <c>Create</c>; its object ends up a child of the controller, the copy a child of the canvas.
/// </summary>
public abstract class MVCUIView : Component
{
    protected MVCUIModel? _baseAssetModel;
    public bool hasBeenInitialized;

    /// <summary>
    /// The framework's creation: a new object named after the view type with the view on it, a copy of
    /// <paramref name="p_assets"/> put into <paramref name="p_canvas"/> through <see cref="Init"/>, then
    /// <paramref name="p_onCreate"/> with the view.
    /// </summary>
    protected static TView CreateView<TView>(Canvas p_canvas, Template p_assets, Action<TView>? p_onCreate)
        where TView : MVCUIView, new()
    {
        var world = p_canvas.World;
        var view = world.CreateObject(typeof(TView).FullName ?? typeof(TView).Name).AddComponent<TView>();
        var copy = p_assets.Build();
        var model = copy.GetComponent<MVCUIModel>()
            ?? throw new InvalidOperationException($"The template '{p_assets.Name}' has no screen model on its root.");
        view.Init(p_canvas, model);
        p_onCreate?.Invoke(view);
        return view;
    }

    /// <summary>Records the model copy and puts it into the canvas, keeping its layout relative to the canvas.</summary>
    public virtual void Init(Canvas canvas, MVCUIModel assets)
    {
        _baseAssetModel = assets;
        assets.Object.SetParent(canvas.Object, keepWorldPose: false);
        hasBeenInitialized = true;
    }

    /// <summary>Destroys the view's object and the model copy it owns.</summary>
    public virtual void Destroy()
    {
        World.Destroy(Object);
        if (_baseAssetModel != null)
        {
            World.Destroy(_baseAssetModel.Object);
            _baseAssetModel = null;
        }
    }

    /// <summary>Moves the group alpha from where it is towards the target by clamp01(current / fade time).</summary>
    public virtual void FadeLerpUI(float p_currentTime, float p_fadeTime, float p_FadeTarget)
    {
        var group = _baseAssetModel!.ModelCanvasGroup;
        group.Alpha = Lerp(group.Alpha, p_FadeTarget, Fraction(p_currentTime, p_fadeTime));
    }

    public virtual void SetModelGroupAlpha(float p_alpha) => _baseAssetModel!.ModelCanvasGroup.Alpha = p_alpha;

    /// <summary>Sets the black overlay's alpha, keeping its colour.</summary>
    public virtual void SetBlackScreenAlpha(float p_alpha)
    {
        var image = _baseAssetModel!.blackScreen;
        image.Color = image.Color.WithAlpha(p_alpha);
    }

    /// <summary>The same step as <see cref="FadeLerpUI"/> on the black overlay's alpha.</summary>
    public virtual void FadeLerpBlackScreen(float p_currentTime, float p_fadeTime, float p_FadeTarget)
    {
        var image = _baseAssetModel!.blackScreen;
        SetBlackScreenAlpha(Lerp(image.Color.A, p_FadeTarget, Fraction(p_currentTime, p_fadeTime)));
    }

    public virtual void HideUI() => _baseAssetModel!.parentDisplay.SetActive(false);

    public virtual void ShowUI() => _baseAssetModel!.parentDisplay.SetActive(true);

    /// <summary>Draws the screen on top of its siblings.</summary>
    public void MakeLastSibling() => _baseAssetModel!.Object.SiblingIndex = int.MaxValue;

    static float Fraction(float p_current, float p_total) =>
        p_total > 0 ? Math.Clamp(p_current / p_total, 0f, 1f) : 1f;

    static float Lerp(float p_from, float p_to, float p_t) => p_from + (p_to - p_from) * p_t;
}
