using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>Defines every scene of the game on a world.</summary>
public static class GameContent
{
    public const string BootScene = "Game_Loader";

    /// <summary>The folder of the shipped data files, beside the game's assembly.</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Loads the settings and defines the scenes. Bad settings throw <see cref="GameDataException"/>.</summary>
    public static void Define(World world, GameOptions options)
    {
        var contentDir = options.ContentDir ?? DefaultContentDir;
        var settings = SettingsFile.Load(SettingsFile.DefaultPath(contentDir));
        var levels = LevelFiles.LoadAll(LevelFiles.Folder(contentDir));
        var levelNames = levels.Select(l => l.name).ToList();
        if (options.Level is { } start && start >= levels.Count)
            throw new GameDataException($"there is no level {start}: the game has "
                + (levels.Count == 1 ? "one level, 0" : $"{levels.Count} levels, 0 to {levels.Count - 1}"));

        MoneyModels.SeparateBillsFromTargets(world.Physics);
        world.Scenes.Define(StartScene.Name, s => StartScene.Build(s, options.Autoplay, options.Seed));
        world.Scenes.Define(BootScene, s => Content.BootScene.Build(s, GameScene.Name, UiScene.Name));
        world.Scenes.Define(UiScene.Name, UiScene.Build);
        world.Scenes.Define(GameScene.Name, s => GameScene.Build(s, settings, levelNames, options.Level, options.Autoplay, options.Seed));
        foreach (var level in levels)
            world.Scenes.Define(level.name, s => BuildLevel(s, level, settings));
    }

    /// <summary>A level scene whose build throws names its level file in the failed load.</summary>
    static void BuildLevel(Brightmoor.Platform.Scenes.Scene scene, LevelFile level, GameSettings settings)
    {
        try { LevelScenes.Build(scene, level, settings); }
        catch (Exception e) when (e is not GameDataException)
        {
            throw new GameDataException($"{level.SourcePath}: the level could not be built ({e.GetType().Name}: {e.Message})", e);
        }
    }
}
