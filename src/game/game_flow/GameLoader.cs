using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;

/// <summary>
/// The boot component: covers the screen with the studio logo, loads the first game scene and
/// announces that the game is loaded. Also the scene routines used for every level change.
/// </summary>
public sealed class GameLoader : Component
{
    public enum LoadOrder { SEQUENCE = 0, PARALLEL = 1 }

    public static string gameLoaderSceneName = SceneNames.Boot;
    public static event Action<float>? OnLoadingUpdate;
    public static event Action? OnGameDoneLoading;

    public List<string> m_scenesToLoad = new();
    public LoadOrder m_initLoadOrder = LoadOrder.PARALLEL;

    /// <summary>True once the boot load has announced the game loaded.</summary>
    public bool IsGameLoaded { get; private set; }

    static SceneManager Scenes => World.Current!.Scenes;

    protected override void OnFirstFrame()
    {
        ScreenLoader.Instance!.FadeToSolid(0.5f, () => StartRoutine(GameLoad()), ScreenLoader.LoadingScreen.TallowickLogo);
    }

    public IEnumerator GameLoad()
    {
        // The first listed scene reports the progress. The other listed scenes (the user interface) come
        // up before the game is announced, so that their components hear the first level's announcements:
        // together with the first in PARALLEL, one after another in SEQUENCE.
        var first = StartRoutine(LoadScene(m_scenesToLoad[0], p => OnLoadingUpdate?.Invoke(p * 0.5f + 1.0f)));
        if (m_initLoadOrder == LoadOrder.SEQUENCE) yield return first;
        var pending = new List<Brightmoor.Platform.Timing.Routine> { first };
        for (int i = 1; i < m_scenesToLoad.Count; i++)
        {
            var r = StartRoutine(LoadScene(m_scenesToLoad[i]));
            if (m_initLoadOrder == LoadOrder.SEQUENCE) yield return r;
            else pending.Add(r);
        }
        foreach (var r in pending) yield return r;
        OnLoadingUpdate?.Invoke(1.0f);
        IsGameLoaded = true;
        OnGameDoneLoading?.Invoke();
    }

    /// <summary>Loads a scene additively unless it is loaded; a load of it already under way is waited for, never doubled.</summary>
    public static IEnumerator LoadScene(string p_sceneName, Action<float>? p_onUpdate = null, Action? p_onComplete = null)
    {
        // A scene on its way out is let go first; loading beside it would leave two copies for a moment.
        while (Scenes.IsUnloading(p_sceneName)) yield return null;
        var scene = Scenes.GetSceneByName(p_sceneName);
        if (scene != null && scene.IsLoaded)
        {
            p_onComplete?.Invoke();
            yield break;
        }
        if (scene != null)
        {
            // Someone else's load of this scene is in flight: wait for it instead of starting a second copy.
            while (!scene.IsLoaded && Scenes.GetSceneByName(p_sceneName) == scene) yield return null;
            p_onComplete?.Invoke();
            yield break;
        }
        var op = Scenes.LoadAdditive(p_sceneName);
        while (!op.IsDone)
        {
            p_onUpdate?.Invoke(op.Progress);
            yield return null;
        }
        p_onComplete?.Invoke();
    }

    public static IEnumerator UnloadScene(string p_sceneName, Action? p_onComplete = null)
    {
        var scene = Scenes.GetSceneByName(p_sceneName);
        if (scene != null && !scene.IsLoaded)
            while (!scene.IsLoaded && Scenes.GetSceneByName(p_sceneName) == scene) yield return null;
        if (!Scenes.IsLoaded(p_sceneName))
        {
            p_onComplete?.Invoke();
            yield break;
        }
        var op = Scenes.Unload(p_sceneName);
        while (!op.IsDone) yield return null;
        p_onComplete?.Invoke();
    }

    /// <summary>
    /// Unloads the scene if it is loaded and loads it again. A load whose build fails calls
    /// <paramref name="p_onFail"/> with the reason instead of <paramref name="p_onComplete"/>.
    /// </summary>
    public static IEnumerator ReloadScene(string p_sceneName, Action<float>? p_onUpdate = null, Action? p_onComplete = null, bool p_setActive = false,
        Action<string>? p_onFail = null)
    {
        var scene = Scenes.GetSceneByName(p_sceneName);
        // A load still in flight finishes first, so that the unload below catches it: never two copies.
        if (scene != null && !scene.IsLoaded)
            while (!scene.IsLoaded && Scenes.GetSceneByName(p_sceneName) == scene) yield return null;
        if (Scenes.IsLoaded(p_sceneName))
        {
            var unload = Scenes.Unload(p_sceneName);
            while (!unload.IsDone) yield return null;
        }
        var op = Scenes.LoadAdditive(p_sceneName);
        if (p_onFail != null) op.CallerReportsFailure = true;
        while (!op.IsDone)
        {
            p_onUpdate?.Invoke(op.Progress);
            yield return null;
        }
        if (op.Failed)
        {
            p_onFail?.Invoke(op.Error!);
            yield break;
        }
        if (p_setActive)
        {
            var loaded = Scenes.GetSceneByName(p_sceneName);
            if (loaded != null) Scenes.SetActiveScene(loaded);
        }
        p_onComplete?.Invoke();
    }

    /// <summary>Loads the boot scene additively if it is not loaded; it is in place before the next frame.</summary>
    public static void CheckGameLoader()
    {
        if (!Scenes.IsLoaded(gameLoaderSceneName)) Scenes.LoadNow(gameLoaderSceneName);
    }
}
