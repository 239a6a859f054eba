namespace Brightmoor.Game.Replay;

/// <summary>What a screen asked to watch: the run just played, or the best run kept for a level.</summary>
public readonly record struct WatchRequest(int? BestOfLevel)
{
    public static readonly WatchRequest LastRun = new((int?)null);
}

/// <summary>
/// Where the screens ask the program for replays (the post-game's "WATCH", the level select's best runs
/// to watch or export): a service of the world only where the program can show one (the window), so a
/// screen offers these only when it is given. A watch is taken after the step it was asked in.
/// </summary>
public sealed class ReplayRequests(Func<bool> canWatchLastRun, Func<int, bool> hasBest, Func<int, string> exportBest)
{
    public WatchRequest? Pending { get; private set; }

    /// <summary>Whether the run being played can be watched once a level of it ends (it is being recorded).</summary>
    public bool CanWatchLastRun => canWatchLastRun();
    /// <summary>Whether a best run is kept for <paramref name="level"/>.</summary>
    public bool HasBest(int level) => hasBest(level);

    public void WatchLastRun() => Pending = WatchRequest.LastRun;
    public void WatchBest(int level) => Pending = new WatchRequest(level);

    /// <summary>Writes the best run of <paramref name="level"/> where exports go; what happened, in words for the screen.</summary>
    public string ExportBest(int level) => exportBest(level);

    /// <summary>The watch asked for, once; null when none is pending.</summary>
    public WatchRequest? Take()
    {
        var p = Pending;
        Pending = null;
        return p;
    }
}
