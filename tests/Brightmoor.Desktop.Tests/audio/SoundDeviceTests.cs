/*
 * Checks when the sound device is opened, and that muting leaves a run's printed result unchanged.
 * The tests in this process listen to the shared log or capture standard error, where a machine
 * without a device gives itself away with one warning; each puts its hook back in a finally block,
 * and both classes that do so sit in one collection, so they do not run at the same time.
 * MuteRunTests starts the program as a child process instead, and compares what two runs print.
 */
using Brightmoor.Desktop.Audio;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Tests;

/// <summary>The log is one for the process: run apart from the tests that log meanwhile.</summary>
[Collection(nameof(DesktopHabitsTests))]
public class SoundDeviceTests
{
    [Fact]
    public void A_game_started_muted_leaves_the_device_closed_and_keeps_its_sounds_and_music_for_the_first_unmute()
    {
        var logged = new List<string>();
        // A named function, so that the finally block can take the very same handler off the
        // process-wide log; left on, it would go on collecting the lines of later tests.
        void OnLog(string m, string _, LogKind k) => logged.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            using var device = SoundDevice.Open(muted: true);
            using var backend = new RaylibAudioBackend(device, "/nonexistent");
            // A hundred zero samples at 44100 Hz, about 2.3 ms of silence: enough to have a sound
            // to play and to loop without any file.
            backend.Register("tone", new float[100], 44100);
            backend.PlayOneShot("tone", 1f, 1f, 0f);
            int loop = backend.StartLoop("tone", 0.5f, 1f, 0f);
            backend.SetLoop(loop, 0.2f, 1f, 0f);
            backend.Update();

            Assert.False(device.IsReady);
            Assert.True(device.Muted);
            // A loop started on a closed device still gets a handle that is not zero, and a second
            // loop of the same sound gets a different one, so each can be set on its own.
            Assert.NotEqual(0, loop);
            Assert.NotEqual(loop, backend.StartLoop("tone", 0.5f, 1f, 0f));
            // No device was probed: no failure to report.
            Assert.Empty(logged);
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}

public class MuteRunTests
{
    /// <summary>Runs the program headless on a fresh data folder; returns its standard output and exit code.</summary>
    static (string stdout, int code) Run(params string[] args)
    {
        // The assembly that holds SoundDevice is also the program, so its path can be handed to
        // dotnet to run.
        var dll = typeof(Brightmoor.Desktop.Audio.SoundDevice).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("brightmoor-mute-");
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // All three folders point into the fresh one, so no settings or files of an earlier
            // run can make the two outputs differ. Going through ArgumentList keeps a path with
            // spaces in one piece.
            foreach (var a in new[] { dll, "--headless", "--data-dir", data.FullName, "--config-dir", data.FullName, "--state-dir", data.FullName }.Concat(args)) start.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(start)!;
            // Read in the background while standard output is read to its end: a child that fills
            // an unread pipe stops and waits, and both processes would hang.
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            // The exit code can be read only once the process has ended, so the wait comes first.
            Assert.True(p.WaitForExit(120_000), "the run did not finish");
            _ = stderr.Result;
            return (stdout, p.ExitCode);
        }
        finally { data.Delete(recursive: true); }
    }

    [Fact]
    public void The_program_prints_the_same_levelEnd_line_with_and_without_mute()
    {
        // The seed, the level and the autoplay are fixed, which leaves the mute option as the one
        // difference between the two command lines.
        string[] level = { "--autoplay", "fire", "--seed", "5", "--level", "0", "--levels", "1" };
        var (heard, code) = Run(level);
        var (muted, mutedCode) = Run(level.Append("--mute").ToArray());

        Assert.Equal((0, 0), (code, mutedCode));
        // Without this and the exit codes, two runs that failed alike and printed nothing would
        // pass as equal.
        Assert.Contains("\"event\":\"levelEnd\"", heard);
        Assert.Equal(heard, muted);
    }
}

/// <summary>These tests read standard error of the whole process: they run apart from the others.</summary>
[Collection(nameof(DesktopHabitsTests))]
public class SoundDeviceStartTests
{
    /// <summary>
    /// The three rows where the option, the remembered choice or both ask for mute: either one is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_run_muted_by_the_option_or_by_the_remembered_choice_never_opens_the_device(bool muteAsked, bool rememberedMute)
    {
        var remembered = new Brightmoor.Game.Preferences.PlayerSettings { Muted = rememberedMute };
        var logged = new List<string>();
        void OnLog(string m, string _, LogKind k) => logged.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            using var device = SoundDevice.Open(muteAsked, remembered);
            Assert.True(device.Muted);
            Assert.False(device.IsReady);
            // Had the device been probed, a machine without one would have said so.
            Assert.Empty(logged);
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void A_held_device_stays_closed_whatever_is_asked_until_it_is_opened()
    {
        var logged = new List<string>();
        void OnLog(string m, string _, LogKind k) => logged.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            using var device = SoundDevice.Held(false, new Brightmoor.Game.Preferences.PlayerSettings());
            // Mute, unmute and a change of volume are all asked before the opening; none of them
            // may open the device or make it log a line.
            device.SetMuted(true);
            device.SetMuted(false);
            device.Volume = 0.5f;
            Assert.False(device.IsReady);
            Assert.Empty(logged);

            device.OpenHeld();
            // Opened now: ready, or the machine has no device and says so.
            Assert.True(device.IsReady || logged.Contains("No sound device found: the game runs silent."));
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void A_missing_sound_device_is_reported_in_one_line()
    {
        RaylibLog.Install();
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        bool ready;
        try
        {
            using var device = SoundDevice.Open(false, new Brightmoor.Game.Preferences.PlayerSettings());
            // Copied out because the device is disposed at the end of this block, before the lines
            // are judged.
            ready = device.IsReady;
        }
        finally { Console.SetError(stderr); }
        // Only lines that speak of sound or audio count, so other output on standard error cannot
        // upset the test.
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase))
            .ToList();
        // The test holds on both kinds of machine: with a device nothing is said, without one
        // exactly one line. Trim takes off the carriage return that splitting on the line feed
        // leaves on Windows.
        if (ready) Assert.Empty(lines);
        else Assert.Equal("warning: No sound device found: the game runs silent.", Assert.Single(lines).Trim());
    }
}
