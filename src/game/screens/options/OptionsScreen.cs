/*
 * Builds the widget tree of the options screen and hands it to a controller as a template.
 * BuildModel makes two pages under one display, settings and key bindings, with the second
 * switched off at the start. The rows come from OptionsList.Settings and OptionsList.Actions, so
 * an entry added there gets its row here. The model's arrays keep the order of those lists, and an
 * index into one is an index into the other.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The options screen: its controller, and the template of its widgets laid out for the 1080x1920
/// reference resolution. Over a dim, the title and a row a setting (its name, its value, arrows), a row
/// to the key bindings and BACK; the key bindings page lists a row an action, RESET and BACK.
/// </summary>
public static class OptionsScreen
{
    public const string ControllerName = "Options UI";

    public static readonly Template Template = new("OptionsUI", BuildModel);

    /// <summary>
    /// Rows are 96 apart and 88 high, which leaves 8 units between neighbours.
    /// </summary>
    const float RowWidth = 920, RowHeight = 88, RowStep = 96, FirstRow = -300;

    /// <summary>Adds the options controller to <paramref name="scene"/>, drawing into <paramref name="canvas"/>.</summary>
    public static OptionsUIController Build(Scene scene, Canvas canvas) =>
        ScreenController(scene, ControllerName, new OptionsUIController { _canvas = canvas, ModelTemplate = Template });

    static SceneObject BuildModel()
    {
        var (root, display, model) = ScreenRoot<OptionsUIModel>("OptionsUI");
        MenuBuild.Dim(display, 0.94f);

        var settings = Panel(display, "Settings Page");
        model.SettingsPage = settings;
        MenuBuild.Title(settings, "OPTIONS");
        var defs = OptionsList.Settings;
        model.SettingRows = new OptionRow[defs.Length];
        // Parallel to SettingRows; an entry stays null where the setting has no meter, so a reader
        // must check for null.
        model.Meters = new UiImage?[defs.Length];
        for (int i = 0; i < defs.Length; i++)
        {
            var row = MenuBuild.OptionRow(settings, defs[i].Label + " Row", defs[i].Label, new Vector2(0, FirstRow - i * RowStep), new Vector2(RowWidth, RowHeight), arrows: true);
            model.SettingRows[i] = row;
            if (defs[i].IsLevel) model.Meters[i] = MenuBuild.Meter(row, 130);
        }
        // KEYS follows the last setting with 24 units extra. With 14 settings that is -300 - 14 *
        // 96 - 24 = -1668; each further setting moves it 96 nearer to BACK, which is placed from
        // the bottom edge and does not move.
        float below = FirstRow - defs.Length * RowStep - 24;
        var keysRow = MenuBuild.OptionRow(settings, "Keys Row", "KEYS", new Vector2(0, below), new Vector2(RowWidth, RowHeight), arrows: false);
        keysRow.Value.Text = "\u25B6";
        model.KeysButton = keysRow.Button;
        model.BackButton = MenuBuild.RaisedButton(settings, "Back Button", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 130),
            MenuBuild.Gold, MenuBuild.GoldShadow, "BACK", MenuBuild.Ink, pressFeedback: false);

        var keys = Panel(display, "Keys Page");
        model.KeysPage = keys;
        MenuBuild.Title(keys, "KEYS");
        var hint = Box(keys, "Hint", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(960, 80));
        // Starts empty, as the text is set through the model later.
        model.KeysHint = Text(hint, "", 40, MenuBuild.Muted, bold: false);
        var actions = OptionsList.Actions;
        model.KeyRows = new OptionRow[actions.Length];
        // These rows start 80 lower than the settings, at -380, to leave room for the hint; the
        // ninth is at -380 - 8 * 96 = -1148.
        for (int i = 0; i < actions.Length; i++)
            model.KeyRows[i] = MenuBuild.OptionRow(keys, actions[i].label + " Row", actions[i].label, new Vector2(0, FirstRow - 80 - i * RowStep), new Vector2(RowWidth, RowHeight), arrows: false);
        model.ResetKeysButton = MenuBuild.RaisedButton(keys, "Reset Button", new Vector2(0.5f, 0f), new Vector2(-250, 110), new Vector2(440, 130),
            Rgba.Hex(0xFFA21F), Rgba.Hex(0xC46A00), "RESET", Rgba.White, pressFeedback: false);
        model.KeysBackButton = MenuBuild.RaisedButton(keys, "Keys Back Button", new Vector2(0.5f, 0f), new Vector2(250, 110), new Vector2(440, 130),
            MenuBuild.Gold, MenuBuild.GoldShadow, "BACK", MenuBuild.Ink, pressFeedback: false);
        // Both pages share the display, so only one may be active at a time.
        keys.SetActive(false);

        // A child of the display and not of a page, so that switching a page off does not hide it.
        model.FocusFrame = MenuBuild.FocusFrame(display);
        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }
}
