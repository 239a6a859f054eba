/*
 * Checks, without opening a window, that the money shown during play fits its label on one line.
 * The bold font file gives the text's width from its glyph advances, and the built screen template
 * gives the font size and the widths of the label and of the pill it sits in.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Raylib_cs;

namespace Brightmoor.Desktop.Tests;

public unsafe class MoneyPillTests
{
    /// <summary>The width of a line in the shipped bold face at a font size, from its glyph advances (no window needed).</summary>
    static float LineWidth(string text, float size)
    {
        var bytes = File.ReadAllBytes(Path.Combine(GameContent.DefaultContentDir, "fonts", "DejaVuSans-Bold.ttf"));
        var cps = text.Select(c => (int)c).ToArray();
        const int raster = 96;
        GlyphInfo* glyphs;
        // The arrays are pinned while the native loader reads them through pointers; the glyphs it
        // returns are native memory, which UnloadFontData has to free.
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, raster, cp, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        float width = 0;
        // Advances are measured at the raster size of 96, so each is scaled to the wanted size: 48
        // at size 24 adds 12.
        for (int i = 0; i < cps.Length; i++) width += glyphs[i].AdvanceX * size / raster;
        Raylib.UnloadFontData(glyphs, cps.Length);
        return width;
    }

    static SceneObject Named(SceneObject o, string name) => FindIn(o, name) ?? throw new InvalidOperationException(name + " is not in the screen");

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (FindIn(c, name) is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(9_999)]
    [InlineData(25_000)]
    [InlineData(99_999)]
    public void The_money_fits_its_pill_on_one_line(long money)
    {
        using var world = new World();
        var screen = InGameScreen.Template.Build();
        var pill = Named(screen, "Money").GetComponent<RectBox>()!;
        var label = Named(screen, "Ammo Text");
        var box = label.GetComponent<RectBox>()!;
        var text = label.GetComponent<UiText>()!;
        float width = LineWidth(MoneyText.Held.For(money), text.FontSize);
        Assert.True(width <= box.SizeDelta.X, $"{width} wide in a label of {box.SizeDelta.X}");
        Assert.True(box.AnchoredPosition.X + box.SizeDelta.X <= pill.SizeDelta.X, "the label reaches past the pill");
    }
}
