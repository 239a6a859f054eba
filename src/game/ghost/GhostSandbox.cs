using Brightmoor.Game.Sandbox;
using Brightmoor.Platform;

namespace Brightmoor.Game.Ghost;

/// <summary>
/// Where best runs are played to make their ghosts' tracks: a copy of the game of its own (see
/// <see cref="GameCopy"/>), one run at a time, on a worker thread. Made at the first track asked for.
/// </summary>
public static class GhostSandbox
{
    static readonly object s_gate = new();
    static Func<byte[], string?, float[]>? s_trackNumbers;

    /// <summary>The track of the best run in <paramref name="file"/> (a replay's bytes); faults as the copy throws them, in words.</summary>
    public static Task<GhostTrack> TrackAsync(byte[] file, string? contentDir) => Task.Run(() =>
    {
        lock (s_gate)
        {
            s_trackNumbers ??= new GameCopy("ghost", typeof(GameSession).Assembly, typeof(World).Assembly)
                .Entry<Func<byte[], string?, float[]>>(typeof(GhostSimulation), nameof(GhostSimulation.TrackNumbers));
            return GhostTrack.FromNumbers(s_trackNumbers(file, contentDir));
        }
    });
}
