using Brightmoor.Platform;
using Brightmoor.Platform.UI;

namespace Tallowick.UI;

/// <summary>
/// A screen's widgets: the root component of a screen's template. A concrete model names its widgets;
/// the view that owns the copy makes every change to them.
/// </summary>
public abstract class MVCUIModel : Component
{
    CanvasGroup? _canvasGroup;
    /// <summary>The object whose active flag shows or hides the screen.</summary>
    public SceneObject parentDisplay = null!;
    /// <summary>A full-screen overlay whose colour alpha darkens the screen.</summary>
    public UiImage blackScreen = null!;

    /// <summary>Alpha and interactivity of the whole screen.</summary>
    public CanvasGroup ModelCanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>()!;

    protected override void OnCreate() => _canvasGroup = GetComponent<CanvasGroup>();

    public void SetInteractable(bool p_interactable) => ModelCanvasGroup.Interactable = p_interactable;
}
