using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The pause menu's widgets.</summary>
public sealed class PauseUIModel : MVCUIModel
{
    public Button ResumeButton = null!;
    public Button RestartButton = null!;
    public Button OptionsButton = null!;
    public Button QuitButton = null!;
    /// <summary>What is being played, under the title: "LEVEL 3", the player's level's name, "ENDLESS 3".</summary>
    public UiText Playing = null!;
    /// <summary>The card holding the buttons; it grows in as the menu opens.</summary>
    public SceneObject Card = null!;
    public SceneObject FocusFrame = null!;
}
