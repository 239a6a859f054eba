using Brightmoor.Platform;

namespace Brightmoor.Game.Replay;

/// <summary>Whether a level that just ended is a new best of that level: then its run is kept.</summary>
public interface IBestRunJudge
{
    /// <summary>Asked once the step that ended the level is over.</summary>
    bool IsNewBest(World world, LevelEnd end);
}

/// <summary>A win that keeps more money than the best run kept for the level (or the first win when none is kept).</summary>
public sealed class KeptRunJudge(BestRuns bests) : IBestRunJudge
{
    public bool IsNewBest(World world, LevelEnd end) => end.Win && (bests.KeptMoney(end.Level) is not { } kept || end.FinalMoney > kept);
}
