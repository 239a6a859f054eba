using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// The sound device. When there is none the game runs silent: one warning, and every later call is
/// a no-op, so callers never need to ask.
/// </summary>
public sealed class SoundDevice : IDisposable
{
    bool _open;
    bool _muted;
    float _volume = 1f;

    public bool IsReady => _open;
    public bool Muted => _muted;

    public static SoundDevice Open(bool muted)
    {
        var audio = new SoundDevice { _muted = muted };
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            audio._open = true;
            audio.Apply();
        }
        else
        {
            Log.Warning("No sound device found: the game runs silent.");
        }
        return audio;
    }

    /// <summary>A silent output that never touches the device (headless runs).</summary>
    public static SoundDevice Silent(bool muted) => new() { _muted = muted };

    public void ToggleMute()
    {
        _muted = !_muted;
        Apply();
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
    /// is probed; raylib's own warning says the same in one line, so ALSA's handler is silenced.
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
        Raylib.CloseAudioDevice();
    }
}
