using Brightmoor.Platform;

namespace Brightmoor.Game.Preferences;

/// <summary>
/// A component that puts part of the player's settings into effect: once when it is enabled, and again
/// at every change while it stays enabled. A world given no settings store applies the defaults.
/// </summary>
public abstract class SettingsFollower : Component
{
    PlayerSettingsStore? _store;

    protected override void OnEnabled()
    {
        _store = World.Services.TryGet<PlayerSettingsStore>();
        Apply(_store?.Settings ?? new PlayerSettings());
        if (_store != null) _store.Changed += Apply;
    }

    protected override void OnDisabled()
    {
        if (_store != null) _store.Changed -= Apply;
        _store = null;
    }

    protected abstract void Apply(PlayerSettings settings);
}
