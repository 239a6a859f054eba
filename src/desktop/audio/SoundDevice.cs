using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// The sound device, opened when sound is first wanted: at once, or, for a game started muted, at
/// the first unmute (a muted run never touches the device). When there is none the game runs
/// silent: one warning, and every later call is a no-op, so callers never need to ask.
/// </summary>
public sealed class SoundDevice : IDisposable
{
    bool _open;
    bool _tried;
    bool _muted;
    bool _silent;
    /// <summary>Held closed until <see cref="OpenHeld"/>, whatever is asked meanwhile.</summary>
    bool _held;
    float _volume = 1f;

    public bool IsReady => _open;
    public bool Muted => _muted;

    /// <summary>
    /// The device for a window run: muted by <c>--mute</c> or by the player's remembered choice, it is
    /// left closed (nothing can sound before the mute is in place); otherwise it is opened now.
    /// </summary>
    public static SoundDevice Open(bool muteAsked, Brightmoor.Game.Preferences.PlayerSettings remembered) => Open(muteAsked || remembered.Muted);

    /// <summary>
    /// The device for a window run, as <see cref="Open(bool, Brightmoor.Game.Preferences.PlayerSettings)"/>, but
    /// held closed until <see cref="OpenHeld"/>: opening it takes a good part of the start on some systems,
    /// and the first frame plays no sound.
    /// </summary>
    public static SoundDevice Held(bool muteAsked, Brightmoor.Game.Preferences.PlayerSettings remembered) =>
        new() { _muted = muteAsked || remembered.Muted, _held = true };

    /// <summary>Opens a held device now, unless it is muted by then (its first unmute opens it).</summary>
    public void OpenHeld()
    {
        if (!_held) return;
        _held = false;
        if (!_muted) TryOpen();
    }

    /// <summary>The device, opened now unless the game starts muted.</summary>
    public static SoundDevice Open(bool muted)
    {
        var audio = new SoundDevice { _muted = muted };
        if (!muted) audio.TryOpen();
        return audio;
    }

    /// <summary>A silent output that never touches the device (headless runs).</summary>
    public static SoundDevice Silent(bool muted) => new() { _muted = muted, _silent = true };

    public void ToggleMute() => SetMuted(!_muted);

    /// <summary>Mutes or unmutes; the first unmute of a run started muted opens the device.</summary>
    public void SetMuted(bool muted)
    {
        _muted = muted;
        if (!_muted) TryOpen();
        Apply();
    }

    void TryOpen()
    {
        if (_tried || _silent || _held) return;
        _tried = true;
        QuietAlsa();
        // A missing device is told once, below: raylib's own warning about it is not printed as well.
        RaylibLog.WithoutWarnings(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady())
        {
            _open = true;
            MixLimiter.Attach(44100);
            Apply();
        }
        else
        {
            Log.Warning("No sound device found: the game runs silent.");
        }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    void Apply()
    {
        if (_open) Raylib.SetMasterVolume(_muted ? 0f : _volume);
    }

    /// <summary>
    /// On a machine without a sound card ALSA prints a screen of configuration errors while the device
    /// is probed; the game's one warning says the same in a line, so ALSA's handler is silenced.
    /// </summary>
    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
        }
        catch (Exception) { /* only noise is at stake */ }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        MixLimiter.Detach();
        Raylib.CloseAudioDevice();
    }
}
