using Brightmoor.Game.Replay;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Ghost;

/// <summary>Plays a best run to the end and keeps the ride of its last level: the ghost's track.</summary>
public static class GhostSimulation
{
    /// <summary>
    /// The track of the level <paramref name="replay"/> ends with (the attempt its last levelEnd line
    /// ends). Throws <see cref="ReplayException"/> when the run cannot be played to its recorded end.
    /// </summary>
    public static GhostTrack TrackOf(ReplayFile replay, string? contentDir = null)
    {
        if (replay.LevelEnds is not [.., var last] || LevelEnd.Parse(last) is not { } end)
            throw new ReplayException("the run ends no level");
        using var run = new ReplayRun(replay, contentDir);
        var watch = new RideWatch();
        var samples = new List<RideSample>(4096);
        int level = -1;
        while (run.Step())
        {
            watch.Update(run.Session.World);
            if (watch.NewRide)
            {
                samples.Clear();
                level = watch.Level;
            }
            if (watch.Started && watch.Step == samples.Count) samples.Add(watch.Current);
        }
        if (run.Mismatch != null) throw new ReplayException("this replay no longer matches the game: " + run.Mismatch);
        if (level != end.Level || samples.Count == 0) throw new ReplayException($"the run does not end on a ride of level {end.Level}");
        return new GhostTrack(level, end.FinalMoney, samples.ToArray());
    }

    /// <summary>
    /// <see cref="TrackOf"/> for a copy of the game (<see cref="Sandbox.GameCopy"/>): the file's bytes in, the
    /// track's numbers out, and the copy's own log kept quiet (the game being played says what matters).
    /// </summary>
    public static float[] TrackNumbers(byte[] file, string? contentDir)
    {
        Log.EchoToConsole = false;
        return TrackOf(ReplayFile.FromBytes(file, "the best run"), contentDir).ToNumbers();
    }
}
