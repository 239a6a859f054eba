using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Tallowick;

/// <summary>
/// Sequences the levels: loads the current level scene, starts it behind the fade, ends it, and
/// advances or restarts. Keeps the level index in the store under "currentLevel": the next level's as
/// soon as a level is won, and again when the player goes on to it.
/// A level keeps its place (its index) in the list even when it cannot be played: such a place has an
/// empty name, and the flow passes on to the next playable place, so the other levels keep their indexes.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public const string CurrentLevelKey = "currentLevel";

    public static event Action? OnGameManagerLoad;
    public static event Action? OnLevelLoad;
    public static event Action? OnLevelStart;
    public static event Action<bool>? OnLevelEnd;

    public float LoadFadeTime = 0.8f;
    public float LevelStartDelay = 0.5f;
    public bool m_fromGameLoader;
    public bool m_overrideLevelIndex;
    public int m_currentLevelIndex;
    public int billHitLayerMask = ~0;
    /// <summary>Scene names by place; an empty name is a place with no playable level (a broken file, or a scene that failed to build).</summary>
    public List<string> m_levelNames = new();
    public GameSettings m_gameSettings = null!;
    /// <summary>False for levels outside the campaign (the player's own, an endless run): the saved level is left as it was.</summary>
    public bool m_keepsProgress = true;
    LevelManager? m_currentLevel;

    // The level scene whose load is in flight, so that a second request for it is not doubled.
    string? m_loadingLevelName;
    Brightmoor.Platform.Timing.Routine? m_loadRoutine;

    public int CurrentLevelIndex => m_currentLevelIndex;
    public GameSettings gameSettings => m_gameSettings;

    public LevelManager? currentLevel
    {
        get
        {
            if (!m_currentLevel.Exists()) m_currentLevel = World.Find<LevelManager>();
            return m_currentLevel;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!m_overrideLevelIndex)
            m_currentLevelIndex = World.Store.GetInt(CurrentLevelKey, 0);
        m_currentLevelIndex = BringIntoRange(m_currentLevelIndex);
    }

    /// <summary>A stored index beyond the list (the list may have been shortened) wraps into it.</summary>
    int BringIntoRange(int p_index)
    {
        int n = m_levelNames.Count;
        if (n == 0) return p_index;
        int wrapped = ((p_index % n) + n) % n;
        if (wrapped != p_index) Log.Warning($"Level index {p_index} is outside the {n} levels; playing level {wrapped}.");
        return wrapped;
    }

    protected override void OnEnabled()
    {
        OnGameManagerLoad?.Invoke();
        PostGameUIController.OnLevelRestart += OnLevelRestart;
        PostGameUIController.OnNextLevel += OnNextLevel;
        GameLoader.OnGameDoneLoading += OnGameDoneLoading;
        PlayerManager.OnLevelFinish += OnLevelFinish;
        LevelManager.OnLevelLoadEnd += OnLevelLoadEnd;
    }

    // The base's when-disabled step is deliberately not run: the initialised flag stays set.
    protected override void OnDisabled()
    {
        PostGameUIController.OnLevelRestart -= OnLevelRestart;
        PostGameUIController.OnNextLevel -= OnNextLevel;
        GameLoader.OnGameDoneLoading -= OnGameDoneLoading;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
        LevelManager.OnLevelLoadEnd -= OnLevelLoadEnd;
    }

    protected override void OnFirstFrame()
    {
        World.Time.TargetFrameRate = 60;
        // A boot still under way announces the game loaded, and that loads the level. Loading it now
        // as well would load it twice, and the user interface, not yet there, would miss its start.
        if (m_fromGameLoader && World.Find<GameLoader>() is { IsGameLoaded: false }) return;
        LoadLevel();
    }

    public void OnGameDoneLoading() => LoadLevel();

    public void LoadLevel()
    {
        if (!m_fromGameLoader)
        {
            StartRoutine(OnAdsGameLoad());
            return;
        }
        if (!TakePlayablePlace()) return;
        int index = m_currentLevelIndex;
        var name = m_levelNames[index];
        if (m_loadRoutine is { IsDone: false } && m_loadingLevelName == name)
        {
            Log.Debug($"Level '{name}' is already loading; the request is joined to that load.");
            return;
        }
        m_loadingLevelName = name;
        m_loadRoutine = StartRoutine(GameLoader.ReloadScene(name, null, () =>
        {
            m_loadingLevelName = null;
            OnLevelLoad?.Invoke();
        }, true, p_error => OnLevelBuildFailed(index, p_error)));
    }

    /// <summary>
    /// Moves the current index onto the first playable place from it on, wrapping as the campaign does,
    /// and moves a stored index that pointed at the unplayable place along with it. False, and the game
    /// stops, when no place is playable.
    /// </summary>
    bool TakePlayablePlace()
    {
        int from = m_currentLevelIndex, n = m_levelNames.Count;
        int to = Enumerable.Range(0, n).Select(k => (from + k) % n).FirstOrDefault(i => !string.IsNullOrEmpty(m_levelNames[i]), -1);
        if (to < 0)
        {
            Log.Error("No playable level is left; the game stops.");
            World.Quit();
            return false;
        }
        if (to == from) return true;
        Log.Info($"Level {from} cannot be played; playing level {to}.");
        m_currentLevelIndex = to;
        if (m_keepsProgress && World.Store.GetInt(CurrentLevelKey, 0) == from) World.Store.SetInt(CurrentLevelKey, to);
        return true;
    }

    /// <summary>A level whose scene cannot be built keeps its place but is not played again in this run; the next playable one is loaded.</summary>
    void OnLevelBuildFailed(int p_index, string p_error)
    {
        m_loadingLevelName = null;
        Log.Error($"{p_error} — this level is skipped.");
        m_levelNames[p_index] = "";
        LoadLevel();
    }

    public IEnumerator OnAdsGameLoad()
    {
        yield return null;
        OnLevelLoad?.Invoke();
    }

    public void OnLevelLoadEnd(LevelManager p_levelManager)
    {
        m_currentLevel = p_levelManager;
        CallLater(nameof(StartLevel), LevelStartDelay);
    }

    public void StartLevel()
    {
        ScreenLoader.Instance!.FadeToClear(LoadFadeTime, () => OnLevelStart?.Invoke());
    }

    public void OnLevelFinish(bool p_isWin)
    {
        // A won level's progress is kept at the win: a player who quits at the post-game screen has not lost it.
        if (p_isWin && m_fromGameLoader && m_keepsProgress && m_levelNames.Count > 0)
            World.Store.SetInt(CurrentLevelKey, (m_currentLevelIndex + 1) % m_levelNames.Count);
        OnLevelEnd?.Invoke(p_isWin);
    }

    public void OnLevelRestart()
    {
        ScreenLoader.Instance!.FadeToSolid(LoadFadeTime, LoadLevel, ScreenLoader.LoadingScreen.Black);
    }

    public void OnNextLevel()
    {
        var old = m_levelNames[m_currentLevelIndex];
        m_currentLevelIndex = (m_currentLevelIndex + 1) % m_levelNames.Count;
        if (m_keepsProgress) World.Store.SetInt(CurrentLevelKey, m_currentLevelIndex);
        if (!TakePlayablePlace()) return;
        ScreenLoader.Instance!.FadeToSolid(LoadFadeTime, () =>
            StartRoutine(GameLoader.UnloadScene(old, LoadLevel)), ScreenLoader.LoadingScreen.Black);
    }

    public override void OnEditorRefresh() => m_gameSettings?.OnEditorRefresh();
}
