/*
 * Tests how wins become stars, open levels and best results, and how these survive in the save
 * file. PlayerProgress works over a KeyValueStore, and a new pair on the same path shows what
 * really reached the disk. The last test runs whole game sessions with a bot in the same folder
 * and compares the level-end line with what was saved.
 */
using Brightmoor.Game.Progress;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Tests.Progress;

public class ProgressTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-progress").FullName;
    string SavePath => Path.Combine(_dir, "save.json");
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// For a target of 340 the steps lie at the target itself, at 30% over it (442) and at 80% over
    /// it (612), each tested together with the value one below. A target of 0 has no share to work
    /// out: 0 gives one star and 5 gives three.
    /// </summary>
    [Theory]
    [InlineData(339, 340, 0)]
    [InlineData(340, 340, 1)]
    [InlineData(441, 340, 1)]
    [InlineData(442, 340, 2)]
    [InlineData(611, 340, 2)]
    [InlineData(612, 340, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(5, 0, 3)]
    public void Stars_come_from_the_margin_over_the_target_as_a_share_of_it(int finalMoney, int target, int stars) =>
        Assert.Equal(stars, new ProgressSettings().StarsFor(finalMoney, target));

    [Fact]
    public void A_win_opens_the_next_level_and_keeps_the_best_money_and_the_most_stars()
    {
        var progress = new PlayerProgress(new KeyValueStore(SavePath));
        // A level never won has a best of null, which keeps it apart from a win with no money.
        Assert.Equal((0, true, false, (int?)null), (progress.FurthestOpen, progress.IsOpen(0), progress.IsOpen(1), progress.BestMoney(0)));

        Assert.Equal(new LevelResult(0, 500, 340, 2, true, null, true), progress.RecordWin(0, 500, 340, 2));
        Assert.Equal(new LevelResult(0, 400, 340, 1, false, 500, false), progress.RecordWin(0, 400, 340, 1));
        // The previous best is still 500, since the win with 400 in between did not replace it.
        Assert.Equal(new LevelResult(0, 700, 340, 3, true, 500, true), progress.RecordWin(0, 700, 340, 3));

        var again = new PlayerProgress(new KeyValueStore(SavePath));
        Assert.Equal((1, 700, 3), (again.FurthestOpen, again.BestMoney(0), again.Stars(0)));
        // Replaying an early level does not close what is open further on.
        again.RecordWin(5, 100, 90, 1);
        // Winning level 5 opened level 6. Winning level 2 would open only level 3, so the furthest
        // open level must stay at 6.
        again.RecordWin(2, 100, 90, 1);
        Assert.Equal(6, again.FurthestOpen);
    }

    [Fact]
    public void A_save_from_before_opens_the_levels_up_to_its_current_level_with_no_bests()
    {
        // This save holds just the current level, so the furthest open level has to be derived
        // from it.
        File.WriteAllText(SavePath, """{ "currentLevel": 5, "muted": 1 }""");
        var progress = new PlayerProgress(new KeyValueStore(SavePath));
        Assert.Equal(5, progress.FurthestOpen);
        Assert.True(progress.IsOpen(5));
        Assert.False(progress.IsOpen(6));
        Assert.All(Enumerable.Range(0, 6), l => Assert.Equal(((int?)null, 0), (progress.BestMoney(l), progress.Stars(l))));
    }

    [Fact]
    public void Damaged_bests_read_as_none_and_the_saved_level_is_kept()
    {
        // Each value is judged on its own: text and a negative sum read as no best, 7 stars as
        // none, while the valid 2 stars of level 1 stay. The furthest level of -9 is ignored and
        // the current level, 3, is used instead.
        File.WriteAllText(SavePath, """{ "currentLevel": 3, "bestMoney.2": "lots", "stars.2": 7, "bestMoney.1": -40, "stars.1": 2, "furthestLevel": -9 }""");
        using var log = new LogTap();
        var store = new KeyValueStore(SavePath);
        var progress = new PlayerProgress(store);
        Assert.Equal((3, (int?)null, 0, (int?)null, 2), (progress.FurthestOpen, progress.BestMoney(2), progress.Stars(2), progress.BestMoney(1), progress.Stars(1)));
        progress.RecordWin(2, 900, 800, 1);
        // Recording a win on level 2 must not disturb the current level that the save already
        // holds.
        Assert.Equal(3, new KeyValueStore(SavePath).GetInt(GameManager.CurrentLevelKey));
        Assert.Equal((900, 1), (progress.BestMoney(2), progress.Stars(2)));
    }

    /// <summary>Plays level 1 of the campaign with a bot, the progress kept in the folder; the level-end line.</summary>
    string PlayFirstLevel(AutoplayMode bot)
    {
        var options = new GameOptions { DataDir = _dir, ConfigDir = "", Autoplay = bot, Level = 0, Seed = 3 };
        using var session = GameSession.Start(options);
        string? line = null;
        // Keeps the first level-end line only; later ones are ignored.
        session.LevelEndLine += l => line ??= l;
        // The limit of 20,000 steps is about 333 seconds of game time, so a level that never ends
        // fails the test instead of hanging it.
        for (int i = 0; line == null && i < 20_000; i++) session.Step(1 / 60f);
        return line ?? "no level end";
    }

    [Fact]
    public void A_played_win_is_kept_with_its_money_and_stars_and_a_defeat_keeps_nothing()
    {
        using var log = new LogTap();
        // The idle bot runs first, while the folder is still empty, so a furthest level of 0 shows
        // that the defeat opened nothing.
        Assert.Contains("\"win\":false", PlayFirstLevel(AutoplayMode.Idle));
        Assert.Equal(0, new PlayerProgress(new KeyValueStore(SavePath)).FurthestOpen);

        var line = PlayFirstLevel(AutoplayMode.Fire);
        Assert.Contains("\"win\":true", line);
        // The money is read from the level-end line, so the saved best is compared with what the
        // game reported and not with a fixed sum.
        int final = int.Parse(System.Text.RegularExpressions.Regex.Match(line, "\"finalMoney\":(\\d+)").Groups[1].Value);
        var progress = new PlayerProgress(new KeyValueStore(SavePath));
        Assert.Equal((1, final), (progress.FurthestOpen, progress.BestMoney(0)));
        Assert.Equal(new ProgressSettings().StarsFor(final, 340), progress.Stars(0));
    }
}
