using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

namespace Brightmoor.UI;

/// <summary>The in-game screen's mark that the auto-fire assist is on; it follows the setting as it changes.</summary>
public sealed class AutoFireTag : Component
{
    public UiImage Panel = null!;
    public UiText Label = null!;

    protected override void OnFrame()
    {
        bool on = World.Services.TryGet<PlayerSettings>()?.AutoFire == true;
        Panel.Enabled = on;
        Label.Enabled = on;
    }
}
