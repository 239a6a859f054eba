using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Steady play makes no garbage: once two plays have filled the pools and the kept texts, the next
/// play of the same level, from the frame after its start to the frame before its end (the end
/// scene and its show included), allocates nothing on the game's thread.
/// </summary>
public class SteadyPlayAllocationTests
{
    const float Dt = 1 / 60f;
    // After a single play the next one still built pooled objects and made texts the first had not
    // needed: the first play of a run goes a little differently from the ones after it.
    const int WarmPlays = 2;

    [Fact]
    public void A_replayed_first_level_allocates_nothing_from_its_start_to_its_end()
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 1, Level = 0 });
        var world = session.World;
        int starts = 0, ends = 0;
        bool won = false;
        void OnStart() => starts++;
        void OnEnd(bool p_win) { ends++; won = p_win; }
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        long bytes = 0;
        int frames = 0;
        try
        {
            for (int f = 0; starts == 0 && f < 2_000; f++) session.Step(Dt);
            world.Find<AutoPlayer>()!.ReplayLevel = true;
            for (int play = 1; play <= WarmPlays; play++)
            {
                for (int f = 0; ends < play && f < 20_000; f++) session.Step(Dt);
                Assert.True(won, $"the bot lost warm-up play {play}");
                // A win offers the next level: take the restart instead, as a player replaying would.
                for (int f = 0; f < 2_000 && world.Find<PostGameUIController>() is not { NextLevelButton.IsActiveAndEnabled: true }; f++) session.Step(Dt);
                world.Find<PostGameUIController>()!.OnRestartLevelClick();
                for (int f = 0; starts <= play && f < 2_000; f++) session.Step(Dt);
            }
            Assert.Equal(WarmPlays + 1, starts);

            // The start frame belongs to the load; the end frame writes the level's report.
            while (ends == WarmPlays && frames < 20_000)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                session.Step(Dt);
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (ends > WarmPlays) break;
                bytes += after - before;
                frames++;
            }
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
        }

        Assert.Equal(WarmPlays + 1, ends);
        Assert.True(won, "the bot lost the measured play");
        Assert.True(frames > 1_000, $"the measured play lasted only {frames} frames");
        Assert.Equal(0, bytes);
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
