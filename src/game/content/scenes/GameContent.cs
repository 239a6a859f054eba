using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// What the data files hold: the game's settings and its levels, one place a level file in play order;
/// the place of a file that could not be read holds null.
/// </summary>
public sealed record GameData(GameSettings Settings, IReadOnlyList<LevelFile?> Levels)
{
    /// <summary>The level scenes' names by place; a place whose file is broken has an empty name (nothing to play there).</summary>
    public IReadOnlyList<string> LevelNames { get; } = Levels.Select(l => l?.Name ?? "").ToList();
    /// <summary>The looks the levels may name.</summary>
    public LookLibrary? Looks { get; init; }
    /// <summary>What the options asked to play instead of the campaign (the player's level, an endless run, a trial), made when the data were read.</summary>
    public PlayList? Chosen { get; init; }
    /// <summary>What the editor opens on when the options ask for it.</summary>
    public EditorStart? Edit { get; init; }
}

/// <summary>Defines every scene of the game on a world.</summary>
public static class GameContent
{
    /// <summary>The folder of the shipped data files, beside the game's assembly.</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The settings and the levels at their places, read and checked. Bad settings, or no playable level, throw <see cref="GameDataException"/>.</summary>
    public static GameData Read(GameOptions options)
    {
        var contentDir = options.ContentDir ?? DefaultContentDir;
        var settings = SettingsFile.Load(SettingsFile.DefaultPath(contentDir));
        var looks = LookLibrary.Load(LookLibrary.Folder(contentDir));
        var levels = LevelFiles.LoadCampaign(LevelFiles.Folder(contentDir), looks, checkDensity: !options.DenseLevels);
        if (options.Level is { } start && start >= levels.Count)
            throw new GameDataException($"there is no level {start}: the game has "
                + (levels.Count == 1 ? "one level, 0" : $"{levels.Count} levels, 0 to {levels.Count - 1}"));
        return new GameData(settings, levels)
        {
            Looks = looks, Chosen = PlayLists.FromOptions(options, looks), Edit = options.Edit is { } edit ? EditorStart.Of(edit, levels, options, looks) : null,
        };
    }

    /// <summary>The scenes that need no data file: the start screen and the boot's scenes.</summary>
    public static void DefineStart(World world, GameOptions options)
    {
        MoneyModels.SeparateBillsFromTargets(world.Physics);
        world.Scenes.Define(SceneNames.Start, s => StartScene.Build(s, options.Autoplay, options.Seed));
        world.Scenes.Define(SceneNames.Boot, s => BootScene.Build(s, SceneNames.Game, SceneNames.Ui));
        world.Scenes.Define(SceneNames.Ui, UiScene.Build);
    }

    /// <summary>The game scene and one scene a level, built from the data read.</summary>
    public static void DefineGame(World world, GameOptions options, GameData data)
    {
        world.Scenes.Define(SceneNames.Game, s => BuildGame(s, options, data));
        foreach (var level in data.Levels.OfType<LevelFile>())
            world.Scenes.Define(level.Name, s => BuildLevel(s, level, data.Settings));
        world.Scenes.Define(EditorScreen.SceneName, s => EditorScreen.Build(s, data));
    }

    /// <summary>Builds "Game_Scene" from the data read.</summary>
    public static void BuildGame(Brightmoor.Platform.Scenes.Scene scene, GameOptions options, GameData data)
    {
        var play = PlayLists.Choose(scene.World, options, data);
        play.Define(scene.World, data.Settings);
        GameScene.Build(scene, data.Settings, play.SceneNames, play.Start, options.Autoplay, options.Seed, play);
    }

    /// <summary>A level scene whose build throws names its level file in the failed load.</summary>
    internal static void BuildLevel(Brightmoor.Platform.Scenes.Scene scene, LevelFile level, GameSettings settings)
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
