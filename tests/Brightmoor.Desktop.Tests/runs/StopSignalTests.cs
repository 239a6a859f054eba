/*
 * Sends a real signal to the program while it plays headless, then checks that everything it
 * leaves agrees: exit code, printed level lines, recording and save. The order matters: the signal
 * waits for the first printed line, and the files are read only once the child has exited.
 */
using System.Diagnostics;
using Brightmoor.Game.Replay;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop.Tests;

/// <summary>A real signal sent to the program running headless in a child process: the run ends cleanly, recording written, save whole.</summary>
public sealed class StopSignalTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-signal").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The codes are 128 plus the signal's number: INT is 2, giving 130; TERM is 15, giving 143;
    /// HUP is 1, giving 129.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public async Task A_signal_ends_the_run_at_a_step_with_its_recording_and_the_usual_exit_code(string signal, int exitCode)
    {
        // Elsewhere the test returns early and so counts as passed, not skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var program = typeof(Program).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string rep = Path.Combine(_dir, "run.rep"), data = Path.Combine(_dir, "data");
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--level", "0", "--levels", "50", "--record", rep, "--data-dir", data, "--config-dir", Path.Combine(_dir, "config"), "--state-dir", Path.Combine(_dir, "state") })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        // The first finished level says the run is under way; the signal comes in the middle of the next.
        var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(first);
        // The kill command is used because Process.Kill sends SIGKILL on Unix, which a program
        // cannot catch, so no recording could be written.
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {child.Id}") { RedirectStandardError = true, UseShellExecute = false })!)
        {
            await kill.WaitForExitAsync();
            Assert.True(kill.ExitCode == 0, await kill.StandardError.ReadToEndAsync());
        }
        // Reads on from after the first line until the child closes its output; the time limits
        // turn a run that ignores the signal into a failure instead of a hang.
        var rest = await child.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(child.ExitCode == exitCode, $"exit {child.ExitCode}: {await errors}");
        var recording = ReplayFile.Read(rep);
        // The first line was already taken from the stream, so it is put back in front. The
        // recording must then list the same level ends in the same order: one printed but not
        // recorded, or the reverse, fails.
        var printed = new[] { first! }.Concat(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(printed, recording.LevelEnds);
        Assert.True(recording.StepCount > 0);
        Assert.Equal(0, recording.Level);
        // The save holds what the won levels stored, whole.
        Assert.InRange(new KeyValueStore(Path.Combine(data, "save.json")).GetInt("currentLevel", -1), 1, 50);
    }
}
