using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The widgets of one level's tile: pressing it plays the level.</summary>
public sealed record LevelTile(Button Button, UiText Number, UiText Best, UiText Stars, SceneObject Lock, SceneObject Veil);

/// <summary>The level select's widgets; the tiles are made when the levels are known, one a level.</summary>
public sealed class LevelSelectUIModel : MVCUIModel
{
    /// <summary>The rectangle the tiles are laid out in.</summary>
    public RectBox Grid = null!;
    public List<LevelTile> Tiles = new();
    /// <summary>About the focused tile: its target and best, or why it is locked.</summary>
    public UiText Info = null!;
    public Button BackButton = null!;
    /// <summary>Watches the focused level's best run; beside BACK, shown where a replay can be watched and the level has one.</summary>
    public Button WatchButton = null!;
    /// <summary>Writes the focused level's best run where exports go, for anyone to watch.</summary>
    public Button ExportButton = null!;
    public SceneObject FocusFrame = null!;
}
