using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>
/// "Start_Scene", the scene at launch: the start screen with the level select and the options it opens,
/// the sound player (the music plays from the start screen on), and the bot, when one plays. Its PLAY
/// button replaces it with "Game_Scene", whose boot check brings in "Game_Loader", which loads the rest
/// of the game.
/// </summary>
public static class StartScene
{

    public static void Build(Scene scene, AutoplayMode? autoplay, int seed)
    {
        StartScreen.Build(scene);
        SoundScene.Build(scene);
        if (autoplay is { } mode)
            scene.Create("Auto Player").AddComponent(new AutoPlayer { Mode = mode, Seed = seed, PressStart = true });
    }
}
