using Brightmoor.Platform;
using Brightmoor.Platform.Storage;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game;

/// <summary>How a run is set up: from the command line, a test, or a benchmark.</summary>
public sealed class GameOptions
{
    /// <summary>Level index to start at instead of the stored one.</summary>
    public int? Level;
    public int Seed = 1;
    /// <summary>Folder of the saved data (progress); null uses the user's data folder, "" keeps it in memory.</summary>
    public string? DataDir;
    /// <summary>
    /// Folder of the player's preferences; null uses the user's config folder, "" keeps them in memory. A run
    /// whose progress is kept in memory (<see cref="DataDir"/> "") keeps its preferences in memory too unless a folder is given.
    /// </summary>
    public string? ConfigDir;
    /// <summary>How the bot plays, or null: a person plays.</summary>
    public AutoplayMode? Autoplay;
    public bool Mute;
    /// <summary>A recording plays the run: what its pause menu asked for comes with it, and the menu asks nothing more.</summary>
    public bool Replaying;
    /// <summary>Folder holding the game's data files (settings, levels); null: the "data" folder beside the game.</summary>
    public string? ContentDir;
    /// <summary>The development keys of the game settings are read in play.</summary>
    public bool DevKeys;
    /// <summary>The levels may crowd more items than a player's level may (the benchmark's scaled copies, made to load the frame).</summary>
    public bool DenseLevels;
    /// <summary>With <see cref="DataDir"/> "": the values the in-memory store starts with (a replay's start save).</summary>
    public IReadOnlyList<KeyValuePair<string, int>>? StartSave;
    /// <summary>The player's own level to play (its name in the data folder's levels/), instead of the campaign.</summary>
    public string? PlayerLevel;
    /// <summary>An endless run: levels generated one after another from <see cref="Seed"/>, instead of the campaign.</summary>
    public bool Endless;
    /// <summary>Plays a level with the bot apart from this run, to prove it can be won (an endless run's levels, the editor's check).</summary>
    public Proving.ILevelProver? Prover;
    /// <summary>Opens the level editor instead of the start screen: on a new level ("" or "new"), a copy of campaign level N ("N"), or the player's level ("user:NAME").</summary>
    public string? Edit;
    /// <summary>One level played on its own under its own scene name, instead of the campaign (a bot's trial of a level).</summary>
    public Proving.PlayedLevel? Trial;
}

/// <summary>A setting or level file the game cannot run with; the message names the file and the fault.</summary>
public sealed class GameDataException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// One run of the game: the world with its scenes defined, opening on the start screen; its button
/// brings in "Game_Scene", which boots the rest from "Game_Loader". The program
/// (window or headless) steps it; everything the game does happens inside <see cref="Step"/>.
/// </summary>
public sealed class GameSession : IDisposable
{
    public World World { get; }
    public GameOptions Options { get; }

    /// <summary>One JSON line per finished level, for standard output.</summary>
    public event Action<string>? LevelEndLine;
    public int LevelsFinished { get; private set; }

    GameSession(World world, GameOptions options)
    {
        World = world;
        Options = options;
        LevelReport.OnReport += ReportLevelEnd;
    }

    /// <summary>Builds the world and starts the boot scene. Throws <see cref="GameDataException"/> for bad data files.</summary>
    public static GameSession Start(GameOptions options) => Begin(options, readLater: false);

    /// <summary>
    /// As <see cref="Start"/>, but the data files are read on a worker thread meanwhile: the start screen
    /// needs none of them, so it can be drawn while they are read. What was read is taken in by the first
    /// <see cref="Step"/> after the reading ends, by <see cref="FinishReading"/>, or (waiting for it) when
    /// the game scene is built, whichever comes first; bad data files throw <see cref="GameDataException"/>
    /// from there. The game plays the same either way: nothing that runs before the game scene reads them.
    /// </summary>
    public static GameSession StartReading(GameOptions options) => Begin(options, readLater: true);

