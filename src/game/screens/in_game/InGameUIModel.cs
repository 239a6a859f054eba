using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The in-game screen's widgets.</summary>
public sealed class InGameUIModel : MVCUIModel
{
    /// <summary>The touch-input surface; its object's active flag switches player input on and off.</summary>
    public PlayerUIControl PlayerInputUI = null!;
    /// <summary>The cross-hair image; this screen does not change it.</summary>
    public UiImage CrossHairImg = null!;
    /// <summary>The carried money.</summary>
    public UiText AmmoText = null!;
    /// <summary>Where gain and loss effects appear; they become its children.</summary>
    public RectBox AmmoAddParent = null!;
    /// <summary>A debug marker for input.</summary>
    public SceneObject InputDebug = null!;
    /// <summary>The progress bar's fill.</summary>
    public UiImage ProgressImage = null!;
    /// <summary>The progress bar's track; its width is the marker's travel.</summary>
    public RectBox PogressParentRectTransform = null!;
    /// <summary>The car marker that moves along the track, anchored at the track's left end.</summary>
    public RectBox PogressCarRectTransform = null!;
    /// <summary>The progress bar, the money and the target together: the interface scale grows them about the top's middle.</summary>
    public SceneObject TopCluster = null!;
    /// <summary>The level's target money under the money.</summary>
    public UiText TargetText = null!;
    /// <summary>How much of the target the money holds.</summary>
    public UiImage TargetFill = null!;
    /// <summary>The target, large, at the start of a ride; it fades.</summary>
    public CanvasGroup StartBanner = null!;
    public UiText StartBannerText = null!;
    /// <summary>The first ride's prompts.</summary>
    public SceneObject AimHint = null!;
    public SceneObject FireHint = null!;
}
