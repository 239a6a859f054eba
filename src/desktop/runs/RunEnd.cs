using Brightmoor.Desktop.Replay;
using Brightmoor.Game;

namespace Brightmoor.Desktop;

/// <summary>How a run that played ends, headless and in the window alike.</summary>
public static class RunEnd
{
    /// <summary>
    /// Finishes the tape and gives the exit code: a signal's own code when one stopped the run; a failure
    /// when the recording asked for could not be written (it must not pass for a good run); bad input when a
    /// replay no longer matches the game; else <paramref name="played"/>, what the run itself came to.
    /// </summary>
    public static int ExitCode(InputTape? tape, GameSession session, StopSignals stops, int played)
    {
        bool recorded = tape == null || tape.Finish(session);
        if (stops.Requested) return stops.ExitCode;
        if (!recorded) return Program.ExitFailed;
        if (tape?.Mismatch != null) return Program.ExitBadInput;
        return played;
    }
}
