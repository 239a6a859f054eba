/*
 * Starts a whole game session, runs 300 frames and checks that Level_1 is loaded and that the
 * level start was announced exactly once.
 */
using Brightmoor.Game;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

public class BootTests
{
    [Fact]
    public void Boot_smoke()
    {
        Log.EchoToConsole = false;
        using var s = GameSession.Start(new GameOptions { DataDir = "" });
        int started = 0;
        Action onStart = () => started++;
        // The event is static, so the handler must come off in the finally block or it would
        // outlive this session.
        GameManager.OnLevelStart += onStart;
        try
        {
            s.World.Run(300);
            Assert.True(s.World.Scenes.IsLoaded("Level_1"));
            Assert.Equal(1, started);
        }
        finally { GameManager.OnLevelStart -= onStart; }
    }
}
