using System.Text.Json;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// The run's input, step by step: with <c>--replay</c> it puts each recorded step's input in place
/// before that step and holds the run to the levelEnd lines the recording printed; with <c>--record</c>
/// it keeps the input each step is about to read, and writes the file when the run ends.
/// </summary>
public sealed class InputTape
{
    readonly ReplayFile? _playing;
    readonly IEnumerator<InputFrame>? _steps;
    readonly ReplayFile? _recording;
    readonly string? _recordPath;
    int _linesSeen;
    bool _ranOut, _full;
    // The step last recorded: a step keeps its settings while the player's still match them.
    InputFrame _captured;

    InputTape(ReplayFile? playing, ReplayFile? recording, string? recordPath)
    {
        _playing = playing;
        _steps = playing?.Steps().GetEnumerator();
        _recording = recording;
        _recordPath = recordPath;
    }

    /// <summary>True while a replay supplies the input (the mouse and keyboard are left alone).</summary>
    public bool IsPlaying => _playing != null;

    /// <summary>Why the playback stopped short of the recorded run, in words; null while it matches.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>
    /// The tape the options ask for, or null. A replay is read and checked here, against the rules of the
    /// data the game reads now, and the options take its seed, the level it played and its bot, so that the
    /// run starts as the recorded one did; it plays on a throwaway store (the player's progress and
    /// preferences are neither read nor written). Throws <see cref="ReplayException"/> for a replay that cannot be played.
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
            options.DataDir = "";
            options.ConfigDir = "";
            var current = options.ToGameOptions();
            current.Level = null;
            if (playing.WhyNotMatching(GameContent.Read(current)) is { } mismatch)
                throw new ReplayException($"{PrintableText.Of(options.Replay)}: {mismatch}; it cannot be played");
        }
        ReplayFile? recording = options.Record == null ? null
            : new ReplayFile { Seed = options.Seed, Level = options.Level, Autoplay = options.Autoplay };
        return new InputTape(playing, recording, options.Record);
    }

    /// <summary>Called just before each simulation step; false once a replay has run out or gone astray (the run is over).</summary>
    public bool BeforeStep(World world)
    {
        if (_steps != null)
        {
            if (Mismatch != null) return false;
            if (!_steps.MoveNext())
            {
                _ranOut = true;
                return false;
            }
            _steps.Current.ApplyTo(world);
        }
        if (_recording != null && !_full && !_recording.Add(_captured = InputFrame.Capture(world, _captured)))
        {
            _full = true;
            Log.Warning($"The recording is full ({ReplayFile.MaxSteps} steps, six hours); the rest of the run is not recorded.");
        }
        return true;
    }

    /// <summary>
    /// Takes a finished level's line: kept by a recording; held against the recorded one by a playback.
    /// False when it is not the recorded line: the line is not shown, and the playback stops.
    /// </summary>
    public bool TakeLevelEnd(string line)
    {
        if (_recording != null && !_full) _recording.LevelEnds.Add(line);
        if (_playing == null) return true;
        int i = _linesSeen++;
        if (i < _playing.LevelEnds.Count && _playing.LevelEnds[i] == line) return true;
        Mismatch ??= i < _playing.LevelEnds.Count
            ? $"level end {i + 1} came out otherwise than it was recorded (recorded: {PrintableText.Of(_playing.LevelEnds[i])})"
            : $"it finished a level the recorded run did not finish";
        return false;
    }

    /// <summary>
    /// Runs a runner's loop. When the loop throws, the recording so far is written before the exception
    /// goes on: it holds the input up to and including the step that failed, so replaying it meets the
    /// same failure.
    /// </summary>
    public static int Run(InputTape? tape, GameSession session, Func<int> loop)
    {
        try { return loop(); }
        catch
        {
            tape?.Finish(session, crashed: true);
            throw;
        }
    }

    /// <summary>
    /// Ends the tape: writes the recording, if there is one (false when it could not be written); a playback
    /// that ran out before it printed every recorded line, or printed another, is told on standard error.
    /// </summary>
    public bool Finish(GameSession session) => Finish(session, crashed: false);

    bool Finish(GameSession session, bool crashed)
    {
        if (_playing != null && _ranOut && Mismatch == null && _linesSeen < _playing.LevelEnds.Count)
            Mismatch = $"it ran out before level end {_linesSeen + 1} that was recorded";
        if (Mismatch != null) Console.Error.WriteLine($"error: this replay no longer matches the game: {Mismatch}");
        if (_recording == null || _recordPath == null) return true;
        try
        {
            NameTheRules(session);
            _recording.Write(_recordPath);
            var where = PrintableText.Of(Path.GetFullPath(_recordPath));
            if (crashed) Log.Warning($"The run stopped on an error; the {_recording.StepCount} steps up to it are recorded in {where}");
            else Log.Info($"Recorded {_recording.StepCount} steps to {where}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the recording could not be written to {PrintableText.Of(_recordPath)}: {PrintableText.Of(e.Message)}");
            return false;
        }
    }

    /// <summary>The levels the run played (those it finished, then the one under way) and the hash of their rules.</summary>
    void NameTheRules(GameSession session)
    {
        var played = _recording!.LevelsPlayed;
        played.Clear();
        foreach (var line in _recording.LevelEnds)
        {
            using var doc = JsonDocument.Parse(line);
            played.Add(doc.RootElement.GetProperty("level").GetInt32());
        }
        if (session.World.Find<GameManager>() is { } manager) played.Add(manager.CurrentLevelIndex);
        var distinct = played.Distinct().ToList();
        played.Clear();
        played.AddRange(distinct);
        if (played.Count > 0) _recording.Level = played[0];
        // A run that ended before it took in its data files (on the start screen) names the rules it read; one
        // whose files could not be read names none, and its playback says so.
        if (session.WaitForData() is not { } data)
            Log.Warning("The game's data files could not be read in this run: the recording names no rules and cannot be played back.");
        else if (RuleSet.Hash(data, played) is { } rules) _recording.Rules = rules;
    }
}
