using System.Text.Json;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// The run's input, step by step: with <c>--replay</c> it puts each recorded step's input in place
/// before that step and holds the run to the levelEnd lines the recording printed; otherwise it keeps
/// the input each step is about to read, for <c>--record</c> (the file is written when the run ends)
/// and for the level's best run (kept when a level ends with a new best).
/// </summary>
public sealed class InputTape
{
    readonly ReplayFile? _playing;
    readonly IEnumerator<InputFrame>? _steps;
    readonly ReplayFile? _recording;
    readonly string? _recordPath;
    readonly BestRunKeeper? _bests;
    int _linesSeen;
    bool _ranOut, _full;
    /// <summary>The steps recorded when each levelEnd line came.</summary>
    readonly List<int> _lineSteps = new();
    // The step last recorded: a step keeps its settings while the player's still match them.
    InputFrame _captured;
    bool _startSaved;

    InputTape(ReplayFile? playing, ReplayFile? recording, string? recordPath, BestRunKeeper? bests)
    {
        _playing = playing;
        _steps = playing?.Steps().GetEnumerator();
        _recording = recording;
        _recordPath = recordPath;
        _bests = bests;
    }

    /// <summary>The best runs the run keeps, or null (a playback, a run kept in memory).</summary>
    public BestRuns? Bests => _bests?.Bests;

    /// <summary>The recording this tape plays, or null.</summary>
    public ReplayFile? Playing => _playing;

    /// <summary>The run so far, as recorded (null for a playback).</summary>
    public ReplayFile? Recording => _recording;

    /// <summary>Whether the run is being recorded (a playback is not, nor a full recording).</summary>
    public bool Records => _recording != null && !_full;

    /// <summary>Whether there is a run just played to watch: a level has ended in the recording.</summary>
    public bool HasLastRun => _recording != null && !_full && _lineSteps.Count > 0;

    /// <summary>
    /// The run just played, for the post-game's "WATCH": the recording up to a moment after the last level
    /// it ended (its result showing), its rules named; null before any level has ended.
    /// </summary>
    public ReplayFile? LastRun(GameData? data, int afterEnd = 90)
    {
        if (!HasLastRun || _recording == null) return null;
        var run = _recording.FirstSteps(Math.Min(_recording.StepCount, _lineSteps[^1] + afterEnd), _lineSteps.Count);
        NameTheRules(run, data, underWay: null);
        return run;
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
        var bests = BestRunKeeper.For(options);
        if (options.Replay == null && options.Record == null && bests == null) return null;
        ReplayFile? playing = null;
        if (options.Replay != null)
        {
            playing = ReplayFile.Read(options.Replay);
            options.Seed = playing.Seed;
            options.Level = playing.Level;
            options.Autoplay = playing.Autoplay;
            options.DataDir = "";
            options.ConfigDir = "";
            options.StartSave = playing.StartSave;
            var current = options.ToGameOptions();
            current.Level = null;
            if (playing.WhyNotMatching(GameContent.Read(current)) is { } mismatch)
                throw new ReplayException($"{PrintableText.Of(options.Replay)}: {mismatch}; it cannot be played");
        }
        ReplayFile? recording = playing != null ? null
            : new ReplayFile { Seed = options.Seed, Level = options.Level, Autoplay = options.Autoplay };
        return new InputTape(playing, recording, options.Record, bests);
    }

    /// <summary>Called just before each simulation step; false once a replay has run out or gone astray (the run is over).</summary>
    public bool BeforeStep(World world)
    {
        // The step that ended a level is over: the run up to it is whole, and the progress has taken it in.
        if (_recording != null && !_full) _bests?.AfterLevelEnd(world, _recording);
        // What the screens will read, as the run starts: a playback starts from the same.
        if (_recording != null && !_startSaved)
        {
            _recording.StartSave.AddRange(world.Store.Entries());
            _startSaved = true;
        }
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
        if (_recording != null && !_full)
        {
            _recording.LevelEnds.Add(line);
            _lineSteps.Add(_recording.StepCount);
            _bests?.LevelEnded(line, _recording);
        }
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
        // A run that stops at the step that ended a level (--levels) still keeps that level's best.
        if (_recording != null && !_full && !crashed) _bests?.AfterLevelEnd(session.World, _recording);
        if (_recording == null || _recordPath == null) return true;
        try
        {
            // A run that ended before it took in its data files (on the start screen) names the rules of the files it
            // read; one whose files could not be read names none, and its playback says so.
            var data = session.WaitForData();
            if (data == null) Log.Warning("The game's data files could not be read in this run: the recording names no rules and cannot be played back.");
            NameTheRules(_recording, data, session.World.Find<GameManager>()?.CurrentLevelIndex);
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

    /// <summary>
    /// Names in <paramref name="recording"/> the levels its run played (those it finished, then
    /// <paramref name="underWay"/>, the one under way) and the hash of their rules under <paramref name="data"/>.
    /// </summary>
    public static void NameTheRules(ReplayFile recording, GameData? data, int? underWay)
    {
        var played = recording.LevelsPlayed;
        played.Clear();
        foreach (var line in recording.LevelEnds)
        {
            using var doc = JsonDocument.Parse(line);
            played.Add(doc.RootElement.GetProperty("level").GetInt32());
        }
        if (underWay is { } level) played.Add(level);
        var distinct = played.Distinct().ToList();
        played.Clear();
        played.AddRange(distinct);
        if (played.Count > 0) recording.Level = played[0];
        if (data != null && RuleSet.Hash(data, played) is { } rules) recording.Rules = rules;
    }
}
