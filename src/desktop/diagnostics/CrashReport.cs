using System.Globalization;
using System.Text;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop.Diagnostics;

/// <summary>
/// What a run that stopped on an error it could not handle leaves in the state folder for a player to
/// send: the build, the machine, the renderer, the command line, the last log lines and the stack.
/// </summary>
public sealed class CrashReport
{
    public const string Prefix = "crash-";
    public const string Extension = ".txt";
    /// <summary>Reports kept in the state folder, the new one included.</summary>
    public const int Kept = 10;

    public required Exception Error { get; init; }
    public DateTimeOffset Time { get; init; } = DateTimeOffset.Now;
    public IReadOnlyList<string> Arguments { get; init; } = [];
    public IReadOnlyList<string> LastLines { get; init; } = [];
    public string? LogFile { get; init; }
    /// <summary>The recording the run was making (written up to the failing step), if any.</summary>
    public string? Recording { get; init; }

    public string Text()
    {
        var t = new StringBuilder();
        t.AppendLine("Brightmoor stopped on an error it could not handle.");
        t.AppendLine("time: " + Time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        t.AppendLine("version: " + RunFacts.Version);
        t.AppendLine("commit: " + RunFacts.Commit);
        t.AppendLine("system: " + RunFacts.System);
        t.AppendLine("runtime: " + RunFacts.Runtime);
        t.AppendLine("renderer: " + (RunFacts.GlRenderer is { Length: > 0 } gl ? gl : "none (no window was opened)"));
        t.AppendLine("command line: " + (Arguments.Count == 0 ? "(none)" : string.Join(' ', Arguments.Select(Quote))));
        if (LogFile != null) t.AppendLine("log file: " + LogFile);
        if (Recording != null) t.AppendLine("recording: " + Path.GetFullPath(Recording));
        t.AppendLine("error: " + Error.GetType().FullName + ": " + Error.Message);
        t.AppendLine();
        t.AppendLine("last log lines:");
        if (LastLines.Count == 0) t.AppendLine("  (none)");
        foreach (var line in LastLines) t.AppendLine("  " + line);
        t.AppendLine();
        t.AppendLine("stack:");
        t.AppendLine(Error.ToString());
        return t.ToString();
    }

    /// <summary>Writes the report into <paramref name="stateDir"/> and returns its path; the oldest past <see cref="Kept"/> are removed.</summary>
    public string Write(string stateDir)
    {
        Directory.CreateDirectory(stateDir);
        var stamp = Time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(stateDir, Prefix + stamp + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(stateDir, $"{Prefix}{stamp}-{n}{Extension}");
        AtomicFile.WriteAllText(path, Text());
        var all = Directory.GetFiles(stateDir, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var old in all.Take(Math.Max(0, all.Count - Kept)))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for next time */ }
        }
        return path;
    }

    static string Quote(string arg) => arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? arg : "'" + arg.Replace("'", "'\\''") + "'";
}
