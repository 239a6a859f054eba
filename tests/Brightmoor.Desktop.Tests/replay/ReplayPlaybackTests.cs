/*
 * Checks that playback of a recorded run comes to the same state however its position is reached.
 * Record lets a bot play through the tape and hands back the recording as read from its bytes;
 * ReplayPlayback then replays it, and RideWatch reads the car and money out of the replayed world
 * for comparison. Seeking is asked for with Seek and carried out by later calls to Advance, so a
 * test has to keep calling it until Seeking is false.
 */
using Brightmoor.Desktop.Replay;
using Brightmoor.Game;
using Brightmoor.Game.Ghost;
using Brightmoor.Game.Replay;

namespace Brightmoor.Desktop.Tests;

/// <summary>The replay viewer's playback: speeds, pauses, steps and seeks all come to the run as it was recorded.</summary>
public sealed class ReplayPlaybackTests
{
    static readonly Func<bool> NoBudget = () => false;

    /// <summary>A bot's run from level 1 over <paramref name="levels"/> levels, recorded step by step.</summary>
    static ReplayFile Record(int levels, int seed = 4)
    {
        var options = new DesktopOptions { DataDir = "", Seed = seed, Level = 0, Autoplay = new AutoplayMode(true, 0.9f), Record = "unused.rep" };
        var tape = InputTape.Open(options)!;
        using var session = GameSession.Start(options.ToGameOptions());
        session.LevelEndLine += line => tape.TakeLevelEnd(line);
        // Stops at 43,200 steps, twelve minutes of play at 60 a second, so a bot that fails to
        // finish does not hang the test.
        for (int i = 0; i < 60 * 60 * 12 && session.LevelsFinished < levels; i++)
        {
            // The tape takes the input before the step uses it, and EndFrame ends the one-step
            // presses after it; another order would record other input than the step saw.
            tape.BeforeStep(session.World);
            session.Step(FixedStepClock.Step);
            session.World.Input.EndFrame();
        }
        var run = tape.Recording!;
        InputTape.NameTheRules(run, session.Data, underWay: null);
        return ReplayFile.FromBytes(run.ToBytes(), "the recording");
    }

    /// <summary>What the run shows at the playback's position: the car, its money, the game's clock.</summary>
    static (RideSample, int, int) Seen(ReplayPlayback p)
    {
        var watch = new RideWatch();
        watch.Update(p.Run.Session.World);
        return (watch.Current, p.Run.Session.World.Time.Frame, p.Position);
    }

    static void SeekTo(ReplayPlayback p, int step)
    {
        p.Seek(step);
        while (p.Seeking) p.Advance(0, 60, NoBudget);
    }

    [Fact]
    public void Seeking_back_and_forth_and_stepping_come_to_the_very_state_of_playing_straight_and_each_line_comes_once()
    {
        var run = Record(levels: 1);
        var lines = new List<string>();
        using var p = new ReplayPlayback(run, onLine: lines.Add);
        int k = run.StepCount * 2 / 3;
        SeekTo(p, k);
        var straight = Seen(p);
        SeekTo(p, run.StepCount);
        Assert.True(p.AtEnd);
        Assert.Equal(run.LevelEnds, lines);

        SeekTo(p, k / 2);
        Assert.Equal(k / 2, p.Position);
        // Three single steps from k - 3 must land on k in the state that playing straight to k
        // gave.
        SeekTo(p, k - 3);
        for (int i = 0; i < 3; i++) p.StepOn();
        Assert.True(p.Paused);
        Assert.Equal(straight, Seen(p));
        // A step back plays again from the start up to the step before.
        p.StepBack();
        while (p.Seeking) p.Advance(0, 60, NoBudget);
        Assert.Equal(k - 1, p.Position);
        p.StepOn();
        Assert.Equal(straight, Seen(p));

        SeekTo(p, run.StepCount);
        Assert.Null(p.Mismatch);
        // The end has now been reached twice, yet the line was reported once.
        Assert.Equal(run.LevelEnds, lines);
    }

    [Fact]
    public void The_speed_sets_the_steps_a_second_of_real_time_plays_and_a_pause_plays_none()
    {
        var run = Record(levels: 1);
        using var p = new ReplayPlayback(run, speed: 4) { StopAt = 1000 };
        var played = new List<int>();
        foreach (var change in new Action[] { () => { }, p.Slower, p.Slower, p.Slower, p.Slower, p.Slower, () => p.Paused = true })
        {
            change();
            int before = p.Position;
            // A second of real time, as sixty frames.
            for (int f = 0; f < 60; f++) p.Advance(1000, 60_000, NoBudget);
            played.Add(p.Position - before);
        }
        // At speed 4 a second plays 4 times 60, or 240 steps; Slower halves that down to a quarter
        // speed, 15 steps, where the fifth call changes nothing.
        Assert.Equal(new[] { 240, 120, 60, 30, 15, 15, 0 }, played);
        Assert.Equal(ReplayPlayback.MinSpeed, p.Speed);
        for (int i = 0; i < 9; i++) p.Faster();
        Assert.Equal(ReplayPlayback.MaxSpeed, p.Speed);
        // A script's --frames: never past it.
        p.Paused = false;
        // The seconds above played 480 steps, so 520 are left to the stop at 1000, fewer than
        // these ten seconds offer at the top speed.
        for (int f = 0; f < 600; f++) p.Advance(1000, 60_000, NoBudget);
        Assert.Equal(1000, p.Position);
    }

    [Fact]
    public void A_best_run_is_shown_from_its_last_level_start_and_a_seek_never_goes_before_it()
    {
        var run = Record(levels: 2);
        using var p = new ReplayPlayback(run, fromLastLevel: true);
        while (p.Seeking) p.Advance(0, 60, NoBudget);
        var watch = new RideWatch();
        watch.Update(p.Run.Session.World);
        Assert.Equal((1, true, 0), (watch.Level, watch.Started, watch.Step));
        Assert.Equal(p.Position, p.First);
        int first = p.First;
        SeekTo(p, 0);
        // Seeking to 0 is held at First, the start of the second level.
        Assert.Equal(first, p.Position);
        watch = new RideWatch();
        watch.Update(p.Run.Session.World);
        Assert.Equal((1, true, 0), (watch.Level, watch.Started, watch.Step));
    }
}
