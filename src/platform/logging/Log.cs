using System.Diagnostics;

namespace Brightmoor.Platform.Logging;

/// <summary>How much a message matters: debug lines are for the developer, the rest for a player too.</summary>
public enum LogKind { Debug, Info, Warning, Error, Exception }

/// <summary>
/// The game's log. Lines go to standard error (standard output is kept for machine-readable
/// lines), and every message is also delivered on <see cref="MessageLogged"/> with its stack trace.
/// </summary>
public static class Log
{
    /// <summary>Every logged message with its stack trace and kind, in the order logged, whatever the console shows.</summary>
    public static event Action<string, string, LogKind>? MessageLogged;

    /// <summary>Whether lines are echoed to the console; tests and benchmarks turn it off.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest kind that is echoed to the console: debug lines only when asked for.</summary>
    public static LogKind ConsoleLevel { get; set; } = LogKind.Info;

    public static void Debug(string message) => Write(message, LogKind.Debug);
    public static void Info(string message) => Write(message, LogKind.Info);
    public static void Warning(string message) => Write(message, LogKind.Warning);
    public static void Error(string message) => Write(message, LogKind.Error);

    public static void Exception(Exception e) => Write(e.GetType().Name + ": " + e.Message, LogKind.Exception, e.StackTrace ?? "");

    /// <summary>The console line of a message: its kind as a prefix.</summary>
    static string ConsoleLine(string message, LogKind kind) => kind switch
    {
        LogKind.Debug => "debug: ",
        LogKind.Info => "info: ",
        LogKind.Warning => "warning: ",
        LogKind.Error or LogKind.Exception => "error: ",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    } + message;

    static void Write(string message, LogKind kind, string? stack = null)
    {
        // The log is the one writer to the console below the program: standard error only, never standard output.
#pragma warning disable RS0030
        if (EchoToConsole && kind >= ConsoleLevel) Console.Error.WriteLine(ConsoleLine(message, kind));
#pragma warning restore RS0030
        var handlers = MessageLogged;
        if (handlers != null)
            handlers(message, stack ?? new StackTrace(2, false).ToString(), kind);
    }
}
