using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>
/// "Start_Scene", the scene at launch: the start screen alone (and the bot, when one plays). Its
/// button replaces it with "Game_Scene", whose boot check brings in "Game_Loader", which loads the
/// rest of the game.
/// </summary>
public static class StartScene
{

    public static void Build(Scene scene, AutoplayMode? autoplay, int seed)
    {
        StartScreen.Build(scene);
        if (autoplay is { } mode)
            scene.Create("Auto Player").AddComponent(new AutoPlayer { Mode = mode, Seed = seed, PressStart = true });
    }
}
