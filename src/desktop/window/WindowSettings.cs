using Brightmoor.Desktop.Audio;
using Brightmoor.Game.Preferences;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Puts the player's window and sound settings into effect: at the start, and again at every change
/// (from the options screen or a key), as the change is made. The frame cap follows the settings
/// unless the command line set one; the mute follows them unless the run was started muted.
/// </summary>
public sealed class WindowSettings : IDisposable
{
    readonly PlayerSettingsStore _store;
    readonly SoundDevice _audio;
    readonly FrameEnd _frameEnd;
    readonly bool _capFromSettings;
    bool _fullScreen;
    bool? _vsync;
    int? _cap;
    bool? _muted;

    public WindowSettings(PlayerSettingsStore store, SoundDevice audio, FrameEnd frameEnd, bool capFromSettings, bool mutedByOption)
    {
        _store = store;
        _audio = audio;
        _frameEnd = frameEnd;
        _capFromSettings = capFromSettings;
        // A run started with --mute stays silent until the player unmutes it themselves.
        if (mutedByOption) _muted = store.Settings.Muted;
        Apply(store.Settings);
        store.Changed += Apply;
    }

    public void Dispose() => _store.Changed -= Apply;

    void Apply(PlayerSettings s)
    {
        if (s.FullScreen != _fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = s.FullScreen;
        }
        if (s.VSync != _vsync)
        {
            if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = s.VSync;
        }
        if (_capFromSettings && s.FrameCap != _cap)
        {
            _frameEnd.SetCap(s.FrameCap);
            _cap = s.FrameCap;
        }
        if (s.Muted != _muted)
        {
            _audio.SetMuted(s.Muted);
            _muted = s.Muted;
        }
    }
}
