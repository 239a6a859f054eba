using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;
using Tallowick;

/// <summary>Makes sure "UI_Scene" is loaded and says when it is there.</summary>
public sealed class UILoader : MonoSingleton<UILoader>
{
    /// <summary>True once "UI_Scene" is known to be loaded.</summary>
    public bool IsUILoaded;

    /// <summary>Raised when <see cref="LoadUI"/> finds the scene or finishes loading it.</summary>
    public static event Action? OnUISceneDoneLoading;

    SceneOperation? m_loadOperation;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsRegisteredInstance) IsUILoaded = false;
    }

    /// <summary>A routine: loads "UI_Scene" additively unless it is loaded, then reports it.</summary>
    public IEnumerator LoadUI()
    {
        var scenes = World.Scenes;
        if (scenes.IsLoaded(SceneNames.Ui))
        {
            IsUILoaded = true;
            OnUISceneDoneLoading?.Invoke();
            yield break;
        }
        // A load already under way is joined, never doubled. The screen loader lives in the boot scene
        // and is always there, so only the load itself can say that the user interface has arrived.
        m_loadOperation = scenes.LoadAdditive(SceneNames.Ui);
        while (!m_loadOperation.IsDone) yield return null;
        m_loadOperation = null;
        IsUILoaded = true;
        OnUISceneDoneLoading?.Invoke();
    }
}
