using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

[CollectionDefinition(nameof(SteadyPlayAllocationTests), DisableParallelization = true)]
public sealed class SteadyPlayAllocationCollection;

/// <summary>
/// Play makes no garbage: a level's load makes what its play will need (pools filled, texts kept),
/// so that its very first play, from the frame after its start to the frame before its end (the end
/// scene and its show included), allocates nothing on the game's thread; and a play after others,
/// which takes back what they gave out, allocates nothing either.
/// It runs alone: the game's events are the process's, so a world of a test running beside it would
/// answer this play's events on this thread, and what its handlers allocate would count here.
/// </summary>
[Collection(nameof(SteadyPlayAllocationTests))]
public class SteadyPlayAllocationTests
{
    const float Dt = 1 / 60f;

    [Theory]
    [InlineData(0, 0)] // the first level's first play: nothing warmed by an earlier play
    [InlineData(1, 0)] // the second level's, with its cash bundles
    [InlineData(0, 2)] // the first level played a third time, on what the two before left in the pools
    public void A_play_allocates_nothing_from_its_start_to_its_end(int level, int warmPlays)
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 1, Level = level });
        var world = session.World;
        int starts = 0, ends = 0;
        bool won = false;
        void OnStart() => starts++;
        void OnEnd(bool p_win) { ends++; won = p_win; }
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        long bytes = 0;
        int frames = 0;
        // The frames that allocated and how much, so that a failure says where to look.
        var allocating = new System.Collections.Generic.List<string>();
        try
        {
            for (int f = 0; starts == 0 && f < 2_000; f++) session.Step(Dt);
            world.Find<AutoPlayer>()!.ReplayLevel = true;
            for (int play = 1; play <= warmPlays; play++)
            {
                for (int f = 0; ends < play && f < 20_000; f++) session.Step(Dt);
                Assert.True(won, $"the bot lost warm-up play {play}");
                // A win offers the next level: take the restart instead, as a player replaying would.
                for (int f = 0; f < 2_000 && world.Find<PostGameUIController>() is not { NextLevelButton.IsActiveAndEnabled: true }; f++) session.Step(Dt);
                world.Find<PostGameUIController>()!.OnRestartLevelClick();
                for (int f = 0; starts <= play && f < 2_000; f++) session.Step(Dt);
            }
            Assert.Equal(warmPlays + 1, starts);

            // The start frame belongs to the load; the end frame writes the level's report.
            while (ends == warmPlays && frames < 20_000)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                session.Step(Dt);
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (ends > warmPlays) break;
                bytes += after - before;
                if (after != before) allocating.Add($"frame {frames}: {after - before} B");
                frames++;
            }
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
        }

        Assert.Equal(warmPlays + 1, ends);
        Assert.True(won, "the bot lost the measured play");
        Assert.True(frames > 1_000, $"the measured play lasted only {frames} frames");
        Assert.True(bytes == 0, $"{bytes} B allocated in steady play ({string.Join(", ", allocating)})");
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
