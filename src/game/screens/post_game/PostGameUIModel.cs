using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>
/// The post-game screen's widgets. The per-kind arrays are indexed by <see cref="Upgradeable.UpgradeableType"/>
/// and hold Person, Car and House.
/// </summary>
public sealed class PostGameUIModel : MVCUIModel
{
    /// <summary>Restarts the level (on the defeat splash).</summary>
    public Button RestartButton = null!;
    /// <summary>Goes on to the next level; hidden until the victory tally is done.</summary>
    public Button NextLevelButton = null!;
    /// <summary>Goes back to the level select, after a victory or a defeat.</summary>
    public Button LevelsButton = null!;
    /// <summary>Watches the run just played, where the program can show a replay; beside the levels button.</summary>
    public Button WatchButton = null!;
    /// <summary>The stars a victory earned and whether it beat the level's best.</summary>
    public UiText ResultText = null!;
    /// <summary>After a defeat: how much the money fell short of the target.</summary>
    public UiText ShortfallText = null!;
    /// <summary>Over either splash: what was played ("LEVEL 3", the player's level's name, "ENDLESS 3").</summary>
    public UiText PlayingText = null!;
    /// <summary>After the defeat that ends an endless run: how far the run went, and the best run.</summary>
    public UiText RunText = null!;
    /// <summary>The focus mark.</summary>
    public SceneObject FocusFrame = null!;
    public SceneObject SuccessSplashScreen = null!;
    public SceneObject FailSplashScreen = null!;
    /// <summary>The root of each kind's group: switches the whole group on or off.</summary>
    public SceneObject[] UpgradeGroupElements = new SceneObject[3];
    /// <summary>Each group's money text.</summary>
    public UiText[] UpgradeCountTexts = new UiText[3];
    /// <summary>Each group's alpha.</summary>
    public CanvasGroup[] UpgradeGroups = new CanvasGroup[3];
    /// <summary>Each group's moving frame; it rests at local y 0.</summary>
    public RectBox[] UpgradeRectTransforms = new RectBox[3];
    /// <summary>The card behind the rows; <see cref="CardHeight"/> with every row, one <see cref="RowStep"/> less without the house row.</summary>
    public RectBox? Card;
    public float CardHeight;
    public float RowStep;
    public UiText TotalCountText = null!;
    public CanvasGroup TotalGroup = null!;
    /// <summary>The total group's moving frame; it rests at local y 0.</summary>
    public RectBox TotalRectTrasform = null!;
}
