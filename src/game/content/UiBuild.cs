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
