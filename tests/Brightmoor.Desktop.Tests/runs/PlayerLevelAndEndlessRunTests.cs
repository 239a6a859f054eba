/*
 * Runs the built program as a child process and judges it from outside: by exit code, the two
 * output streams and the files it leaves. Both tests go through Run, which adds config and state
 * folders under the test's own temporary folder. The data folder is left to each test, since one
 * puts levels into it and the other needs two separate ones. xunit makes a new instance for each
 * test, so they share no folder, and Dispose removes it afterwards.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Brightmoor.Desktop.Tests;

/// <summary>The program in a child process, as a script runs it: a player's level from the data folder, and an endless run.</summary>
public sealed class PlayerLevelAndEndlessRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-runs").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    (int exit, string stdout, string stderr) Run(params string[] args)
    {
        // The dotnet command sets DOTNET_HOST_PATH for processes it starts, so the child uses the
        // same host as the tests; otherwise the dotnet on the PATH is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Program).Assembly.Location }.Concat(args)
                     .Concat(["--config-dir", Path.Combine(_dir, "config"), "--state-dir", Path.Combine(_dir, "state")]))
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Standard error is drained while standard output is read: read one after the other, a
        // child that filled the error pipe would block and its output would never end.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, stdout, stderr.Result);
    }

    [Fact]
    public void A_level_put_into_the_data_folder_plays_by_its_name_and_a_broken_one_is_refused_naming_the_file_and_field()
    {
        var data = Path.Combine(_dir, "data");
        var levels = Path.Combine(data, "levels");
        Directory.CreateDirectory(levels);
        var shipped = File.ReadAllText(Path.Combine(Brightmoor.Game.Content.GameContent.DefaultContentDir, "levels", "level_02.json"));
        File.WriteAllText(Path.Combine(levels, "mine.json"), shipped);
        // Puts a width of 99 in as the road's first field. The match is on exact text: were the
        // level file spaced differently, nothing would be replaced and the refusal below would not
        // come.
        File.WriteAllText(Path.Combine(levels, "broken.json"), shipped.Replace("\"road\": {", "\"road\": { \"width\": 99,"));

        var played = Run("--headless", "--autoplay", "fire", "--level", "user:mine", "--levels", "1", "--data-dir", data);
        Assert.True(played.exit == 0, played.stderr);
        // Parse throws on anything after the first JSON value, so this also proves that one level
        // printed one line.
        var line = JsonDocument.Parse(played.stdout.Trim()).RootElement;
        Assert.Equal(("levelEnd", "user:mine"), (line.GetProperty("event").GetString(), line.GetProperty("scene").GetString()));
        Assert.False(File.Exists(Path.Combine(data, "save.json")), "playing one's own level wrote the campaign's progress");

        var broken = Run("--headless", "--autoplay", "fire", "--level", "user:broken", "--levels", "1", "--data-dir", data);
        Assert.Equal(2, broken.exit);
        Assert.Equal("", broken.stdout);
        Assert.Contains("broken.json: road.width", broken.stderr);
    }

    [Fact]
    public void An_endless_run_prints_six_won_levels_all_different_and_the_same_lines_again()
    {
        string[] Endless(string data)
        {
            // The seed is the same for both calls but the data folder is not, so the second run
            // cannot start from progress saved by the first.
            var r = Run("--endless", "--headless", "--autoplay", "fire", "--seed", "3", "--levels", "6", "--data-dir", Path.Combine(_dir, data));
            Assert.True(r.exit == 0, r.stderr);
            return r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        var first = Endless("a");
        Assert.Equal(6, first.Length);
        var lines = first.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines, l => Assert.True(l.GetProperty("win").GetBoolean()));
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "endless:" + i), lines.Select(l => l.GetProperty("scene").GetString()));
        // The frame count serves as each level's fingerprint: two levels lasting equally long
        // would fail here, even with different content.
        Assert.Equal(6, lines.Select(l => l.GetProperty("frames").GetInt32()).Distinct().Count());
        Assert.Equal(first, Endless("b"));
    }
}
