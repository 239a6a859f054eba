using Brightmoor.Game.Preferences;

/// <summary>The player's interface scale on the in-game screen's read-outs, from when the screen is made and at every change.</summary>
public sealed class HudScale : SettingsFollower
{
    public InGameUIController Screen = null!;
    float _scale = 1f;

    protected override void Apply(PlayerSettings settings)
    {
        _scale = settings.UiScale;
        Screen?.m_InGameUIView?.SetInterfaceScale(_scale);
    }

    // The screen makes its view in its own first frame, which comes before this one's.
    protected override void OnFirstFrame() => Screen?.m_InGameUIView?.SetInterfaceScale(_scale);
}
