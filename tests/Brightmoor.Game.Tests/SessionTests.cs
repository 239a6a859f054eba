/*
 * Starts whole game sessions and checks what stops a start, which level it begins with and that
 * reading the data late changes nothing. GameSession.Start reads the data before it returns, while
 * StartReading returns first and reports bad data from FinishReading or Step. Tests that need a
 * level to load press start and run the world for four seconds. Level numbers count from 0 and
 * scene names from 1, so level 1 is the scene Level_2.
 */
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

public class SessionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-session").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_garbage_save_file_starts_at_level_0_with_one_warning_and_the_next_advance_rewrites_it()
    {
        // The closing brace is missing, but a level number can still be made out. It must not be
        // used: Level_1, which is level 0, has to load.
        File.WriteAllText(Path.Combine(_dir, "save.json"), "{\"currentLevel\": 1");
        using var log = new LogTap();
        using var s = GameSession.Start(new GameOptions { DataDir = _dir, ConfigDir = "" });
        s.World.PressStart();
        s.World.RunSeconds(4);
        Assert.True(s.World.Scenes.IsLoaded("Level_1"));
        Assert.Single(log.Of(LogKind.Warning), m => m.Contains("save.json"));
        PostGameUIController.RaiseNextLevel();
        // Going on from level 0 stores 1. Carriage returns are taken out so the comparison holds
        // with either line ending.
        Assert.Equal("{\n  \"currentLevel\": 1\n}", File.ReadAllText(Path.Combine(_dir, "save.json")).Replace("\r", ""));
    }

    [Fact]
    public void A_start_level_past_the_last_stops_the_start_naming_how_many_levels_there_are()
    {
        // Counted from the folder, so adding a level does not break the test.
        int count = Directory.GetFiles(Path.Combine(Content.GameContent.DefaultContentDir, "levels"), "*.json").Length;
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", Level = 999 }));
        Assert.Equal($"there is no level 999: the game has {count} levels, 0 to {count - 1}", e.Message);
        // The other side of the limit: the highest number there is must start without an
        // exception.
        using var last = GameSession.Start(new GameOptions { DataDir = "", Level = count - 1 });
    }

    [Theory]
    [InlineData(1, "there is no level 1: the game has one level, 0")]
    [InlineData(2, "there is no level 5: the game has 2 levels, 0 to 1")]
    public void The_levels_named_in_the_error_read_as_words_with_one_level_or_more(int count, string message)
    {
        var content = Path.Combine(_dir, "content");
        var source = Content.GameContent.DefaultContentDir;
        // Everything except the levels is copied, so the start gets as far as the level number.
        // The separators on both sides match a folder called levels, not a file with that word in
        // its name.
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories)
                     .Where(f => !f.Contains(Path.DirectorySeparatorChar + "levels" + Path.DirectorySeparatorChar)))
        {
            var to = Path.Combine(content, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        // GetFiles promises no order, so the names are sorted before the first few are taken.
        foreach (var f in Directory.GetFiles(Path.Combine(source, "levels"), "*.json").Order().Take(count))
            File.Copy(f, Path.Combine(content, "levels", Path.GetFileName(f)));
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", ContentDir = content, Level = count == 1 ? 1 : 5 }));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Missing_settings_stop_the_start_with_a_message_naming_the_file()
    {
        var content = Path.Combine(_dir, "content");
        // The levels folder is there but empty, and there is no settings folder, so the settings
        // file must be what the message names.
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", ContentDir = content }));
        Assert.Contains(Path.Combine("settings", "GameSettings.json"), e.Message);
        // Holds whether or not a world is left: the failed start must not have brought up the
        // loader scene.
        Assert.Null(Brightmoor.Platform.World.Current?.Scenes.GetSceneByName("Game_Loader"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_start_naming_it()
    {
        // A file stands where a parent folder is needed, so the data folder cannot be created even
        // by a user whom folder permissions do not stop.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var dataDir = Path.Combine(blocker, "data");
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = dataDir, ConfigDir = "" }));
        Assert.StartsWith(dataDir + ": the data folder cannot be written", e.Message);
    }

    [Fact]
    public void The_level_option_overrides_the_stored_level()
    {
        using var log = new LogTap();
        using var s = GameSession.Start(new GameOptions { DataDir = "", Level = 1 });
        s.World.PressStart();
        s.World.RunSeconds(4);
        Assert.True(s.World.Scenes.IsLoaded("Level_2"));
        Assert.False(s.World.Scenes.IsLoaded("Level_1"));
    }

    /// <summary>The first level-end line of a bot's run, the data read at the start or while the start screen shows.</summary>
    static string FirstLevelEnd(bool readLater, int seed)
    {
        var options = new GameOptions { DataDir = "", Autoplay = AutoplayMode.Fire, Seed = seed, Level = 0 };
        using var session = readLater ? GameSession.StartReading(options) : GameSession.Start(options);
        string? line = null;
        // Only the first line is kept, should the session report another level end within the same
        // step.
        session.LevelEndLine += l => line ??= l;
        // The limit of 20,000 frames is about 333 seconds of play, after which the fallback text
        // is returned.
        for (int frames = 0; line == null && frames < 20_000; frames++) session.Step(1 / 60f);
        return line ?? "no level end";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Reading_the_data_while_the_start_screen_shows_plays_the_same_game(int seed)
    {
        using var log = new LogTap();
        var atStart = FirstLevelEnd(readLater: false, seed);
        // Without this check two runs that both gave "no level end" would count as equal.
        Assert.Contains("\"event\":\"levelEnd\"", atStart);
        Assert.Equal(atStart, FirstLevelEnd(readLater: true, seed));
    }

    [Fact]
    public void The_start_button_pressed_before_the_data_are_taken_in_waits_for_them()
    {
        using var log = new LogTap();
        using var s = GameSession.StartReading(new GameOptions { DataDir = "", Level = 1 });
        // The world stepped on its own: only the game scene's build can take the data in.
        s.World.PressStart();
        s.World.RunSeconds(4);
        // The press is made once and never repeated, so this scene can load only if the press was
        // kept until the data were in.
        Assert.True(s.World.Scenes.IsLoaded("Level_2"));
    }

    [Fact]
    public void Bad_data_read_while_the_start_screen_shows_stop_the_run_with_the_same_message_each_time_asked()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var options = new GameOptions { DataDir = "", ContentDir = content };
        // The same broken folder read at the start gives the message the later reading must
        // repeat.
        var expected = Assert.Throws<GameDataException>(() => GameSession.Start(options)).Message;
        using var s = GameSession.StartReading(options);
        // Asked twice by different ways: the first throw must not use the error up, or the step
        // after it would run on without data.
        Assert.Equal(expected, Assert.Throws<GameDataException>(s.FinishReading).Message);
        Assert.Equal(expected, Assert.Throws<GameDataException>(() => s.Step(1 / 60f)).Message);
    }
}
