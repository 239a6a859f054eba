using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>Small builders for user-interface trees, so that scene code reads like a layout.</summary>
public static class UiBuild
{
    /// <summary>The canvas a screen draws into: the one given, or a new screen canvas added to the scene.</summary>
    public static Canvas ScreenCanvas(Brightmoor.Platform.Scenes.Scene scene, Canvas? given, string name, int sortOrder)
    {
        if (given != null) return given;
        var canvasObj = Canvas(name, sortOrder);
        scene.Add(canvasObj);
        return canvasObj.GetComponent<Canvas>()!;
    }

    /// <summary>Puts a screen's <paramref name="controller"/> on an object of its own, named <paramref name="name"/>, in <paramref name="scene"/>.</summary>
    public static T ScreenController<T>(Brightmoor.Platform.Scenes.Scene scene, string name, T controller) where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent(controller);
        scene.Add(obj);
        return controller;
    }

    /// <summary>
    /// The root of a screen's model: a full rectangle with a canvas group and the model, and the
    /// display panel under it that the screen shows and hides.
    /// </summary>
    public static (SceneObject root, SceneObject display, T model) ScreenRoot<T>(string name) where T : Tallowick.UI.MVCUIModel, new()
    {
        var root = new SceneObject(name);
        root.AddComponent(new RectBox().Fill());
        root.AddComponent<CanvasGroup>();
        var model = root.AddComponent<T>();
        var display = Panel(root, "Display");
        model.parentDisplay = display;
        return (root, display, model);
    }

    /// <summary>
    /// A bar over something in the world: a world-space canvas that faces the camera, a dark rounded frame,
    /// and a horizontal fill inset by <paramref name="fillInset"/> and moved by <paramref name="fillOffset"/>.
    /// </summary>
    public static SceneObject WorldBar(SceneObject parent, string name, Vector2 size, float worldScale, Rgba frameColor, float frameCorner,
        Rgba fillColor, float fillCorner, Vector2 fillInset, Vector2 fillOffset, out UiImage fill)
    {
        var panel = new SceneObject(name, parent);
        panel.AddComponent(new RectBox { SizeDelta = size });
        panel.AddComponent(new Canvas { Mode = CanvasMode.WorldSpace, WorldScale = worldScale });
        panel.AddComponent<Billboard>();

        var frame = new SceneObject("Frame", panel);
        frame.AddComponent(new RectBox().Fill());
        frame.AddComponent(new UiImage { Color = frameColor, CornerRadius = frameCorner, ReceivesPointer = false });

        var bar = new SceneObject("Fill", panel);
        var barBox = bar.AddComponent(new RectBox().Fill());
        barBox.SizeDelta = fillInset;
        barBox.AnchoredPosition = fillOffset;
        fill = bar.AddComponent(new UiImage
        {
            Color = fillColor,
            Kind = ImageKind.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0,
            CornerRadius = fillCorner,
            ReceivesPointer = false,
        });
        return panel;
    }

    /// <summary>
    /// The coin at the left end of a bar: a gold disc <paramref name="size"/> across, its middle
    /// <paramref name="fromLeft"/> in from the bar's left edge, with a "$" of <paramref name="fontSize"/> on it.
    /// </summary>
    public static SceneObject BarCoin(SceneObject bar, float fromLeft, float size, Rgba color, float fontSize)
    {
        var coin = new SceneObject("Coin", bar);
        coin.AddComponent(new RectBox().At(new Vector2(0, 0.5f), new Vector2(fromLeft, 0), new Vector2(size, size)));
        coin.AddComponent(new UiImage { Color = color, CornerRadius = size / 2, ReceivesPointer = false });
        var sign = new SceneObject("Sign", coin);
        sign.AddComponent(new RectBox().Fill());
        sign.AddComponent(new UiText { Text = "$", FontSize = fontSize, Bold = true, Color = Rgba.Hex(0x6B4A00) });
        return coin;
    }

    public static SceneObject Canvas(string name, int sortOrder, CanvasMode mode = CanvasMode.ScreenOverlay)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { Mode = mode, SortOrder = sortOrder });
        o.AddComponent(new RectBox().Fill());
        return o;
    }

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent(new RectBox().Fill());
        return o;
    }

    /// <summary>A rectangle pinned to an anchor of its parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent(new RectBox().At(anchor, position, size, pivot));
        return o;
    }

    public static UiImage Image(SceneObject o, Rgba color, string sprite = "", float corner = 0, bool receivesPointer = false) =>
        o.AddComponent(new UiImage { Color = color, Sprite = sprite, CornerRadius = corner, ReceivesPointer = receivesPointer });

    public static UiText Text(SceneObject o, string text, float size, Rgba color, TextAlign align = TextAlign.Center, bool bold = true) =>
        o.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Align = align, Bold = bold });
}
