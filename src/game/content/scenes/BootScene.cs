/*
 * Builds the boot scene's two top-level objects in code: one carries the names of the scenes to
 * load, the other a canvas of loading panels and a text label. Build makes the panels first and
 * keeps their components in locals, because ScreenLoader takes them all in one initialiser.
 * Nothing here starts a load or shows a panel.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>"Game_Loader": the game loader and the screen loader with its three loading screens.</summary>
public static class BootScene
{
    public static void Build(Scene scene, params string[] scenesToLoad)
    {
        var loader = scene.Create("Game Loader");
        // ToList copies the names, so later changes to the caller's array don't reach the loader;
        // a call without names gives an empty list.
        loader.AddComponent(new GameLoader { m_scenesToLoad = scenesToLoad.ToList() });

        var screenLoaderObj = new SceneObject("Screen Loader");
        var overlay = Canvas("Overlay", sortOrder: 1000);
        overlay.SetParent(screenLoaderObj, keepWorldPose: false);
        var group = overlay.AddComponent(new CanvasGroup { Alpha = 0f });
        overlay.SetActive(false);

        var black = Panel(overlay, "Black");
        Image(black, Rgba.Black, receivesPointer: true);
        var blackItem = black.AddComponent<LoadScreenItem>();

        var logo = Panel(overlay, "Studio Logo");
        Image(logo, Rgba.Hex(0x1B1E2B), receivesPointer: true);
        var emblem = Box(logo, "Logo", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(760, 420));
        Image(emblem, Rgba.Hex(0xF3D27A), sprite: "logo");
        var barBack = Box(logo, "Load Bar Back", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 18));
        Image(barBack, Rgba.Hex(0x2E3346), corner: 9);
        var bar = Panel(barBack, "Load Bar");
        var barImage = Image(bar, Rgba.Hex(0xF3D27A), corner: 9);
        barImage.Kind = ImageKind.Filled;
        // Starts the bar empty; only the logo screen is given a bar to fill.
        barImage.FillAmount = 0;
        var logoItem = logo.AddComponent(new LoadScreenItem { m_imgLoadBar = barImage });

        var white = Panel(overlay, "White");
        Image(white, Rgba.White, receivesPointer: true);
        var whiteItem = white.AddComponent<LoadScreenItem>();

        // Each panel has its own active flag, so switching the overlay on later reveals none of
        // them by itself.
        foreach (var item in new[] { black, logo, white }) item.SetActive(false);

        var fps = Box(overlay, "FPS", new Vector2(0, 1), new Vector2(20, -20), new Vector2(160, 50), new Vector2(0, 1));
        var fpsText = Text(fps, "", 32, Rgba.White, TextAlign.Left);
        fps.SetActive(false);

        // The array order sets the indices: 0 black, 1 logo, 2 white.
        screenLoaderObj.AddComponent(new ScreenLoader
        {
            m_canvasGroup = group,
            m_loadingScreenItems = new[] { blackItem, logoItem, whiteItem },
            m_fpsCounterTxt = fpsText,
        });
        // Added last, so the scene receives the tree with its references already set.
        scene.Add(screenLoaderObj);
    }
}
