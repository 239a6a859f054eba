/*
 * Checks that an audio backend on a device opened muted still takes sounds and loops, while the
 * device stays closed and nothing is logged.
 */
using Brightmoor.Desktop.Audio;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Tests;

public class SoundDeviceTests
{
    [Fact]
    public void A_game_started_muted_leaves_the_device_closed_and_keeps_its_sounds_and_music_for_the_first_unmute()
    {
        var logged = new List<string>();
        void OnLog(string m, string _, LogKind k) => logged.Add(m);
        // Subscribed before the device opens, to catch messages from the opening itself; the event
        // is static, so finally must remove the handler.
        Log.MessageLogged += OnLog;
        try
        {
            using var device = SoundDevice.Open(muted: true);
            using var backend = new RaylibAudioBackend(device, "/nonexistent");
            backend.Register("tone", new float[100], 44100);
            backend.PlayOneShot("tone", 1f, 1f, 0f);
            int loop = backend.StartLoop("tone", 0.5f, 1f, 0f);
            backend.SetLoop(loop, 0.2f, 1f, 0f);
            backend.Update();

            Assert.False(device.IsReady);
            Assert.True(device.Muted);
            // Loops get nonzero, distinct handles even for the same sound.
            Assert.NotEqual(0, loop);
            Assert.NotEqual(loop, backend.StartLoop("tone", 0.5f, 1f, 0f));
            // No device was probed: no failure to report.
            Assert.Empty(logged);
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}
