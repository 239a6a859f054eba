/*
 * Resolves the player's folders, has the best-run store in the data folder write one level's run
 * out, and turns the outcome into a process exit code.
 */
using Brightmoor.Game.Replay;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop.Replay;

/// <summary><c>--export-best N [FILE]</c>: a kept best run written where the player asks, for anyone to play with <c>--replay</c>.</summary>
public static class BestRunExport
{
    public static int Run(DesktopOptions options, int level)
    {
        var bests = BestRuns.In(AppFolders.Resolve(options.DataDir, options.ConfigDir, options.StateDir).Data);
        try
        {
            // FILE is optional on the command line, so the log line reports the path returned
            // here, not the option.
            var path = bests.Export(level, options.ExportTo);
            Log.Info($"The best run of level {level} is exported to {PrintableText.Of(path)}; anyone can watch it with --replay");
            return Program.ExitOk;
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return Program.ExitBadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures end as ExitFailed; other exception types pass through
            // to the caller.
            Console.Error.WriteLine($"error: the best run of level {level} could not be exported: {PrintableText.Of(e.Message)}");
            return Program.ExitFailed;
        }
    }
}
