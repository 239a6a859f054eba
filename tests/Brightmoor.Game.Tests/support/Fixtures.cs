using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Tests;

/// <summary>Collects log lines of one test.</summary>
sealed class LogTap : IDisposable
{
    public readonly List<(string message, LogKind kind)> Lines = new();
    public LogTap() { Log.EchoToConsole = false; Log.MessageLogged += OnMessage; }
    void OnMessage(string m, string _, LogKind k) => Lines.Add((m, k));
    public IEnumerable<string> Of(LogKind k) => Lines.Where(l => l.kind == k).Select(l => l.message);
    public void Dispose() => Log.MessageLogged -= OnMessage;
}

/// <summary>Writes its creation, enabling, first frame and disabling into a journal, with the frame.</summary>
sealed class LifeProbe : Component
{
    public string Label = "";
    public List<string> Journal = null!;
    void Note(string s) => Journal.Add($"{Label}.{s}@{Time.Frame}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enable");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnDisabled() => Note("disable");
}

/// <summary>
/// A small game: the real boot scene, a game scene with a game manager over <c>levels</c> tiny level
/// scenes (level manager, lights, player and end markers), and a store in a temporary folder.
/// </summary>
sealed class FlowFixture : IDisposable
{
    public readonly World World;
    public readonly string DataDir = Directory.CreateTempSubdirectory("bm-flow").FullName;
    public readonly LogTap Log = new();
    public readonly List<string> Events = new();
    /// <summary>Life-cycle steps of a probe in the game scene and in each level, and the channels, each with its frame.</summary>
    public readonly List<string> Journal = new();
    public readonly GameSettings Settings = new();
    readonly string[] _levels;

    public string StorePath => Path.Combine(DataDir, "save.json");

    public FlowFixture(int levels = 2, int? storedIndex = null, bool fromGameLoader = true, int? overrideIndex = null)
    {
        _levels = Enumerable.Range(1, levels).Select(i => "Level_" + i).ToArray();
        if (storedIndex is int s) new KeyValueStore(StorePath).SetInt(GameManager.CurrentLevelKey, s);
        World = new World(1, new KeyValueStore(StorePath));
        Settings.skyBoxSettings.dayNightGradient = new ColorGradient((0, Rgba.White), (1, Rgba.Black));
        World.Scenes.Define("Game_Loader", sc => BootScene.Build(sc, "Game_Scene", "UI_Scene"));
        World.Scenes.Define("UI_Scene", sc => sc.Create("Screens"));
        World.Scenes.Define("Game_Scene", sc =>
        {
            var gm = sc.Create("Game Manager");
            gm.AddComponent(new LifeProbe { Label = "game", Journal = Journal });
            gm.AddComponent(new GameManager
            {
                m_fromGameLoader = fromGameLoader,
                m_levelNames = _levels.ToList(),
                m_gameSettings = Settings,
                m_overrideLevelIndex = overrideIndex.HasValue,
                m_currentLevelIndex = overrideIndex ?? 0,
            });
        });
        foreach (var name in _levels) World.Scenes.Define(name, sc => BuildLevel(sc, Journal));
        Subscribe();
    }

    static void BuildLevel(Brightmoor.Platform.Scenes.Scene sc, List<string> journal)
    {
        var root = sc.Create("Level");
        root.AddComponent(new LifeProbe { Label = "level", Journal = journal });
        var lightsObj = new SceneObject("Lights", root);
        new SceneObject("Sun", lightsObj).AddComponent<Light>();
        var lights = lightsObj.AddComponent<LightsManager>();
        var player = new SceneObject("Player", root).AddComponent<PlayerManager>();
        var end = new SceneObject("End", root) { LocalPosition = new System.Numerics.Vector3(0, 0, 100) }.AddComponent<EndSceneDirector>();
        root.AddComponent(new LevelManager { m_lightsManager = lights, m_playerManager = player, m_endSceneDirector = end });
    }

    void OnLoad() { Events.Add($"load {ActiveLevel} @{World.Time.Now:0.000}"); Note("levelLoad"); }
    void OnLoadEnd(LevelManager m) { Events.Add($"loadEnd {m.Object.Scene!.Name} @{World.Time.Now:0.000}"); Note("levelLoadEnd"); }
    void OnStart() { Events.Add($"start {ActiveLevel} @{World.Time.Now:0.000}"); Note("levelStart"); }
    void OnEnd(bool win) { Events.Add($"end {win}"); Note("levelEnd"); }
    void OnDone() { Events.Add("gameDone"); Note("gameDoneLoading"); }
    void Note(string what) => Journal.Add($"{what}@{World.Time.Frame}");

