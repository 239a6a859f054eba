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
            throw BuildFailed(level.SourcePath, e);
        }
    }

    /// <summary>
    /// The failed build of a level file, told to whoever wrote the file: what went wrong in words, not
    /// the runtime's name for it (that, with where it happened, is for the debug log).
    /// </summary>
    internal static GameDataException BuildFailed(string sourcePath, Exception e)
    {
        Brightmoor.Platform.Logging.Log.Debug($"{sourcePath}: the level's build threw {e}");
        return new GameDataException($"{sourcePath}: the level could not be built ({InWords(e)})", e);
    }

    static string InWords(Exception e) => e switch
    {
        NullReferenceException => "something it needs is missing",
        IndexOutOfRangeException or ArgumentOutOfRangeException => "it counts on a part that is not there",
        KeyNotFoundException => "it names something the game does not know",
        InvalidOperationException { Message: var m } when m.StartsWith("Sequence contains no", StringComparison.Ordinal) => "a list it needs is empty",
        ArithmeticException => "its numbers lead to a calculation that cannot be done",
        OutOfMemoryException or InsufficientExecutionStackException => "it is too big to build",
        _ when e.Message.Length > 0 => e.Message.TrimEnd('.'),
        _ => "the game met an error it could not get past",
    };
}
