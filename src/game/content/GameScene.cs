/*
 * Fills a scene with a game manager, a pool and the main camera; GameContent registers Build under
 * Name and passes in the loaded settings and the level names, listed in the order of
 * LevelScenes.Levels.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>"Game_Scene": the game manager with the level list and the settings, the main camera and the pools.</summary>
public static class GameScene
{
    public const string Name = "Game_Scene";

    public static void Build(Scene scene, GameSettings settings, IReadOnlyList<string> levelNames, int? levelOverride)
    {
        var manager = scene.Create("Game Manager");
        // A null levelOverride leaves the override flag false and the index 0; an override of 0
        // gives the same index with the flag true, so the flag tells them apart.
        manager.AddComponent(new GameManager
        {
            m_fromGameLoader = true,
            m_levelNames = new List<string>(levelNames),
            m_gameSettings = settings,
            m_overrideLevelIndex = levelOverride.HasValue,
            m_currentLevelIndex = levelOverride ?? 0,
        });
        scene.Create("Game Pool").AddComponent<GamePool>();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.Position = new Vector3(0, 7.5f, -9f);
        cam.Rotation = Rot.Euler(24, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 55, Near = 0.3f, Far = 400 });
        scene.Add(cam);
    }
}
