using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

public class SessionTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-session").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_garbage_save_file_starts_at_level_0_with_one_warning_and_the_next_advance_rewrites_it()
    {
        File.WriteAllText(Path.Combine(_dir, "save.json"), "{\"currentLevel\": 1");
        using var log = new LogTap();
        using var s = GameSession.Start(new GameOptions { DataDir = _dir });
        s.World.PressStart();
        s.World.RunSeconds(4);
        Assert.True(s.World.Scenes.IsLoaded("Level_1"));
        Assert.Single(log.Of(LogKind.Warning), m => m.Contains("save.json"));
        PostGameUIController.RaiseNextLevel();
        Assert.Equal("{\n  \"currentLevel\": 1\n}", File.ReadAllText(Path.Combine(_dir, "save.json")).Replace("\r", ""));
    }

    [Fact]
    public void A_start_level_past_the_last_stops_the_start_naming_how_many_levels_there_are()
    {
        int count = Directory.GetFiles(Path.Combine(Content.GameContent.DefaultContentDir, "levels"), "*.json").Length;
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", Level = 999 }));
        Assert.Equal($"there is no level 999: the game has {count} levels, 0 to {count - 1}", e.Message);
        using var last = GameSession.Start(new GameOptions { DataDir = "", Level = count - 1 });
    }

    [Theory]
    [InlineData(1, "there is no level 1: the game has one level, 0")]
    [InlineData(2, "there is no level 5: the game has 2 levels, 0 to 1")]
    public void The_levels_named_in_the_error_read_as_words_with_one_level_or_more(int count, string message)
    {
        var content = Path.Combine(_dir, "content");
        var source = Content.GameContent.DefaultContentDir;
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories)
                     .Where(f => !f.Contains(Path.DirectorySeparatorChar + "levels" + Path.DirectorySeparatorChar)))
        {
            var to = Path.Combine(content, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        foreach (var f in Directory.GetFiles(Path.Combine(source, "levels"), "*.json").Order().Take(count))
            File.Copy(f, Path.Combine(content, "levels", Path.GetFileName(f)));
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", ContentDir = content, Level = count == 1 ? 1 : 5 }));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Missing_settings_stop_the_start_with_a_message_naming_the_file()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = "", ContentDir = content }));
        Assert.Contains(Path.Combine("settings", "GameSettings.json"), e.Message);
        Assert.Null(Brightmoor.Platform.World.Current?.Scenes.GetSceneByName("Game_Loader"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_start_naming_it()
    {
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var dataDir = Path.Combine(blocker, "data");
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = dataDir }));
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
}
