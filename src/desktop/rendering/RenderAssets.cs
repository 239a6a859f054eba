namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The renderer's CPU work of start-up (font rasters, sprite pictures), begun on worker threads
/// before the window opens and collected by the renderer once it has a GL context.
/// </summary>
public sealed class RenderAssets
{
    public readonly string FontsDir;
    public readonly Task<FontSet.Raster?>[] Fonts;
    public readonly Task<Sprites.Picture[]> Pictures;

    RenderAssets(string fontsDir)
    {
        FontsDir = fontsDir;
        Fonts = FontSet.Prepare(fontsDir);
        Pictures = Sprites.Prepare();
    }

    public static RenderAssets Prepare() =>
        new(Path.Combine(Brightmoor.Game.Content.GameContent.DefaultContentDir, "fonts"));
}