    /// <summary>The journal from the first entry that starts with <paramref name="from"/>, frames counted from that entry's frame.</summary>
    public IEnumerable<string> JournalFrom(string from)
    {
        int i = Journal.FindLastIndex(e => e.StartsWith(from + "@"));
        int f0 = int.Parse(Journal[i][(Journal[i].IndexOf('@') + 1)..]);
        return Journal.Skip(i).Select(e => $"{e[..e.IndexOf('@')]}@{int.Parse(e[(e.IndexOf('@') + 1)..]) - f0}");
    }

    public string ActiveLevel => World.Scenes.ActiveScene?.Name ?? "-";

    void Subscribe()
    {
        GameManager.OnLevelLoad += OnLoad;
        LevelManager.OnLevelLoadEnd += OnLoadEnd;
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        GameLoader.OnGameDoneLoading += OnDone;
    }

    public void Boot() => World.Scenes.LoadSingle("Game_Loader");

    /// <summary>Steps until a recorded event starts with <paramref name="prefix"/> (at most <paramref name="maxSeconds"/>).</summary>
    public void RunUntil(string prefix, float maxSeconds = 10)
    {
        int limit = (int)(maxSeconds * 60);
        int seen = Events.Count(e => e.StartsWith(prefix));
        for (int i = 0; i < limit; i++)
        {
            World.Step(1 / 60f);
            if (Events.Count(e => e.StartsWith(prefix)) > seen) return;
        }
        throw new Xunit.Sdk.XunitException($"'{prefix}' did not happen within {maxSeconds} s; events: {string.Join(" | ", Events)}");
    }

    public int CountLoaded(string scene) => World.Scenes.Scenes.Count(s => s.Name == scene);
    public int StoredIndex => new KeyValueStore(StorePath).GetInt(GameManager.CurrentLevelKey, -1);

    public void Dispose()
    {
        GameManager.OnLevelLoad -= OnLoad;
        LevelManager.OnLevelLoadEnd -= OnLoadEnd;
        GameManager.OnLevelStart -= OnStart;
        GameManager.OnLevelEnd -= OnEnd;
        GameLoader.OnGameDoneLoading -= OnDone;
        World.Quit();
        World.Dispose();
        Log.Dispose();
        Directory.Delete(DataDir, true);
    }
}

static class StartScreenPress
{
    /// <summary>Runs frames until the start screen's button shows, then taps it through the pointer, as a player would.</summary>
    public static void PressStart(this World w)
    {
        Brightmoor.Platform.UI.Button? button = null;
        for (int i = 0; i < 300 && button == null; i++)
        {
            w.Step(1 / 60f);
            button = w.Find<GameStartUIController>()?.m_gameStartUIView?.UIModel?.StartButton;
            if (button is { IsActiveAndEnabled: false }) button = null;
        }
        Assert.NotNull(button);
        var (min, max) = button!.GetComponent<Brightmoor.Platform.UI.RectBox>()!.ScreenRect;
        w.Input.PointerPosition = (min + max) * 0.5f;
        w.Input.PointerDown = true;
        w.Step(1 / 60f);
        w.Input.EndFrame();
        w.Input.PointerDown = false;
        w.Step(1 / 60f);
        w.Input.EndFrame();
    }
}

/// <summary>
/// The game's shipped settings with two fixed levels that hold every kind of item (the second with a
/// thief chasing from the start), so that the scenario tests do not follow the campaign's tuning.
/// </summary>
static class ShowcaseContent
{
    static readonly Lazy<string> s_dir = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("bm-showcase").FullName;
        var settings = Path.Combine(dir, "settings");
        Directory.CreateDirectory(settings);
        File.Copy(SettingsFile.DefaultPath(GameContent.DefaultContentDir), Path.Combine(settings, Path.GetFileName(SettingsFile.DefaultPath(GameContent.DefaultContentDir))));
        var levels = LevelFiles.Folder(dir);
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "showcase", "levels"), "*.json"))
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        return dir;
    });

    /// <summary>A content folder (settings and levels) for <see cref="GameOptions.ContentDir"/>.</summary>
    public static string Dir => s_dir.Value;

    public static string LevelText(int number) => File.ReadAllText(Path.Combine(LevelFiles.Folder(Dir), $"level_{number:00}.json"));
}
