using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// raylib prints its log to standard output, which is kept for the game's JSON lines: route its
/// warnings and errors to standard error and drop the rest.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>raylib's own level until <see cref="Install"/> raises it.</summary>
    static TraceLogLevel s_level = TraceLogLevel.Info;

    public static void Install()
    {
        s_level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(s_level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="call"/> with raylib's warnings held back, for a failure the game reports in its own words.</summary>
    public static void WithoutWarnings(Action call)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { call(); }
        finally { Raylib.SetTraceLogLevel(s_level); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch { message = new string(text); }
        Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "raylib error: " : "raylib warning: ") + message);
        WindowOpenFailure.Observe(message);
    }
}
