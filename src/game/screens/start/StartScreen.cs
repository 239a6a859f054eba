using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The start screen: its controller, and the template of its widgets laid out for the 1080x1920
/// reference resolution: an evening sky over a city skyline, the game's name, a few bills, the play
/// button and under it LEVELS, ENDLESS, OPTIONS and QUIT. Its play button replaces every scene with
/// "Game_Scene", so it belongs in a scene that comes before the game (not in the boot's "UI_Scene",
/// which the game keeps loaded).
/// </summary>
public static class StartScreen
{
    public const string ControllerName = "Game Start UI";
    public const string StartButtonName = "Start Button";
    public const string LevelsButtonName = "Levels Button", EndlessButtonName = "Endless Button", OptionsButtonName = "Options Button", QuitButtonName = "Quit Button";

    /// <summary>The screen's widgets; the controller copies it into its canvas on its first frame.</summary>
    public static readonly Template Template = new("GameStartUI", BuildModel);

    /// <summary>
    /// Adds the start controller to <paramref name="scene"/>, drawing into <paramref name="canvas"/>,
    /// or into a screen canvas of its own when none is given, with the level select and the options it opens.
    /// </summary>
    public static GameStartUIController Build(Scene scene, Canvas? canvas = null)
    {
        canvas = UiBuild.ScreenCanvas(scene, canvas, "Start Canvas", 30);
        var controller = ScreenController(scene, ControllerName, new GameStartUIController { _canvas = canvas, m_gameStartUIModel = Template });
        controller.m_levelSelect = LevelsScreen.Build(scene, canvas);
        controller.m_options = OptionsScreen.Build(scene, canvas);
        return controller;
    }

    static SceneObject BuildModel()
    {
        var (root, display, model) = UiBuild.ScreenRoot<GameStartUIModel>("GameStartUI");

        // Sky in bands, darkening upwards, and the street below.
        Image(Panel(display, "Sky"), Rgba.Hex(0x1B2C57), receivesPointer: true);
        var bands = new[] { (0.62f, 0x3A3470), (0.56f, 0x7A4A78), (0.50f, 0xD06A62), (0.44f, 0xF3A25B) };
        foreach (var (height, color) in bands)
        {
            var band = new SceneObject("Sky Band", display);
            band.AddComponent(new RectBox { AnchorMin = new Vector2(0, 0.3f), AnchorMax = new Vector2(1, height), SizeDelta = Vector2.Zero });
            Image(band, Rgba.Hex((uint)color));
        }
        for (int i = 0; i < 14; i++)
        {
            // Stars at fixed spots, so the screen looks the same on every run.
            var star = Box(display, "Star", new Vector2((i * 0.37f + 0.05f) % 1f, 0.66f + (i * 0.53f % 1f) * 0.32f), Vector2.Zero, new Vector2(8 + i % 3 * 4, 8 + i % 3 * 4));
            Image(star, Rgba.Hex(0xFFFFFF, 0.5f + i % 3 * 0.2f), sprite: "circle");
        }
        var sun = Box(display, "Sun", new Vector2(0.5f, 0.36f), new Vector2(0, 40), new Vector2(520, 520));
        Image(sun, Rgba.Hex(0xFFD36B), sprite: "circle");

        Skyline(display);
        var street = new SceneObject("Street", display);
        street.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.3f), SizeDelta = Vector2.Zero });
        Image(street, Rgba.Hex(0x1C2330));
        for (int i = 0; i < 5; i++)
        {
            var dash = Box(street, "Lane", new Vector2(0f, 0.78f), new Vector2(120 + i * 220, 0), new Vector2(120, 14));
            Image(dash, Rgba.Hex(0xFFD36B, 0.8f), corner: 7);
        }

        var shadow = Box(display, "Title Shadow", new Vector2(0.5f, 0.78f), new Vector2(6, -10), new Vector2(1060, 220));
        Text(shadow, "BRIGHTMOOR", 150, Rgba.Hex(0x000000, 0.4f));
        var title = Box(display, "Title", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1060, 220));
        var titleText = Text(title, "BRIGHTMOOR", 150, PostGameScreen.Gold);
        titleText.Outline = PostGameScreen.TextOutline;

        var spots = new (Vector2 pos, Vector2 size)[]
        {
            (new(-330, 170), new(150, 90)), (new(330, 190), new(136, 82)), (new(-240, -170), new(118, 70)), (new(260, -160), new(126, 76)),
        };
        foreach (var (pos, size) in spots)
            Image(Box(display, "Bill", new Vector2(0.5f, 0.78f), pos, size), Rgba.White, sprite: "bill");

        model.StartButton = PostGameScreen.RaisedButton(display, StartButtonName, new Vector2(0.5f, 0.235f), Vector2.Zero, new Vector2(620, 180),
            PostGameScreen.Gold, Rgba.Hex(0xB9861B), "PLAY", Rgba.Hex(0x2A1C05));
        model.LevelsButton = PostGameScreen.RaisedButton(display, LevelsButtonName, new Vector2(0.5f, 0.135f), new Vector2(-320, 0), new Vector2(300, 130),
            Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), "LEVELS", Rgba.White);
        model.EndlessButton = PostGameScreen.RaisedButton(display, EndlessButtonName, new Vector2(0.5f, 0.135f), Vector2.Zero, new Vector2(300, 130),
            Rgba.Hex(0xFF7A45), Rgba.Hex(0xB8461C), "ENDLESS", Rgba.White);
        model.OptionsButton = PostGameScreen.RaisedButton(display, OptionsButtonName, new Vector2(0.5f, 0.135f), new Vector2(320, 0), new Vector2(300, 130),
            Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), "OPTIONS", Rgba.White);
        model.QuitButton = PostGameScreen.RaisedButton(display, QuitButtonName, new Vector2(0.5f, 0.055f), Vector2.Zero, new Vector2(300, 110),
            Rgba.Hex(0x3A4656), Rgba.Hex(0x1C2530), "QUIT", Rgba.White);
        model.FocusFrame = MenuBuild.FocusFrame(display);
        // Over the street, above PLAY.
        var status = Box(display, "Status", new Vector2(0.5f, 0.3f), new Vector2(0, 40), new Vector2(1000, 70));
        model.StatusText = Text(status, "", 40, Rgba.White);
        model.StatusText.Outline = PostGameScreen.TextOutline;

        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }

    // Building silhouettes on the horizon, with a few lit windows.
    static void Skyline(SceneObject display)
    {
        var row = new SceneObject("Skyline", display);
        row.AddComponent(new RectBox { AnchorMin = new Vector2(0, 0.3f), AnchorMax = new Vector2(1, 0.3f), SizeDelta = new Vector2(0, 0), Pivot = new Vector2(0.5f, 0f) });
        var buildings = new (float x, float w, float h)[]
        {
            (60, 150, 300), (200, 120, 420), (320, 160, 250), (470, 130, 520), (600, 170, 340), (760, 120, 460), (880, 150, 280), (1010, 140, 380),
        };
        var ink = Rgba.Hex(0x141B2E);
        var lit = Rgba.Hex(0xFFD98A, 0.85f);
        foreach (var (x, w, h) in buildings)
        {
            var b = Box(row, "Building", new Vector2(0f, 0f), new Vector2(x, h * 0.5f), new Vector2(w, h));
            Image(b, ink);
            for (int j = 0; j < 3; j++)
            {
                var win = Box(b, "Window", new Vector2(0.5f, 1f), new Vector2(((j % 2) * 2 - 1) * w * 0.2f, -50 - j * 70), new Vector2(22, 28));
                Image(win, lit);
            }
        }
    }
}
