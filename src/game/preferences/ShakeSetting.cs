using Brightmoor.Platform.Cameras;

namespace Brightmoor.Game.Preferences;

/// <summary>The player's screen-shake share on the camera brain beside it: 0 % keeps the view still.</summary>
public sealed class ShakeSetting : SettingsFollower
{
    protected override void Apply(PlayerSettings settings)
    {
        if (GetComponent<CameraBrain>() is { } brain) brain.ShakeScale = settings.ScreenShake / 100f;
    }
}
