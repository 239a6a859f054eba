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
    public SceneObject FocusFrame = null!;
}
