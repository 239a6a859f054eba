using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib. Clips made in code are registered under their name; a
/// clip with no registration is the file x.wav, x.ogg or x.mp3 in the sounds folder. Sounds are
/// made on the device on first use, so a device opened late (a game started muted) still has them.
/// A few voices of each clip let it overlap itself; when all are busy the new one-shot is dropped
/// rather than cutting one short (a restart clicks). Loops stream from their buffer, fed each frame
/// by <see cref="Update"/>, wrapping from end to start without a seam.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int VoicesPerClip = 6;
    /// <summary>Frames of one half of a loop's stream buffer: enough to ride out a slow frame or two.</summary>
    const int LoopChunk = 8192;
    static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    sealed class Clip
    {
        public Sound[] Voices = Array.Empty<Sound>();
    }

    sealed class LoopVoice
    {
        public required string ClipName;
        public float Volume, Pitch, Pan;
        public short[]? Pcm;
        public int Rate, Position;
        public AudioStream Stream;
        public bool Started;
    }

    readonly SoundDevice _device;
    readonly string _folder;
    readonly Dictionary<string, (float[] samples, int rate)> _registered = new();
    readonly Dictionary<string, Clip?> _clips = new();
    readonly Dictionary<int, LoopVoice> _loops = new();
    readonly short[] _chunk = new short[LoopChunk];
    int _nextLoop = 1;
    bool _madeAll;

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
            clip = Make(clipName);
            _clips[clipName] = clip;
        }
        if (clip == null) return;
        int free = Array.FindIndex(clip.Voices, v => !Raylib.IsSoundPlaying(v));
        if (free < 0) return;
        var voice = clip.Voices[free];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        // raylib cannot play backwards: a negative pitch plays forwards at that speed.
        Raylib.SetSoundPitch(voice, MathF.Max(0.05f, MathF.Abs(pitch)));
        Raylib.SetSoundPan(voice, RaylibPan(pan));
        Raylib.PlaySound(voice);
    }

    // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
    static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    /// <summary>Keeps the samples; the sound is made on the device when it is first played.</summary>
    public void Register(string clipName, float[] samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(clipName) || samples.Length == 0 || sampleRate <= 0) return;
        _registered[clipName] = (samples, sampleRate);
        _madeAll = false;
        if (_clips.Remove(clipName, out var old) && old != null) Unload(old);
    }

    public int StartLoop(string clipName, float volume, float pitch, float pan)
    {
        int handle = _nextLoop++;
        _loops[handle] = new LoopVoice { ClipName = clipName, Volume = volume, Pitch = pitch, Pan = pan };
        return handle;
    }

    public void SetLoop(int handle, float volume, float pitch, float pan)
    {
        if (!_loops.TryGetValue(handle, out var loop)) return;
        (loop.Volume, loop.Pitch, loop.Pan) = (volume, pitch, pan);
        if (loop.Started) ApplySettings(loop);
    }

    public void StopLoop(int handle)
    {
        if (_loops.Remove(handle, out var loop) && loop.Started) Raylib.UnloadAudioStream(loop.Stream);
    }

    /// <summary>
    /// Once a frame: makes the registered sounds once the device is open (all at once, so that no
    /// first play costs a frame), starts the loops the device can now play and refills their streams.
    /// </summary>
    public void Update()
    {
        if (!_device.IsReady) return;
        if (!_madeAll)
        {
            foreach (var name in _registered.Keys)
                if (!_clips.ContainsKey(name)) _clips[name] = Make(name);
            _madeAll = true;
        }
        foreach (var loop in _loops.Values)
        {
            if (!loop.Started && !StartStream(loop)) continue;
            while (Raylib.IsAudioStreamProcessed(loop.Stream)) Feed(loop);
        }
    }

    bool StartStream(LoopVoice loop)
    {
        if (loop.Pcm == null)
        {
            if (!_registered.TryGetValue(loop.ClipName, out var clip))
            {
                Log.Warning($"The music '{loop.ClipName}' was never made: it plays silent.");
                loop.Pcm = Array.Empty<short>();
            }
            else
            {
                loop.Pcm = Pcm(clip.samples);
                loop.Rate = clip.rate;
            }
        }
        if (loop.Pcm.Length == 0) return false;
        Raylib.SetAudioStreamBufferSizeDefault(LoopChunk);
        loop.Stream = Raylib.LoadAudioStream((uint)loop.Rate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        loop.Started = true;
        ApplySettings(loop);
        while (Raylib.IsAudioStreamProcessed(loop.Stream)) Feed(loop);
        Raylib.PlayAudioStream(loop.Stream);
        return true;
    }

    unsafe void Feed(LoopVoice loop)
    {
        var pcm = loop.Pcm!;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = pcm[loop.Position];
            if (++loop.Position == pcm.Length) loop.Position = 0;
        }
        fixed (short* data = _chunk) Raylib.UpdateAudioStream(loop.Stream, data, _chunk.Length);
    }

    static void ApplySettings(LoopVoice loop)
    {
        Raylib.SetAudioStreamVolume(loop.Stream, Math.Clamp(loop.Volume, 0f, 1f));
        Raylib.SetAudioStreamPitch(loop.Stream, MathF.Max(0.05f, MathF.Abs(loop.Pitch)));
        Raylib.SetAudioStreamPan(loop.Stream, RaylibPan(loop.Pan));
    }

    static short[] Pcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    Clip? Make(string name) => _registered.TryGetValue(name, out var clip) ? FromSamples(name, clip.samples, clip.rate) : Load(name);

    /// <summary>A 16-bit mono wave of the samples; raylib copies it into the sound, so the buffer is only lent.</summary>
    static unsafe Clip? FromSamples(string name, float[] samples, int sampleRate)
    {
        var pcm = Pcm(samples);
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
        foreach (var loop in _loops.Values)
            if (loop.Started) Raylib.UnloadAudioStream(loop.Stream);
        _loops.Clear();
    }
}
