using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// Plays the game's one-shots through raylib. A clip named "x" is the file x.wav, x.ogg or x.mp3 in
/// the sounds folder, loaded on first use; a few aliases of each let one clip overlap itself.
/// A clip without a file plays silent (one note in the log per clip). Clips made in code are
/// registered under their name and need no file.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int VoicesPerClip = 4;
    static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    sealed class Clip
    {
        public Sound[] Voices = Array.Empty<Sound>();
        public int Next;
    }

    readonly SoundDevice _device;
    readonly string _folder;
    readonly Dictionary<string, Clip?> _clips = new();

    public RaylibAudioBackend(SoundDevice device, string soundsFolder)
    {
        _device = device;
        _folder = soundsFolder;
    }

    public void PlayOneShot(string clipName, float volume, float pitch, float pan)
    {
        if (!_device.IsReady || _device.Muted || volume <= 0 || string.IsNullOrEmpty(clipName)) return;
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            clip = Load(clipName);
            _clips[clipName] = clip;
        }
        if (clip == null || clip.Voices.Length == 0) return;
        var voice = clip.Voices[clip.Next];
        clip.Next = (clip.Next + 1) % clip.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        // raylib cannot play backwards: a negative pitch plays forwards at that speed.
        Raylib.SetSoundPitch(voice, MathF.Max(0.05f, MathF.Abs(pitch)));
        // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        Raylib.SetSoundPan(voice, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.PlaySound(voice);
    }

    public void Register(string clipName, float[] samples, int sampleRate)
    {
        if (!_device.IsReady || string.IsNullOrEmpty(clipName) || samples.Length == 0 || sampleRate <= 0) return;
        if (_clips.TryGetValue(clipName, out var old) && old != null) Unload(old);
        _clips[clipName] = FromSamples(clipName, samples, sampleRate);
    }

    /// <summary>A 16-bit mono wave of the samples; raylib copies it into the sound, so the buffer is only lent.</summary>
    static unsafe Clip? FromSamples(string name, float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0)
        {
            Log.Warning($"The sound '{name}' could not be made: it plays silent.");
            return null;
        }
        return WithAliases(sound);
    }

    static Clip WithAliases(Sound sound)
    {
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        return new Clip { Voices = voices };
    }

    static void Unload(Clip clip)
    {
        for (int i = clip.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(clip.Voices[i]);
        if (clip.Voices.Length > 0) Raylib.UnloadSound(clip.Voices[0]);
        clip.Voices = Array.Empty<Sound>();
    }

    Clip? Load(string name)
    {
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(_folder, name + ext);
            if (!File.Exists(path)) continue;
            var sound = Raylib.LoadSound(path);
            if (sound.FrameCount == 0)
            {
                Log.Warning($"The sound file {path} could not be read.");
                return null;
            }
            return WithAliases(sound);
        }
        Log.Debug($"No sound file for '{name}' in {_folder}: it plays silent.");
        return null;
    }

    public void Dispose()
    {
        foreach (var clip in _clips.Values)
            if (clip != null) Unload(clip);
        _clips.Clear();
    }
}
