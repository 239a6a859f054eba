namespace Brightmoor.Game.Tests;

/// <summary>
/// Thieves woken by an alarm just before the road's end, that would reach the car only after it has
/// stopped, give up when it stops: none comes near the stopped car or takes anything in the end
/// scene, and the level finishes once.
/// </summary>
public class ThiefAtTheEndTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-thief-end").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Thieves_still_chasing_when_the_car_stops_at_the_road_s_end_run_off_take_nothing_and_the_level_finishes_once()
    {
        var shipped = Brightmoor.Game.Content.GameContent.DefaultContentDir;
        Directory.CreateDirectory(Path.Combine(_dir, "settings"));
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        File.Copy(Brightmoor.Game.Content.SettingsFile.DefaultPath(shipped), Brightmoor.Game.Content.SettingsFile.DefaultPath(_dir));
        File.WriteAllText(Path.Combine(_dir, "levels", "level_01.json"), """
        { "name": "Level_1", "targetMoney": 0,
          "road": { "points": [[0, 0, 0], [0, 0, 40], [0, 0, 80]], "width": 8 },
          "items": [ { "kind": "Activator", "at": 0.9, "radius": 60 },
                     { "kind": "Thief", "at": 1, "side": 25, "followSpeed": 5 },
                     { "kind": "Thief", "at": 1, "side": -25, "followSpeed": 5 },
                     { "kind": "Thief", "at": 0.98, "side": 20, "followSpeed": 5 },
                     { "kind": "Thief", "at": 0.98, "side": -20, "followSpeed": 5 } ] }
        """);
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", ContentDir = _dir, Autoplay = AutoplayMode.Idle, Seed = 3, Level = 0 });
        var lines = new List<string>();
        session.LevelEndLine += lines.Add;
        int steals = 0, stealsAfterEnd = 0, finishes = 0, doubleFinishes = 0, ends = 0, finishesThisLevel = 0;
        bool atEnd = false;
        float nearestAfterEnd = float.MaxValue;
        void OnSteal(int _) { steals++; if (atEnd) stealsAfterEnd++; }
        int chasingAtEnd = 0;
        void OnReachEnd()
        {
            atEnd = true; ends++;
            foreach (var thief in session.World.FindAll<ThiefControl>()) if (thief.IsChasing) chasingAtEnd++;
        }
        void OnFinish(bool _) { finishes++; if (++finishesThisLevel > 1) doubleFinishes++; }
        void OnStart() { atEnd = false; finishesThisLevel = 0; }
        ThiefControl.OnThiefSteal += OnSteal;
        PlayerManager.OnPlayerReachEnd += OnReachEnd;
        PlayerManager.OnLevelFinish += OnFinish;
        GameManager.OnLevelStart += OnStart;
        try
        {
            // Two rides of the level: the bot goes on to the next (the same, only) level after the first.
            for (int i = 0; i < 60 * 120 && lines.Count < 2; i++)
            {
                session.Step(1 / 60f);
                if (atEnd && PlayerManager.instance is { } player)
                    foreach (var thief in session.World.FindAll<ThiefControl>())
                    {
                        var d = thief.Object.Position - player.playerTargetTransform.Position;
                        nearestAfterEnd = MathF.Min(nearestAfterEnd, new System.Numerics.Vector2(d.X, d.Z).Length());
                    }
            }
        }
        finally
        {
            ThiefControl.OnThiefSteal -= OnSteal;
            PlayerManager.OnPlayerReachEnd -= OnReachEnd;
            PlayerManager.OnLevelFinish -= OnFinish;
            GameManager.OnLevelStart -= OnStart;
        }
        Assert.True(ends >= 1, $"the car never reached the end ({steals} steals, {lines.Count} lines)");
        // They were chasing when the car stopped, and stayed out of grabbing reach of it.
        Assert.True(chasingAtEnd >= 2, $"{chasingAtEnd} thieves were chasing at the road's end");
        Assert.True(nearestAfterEnd > 1.6f, $"a thief came as near as {nearestAfterEnd}");
        Assert.Equal(0, stealsAfterEnd);
        Assert.Equal(0, doubleFinishes);
        Assert.Equal(finishes, lines.Count);
    }
}
