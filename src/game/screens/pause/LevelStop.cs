using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// Leaving a level before the game goes on (from the pause menu, or from the post-game screen to the
/// level select): the level stops at once, behind the black overlay,
/// so that nothing of it runs or pays afterwards (its objects are switched off, everything the pools
/// gave out is taken back, the level start still scheduled is dropped), and the level is then
/// reloaded, or every scene is replaced by the start screen. Nothing of the level is kept: the
/// progress records only a level that finished.
/// </summary>
public static class LevelStop
{
    public static void Restart(World world)
    {
        if (world.Find<GameManager>() is not { } gm) return;
        Stop(world, gm);
        // The overlay is already solid: the reload starts at once, behind it.
        gm.OnLevelRestart();
    }

    /// <summary>Back to the start screen; or, for the editor's TEST of a level, back to the editor.</summary>
    public static void ToStartScreen(World world)
    {
        if (world.Find<GameManager>() is { } gm) Stop(world, gm);
        world.Scenes.LoadSingle(world.Find<EditorTestReturn>() != null ? EditorScreen.SceneName : SceneNames.Start);
    }

    static void Stop(World world, GameManager gm)
    {
        ScreenLoader.Instance?.InstantSetToSolid(ScreenLoader.LoadingScreen.Black);
        ScreenLoader.Instance?.m_canvasGroup.Object.SetActive(true);
        gm.CancelCall(nameof(GameManager.StartLevel));
        if (world.Find<PostGameUIController>() is { IsActiveAndEnabled: true, m_postGameUIView: not null } postGame) postGame.OnReloadLevel();
        if (gm.currentLevel?.Object.Scene is { IsLoaded: true } level)
            foreach (var root in level.Roots.ToArray()) root.SetActive(false);
        // Bills in flight, money on its way back, effects: what the pools gave out goes back to them.
        foreach (var returner in world.FindAll<ObjectPoolReturner>())
            if (returner.IsActiveAndEnabled) returner.ForceReturn();
    }
}
