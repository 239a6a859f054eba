using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

namespace Brightmoor.UI;

/// <summary>The in-game screen's mark that the auto-fire assist is on; it follows the setting as it changes.</summary>
public sealed class AutoFireTag : Component
{
    public UiImage m_panel = null!;
    public UiText m_text = null!;

    protected override void OnFrame()
    {
        bool on = World.Services.TryGet<PlayerSettings>()?.AutoFire == true;
        m_panel.Enabled = on;
        m_text.Enabled = on;
    }
}
