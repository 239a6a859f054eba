using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Replay;

/// <summary>
/// A recording played in a session of its own, a step at a time: each step gets the recorded input,
/// and the levelEnd lines the run prints are held to the recorded ones. The session starts as the
/// recorded run did (its seed, its first level, its bot) on a throwaway store, so that nothing of the
/// player's is read or written.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    readonly IEnumerator<InputFrame> _steps;
    int _linesSeen;

    public ReplayFile Replay { get; }
    public GameSession Session { get; }
    /// <summary>Steps played so far.</summary>
    public int Position { get; private set; }
    /// <summary>The input of the last step played.</summary>
    public InputFrame Input { get; private set; } = StepCodec.Before;
    /// <summary>Why the playback stopped short of the recorded run, in words; null while it matches.</summary>
    public string? Mismatch { get; private set; }
    /// <summary>The recorded levelEnd lines the playback has come to, in order.</summary>
    public int LinesSeen => _linesSeen;
    /// <summary>Each levelEnd line as the playback comes to it, when it is the recorded one.</summary>
    public event Action<string>? LevelEndLine;

    public bool AtEnd => Position >= Replay.StepCount;

    public ReplayRun(ReplayFile replay, string? contentDir = null, bool mute = true)
    {
        Replay = replay;
        Session = GameSession.Start(OptionsOf(replay, contentDir, mute));
        Session.LevelEndLine += TakeLevelEnd;
        _steps = replay.Steps().GetEnumerator();
    }

    /// <summary>How a session starts to play <paramref name="replay"/> as it was recorded.</summary>
    public static GameOptions OptionsOf(ReplayFile replay, string? contentDir = null, bool mute = true) => new()
    {
        Seed = replay.Seed, Level = replay.Level, Autoplay = replay.Autoplay, DataDir = "", ConfigDir = "", ContentDir = contentDir, Mute = mute,
        StartSave = replay.StartSave, Replaying = true,
    };

    /// <summary>Plays the next step; false, and no step played, at the end of the recording or once the playback has gone astray.</summary>
    public bool Step()
    {
        if (Mismatch != null) return false;
        if (!_steps.MoveNext())
        {
            if (_linesSeen < Replay.LevelEnds.Count) Mismatch = $"it ran out before level end {_linesSeen + 1} that was recorded";
            return false;
        }
        var world = Session.World;
        Input = _steps.Current;
        Input.ApplyTo(world);
        Session.Step(1f / 60f);
        world.Input.EndFrame();
        Position++;
        if (Position == Replay.StepCount && Mismatch == null && _linesSeen < Replay.LevelEnds.Count)
            Mismatch = $"it ran out before level end {_linesSeen + 1} that was recorded";
        return true;
    }

    void TakeLevelEnd(string line)
    {
        int i = _linesSeen++;
        if (i < Replay.LevelEnds.Count && Replay.LevelEnds[i] == line)
        {
            LevelEndLine?.Invoke(line);
            return;
        }
        Mismatch ??= i < Replay.LevelEnds.Count
            ? $"level end {i + 1} came out otherwise than it was recorded (recorded: {PrintableText.Of(Replay.LevelEnds[i])})"
            : "it finished a level the recorded run did not finish";
    }

    public void Dispose()
    {
        _steps.Dispose();
        Session.Dispose();
    }
}
