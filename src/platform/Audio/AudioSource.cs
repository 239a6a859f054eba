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
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f, _pan;
    int _priority = 128;

    /// <summary>The clip the source holds (for callers that keep one per channel).</summary>
    public AudioClipRef? Clip;
    public AudioGroup? OutputGroup;
    public bool Mute;

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, -3f, 3f); }
    /// <summary>Stereo position: −1 left, 0 centre, 1 right.</summary>
    public float Pan { get => _pan; set => _pan = Math.Clamp(value, -1f, 1f); }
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

    /// <summary>Plays the held <see cref="Clip"/> once.</summary>
    public void Play() => PlayOneShot(Clip);
}
