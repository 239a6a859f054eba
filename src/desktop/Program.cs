using Brightmoor.Desktop.Diagnostics;
using Brightmoor.Game;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>The run went, but something it was asked for failed (the screenshot or the recording could not be saved).</summary>
    public const int ExitFailed = 1;
    public const int ExitBadInput = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>The run stopped on an error nothing handled; a crash report says what it was.</summary>
    public const int ExitCrashed = 4;

    [STAThread]
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Handled) return ExitOk;
        if (parsed.Options == null)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("error: " + e);
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitBadInput;
        }
        var options = parsed.Options;
        if (options.Verbose) Log.ConsoleLevel = LogKind.Debug;

        var folders = AppFolders.Resolve(options.DataDir, options.ConfigDir, options.StateDir);
        // A balance run (a developer's tool, in many child processes) keeps no log: its table is its report.
        using var log = options.Balance == null ? RunLog.Begin(folders, args) : null;
        int exit = CrashGuard.Guard(folders.State, log, args, options.Record, () => options.Sizes.Count > 1 ? BenchSweep.Run(options, args) : Play(options));
        log?.Line($"exit code {exit}");
        return exit;
    }

    static int Play(DesktopOptions options)
    {
        if (options.ExportBest is { } level) return Replay.BestRunExport.Run(options, level);
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("error: no display found: set DISPLAY, or run with --headless");
            return ExitNoDisplay;
        }
        if (options.Headless && options.Screenshot != null)
            Console.Error.WriteLine("warning: --screenshot needs a window; no screenshot is saved with --headless");

        try
        {
            if (options.Balance != null) return BalanceRunner.Run(options);
            if (options.Gallery != null) return Gallery.GalleryRunner.Run(options);
            // A replay is read and checked before anything starts; it sets the seed and the start level.
            var tape = Replay.InputTape.Open(options);
            return options.Headless ? HeadlessRunner.Run(options, tape) : WindowRunner.Run(options, tape);
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return ExitBadInput;
        }
        catch (Brightmoor.Game.Replay.ReplayException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return ExitBadInput;
        }
        catch (DllNotFoundException e)
        {
            // raylib itself, or a library it needs, is missing or too old for this system.
            Console.Error.WriteLine($"error: the game's window and sound library could not be loaded ({e.Message}). "
                + "On Linux it needs glibc 2.35 or newer and the X11, OpenGL and sound libraries; --headless plays without it.");
            return ExitNoDisplay;
        }
    }

    /// <summary>raylib's window creation crashes the process without a display, so look first.</summary>
    static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Each finished level's JSON line goes to standard output at once, for scripts.</summary>
    internal static void PrintLevelEnd(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
