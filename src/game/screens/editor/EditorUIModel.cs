using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The editor's widgets: its bar (name, look, target), the palette, the selected item's fields, the commands, the help.</summary>
public sealed class EditorUIModel : MVCUIModel
{
    public Button NameButton = null!;
    public UiText NameText = null!;
    public Button LookLeft = null!, LookRight = null!;
    public UiText LookText = null!;
    public Button TargetDown = null!, TargetUp = null!;
    public UiText TargetText = null!;
    /// <summary>What is selected or being placed, and what the last command came to.</summary>
    public UiText InfoText = null!, StatusText = null!;
    /// <summary>One button a kind of item, in the order of <see cref="EditorScreen.Palette"/>.</summary>
    public List<Button> PaletteButtons = new();
    public List<UiImage> PaletteFaces = new();
    /// <summary>The selected item's two fields, each with a step down and up, and its deletion.</summary>
    public SceneObject ItemPanel = null!;
    public UiText FieldA = null!, FieldB = null!;
    public Button FieldADown = null!, FieldAUp = null!, FieldBDown = null!, FieldBUp = null!, DeleteButton = null!;
    public Button UndoButton = null!, RedoButton = null!, RoadAddButton = null!, RoadRemoveButton = null!, ViewButton = null!;
    public Button CheckButton = null!, TestButton = null!, SaveButton = null!, HelpButton = null!, BackButton = null!;
    public SceneObject HelpPanel = null!;
    /// <summary>The part of the screen the road is seen in: pointer presses there edit the level.</summary>
    public RectBox ViewArea = null!;
}
