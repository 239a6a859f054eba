using Brightmoor.Game.Progress;
using Brightmoor.Platform;

namespace Brightmoor.Game.Replay;

/// <summary>Whether a level that just ended is a new best of that level: then its run is kept.</summary>
public interface IBestRunJudge
{
    /// <summary>Asked once the step that ended the level is over.</summary>
    bool IsNewBest(World world, LevelEnd end);
}

/// <summary>
/// The player's progress is the measure: a level is a new best when the win it ended with kept more money
/// than the best the progress held for it (or was its first win), as the progress recorded it in that step.
/// </summary>
public sealed class ProgressJudge : IBestRunJudge
{
    public bool IsNewBest(World world, LevelEnd end) =>
        end.Win && world.Find<ProgressRecorder>()?.LastResult is { } result && result.Level == end.Level && result.NewBest;
}
