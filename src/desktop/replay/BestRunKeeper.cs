using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// Keeps a level's run as its best run when the level ends with a new best: the recording of the run up
/// to the step that ended it, written whole into the data folder in place of the one kept before.
/// </summary>
public sealed class BestRunKeeper(BestRuns bests, IBestRunJudge judge)
{
    LevelEnd? _pending;
    int _steps, _lines;

    public BestRuns Bests => bests;

    /// <summary>
    /// The keeper of a campaign run that keeps its progress in a data folder; null for one that keeps it in
    /// memory, for one with the development keys (whose changes to the ride a recording does not keep), and
    /// for what is not the campaign (an endless run, the player's own level, the editor), which a recording
    /// cannot replay.
    /// </summary>
    public static BestRunKeeper? For(DesktopOptions options)
    {
        if (!KeepsBests(options)) return null;
        var bests = BestRuns.In(AppFolders.Resolve(options.DataDir, options.ConfigDir, options.StateDir).Data);
        return new BestRunKeeper(bests, new ProgressJudge());
    }

    /// <summary>Whether a run of <paramref name="options"/> plays the campaign into a data folder, where its best runs are kept and raced.</summary>
    public static bool KeepsBests(DesktopOptions options) =>
        options.DataDir != "" && !options.DevKeys && !options.Endless && options.PlayerLevel == null && options.Edit == null
        && options.Replay == null && !options.Bench && options.Balance == null && options.Gallery == null;

    /// <summary>A level ended in the step under way: <paramref name="recording"/> holds the run up to it.</summary>
    public void LevelEnded(string line, ReplayFile recording)
    {
        if (LevelEnd.Parse(line) is not { } end) return;
        _pending = end;
        _steps = recording.StepCount;
        _lines = recording.LevelEnds.Count;
    }

    /// <summary>After the step that ended a level: keeps the run up to it when the level's end is a new best.</summary>
    public void AfterLevelEnd(World world, ReplayFile recording)
    {
        if (_pending is not { } end) return;
        _pending = null;
        if (!judge.IsNewBest(world, end)) return;
        var run = recording.FirstSteps(_steps, _lines);
        InputTape.NameTheRules(run, world.Services.TryGet<GameData>(), underWay: null);
        var path = PrintableText.Of(bests.PathOf(end.Level));
        try
        {
            bests.Keep(end.Level, run);
            Log.Info($"A new best on level {end.Level}: ${end.FinalMoney}; its run is kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The best run of level {end.Level} could not be kept in {path}: {PrintableText.Of(e.Message)}");
        }
    }
}
