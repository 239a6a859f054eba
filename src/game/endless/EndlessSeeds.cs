using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Endless;

/// <summary>
/// The seeds of the endless runs begun from the start screen: the run's seed moved on by the runs the save
/// has begun before ("endlessRuns"), so that each run is one of its own, and the same save and seed begin
/// the same runs. The first is the run that "--endless" plays with the same seed.
/// </summary>
public static class EndlessSeeds
{
    public const string RunsKey = "endlessRuns";

    /// <summary>The seed of the next run, counting it as begun.</summary>
    public static int Next(KeyValueStore store, int seed)
    {
        int runs = Math.Max(0, store.GetInt(RunsKey));
        store.SetInt(RunsKey, runs + 1);
        return unchecked(seed + runs);
    }
}
