namespace Brightmoor.Desktop.Diagnostics;

/// <summary>
/// Runs the program's body so that an error nothing else handled ends it in words: a crash report in the
/// state folder, a message saying where on standard error, and <see cref="Program.ExitCrashed"/>. An error
/// on another thread, which the runtime would end the process for, is reported the same way.
/// </summary>
public static class CrashGuard
{
    sealed record Run(string StateDir, RunLog? Log, string[] Arguments, string? Recording);

    static Run? s_current;
    static int s_installed;

    /// <summary>Runs <paramref name="body"/>; its exit code, or <see cref="Program.ExitCrashed"/> after reporting what it threw.</summary>
    public static int Guard(string stateDir, RunLog? log, string[] arguments, string? recording, Func<int> body)
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 0)
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is not Exception error || s_current is not { } run) return;
                Report(run, error);
                Environment.Exit(Program.ExitCrashed);
            };
        var run = new Run(stateDir, log, arguments, recording);
        s_current = run;
        try { return body(); }
        catch (Exception e) { return Report(run, e); }
        finally { s_current = null; }
    }

    static int Report(Run run, Exception error)
    {
        var report = new CrashReport
        {
            Error = error,
            Arguments = run.Arguments,
            LastLines = run.Log?.Tail() ?? [],
            LogFile = run.Log?.FilePath,
            Recording = run.Recording,
        };
        string? path = null, why = null;
        try { path = report.Write(run.StateDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        var err = Console.Error;
        err.WriteLine($"error: the game stopped on an error it could not handle: {error.GetType().Name}: {error.Message}");
        err.WriteLine(path != null
            ? $"error: a crash report is in {path}; please send it, with a word on what you were doing."
            : $"error: the crash report could not be written to {run.StateDir} ({why}).");
        err.WriteLine(error.ToString());
        err.Flush();
        return Program.ExitCrashed;
    }
}
