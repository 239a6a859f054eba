using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// raylib prints its log to standard output, which is kept for the game's JSON lines: route its
/// warnings and errors to standard error and drop the rest.
/// </summary>
static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch { message = new string(text); }
        Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "raylib error: " : "raylib warning: ") + message);
    }
}
