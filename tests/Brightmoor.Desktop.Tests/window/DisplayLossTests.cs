using System.Diagnostics;
using Brightmoor.Game.Replay;

namespace Brightmoor.Desktop.Tests;

/// <summary>A test that needs an X server of its own to run the window in: skipped, saying why, where there is no Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XServer.Program == null) Skip = "no Xvfb on this machine: the window runs under an X server the test starts and stops itself";
    }
}

/// <summary>An Xvfb of the test's own, on a display number it chose itself, so that killing it touches no other window.</summary>
public sealed class XServer : IDisposable
{
    /// <summary>The Xvfb program on the path; null off Linux or where there is none.</summary>
    public static string? Program { get; } = OperatingSystem.IsLinux()
        ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
        : null;

    readonly Process _server;
    public string Display { get; }

    XServer(Process server, string display) => (_server, Display) = (server, display);

    /// <summary>Starts the server; it prints the display it took once it takes connections.</summary>
    public static async Task<XServer> Start()
    {
        var start = new ProcessStartInfo(Program!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say which display it took");
            return new XServer(server, ":" + number!.Trim());
        }
        catch
        {
            server.Kill();
            server.Dispose();
            throw;
        }
    }

    /// <summary>Ends the server, as a display lost under a running program.</summary>
    public void Kill()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _server.Dispose();
    }
}

public sealed class DisplayLossTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-display-loss").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [XvfbFact]
    public async Task A_display_lost_under_the_window_ends_the_run_as_a_hang_up_with_its_recording_written()
    {
        // A window on a fresh X server fails to open now and then: a run that never got under way is tried again.
        for (int attempt = 1; ; attempt++)
        {
            string rep = Path.Combine(_dir, $"run{attempt}.rep");
            using var server = await XServer.Start();
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
            };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--autoplay", "--level", "0", "--mute", "--verbose", "--record", rep,
                         "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config"), "--state-dir", Path.Combine(_dir, "state") })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = server.Display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var child = Process.Start(start)!;
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = new System.Text.StringBuilder();

            // The bot's first volley says the level is under way in the window; then the display goes.
            bool playing = false;
            using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
                while (await child.StandardError.ReadLineAsync(wait.Token) is { } line)
                {
                    stderr.AppendLine(line);
                    if (line.Contains("volley of")) { playing = true; break; }
                }
            if (!playing)
            {
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (child.ExitCode == Program.ExitNoDisplay && attempt < 3) continue;
                Assert.Fail($"the window run did not get under way (exit {child.ExitCode}): {stderr}");
            }
            server.Kill();
            stderr.Append(await child.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.True(child.ExitCode == 128 + StopSignals.SigHup, $"exit {child.ExitCode}: {stderr}");
            Assert.Contains("the connection to the display was lost", stderr.ToString());
            Assert.Equal("", await stdout);
            // The recording holds the steps played up to the loss, under the rules of the level being played.
            var recording = ReplayFile.Read(rep);
            Assert.True(recording.StepCount > 0);
            Assert.Equal(0, recording.Level);
            Assert.Equal(new[] { 0 }, recording.LevelsPlayed);
            Assert.Null(recording.WhyNotMatching(Brightmoor.Game.Content.GameContent.Read(new Brightmoor.Game.GameOptions())));
            return;
        }
    }
}
