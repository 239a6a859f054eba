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
        var levelNames = LevelScenes.Levels.Select(l => l.Name).ToList();

        world.Scenes.Define(BootScene, s => Content.BootScene.Build(s, GameScene.Name));
        world.Scenes.Define(GameScene.Name, s => GameScene.Build(s, settings, levelNames, options.Level));
        foreach (var level in LevelScenes.Levels)
            world.Scenes.Define(level.Name, s => LevelScenes.Build(s, level));
    }
}
