using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The start screen's widgets.</summary>
public sealed class GameStartUIModel : MVCUIModel
{
    /// <summary>Starts the game.</summary>
    public Button StartButton = null!;
    /// <summary>Opens the level select.</summary>
    public Button LevelsButton = null!;
    /// <summary>Begins an endless run.</summary>
    public Button EndlessButton = null!;
    /// <summary>What the screen is waiting for (an endless run's first level being made), or why it cannot.</summary>
    public UiText StatusText = null!;
    /// <summary>Opens the options.</summary>
    public Button OptionsButton = null!;
    /// <summary>Ends the program.</summary>
    public Button QuitButton = null!;
    /// <summary>The focus mark.</summary>
    public SceneObject FocusFrame = null!;
}
