using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The options screen's widgets: the settings page with a row a setting, and the key bindings page with a row an action.</summary>
public sealed class OptionsUIModel : MVCUIModel
{
    public SceneObject SettingsPage = null!;
    /// <summary>A row each of <see cref="OptionsList.Settings"/>, in its order.</summary>
    public OptionRow[] SettingRows = null!;
    /// <summary>The meter of each level's row (a volume, the shake); null for the other rows.</summary>
    public UiImage?[] Meters = null!;
    public Button KeysButton = null!;
    public Button BackButton = null!;

    public SceneObject KeysPage = null!;
    /// <summary>A row each of <see cref="OptionsList.Actions"/>, in its order.</summary>
    public OptionRow[] KeyRows = null!;
    public Button ResetKeysButton = null!;
    public Button KeysBackButton = null!;
    /// <summary>What the keys page tells: how to rebind, that a key is awaited, where a key was taken from.</summary>
    public UiText KeysHint = null!;

    /// <summary>The focus mark.</summary>
    public SceneObject FocusFrame = null!;
}
