using System.Diagnostics;

namespace Brightmoor.Desktop;

/// <summary>This program run again as a child process, for the runs that gather what several runs print (balance, the bench sweep).</summary>
static class SelfRun
{
    /// <summary>
    /// Runs this program with <paramref name="args"/> and returns the last JSON line it printed that holds
    /// <paramref name="mark"/>, or null with what went wrong (its exit code and the end of its log).
    /// </summary>
    public static string? LastLine(IReadOnlyList<string> args, string mark, out string error, CancellationToken cancel = default)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the dotnet host, the program is its first argument.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SelfRun).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start);
        if (child == null) { error = "could not start the program"; return null; }
        using var stop = cancel.Register(() => { try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } });
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        cancel.ThrowIfCancellationRequested();
        var line = stdout.Split('\n').Select(s => s.Trim()).LastOrDefault(s => s.StartsWith('{') && s.Contains(mark));
        if (child.ExitCode != 0 || line == null)
        {
            var tail = stderr.Result.Split('\n').Where(s => s.Length > 0).TakeLast(5);
            error = $"exit {child.ExitCode}: {string.Join(" | ", tail)}";
            return null;
        }
        error = "";
        return line;
    }
}
