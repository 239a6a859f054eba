/*
 * Restarts a full game session while the first car is being parked, and checks that no payment
 * from the abandoned show reaches the new level. Static event handlers count level starts and the
 * money paid after the restart, and are removed again at the end.
 */
namespace Brightmoor.Game.Tests;

/// <summary>Nothing an object scheduled runs once the object is gone: a restart in the middle of the car parking.</summary>
public class OutlivingTests
{
    [Fact]
    public void A_restart_during_the_car_parking_starts_the_level_again_with_its_own_money_only()
    {
        var saved = EndSceneStackMaker.ScoreCounterInstance;
        // The score counter is static and shared with other tests, so it is cleared for this
        // session and put back in the finally block.
        EndSceneStackMaker.ScoreCounterInstance = null;
        using var log = new LogTap();
        var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = 7 });
        int paidAfterRestart = 0, started = 0;
        bool restarted = false;
        void OnStack(int v) { if (restarted) paidAfterRestart += v; }
        void OnStart() => started++;
        StackItem.OnStackAddValue += OnStack;
        GameManager.OnLevelStart += OnStart;
        try
        {
            var world = session.World;
            // Ride until the first parked car is on its way, then restart.
            for (int i = 0; i < 6000 && !restarted; i++)
            {
                session.Step(1 / 60f);
                if (world.FindAll<StackItem>().Any(s => s.m_upgradeableType == Upgradeable.UpgradeableType.Car))
                {
                    // Set before the restart is raised, so payments made during the raise itself
                    // are counted too.
                    restarted = true;
                    PostGameUIController.RaiseLevelRestart();
                }
            }
            Assert.True(restarted, "no car was parked");
            // Counted after the raise, so the loop waits for a start that comes in a later step,
            // for at most 600 steps or 10 seconds.
            int startsBefore = started;
            for (int i = 0; i < 600 && started == startsBefore; i++) session.Step(1 / 60f);
            Assert.Equal(startsBefore + 1, started);
            var shooting = world.Find<PlayerShootingControl>()!;
            Assert.Equal(0, paidAfterRestart);
            Assert.Equal(shooting.m_startingAmmo, shooting.CurrentAmmo);
        }
        finally
        {
            StackItem.OnStackAddValue -= OnStack;
            GameManager.OnLevelStart -= OnStart;
            session.Dispose();
            EndSceneStackMaker.ScoreCounterInstance = saved;
        }
    }
}
