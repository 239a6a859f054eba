using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The pause menu for "UI_Scene": its controller with the options it opens, on a canvas of their own
/// above every other screen (it stays in colour while the game under it goes grey), and the template of
/// its widgets laid out for the 1080x1920 reference resolution: a dim, and a card with the title, what is
/// being played, and RESUME, RESTART, OPTIONS and QUIT.
/// </summary>
public static class PauseScreen
{
    public const string ControllerName = "Pause UI";

    public static readonly Template Template = new("PauseUI", BuildModel);

    public static PauseUIController Build(Scene scene)
    {
        var canvas = UiBuild.ScreenCanvas(scene, null, "Pause Canvas", MenuBuild.PausedLayerSortOrder);
        var controller = ScreenController(scene, ControllerName, new PauseUIController { _canvas = canvas, ModelTemplate = Template });
        controller.Options = OptionsScreen.Build(scene, canvas);
        return controller;
    }

    static SceneObject BuildModel()
    {
        var (root, display, model) = ScreenRoot<PauseUIModel>("PauseUI");
        MenuBuild.Dim(display, 0.5f);
        var card = MenuBuild.CardBox(display, "Card", new Vector2(0.5f), new Vector2(0, 20), new Vector2(760, 1040));
        model.Card = card;
        MenuBuild.Title(card, "PAUSED", fromTop: 112, size: 96);
        model.Playing = Text(Box(card, "Playing", new Vector2(0.5f, 1f), new Vector2(0, -214), new Vector2(680, 60)), "", 42, MenuBuild.Muted, bold: false);
        var buttons = new (string name, string label, Rgba face, Rgba shadow, Rgba ink)[]
        {
            ("Resume Button", "RESUME", MenuBuild.Gold, MenuBuild.GoldShadow, MenuBuild.Ink),
            ("Restart Button", "RESTART", Rgba.Hex(0xFFA21F), Rgba.Hex(0xC46A00), Rgba.White),
            ("Options Button", "OPTIONS", Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), Rgba.White),
            ("Quit Button", "QUIT", Rgba.Hex(0x3A4656), Rgba.Hex(0x1C2530), Rgba.White),
        };
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, face, shadow, ink) = buttons[i];
            made[i] = MenuBuild.RaisedButton(card, name, new Vector2(0.5f, 1f), new Vector2(0, -345 - i * 190), new Vector2(560, 150), face, shadow, label, ink, pressFeedback: false);
        }
        (model.ResumeButton, model.RestartButton, model.OptionsButton, model.QuitButton) = (made[0], made[1], made[2], made[3]);
        model.FocusFrame = MenuBuild.FocusFrame(card);
        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }
}