    static GameSession Begin(GameOptions options, bool readLater)
    {
        var store = options.DataDir switch
        {
            "" => options.StartSave is { } save ? KeyValueStore.InMemory(save) : new KeyValueStore(),
            null => new KeyValueStore(Path.Combine(AppFolders.Resolve().Data, "save.json")),
            var dir => new KeyValueStore(Path.Combine(dir, "save.json")),
        };
        // A data folder that cannot be written is reported now, not at the first level change.
        if (!store.CanWrite(out var problem))
        {
            if (!string.IsNullOrEmpty(options.DataDir))
                throw new GameDataException($"{options.DataDir}: the data folder cannot be written ({problem})");
            Log.Warning($"The data folder {Path.GetDirectoryName(store.FilePath)} cannot be written ({problem}); progress will not be kept.");
        }
        // The score counter lives for a run; a session is a new run (a replay in the same process starts clean).
        EndSceneStackMaker.ScoreCounterInstance = null;
        var world = new World(options.Seed, store) { CatchExceptions = true };
        var settings = OpenSettings(options, store);
        world.Services.Set(settings);
        // A bot plays through the game's own aim and fire, whatever the person at the machine chose; a replay
        // plays under the settings it recorded, on a copy, so that the player's own stay as they are.
        world.Services.Set(options.Autoplay != null || options.Replaying ? settings.Settings.WithDefaultPlay() : settings.Settings);
        world.Services.Set(new Progress.PlayerProgress(store));
        Content.GamePause.Of(world).Replaying = options.Replaying;
        if (options.DevKeys) world.Services.Set(new DevelopmentKeys());
        world.Services.Set(options);
        if (options.Prover != null) world.Services.Set<Proving.ILevelProver>(options.Prover);
        var session = new GameSession(world, options);
        try
        {
            if (readLater)
            {
                session._reading = Task.Run(() => Content.GameContent.Read(options));
                Content.GameContent.DefineStart(world, options);
                // Pressed before the files are read, the start button waits for them here. The log lines of
                // the reading (skipped levels) are all written by then: what shows the log is built after this.
                world.Scenes.Define(SceneNames.Game, s =>
                {
                    session.FinishReading();
                    Content.GameContent.BuildGame(s, options, session._data!);
                });
                world.Scenes.Define(EditorScreen.SceneName, s =>
                {
                    session.FinishReading();
                    EditorScreen.Build(s, session._data!);
                });
            }
            else
            {
                session._data = Content.GameContent.Read(options);
                world.Services.Set(session._data);
                Content.GameContent.DefineStart(world, options);
                Content.GameContent.DefineGame(world, options, session._data);
            }
            // The level select lists the levels; opened before the files are read, it waits for them.
            world.Services.Set(new Content.LevelCatalog(() =>
            {
                session.FinishReading();
                return session._data!;
            }, options.DataDir));
        }
        catch { session.Dispose(); throw; }
        world.Scenes.LoadSingle(options.Edit != null ? EditorScreen.SceneName : SceneNames.Start);
        return session;
    }

    static Preferences.PlayerSettingsStore OpenSettings(GameOptions options, KeyValueStore save) => options.ConfigDir switch
    {
        "" => Preferences.PlayerSettingsStore.InMemory(),
        null when options.DataDir == "" => Preferences.PlayerSettingsStore.InMemory(),
        null => Preferences.PlayerSettingsStore.Open(AppFolders.Resolve().Config, save),
        var dir => Preferences.PlayerSettingsStore.Open(dir, save),
    };

    /// <summary>The data files still being read (<see cref="StartReading"/>), until they are taken in.</summary>
    Task<Content.GameData>? _reading;
    Content.GameData? _data;

    /// <summary>The settings and levels this run plays, once read (a recording names their rules); also a service of the world.</summary>
    public Content.GameData? Data => _data;

    /// <summary>
    /// The settings and levels this run reads, waited for while they are still being read but not taken into
    /// the game (a run that ends early still names the rules it was under); null when they could not be read.
    /// </summary>
    public Content.GameData? WaitForData()
    {
        if (_data != null || _reading == null) return _data;
        try { return _reading.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is GameDataException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Waits for the data files being read, if they are, and defines the game's scenes from them. Bad files
    /// throw <see cref="GameDataException"/>, each time this is called.
    /// </summary>
    public void FinishReading()
    {
        if (_reading == null) return;
        _data = _reading.GetAwaiter().GetResult();
        World.Services.Set(_data);
        _reading = null;
        Content.GameContent.DefineGame(World, Options, _data);
    }

    /// <summary>The game's pause: while it is open the program runs <see cref="Content.GamePause.Tick"/> instead of <see cref="Step"/>.</summary>
    public Content.GamePause Pause => Content.GamePause.Of(World);

    /// <summary>One simulation step; what the pause menu asked for is carried out first.</summary>
    public void Step(float dt)
    {
        if (_reading is { IsCompleted: true }) FinishReading();
        Pause.ApplyCommand();
        World.Step(dt);
    }

    internal void ReportLevelEnd(string jsonLine)
    {
        LevelsFinished++;
        LevelEndLine?.Invoke(jsonLine);
    }

    public void Dispose()
    {
        LevelReport.OnReport -= ReportLevelEnd;
        World.Quit();
        World.Dispose();
    }
}
