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
    /// <summary>About the focused tile: its target and best, or why it is locked or broken.</summary>
    public UiText Info = null!;
    /// <summary>The best endless run kept, beside the levels' bests.</summary>
    public UiText EndlessBest = null!;
    /// <summary>The row of the page's arrows and number; shown when the levels fill more than a page.</summary>
    public SceneObject PageRow = null!;
    public UiText PageText = null!;
    public Button PreviousPageButton = null!;
    public Button NextPageButton = null!;
    /// <summary>Opens the editor on a new level.</summary>
    public Button NewButton = null!;
    /// <summary>Asks which level to open a copy of in the editor.</summary>
    public Button CopyButton = null!;
    /// <summary>EDIT A COPY's face: it lights up while a level to copy is asked for.</summary>
    public UiImage CopyFace = null!;
    public Button BackButton = null!;
    /// <summary>Watches the focused level's best run; beside BACK, shown where a replay can be watched and the level has one.</summary>
    public Button WatchButton = null!;
    /// <summary>Writes the focused level's best run where exports go, for anyone to watch.</summary>
    public Button ExportButton = null!;
    public SceneObject FocusFrame = null!;
}
