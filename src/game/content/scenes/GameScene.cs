using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>"Game_Scene": the game manager with the level list and the settings, the main camera and the pools.</summary>
public static class GameScene
{
    /// <summary>Seconds the money maker's payment text rises and fades; its returner gives it the same lifetime.</summary>
    public const float MakeMoneyDuration = 2f;

    /// <summary>The pop-up of a paying tier: the amount in gold, rising and fading over the target.</summary>
    public static readonly Template MakeMoneyFX = new("MakeMoneyFX", () =>
    {
        var o = new SceneObject("MakeMoneyFX");
        var text = o.AddComponent(new Brightmoor.Platform.UI.WorldText
        {
            Text = "+ $20",
            Size = 0.9f,
            Bold = true,
            Color = Rgba.Hex(0xFFD34D),
            Outline = new Rgba(0.16f, 0.1f, 0f, 0.9f),
            FaceCamera = true,
        });
        o.AddComponent(new MoneyMakerFX { m_text = text, m_maxHeight = 2f, m_animationDuration = MakeMoneyDuration });
        o.AddComponent(new ObjectPoolReturner { LifeTime = MakeMoneyDuration, PoolType = (int)GamePool.PoolType.FX });
        return o;
    });

    public static void Build(Scene scene, GameSettings settings, IReadOnlyList<string> levelNames, int? levelOverride, AutoplayMode? autoplay = null, int seed = 1,
        PlayList? play = null)
    {
        scene.World.Services.Set(settings.effectSettings);
        scene.World.Services.Set(settings.finishSettings);
        // Loaded in single mode from the start screen, the game brings its boot scene in first.
        scene.Create("Game Loader Check").AddComponent<GameLoaderCheck>();
        BootCurtain.Build(scene);
        scene.Create("Level Report").AddComponent<LevelReport>();
        scene.Create("Progress Recorder").AddComponent<Brightmoor.Game.Progress.ProgressRecorder>();
        if (autoplay is { } mode) scene.Create("Auto Player").AddComponent(new AutoPlayer { Mode = mode, Seed = seed });
        var manager = scene.Create("Game Manager");
        manager.AddComponent(new GameManager
        {
            m_fromGameLoader = true,
            m_levelNames = new List<string>(levelNames),
            m_gameSettings = settings,
            m_overrideLevelIndex = levelOverride.HasValue,
            m_currentLevelIndex = levelOverride ?? 0,
            billHitLayerMask = Brightmoor.Platform.Physics.PhysicsLayers.Bit(TargetModels.BillHitLayer),
            m_keepsProgress = play?.KeepsProgress ?? true,
        });
        manager.AddComponent(new NowPlaying { List = play });
        if (play?.Endless is { } run) manager.AddComponent(new Endless.EndlessDirector { Run = run, Settings = settings });
        if (play is { ReturnsToEditor: true }) manager.AddComponent<EditorTestReturn>();
        scene.Create("Game Pool").AddComponent<GamePool>();
        PoolTemplates.BuildPools(scene, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates, MakeMoneyFX, EndSceneContent.StackItemTemplates);
        SoundScene.Build(scene);

        // The cameras outlive the levels: the user-interface camera is announced once, at boot.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.Position = new Vector3(0, 6.2f, -8.8f);
        cam.Rotation = Rot.Euler(22, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 55, Near = 0.3f, Far = 400 });
        scene.Add(cam);
        PlayerRig.BuildCameras(scene, cam.GetComponent<Camera>());
    }
}
