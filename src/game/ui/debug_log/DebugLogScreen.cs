using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The on-screen log for "UI_Scene", on a canvas over everything (the loading overlay included). It
/// captures from boot but starts hidden: F3 shows or hides it (Enter chooses in the menus), and its
/// close button hides it.
/// The panel lets the pointer through, so the game can still be played under it.
/// </summary>
public static class DebugLogScreen
{
    public const int SortOrder = 1100;
    public const Key ToggleKey = Key.F3;

    public static DebugLogUIDisplay Build(Scene scene, bool shown = false)
    {
        var canvas = UiBuild.Canvas("Debug Canvas", SortOrder);
        canvas.AddComponent<DebugUIManager>();

        var panel = new SceneObject("Log Text", canvas);
        panel.AddComponent(new RectBox { AnchorMin = new Vector2(0, 0.3f), AnchorMax = Vector2.One, SizeDelta = new Vector2(-40, -40) });
        Image(panel, Rgba.Hex(0x05080C, 0.78f), corner: 24);
        var text = Text(panel, "", 26, Rgba.White, TextAlign.Left, bold: false);
        panel.AddComponent<DebugUIItem>();

        var display = canvas.AddComponent(new DebugLogUIDisplay { m_logTxt = text, m_isShown = shown });

        var close = Box(panel, "Close", new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(84, 84), new Vector2(1f, 1f));
        Image(close, Rgba.Hex(0xFF5A4E, 0.9f), sprite: "circle", receivesPointer: true);
        Text(Panel(close, "Label"), "X", 44, Rgba.White);
        close.AddComponent<Button>().OnClick += display.OnToggleClick;
        close.AddComponent<DebugUIItem>();

        canvas.AddComponent(new DebugLogToggleKey { Display = display });
        scene.Add(canvas);
        return display;
    }
}

/// <summary>Shows or hides the on-screen log when its key is pressed.</summary>
public sealed class DebugLogToggleKey : Component
{
    public DebugLogUIDisplay Display = null!;

    protected override void OnFrame()
    {
        if (World.Input.WasKeyPressed(DebugLogScreen.ToggleKey)) Display.OnToggleClick();
    }
}
