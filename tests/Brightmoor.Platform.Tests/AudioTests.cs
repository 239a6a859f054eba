/*
 * Checks which values an audio source hands to the output backend for one-shot sounds. The
 * constructor puts a recording backend into the static AudioOutput.Backend, the test plays through
 * a source in its own world, and Dispose installs the silent backend so later code does not keep
 * writing to this recorder.
 */
using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Tests;

public class AudioTests : IDisposable
{
    sealed class Recorder : IAudioBackend
    {
        public readonly List<(string clip, float volume, float pitch, float pan)> Played = new();
        public void PlayOneShot(string clipName, float volume, float pitch, float pan) => Played.Add((clipName, volume, pitch, pan));
    }

    readonly World _world = new();
    readonly Recorder _backend = new();

    public AudioTests()
    {
        Log.EchoToConsole = false;
        AudioOutput.Backend = _backend;
    }

    public void Dispose()
    {
        AudioOutput.Backend = SilentAudioBackend.Instance;
        _world.Dispose();
    }

    [Fact]
    public void One_shots_overlap_and_carry_the_source_and_group_settings_clamped()
    {
        var source = _world.CreateObject("sfx").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.Pitch = 7f;       // clamped to 3
        source.Pan = -2f;        // clamped to -1
        source.Priority = 999;   // clamped to 256
        source.OutputGroup = new AudioGroup("SFX", 0.5f);
        var clip = new AudioClipRef("coin");

        // Volumes multiply: source 0.8 by group 0.5 gives 0.4, and the second call's own scale of
        // 0.5 brings that to 0.2.
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(256, source.Priority);
        Assert.Equal(new[] { ("coin", 0.4f, 3f, -1f), ("coin", 0.2f, 3f, -1f) }, _backend.Played);

        // A source on an inactive object must send nothing, so the count stays at the two plays
        // above.
        source.Object.SetActive(false);
        source.PlayOneShot(clip);
        Assert.Equal(2, _backend.Played.Count);
    }
}
