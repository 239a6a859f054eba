using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// Plays the game's one-shots through raylib. A clip named "x" is the file x.wav, x.ogg or x.mp3 in
/// the sounds folder, loaded on first use; a few aliases of each let one clip overlap itself.
/// A clip without a file plays silent (one note in the log per clip).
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
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            return new Clip { Voices = voices };
        }
        Log.Info($"No sound file for '{name}' in {_folder}: it plays silent.");
        return null;
    }

    public void Dispose()
    {
        foreach (var clip in _clips.Values)
        {
            if (clip == null) continue;
            for (int i = clip.Voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(clip.Voices[i]);
            if (clip.Voices.Length > 0) Raylib.UnloadSound(clip.Voices[0]);
        }
        _clips.Clear();
    }
}
