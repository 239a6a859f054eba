using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop;

/// <summary>
/// A lost X display (its server gone, the connection cut) ends the window's run as a hang-up does:
/// X calls this program back on the game's thread and, when the call returns, ends the process. So
/// the run's own end (its recording written) is made inside that call, and the program exits from it
/// with the hang-up's code.
/// </summary>
public static unsafe class DisplayLoss
{
    static Func<int>? s_finish;

    /// <summary>From now on a lost display runs <paramref name="finish"/> (it ends the run and gives the exit code), then exits with that code.</summary>
    public static void Watch(Func<int> finish)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        s_finish = finish;
        try { XSetIOErrorHandler(&OnConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Debug($"no X library to watch the display with: {e.Message}"); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnConnectionLost(IntPtr display)
    {
        int exit = 128 + StopSignals.SigHup;
        try
        {
            Console.Error.WriteLine("error: the connection to the display was lost; the run ends here.");
            if (s_finish != null) exit = s_finish();
            Console.Out.Flush();
        }
        catch (Exception e) { Console.Error.WriteLine($"error: {e.Message}"); }
        Environment.Exit(exit);
        return 0;
    }

    [DllImport("libX11.so.6")]
#pragma warning disable SYSLIB1054 // one plain call at start-up: no marshalling is involved
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
#pragma warning restore SYSLIB1054
}
