namespace Brightmoor.Platform.Audio;

/// <summary>A sound by name; the audio backend finds the sound for it (one registered in code, or a file).</summary>
public sealed record AudioClipRef(string Name)
{
    public override string ToString() => Name;
}

/// <summary>A mixer channel that sources play through; its volume scales theirs.</summary>
public sealed class AudioGroup
{
    public string Name;
    float _volume = 1f;

    public AudioGroup(string name, float volume = 1f) { Name = name; Volume = volume; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public bool Mute;
}

/// <summary>What the program plays sounds through. The default is silent.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a sound once, over whatever else plays. Volume 0 to 1, pitch as a speed factor, pan −1 (left) to 1 (right).</summary>
    void PlayOneShot(string clipName, float volume, float pitch, float pan);

    /// <summary>
    /// Makes a sound made in code playable under <paramref name="clipName"/>: mono samples from −1 to 1
    /// at <paramref name="sampleRate"/> per second. A backend that plays nothing ignores it.
    /// </summary>
    void Register(string clipName, float[] samples, int sampleRate) { }

    /// <summary>
    /// Starts <paramref name="clipName"/> looping on a voice of its own, until <see cref="StopLoop"/>;
    /// returns the loop's handle (never 0). A backend that plays nothing still hands out handles.
    /// </summary>
    int StartLoop(string clipName, float volume, float pitch, float pan) => 1;

    /// <summary>New settings for a running loop.</summary>
    void SetLoop(int handle, float volume, float pitch, float pan) { }

    void StopLoop(int handle) { }
}

/// <summary>Plays nothing: the game runs without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public void PlayOneShot(string clipName, float volume, float pitch, float pan) { }
}

/// <summary>Where sources send their sounds; the desktop program installs its backend here at start-up.</summary>
public static class AudioOutput
{
    static IAudioBackend s_backend = SilentAudioBackend.Instance;

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? SilentAudioBackend.Instance;
    }
}

/// <summary>
/// A channel to play sounds on. Settings are clamped to their ranges: volume 0 to 1, pitch −3 to 3,
/// pan −1 to 1, priority 0 (most important) to 256. One-shots play only while the source is live.
/// A looping source holds its clip from <see cref="Play"/> until <see cref="Stop"/> or until it is
/// disabled; volume, pitch and pan changes reach the running loop.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f, _pan;
    int _priority = 128;
    // The running loop and the backend that plays it (the backend can be swapped while it runs).
    int _loop;
    IAudioBackend? _loopBackend;

    /// <summary>The clip the source holds (for callers that keep one per channel).</summary>
    public AudioClipRef? Clip;
    public AudioGroup? OutputGroup;
    public bool Mute;
    /// <summary><see cref="Play"/> loops the held clip instead of playing it once.</summary>
    public bool Loop;

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); UpdateLoop(); } }
    public float Pitch { get => _pitch; set { _pitch = Math.Clamp(value, -3f, 3f); UpdateLoop(); } }
    /// <summary>Stereo position: −1 left, 0 centre, 1 right.</summary>
    public float Pan { get => _pan; set { _pan = Math.Clamp(value, -1f, 1f); UpdateLoop(); } }

    /// <summary>True while a loop started by <see cref="Play"/> runs.</summary>
    public bool IsPlaying => _loop != 0;
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Plays <paramref name="clip"/> once, over whatever this source is already playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClipRef? clip, float volumeScale = 1f)
    {
        if (clip == null || string.IsNullOrEmpty(clip.Name) || !IsActiveAndEnabled || Mute) return;
        float volume = _volume * MathF.Max(0f, volumeScale);
        if (OutputGroup != null)
        {
            if (OutputGroup.Mute) return;
            volume *= OutputGroup.Volume;
        }
        AudioOutput.Backend.PlayOneShot(clip.Name, Math.Clamp(volume, 0f, 1f), _pitch, _pan);
    }

    /// <summary>Plays the held <see cref="Clip"/>: once, or from its start in a loop when <see cref="Loop"/> is set.</summary>
    public void Play()
    {
        if (!Loop) { PlayOneShot(Clip); return; }
        Stop();
        if (Clip == null || string.IsNullOrEmpty(Clip.Name) || !IsActiveAndEnabled) return;
        _loopBackend = AudioOutput.Backend;
        _loop = _loopBackend.StartLoop(Clip.Name, LoopVolume, _pitch, _pan);
    }

    /// <summary>Stops the running loop, if any.</summary>
    public void Stop()
    {
        if (_loop != 0) _loopBackend!.StopLoop(_loop);
        _loop = 0;
        _loopBackend = null;
    }

    protected override void OnDisabled() => Stop();

    float LoopVolume => Mute || OutputGroup is { Mute: true } ? 0f : _volume * (OutputGroup?.Volume ?? 1f);

    void UpdateLoop()
    {
        if (_loop != 0) _loopBackend!.SetLoop(_loop, LoopVolume, _pitch, _pan);
    }
}
