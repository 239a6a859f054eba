/*
 * Checks how an audio source drives its backend, both for one-shot sounds and for a held loop. A
 * recording backend stands in the static AudioOutput.Backend for the length of a test: one-shots
 * pile up in a list, while loops live in a table keyed by handle that shows what is sounding now.
 * Dispose puts the silent backend back before the world is destroyed.
 */
using Brightmoor.Platform.Audio;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Tests;

public class AudioTests : IDisposable
{
    sealed class Recorder : IAudioBackend
    {
        public readonly List<(string clip, float volume, float pitch, float pan)> Played = new();
        public readonly Dictionary<int, (string clip, float volume, float pitch)> Loops = new();
        /// <summary>
        /// Incremented before use, so handles start at 41 and a stopped loop's handle is not given
        /// out again.
        /// </summary>
        int _next = 40;
        public void PlayOneShot(string clipName, float volume, float pitch, float pan) => Played.Add((clipName, volume, pitch, pan));
        public int StartLoop(string clipName, float volume, float pitch, float pan) { Loops[++_next] = (clipName, volume, pitch); return _next; }
        /// <summary>
        /// Reading the old entry keeps the clip name, and throws if the handle was never started or
        /// is already stopped, which fails the test. Pan is not recorded.
        /// </summary>
        public void SetLoop(int handle, float volume, float pitch, float pan) => Loops[handle] = (Loops[handle].clip, volume, pitch);
        public void StopLoop(int handle) => Loops.Remove(handle);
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

        source.PlayOneShot(clip);
        // 0.8 source by 0.5 group by 0.5 for this call gives 0.2; the play before it lacks the
        // last factor and gives 0.4.
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(256, source.Priority);
        Assert.Equal(new[] { ("coin", 0.4f, 3f, -1f), ("coin", 0.2f, 3f, -1f) }, _backend.Played);

        source.Object.SetActive(false);
        source.PlayOneShot(clip);
        Assert.Equal(2, _backend.Played.Count);
    }

    [Fact]
    public void A_looping_source_holds_one_loop_that_follows_its_settings_until_stopped_or_disabled()
    {
        var source = _world.CreateObject("music").AddComponent(new AudioSource { Loop = true, Volume = 0.5f, OutputGroup = new AudioGroup("Music", 0.8f) });
        source.Play(); // no clip: nothing
        Assert.Empty(_backend.Loops);

        source.Clip = new AudioClipRef("tune");
        source.Play();
        source.Play(); // from the start again, still one loop
        // Single also proves that the second Play did not leave the first loop running under
        // another handle.
        var (handle, loop) = Assert.Single(_backend.Loops);
        Assert.Equal(("tune", 0.4f, 1f), loop);
        Assert.True(source.IsPlaying);

        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        // Read through the same handle: 0.25 by 0.8 gives 0.2, so the settings reach the running
        // loop without another Play and without a world step.
        Assert.Equal(("tune", 0.2f, 1.5f), _backend.Loops[handle]);
        Assert.Empty(_backend.Played);

        source.Stop();
        Assert.Empty(_backend.Loops);
        Assert.False(source.IsPlaying);

        source.Play();
        // Deactivating the object must stop the loop by itself, with no call to Stop.
        source.Object.SetActive(false);
        Assert.Empty(_backend.Loops);
        source.Play(); // not live: nothing starts
        Assert.Empty(_backend.Loops);
    }
}
