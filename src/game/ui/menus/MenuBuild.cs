using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The menus' shared look, for the 1080x1920 reference layout: a dim over what lies below, titles, dark
/// cards, raised buttons, option rows with a value, and the focus mark that sits over the focused item.
/// </summary>
public static class MenuBuild
{
    /// <summary>
    /// The menus drawn over the game while it is paused sit at and above this sort order: they stay in
    /// colour while the game under them is drawn grey.
    /// </summary>
    public const int PausedLayerSortOrder = 2000;

    public static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    public static readonly Rgba GoldShadow = Rgba.Hex(0xB9861B);
    public static readonly Rgba Ink = Rgba.Hex(0x2A1C05);
    public static readonly Rgba Card = Rgba.Hex(0x111A24, 0.95f);
    public static readonly Rgba Row = Rgba.Hex(0x1D2A38);
    public static readonly Rgba RowShadow = Rgba.Hex(0x0A1018);
    public static readonly Rgba Muted = Rgba.Hex(0xA9B8C8);
    public static readonly Rgba Outline = Rgba.Hex(0x0B1118, 0.9f);
    public static readonly Rgba Focus = Rgba.Hex(0xFFFFFF);

    /// <summary>Everything below darkened; the dim takes the pointer, so nothing below is pressed through it.</summary>
    public static UiImage Dim(SceneObject parent, float alpha = 0.72f) => Image(Panel(parent, "Dim"), Rgba.Hex(0x05080C, alpha), receivesPointer: true);

    /// <summary>A screen's title, centred <paramref name="fromTop"/> layout units under the top edge.</summary>
    public static UiText Title(SceneObject parent, string text, float fromTop = 170, float size = 104)
    {
        var shadow = Box(parent, "Title Shadow", new Vector2(0.5f, 1f), new Vector2(5, -fromTop - 8), new Vector2(1040, size * 1.5f));
        Text(shadow, text, size, Rgba.Hex(0x000000, 0.45f));
        var title = Box(parent, "Title", new Vector2(0.5f, 1f), new Vector2(0, -fromTop), new Vector2(1040, size * 1.5f));
        var t = Text(title, text, size, Gold);
        t.Outline = Outline;
        return t;
    }

    /// <summary>A dark rounded card.</summary>
    public static SceneObject CardBox(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = Box(parent, name, anchor, position, size);
        Image(card, Card, corner: 48);
        return card;
    }

    /// <summary>
    /// A raised button (a face over a darker edge, and a label). <paramref name="pressFeedback"/> off keeps
    /// it still when pressed: a menu over the paused game makes no animation that the game's clock would run.
    /// </summary>
    public static Button RaisedButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba face, Rgba shadow, string label, Rgba labelColor, bool pressFeedback = true)
    {
        var button = PostGameScreen.RaisedButton(parent, name, anchor, position, size, face, shadow, label, labelColor);
        if (!pressFeedback) button.PressedScale = 1f;
        return button;
    }

    /// <summary>
    /// The focus mark: a bright rounded halo that the focus puts just behind the focused item, a little
    /// larger than it, so that it rings the item. Hidden until a menu puts it over an item.
    /// </summary>
    public static SceneObject FocusFrame(SceneObject parent)
    {
        var frame = new SceneObject("Focus", parent);
        frame.AddComponent(new RectBox());
        Image(frame, Focus);
        frame.SetActive(false);
        return frame;
    }

    /// <summary>
    /// One row of a settings list: a pressable bar with the setting's name at the left and its value at the
    /// right, and small arrows either side of the value for the mouse.
    /// </summary>
    public static OptionRow OptionRow(SceneObject parent, string name, string label, Vector2 position, Vector2 size, bool arrows)
    {
        var o = Box(parent, name, new Vector2(0.5f, 1f), position, size);
        Image(o, Row, corner: size.Y * 0.3f, receivesPointer: true);
        var button = o.AddComponent(new Button { PressedScale = 1f });
        var nameBox = Box(o, "Label", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(size.X * 0.5f, size.Y), new Vector2(0f, 0.5f));
        Text(nameBox, label, size.Y * 0.4f, Rgba.White, TextAlign.Left);
        const float valueWidth = 270;
        var valueBox = Box(o, "Value", new Vector2(1f, 0.5f), new Vector2(arrows ? -110 : -40, 0), new Vector2(valueWidth, size.Y), new Vector2(1f, 0.5f));
        var value = Text(valueBox, "", size.Y * 0.4f, Gold, TextAlign.Right);
        Button? less = null, more = null;
        if (arrows)
        {
            less = ArrowButton(o, "Less", "\u25C0", new Vector2(-110 - valueWidth - 40, 0), size.Y);
            more = ArrowButton(o, "More", "\u25B6", new Vector2(-50, 0), size.Y);
        }
        return new OptionRow(button, value, less, more);
    }

    static Button ArrowButton(SceneObject row, string name, string glyph, Vector2 position, float rowHeight)
    {
        var o = Box(row, name, new Vector2(1f, 0.5f), position, new Vector2(rowHeight * 0.8f, rowHeight * 0.8f));
        Image(o, Rgba.Hex(0xFFFFFF, 0.06f), corner: rowHeight * 0.25f, receivesPointer: true);
        var b = o.AddComponent(new Button { PressedScale = 1f });
        Text(Panel(o, "Glyph"), glyph, rowHeight * 0.36f, Muted);
        return b;
    }

    /// <summary>A bar filled to a share, for a volume's row (under its value).</summary>
    public static UiImage Meter(OptionRow row, float width)
    {
        var valueBox = row.Value.Object;
        var track = Box(valueBox, "Meter", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(width, 18), new Vector2(0f, 0.5f));
        Image(track, Rgba.Hex(0x2A3644), corner: 9);
        var fill = Panel(track, "Fill");
        var image = Image(fill, Gold, corner: 9);
        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        return image;
    }
}

/// <summary>The parts of a settings row: the row itself (what the focus rests on), its value text and its arrows.</summary>
public sealed record OptionRow(Button Button, UiText Value, Button? Less, Button? More);
