/*
 * Checks the log file a run keeps in its state folder: what goes in, what standard error still
 * shows, and which old logs are cleared away. The first test runs the whole program in this
 * process and reads its finished log; the second drives RunLog directly with fixed times, so that
 * file names and their order are known beforehand.
 */
using Brightmoor.Desktop.Diagnostics;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Tests;

/// <summary>These tests swap standard error for the whole process: they run apart from the others.</summary>
[Collection(nameof(DesktopHabitsTests))]
public sealed class RunLogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-runlog").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_run_writes_its_log_in_the_state_folder_with_what_standard_error_showed_and_the_debug_lines()
    {
        var state = Path.Combine(_dir, "state");
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        // Asking for a screenshot without a window provokes a warning, which gives the test a line
        // to look for in both places.
        try { exit = Program.Main(["--headless", "--autoplay", "--frames", "30", "--data-dir", _dir, "--config-dir", _dir, "--state-dir", state, "--screenshot", "x.png"]); }
        finally { Console.SetError(stderr); }

        Assert.Equal(Program.ExitOk, exit);
        var log = File.ReadAllLines(Assert.Single(Directory.GetFiles(state, "run-*.log")));
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Brightmoor 0\.", log[0]);
        Assert.Contains(log, l => l.EndsWith("--state-dir " + state + " --screenshot x.png", StringComparison.Ordinal));
        // The console's own lines arrive on standard error as before, and in the log too.
        Assert.Contains("warning: --screenshot needs a window", captured.ToString());
        Assert.Contains(log, l => l.Contains("warning: --screenshot needs a window", StringComparison.Ordinal));
        Assert.EndsWith(" exit code 0", log[^1]);
    }

    [Fact]
    public void Debug_lines_go_to_the_log_only_and_the_oldest_logs_past_the_kept_few_are_removed()
    {
        // Fills the folder with two logs more than are kept, one for each day, so that sorting by
        // name is sorting by age.
        for (int i = 0; i < RunLog.Kept + 2; i++) File.WriteAllText(Path.Combine(_dir, RunLog.FileName(new DateTime(2026, 1, 1 + i, 8, 0, 0))), "old");
        File.WriteAllText(Path.Combine(_dir, "crash-20260101-080000.txt"), "kept");
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        string path;
        try
        {
            using var log = RunLog.Start(_dir, new DateTime(2026, 2, 1, 9, 0, 0));
            // Kept for the checks after the log has been disposed.
            path = log.FilePath;
            Log.Debug("a quiet line");
            // Two writes, one line: the log must hold the first part until the line ends.
            Console.Error.Write("a line in ");
            Console.Error.WriteLine("two writes");
            // The first 13 characters are the time, as in "09:00:00.000 ", and are cut off because
            // they change from run to run.
            Assert.Equal(new[] { "debug: a quiet line", "a line in two writes" }, log.Tail().Select(l => l[13..]));
        }
        finally { Console.SetError(stderr); }

        Assert.DoesNotContain("a quiet line", captured.ToString());
        Assert.Equal("a line in two writes" + Environment.NewLine, captured.ToString());
        var logs = Directory.GetFiles(_dir, "run-*.log").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(RunLog.Kept, logs.Count);
        // Kept + 2 old logs and the new one make three too many, so days one to three go and the
        // fourth is the oldest left.
        Assert.Equal("run-20260104-080000.log", logs[0]);
        Assert.Equal(Path.GetFileName(path), logs[^1]);
        Assert.True(File.Exists(Path.Combine(_dir, "crash-20260101-080000.txt")));

        // A second run in the same second gets a file of its own.
        using (var again = RunLog.Start(_dir, new DateTime(2026, 2, 1, 9, 0, 0))) Assert.EndsWith("run-20260201-090000-2.log", again.FilePath);
    }
}
