using Brightmoor.Game.Ghost;
using Brightmoor.Game.Preferences;
using Brightmoor.Game.Replay;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>The best run's ghost rides beside the player and changes nothing of the player's run.</summary>
public sealed class GhostTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-ghost").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    const int MaxSteps = 60 * 60 * 6;

    /// <summary>A bot's run of level 1, recorded as the desktop records one, with the ride as it went, step by step from the level's start.</summary>
    static (ReplayFile run, List<RideSample> ride) Record(int seed, float skill)
    {
        var options = new GameOptions { DataDir = "", Seed = seed, Level = 0, Autoplay = new AutoplayMode(true, skill) };
        using var session = GameSession.Start(options);
        var run = new ReplayFile { Seed = seed, Level = 0, Autoplay = options.Autoplay };
        session.LevelEndLine += run.LevelEnds.Add;
        var watch = new RideWatch();
        var ride = new List<RideSample>();
        for (int i = 0; i < MaxSteps && run.LevelEnds.Count == 0; i++)
        {
            run.Add(InputFrame.Capture(session.World));
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
            watch.Update(session.World);
            if (watch.Started) ride.Add(watch.Current);
        }
        run.LevelsPlayed.Add(0);
        run.Rules = RuleSet.Hash(session.Data!, run.LevelsPlayed)!;
        return (run, ride);
    }

    /// <summary>
    /// Level 1 played by the bot, with a ghost race over the world or without: its line, the generator's next
    /// draw, the race, the steps the ghost showed, and what the race's steps allocated once its track was in.
    /// </summary>
    static (string line, uint nextDraw, GhostRace? race, int visibleSteps, long allocated) Play(int seed, BestRuns? bests, bool ghosts = true)
    {
        using var session = GameSession.Start(new GameOptions { DataDir = "", Seed = seed, Level = 0, Autoplay = AutoplayMode.Fire });
        session.World.Services.Get<PlayerSettings>().Ghosts = ghosts;
        string? line = null;
        session.LevelEndLine += l => line ??= l;
        var race = bests != null ? new GhostRace(bests) : null;
        int visible = 0;
        long allocated = 0;
        for (int i = 0; i < MaxSteps && line == null; i++)
        {
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
            if (race == null) continue;
            bool riding = race.Ride.Track != null;
            long before = GC.GetAllocatedBytesForCurrentThread();
            race.AfterStep(session.World);
            if (riding) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The track is made while the level loads; the ride waits for it only if it is not ready when the car sets off.
            if (race.Player.Started && race.Making) race.WaitForTrack();
            if (race.Ride.Visible) visible++;
        }
        Assert.NotNull(line);
        return (line!, session.World.Random.NextUInt(), race, visible, allocated);
    }

    [Fact]
    public void The_same_seeded_level_with_its_ghost_and_without_ends_with_the_same_line_and_the_same_next_draw()
    {
        var (best, _) = Record(seed: 2, skill: 0.6f);
        var bests = BestRuns.In(_dir);
        bests.Keep(0, best);
        using var log = new LogTap();

        var without = Play(seed: 1, bests: null);
        var with = Play(seed: 1, bests);
        Assert.Equal(without.line, with.line);
        Assert.Equal(without.nextDraw, with.nextDraw);
        // The ghost did ride: for most of the level, beside a player who played otherwise than the best run.
        Assert.NotEqual(best.LevelEnds[0], with.line);
        Assert.InRange(with.visibleSteps, LevelEnd.Parse(with.line)!.Value.Frames / 2, int.MaxValue);
        Assert.Equal(LevelEnd.Parse(best.LevelEnds[0])!.Value.FinalMoney, with.race!.Ride.BestMoney);
        Assert.Empty(log.Of(LogKind.Warning));
        // Following the ride costs the garbage collector nothing a step.
        Assert.Equal(0, with.allocated);
    }

    [Fact]
    public async Task The_ghost_rides_exactly_where_the_best_run_rode_and_the_read_out_compares_money_at_the_same_point_of_the_road()
    {
        var (best, ride) = Record(seed: 3, skill: 0.8f);
        var track = await GhostSandbox.TrackAsync(best.ToBytes(), null);
        Assert.Equal((0, LevelEnd.Parse(best.LevelEnds[0])!.Value.FinalMoney, ride.Count), (track.Level, track.FinalMoney, track.Count));
        for (int i = 0; i < ride.Count; i++) Assert.Equal(ride[i], track[i]);

        // The money at a point of the road is the money of the first step that reached it.
        int mid = ride.FindIndex(s => s.Progress >= 0.5f);
        Assert.Equal(ride[mid].Money, track.MoneyAt(0.5f));
        Assert.Equal(ride[0].Money, track.MoneyAt(0f));
        Assert.Equal(ride[^1].Money, track.MoneyAt(2f));
    }

    [Fact]
    public void A_best_run_under_other_rules_is_not_shown_said_once_and_ghosts_switched_off_show_nothing()
    {
        var (best, _) = Record(seed: 2, skill: 0.6f);
        var bests = BestRuns.In(_dir);
        bests.Keep(0, best);
        Assert.Equal(0, Play(seed: 1, bests, ghosts: false).visibleSteps);

        // Rules of another game (a hash of all zeros would name none).
        best.Rules[0] ^= 0xFF;
        bests.Keep(0, best);
        using var log = new LogTap();
        var played = Play(seed: 1, bests);
        Play(seed: 1, bests);
        Assert.Equal((0, false), (played.visibleSteps, played.race!.Ride.ShowsReadOut));
        var warning = Assert.Single(log.Of(LogKind.Warning));
        Assert.Contains("level 0 is not shown as a ghost: this replay no longer matches the game", warning);
    }
}
