using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The start screen's widgets.</summary>
public sealed class GameStartUIModel : MVCUIModel
{
    /// <summary>Starts the game.</summary>
    public Button StartButton = null!;
}
