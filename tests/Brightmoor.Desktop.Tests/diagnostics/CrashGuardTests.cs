/*
 * Checks what CrashGuard leaves behind when the run it wraps throws: an exit code, words on
 * standard error, a crash report and a readable recording. The first test plays a short recorded
 * session, throws from inside it, then reads the report back field by field. The second blocks the
 * state folder, so that only standard error is left to tell of the failure.
 */
using Brightmoor.Desktop.Diagnostics;
using Brightmoor.Desktop.Replay;
using Brightmoor.Game;
using Brightmoor.Game.Replay;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Tests;

/// <summary>These tests swap standard error for the whole process: they run apart from the others.</summary>
[Collection(nameof(DesktopHabitsTests))]
public sealed class CrashGuardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, deleted by Dispose.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bm-crash").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void An_unhandled_error_leaves_a_crash_report_with_the_build_the_machine_the_last_lines_and_the_stack_and_keeps_the_recording()
    {
        var state = Path.Combine(_dir, "state");
        var recording = Path.Combine(_dir, "run.rep");
        // These arguments are what the report should quote; the session itself is started from the
        // options below. The folder with a space is there to show the quoting in the command line.
        string[] args = ["--autoplay", "--record", recording, "--data-dir", "/some where/data"];
        var options = new DesktopOptions { DataDir = "", Seed = 2, Level = 0, Autoplay = AutoplayMode.Fire, Record = recording };
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        // Declared outside the try, as the finally block disposes it and the assertions read its
        // path afterwards.
        RunLog? log = null;
        try
        {
            log = RunLog.Start(state, new DateTime(2026, 12, 24, 11, 35, 7));
            exit = CrashGuard.Guard(state, log, args, recording, () =>
            {
                var tape = InputTape.Open(options)!;
                using var session = GameSession.Start(options.ToGameOptions());
                return InputTape.Run(tape, session, () =>
                {
                    for (int i = 0; i < 30; i++)
                    {
                        // Called once before each step, so thirty rounds should give a recording
                        // of thirty steps.
                        tape.BeforeStep(session.World);
                        session.Step(FixedStepClock.Step);
                    }
                    Log.Warning("the last thing before the fall");
                    return Explode();
                });
            });
        }
        finally
        {
            // The log was started on the captured writer, so it is closed before standard error is
            // put back: the reverse of the order they were set up in.
            log?.Dispose();
            Console.SetError(stderr);
        }

        Assert.Equal(Program.ExitCrashed, exit);
        var report = Assert.Single(Directory.GetFiles(state, "crash-*.txt"));
        Assert.Contains($"a crash report is in {report}", captured.ToString());
        var text = File.ReadAllText(report);
        // Splits at the first ": " only, so the error field keeps the colon between exception type
        // and message. Lines without that mark are dropped, and of a repeated name the first
        // counts, so later log or stack lines cannot replace a field.
        var fields = text.Split('\n').Select(l => l.Split(": ", 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1].Trim());
        Assert.Equal(RunFacts.Version, fields["version"]);
        Assert.StartsWith("0.", fields["version"]);
        Assert.Matches("^([0-9a-f]{7,40}|unknown)$", fields["commit"]);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString(), fields["system"]);
        Assert.Contains(".NET", fields["runtime"]);
        Assert.True(fields.ContainsKey("renderer"));
        Assert.Equal($"--autoplay --record {recording} --data-dir '/some where/data'", fields["command line"]);
        Assert.Equal(log!.FilePath, fields["log file"]);
        Assert.Equal(recording, fields["recording"]);
        Assert.Equal("System.InvalidOperationException: the bridge is out", fields["error"]);
        // Searches only from the heading on, so a match higher up does not count; a missing
        // heading gives -1 and the slice throws, which fails the test too.
        Assert.Contains("warning: the last thing before the fall", text[text.IndexOf("last log lines:", StringComparison.Ordinal)..]);
        Assert.Contains(nameof(Explode), text[text.IndexOf("stack:", StringComparison.Ordinal)..]);
        // The recording holds the steps up to the failure.
        Assert.Equal(30, ReplayFile.Read(recording).StepCount);
    }

    /// <summary>
    /// A method of its own, so that its name can be looked for in the stack; the int result fits
    /// what Guard runs.
    /// </summary>
    static int Explode() => throw new InvalidOperationException("the bridge is out");

    [Fact]
    public void A_state_folder_that_cannot_be_written_still_ends_the_run_in_words()
    {
        // A file stands where the state folder should be, so no report can be created inside it.
        var blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        // No log, no arguments and no recording: the guard has to manage without them as well.
        try { exit = CrashGuard.Guard(blocked, null, [], null, Explode); }
        finally { Console.SetError(stderr); }
        Assert.Equal(Program.ExitCrashed, exit);
        Assert.Contains("the crash report could not be written", captured.ToString());
        Assert.Contains("the bridge is out", captured.ToString());
    }
}
