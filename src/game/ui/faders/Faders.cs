/*
 * Builds two object trees, adds them to the scene and hands back the component that drives each.
 * ScreenFader fades a canvas group holding a black image and the loading screens, while
 * ScreenFaderOld changes the colour alpha of a single image. ScreenFader picks a loading screen by
 * its place in the array built here, so that order must match its enum.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The two older full-screen faders, each on a canvas of its own above the screens and below the
/// screen loader's overlay. They start clear and never take the pointer, so they cost nothing until
/// someone fades them. The newer one carries two loading screens: a road at night and the title.
/// </summary>
public static class Faders
{
    /// <summary>
    /// One below OldFaderSortOrder, so the old fader's black covers this canvas when both are
    /// showing.
    /// </summary>
    public const int FaderSortOrder = 990;
    public const int OldFaderSortOrder = 991;

    public static (ScreenFader fader, ScreenFaderOld old) Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("Screen Fader Canvas", FaderSortOrder);
        var faderObj = Panel(canvas, "Screen Fader");
        var group = faderObj.AddComponent(new CanvasGroup { Alpha = 0f, BlocksPointer = false });
        Image(faderObj, Rgba.Black);
        var carRace = CarRaceScreen(faderObj);
        var gameLoad = GameLoadScreen(faderObj);
        // ScreenFader indexes this array with the enum value minus one: CarRace (1) is index 0,
        // GameLoad (2) is index 1.
        var fader = faderObj.AddComponent(new ScreenFader { m_canvasGroup = group, loadingScreenGroups = new[] { carRace, gameLoad } });
        scene.Add(canvas);

        var oldCanvas = UiBuild.Canvas("Old Fader Canvas", OldFaderSortOrder);
        var oldObj = Panel(oldCanvas, "Black Screen");
        // There is no canvas group here: the image's own colour starts at alpha 0, which is what
        // ScreenFaderOld reads and changes.
        var image = Image(oldObj, Rgba.Black.WithAlpha(0f));
        var old = oldObj.AddComponent(new ScreenFaderOld { m_blackScreenImg = image });
        scene.Add(oldCanvas);
        return (fader, old);
    }

    static CanvasGroup CarRaceScreen(SceneObject parent)
    {
        var screen = Panel(parent, "Car Race");
        var group = screen.AddComponent<CanvasGroup>();
        Image(screen, Rgba.Hex(0x20252D));
        var road = Box(screen, "Road", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 2200));
        Image(road, Rgba.Hex(0x2E343D));
        // Nine dashes run from 120 to 2120 in steps of 250, within the road's height of 2200; each
        // is 120 tall, leaving gaps of 130.
        for (int i = 0; i < 9; i++)
            Image(Box(road, "Lane", new Vector2(0.5f, 0f), new Vector2(0, 120 + i * 250), new Vector2(18, 120)), Rgba.Hex(0xFFD36B, 0.85f), corner: 9);
        var car = Box(screen, "Car", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(150, 250));
        Image(car, Rgba.Hex(0xE8453C), corner: 40);
        Image(Box(car, "Windscreen", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(110, 56)), Rgba.Hex(0xBFE6FF), corner: 14);
        Image(Box(car, "Rear Window", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(104, 38)), Rgba.Hex(0x8FB8D6), corner: 12);
        Label(screen, new Vector2(0.5f, 0.18f), "LOADING...", 64);
        // Hidden until ShowLoadingScreen activates it; ResetLoadingScreens hides it again before
        // the next fade to black.
        screen.SetActive(false);
        return group;
    }

    static CanvasGroup GameLoadScreen(SceneObject parent)
    {
        var screen = Panel(parent, "Game Load");
        var group = screen.AddComponent<CanvasGroup>();
        Image(screen, Rgba.Hex(0x1B1E2B));
        var bill = Box(screen, "Bill", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(300, 180));
        Image(bill, Rgba.White, sprite: "bill");
        var title = Label(screen, new Vector2(0.5f, 0.5f), "BRIGHTMOOR", 132);
        title.Color = PostGameScreen.Gold;
        Label(screen, new Vector2(0.5f, 0.2f), "LOADING...", 56);
        screen.SetActive(false);
        return group;
    }

    /// <summary>
    /// The box's height follows the text size: a size of 64 gives 102.4 units.
    /// </summary>
    static UiText Label(SceneObject parent, Vector2 anchor, string text, float size)
    {
        var t = Text(Box(parent, "Label", anchor, Vector2.Zero, new Vector2(1000, size * 1.6f)), text, size, Rgba.White);
        t.Outline = PostGameScreen.TextOutline;
        return t;
    }
}
