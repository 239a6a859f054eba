using System.Runtime.InteropServices;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP, caught while a run plays: instead of the process dying where it stands,
/// the run ends at the next step boundary, its recording written and its save whole, and the program
/// exits with the code the signal would have given (128 and the signal's number: 130, 143, 129).
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile int _signal;

    /// <summary>The number of the signal that asked the run to stop; 0 while none has.</summary>
    public int Signal => _signal;
    public bool Requested => _signal != 0;
    /// <summary>What the program exits with after the stop.</summary>
    public int ExitCode => 128 + _signal;

    public const int SigHup = 1, SigInt = 2, SigTerm = 15;

    StopSignals() { }

    /// <summary>Catches the three signals until disposed (where the system has them).</summary>
    public static StopSignals Listen()
    {
        var stops = new StopSignals();
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, SigInt), (PosixSignal.SIGTERM, SigTerm), (PosixSignal.SIGHUP, SigHup) })
        {
            try { stops._registrations.Add(PosixSignalRegistration.Create(signal, context => { context.Cancel = true; stops.Raise(number); })); }
            catch (PlatformNotSupportedException) { /* Windows has no SIGHUP; what it has is caught */ }
        }
        return stops;
    }

    /// <summary>Asks the run to stop as <paramref name="number"/> would (a lost display, a test's fake signal); the first request is the one kept.</summary>
    public void Raise(int number) => Interlocked.CompareExchange(ref _signal, number, 0);

    /// <summary>Says on the log why the run ended, from the game's thread (the signal's own thread logs nothing: the log's listeners are the game's).</summary>
    public void Report()
    {
        if (Requested) Log.Info(_signal switch { SigInt => "Interrupted", SigTerm => "Asked to stop", SigHup => "Hung up", _ => $"Signal {_signal}" } + "; the run ended at a step's end.");
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
