namespace Brightmoor.Game.Replay;

/// <summary>What a screen asked to watch: the run just played, or the best run kept for a level.</summary>
public readonly record struct WatchRequest(int? BestOfLevel)
{
    public static readonly WatchRequest LastRun = new((int?)null);
}

/// <summary>
/// Where the screens ask the program to show a replay (the post-game's "WATCH", the level select's best
/// runs): a service of the world only where a viewer can show one (the window), so a screen offers the
/// choice only when it is given. The program takes the request after the step it was made in.
/// </summary>
public sealed class WatchRequests(Func<bool> canWatchLastRun, Func<int, bool> hasBest)
{
    public WatchRequest? Pending { get; private set; }

    /// <summary>Whether the run just played can be watched (it is recorded and has ended a level).</summary>
    public bool CanWatchLastRun => canWatchLastRun();
    /// <summary>Whether a best run is kept for <paramref name="level"/>.</summary>
    public bool HasBest(int level) => hasBest(level);

    public void WatchLastRun() => Pending = WatchRequest.LastRun;
    public void WatchBest(int level) => Pending = new WatchRequest(level);

    /// <summary>The request made, once; null when none is pending.</summary>
    public WatchRequest? Take()
    {
        var p = Pending;
        Pending = null;
        return p;
    }
}
