using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>
/// "UI_Scene": the user-interface camera with the manager that announces it, the loader, the in-game
/// and post-game screens on one canvas, the two faders, the on-screen log, and the pause menu with its
/// options on a canvas above them all. The boot loads it beside
/// "Game_Scene" and it stays for the whole run.
/// </summary>
public static class UiScene
{
    public const int ScreensSortOrder = 10;

    public static void Build(Scene scene)
    {
        // Draws no geometry: the camera manager stacks it over the main camera for the screens.
        var cam = new SceneObject("UI Camera");
        cam.AddComponent(new Camera { IsOverlay = true, DrawSky = false, CullingMask = 0, Depth = 2 });
        cam.AddComponent<UICamera>();
        cam.AddComponent<UIManager>();
        scene.Add(cam);
        scene.Create("UI Loader").AddComponent<UILoader>();

        var canvasObj = UiBuild.Canvas("UI Canvas", ScreensSortOrder);
        scene.Add(canvasObj);
        var canvas = canvasObj.GetComponent<Canvas>()!;
        InGameScreen.Build(scene, canvas);
        PostGameScreen.Build(scene, canvas);
        // Off-screen arrows, under the screens; they stay hidden until something asks for them.
        IndicatorCanvas.Build(scene);

        Faders.Build(scene);
        DebugLogScreen.Build(scene);
        PauseScreen.Build(scene);
    }
}
