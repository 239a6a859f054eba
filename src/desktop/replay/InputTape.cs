using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// The run's input, step by step: with <c>--replay</c> it puts each recorded step's input in place
/// before that step; with <c>--record</c> it keeps the input each step is about to read, and writes
/// the file when the run ends.
/// </summary>
public sealed class InputTape
{
    readonly ReplayFile? _playing;
    readonly ReplayFile? _recording;
    readonly string? _recordPath;
    int _next;

    InputTape(ReplayFile? playing, ReplayFile? recording, string? recordPath)
    {
        _playing = playing;
        _recording = recording;
        _recordPath = recordPath;
    }

    /// <summary>True while a replay supplies the input (the mouse and keyboard are left alone).</summary>
    public bool IsPlaying => _playing != null;

    /// <summary>
    /// The tape the options ask for, or null. A replay is read (and checked) here, and the options take
    /// its seed, start level and bot mode, so that the run starts as the recorded one did.
    /// Throws <see cref="ReplayException"/> for a replay that cannot be played.
    /// </summary>
    public static InputTape? Open(DesktopOptions options)
    {
        if (options.Replay == null && options.Record == null) return null;
        ReplayFile? playing = null;
        if (options.Replay != null)
        {
            playing = ReplayFile.Read(options.Replay);
            options.Seed = playing.Seed;
            options.Level = playing.Level;
            options.Autoplay = playing.Autoplay;
        }
        ReplayFile? recording = options.Record == null ? null
            : new ReplayFile { Seed = options.Seed, Level = options.Level, Autoplay = options.Autoplay };
        return new InputTape(playing, recording, options.Record);
    }

    /// <summary>Called just before each simulation step; false once a replay has run out (the run is over).</summary>
    public bool BeforeStep(World world)
    {
        if (_playing != null)
        {
            if (_next >= _playing.Frames.Count) return false;
            _playing.Frames[_next++].ApplyTo(world);
        }
        _recording?.Frames.Add(InputFrame.Capture(world));
        return true;
    }

    /// <summary>
    /// Runs a runner's loop. When the loop throws, the recording so far is written before the exception
    /// goes on: it holds the input up to and including the step that failed, so replaying it meets the
    /// same failure.
    /// </summary>
    public static int Run(InputTape? tape, Func<int> loop)
    {
        try { return loop(); }
        catch
        {
            tape?.Finish(crashed: true);
            throw;
        }
    }

    /// <summary>Writes the recording, if there is one; false when it could not be written.</summary>
    public bool Finish() => Finish(crashed: false);

    bool Finish(bool crashed)
    {
        if (_recording == null || _recordPath == null) return true;
        try
        {
            _recording.Write(_recordPath);
            var where = Path.GetFullPath(_recordPath);
            if (crashed) Log.Warning($"The run stopped on an error; the {_recording.Frames.Count} steps up to it are recorded in {where}");
            else Log.Info($"Recorded {_recording.Frames.Count} steps to {where}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the recording could not be written to {_recordPath}: {e.Message}");
            return false;
        }
    }
}
