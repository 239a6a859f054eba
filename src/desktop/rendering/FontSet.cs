using System.Numerics;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The label fonts: the TTF files the game ships (bold and regular), rasterised large with mipmaps
/// and trilinear filtering so they stay crisp at any size; raylib's own font when they are missing. Glyph data is copied into managed tables so that drawing needs no native look-ups.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    const int RasterSize = 96;

    sealed class Face
    {
        public Font Font;
        public bool Owned;
        public float Spacing;
        public readonly Dictionary<int, int> Index = new();
        public int[] Ascii = new int[128];
        public float[] Advance = Array.Empty<float>();
        public Rectangle[] Source = Array.Empty<Rectangle>();
        public Vector2[] Offset = Array.Empty<Vector2>();
        public int Fallback;

        public int Find(int cp)
        {
            if ((uint)cp < 128) return Ascii[cp];
            return Index.TryGetValue(cp, out var i) ? i : Fallback;
        }
    }

    readonly Face _regular;
    readonly Face _bold;
    public bool HasTrueType { get; }

    FontSet(Face regular, Face bold, bool trueType) { _regular = regular; _bold = bold; HasTrueType = trueType; }

    /// <summary>The game's own font files, in its content's "fonts" folder (DejaVu Sans, under a free licence: LICENSE beside them).</summary>
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";
    const int Padding = 4;

    /// <summary>A face rasterised on the CPU, not yet on the GPU: glyphs and their atlas, allocated by raylib.</summary>
    public sealed class Raster
    {
        public string Path = "";
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    /// <summary>
    /// Rasterises both faces on worker threads (pure CPU work, no GL), so that it overlaps the
    /// opening of the window; <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public static Task<Raster?>[] Prepare(string fontsDir)
    {
        bool alphaOnly = Gl.CanReadAsAlpha;
        return [Task.Run(() => Rasterise(Path.Combine(fontsDir, RegularFile), alphaOnly)), Task.Run(() => Rasterise(Path.Combine(fontsDir, BoldFile), alphaOnly))];
    }

    static Raster? Rasterise(string path, bool alphaOnly)
    {
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var cps = Codepoints();
        var r = new Raster { Path = path, Count = cps.Length };
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            r.Glyphs = Raylib.LoadFontData(data, bytes.Length, RasterSize, cp, cps.Length, FontType.Default);
        if (r.Glyphs == null) return null;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, cps.Length, RasterSize, Padding, 0);
        r.Recs = recs;
        if (alphaOnly && r.Atlas.Data != null) r.Atlas = AlphaOf(r.Atlas);
        // Mipmaps made here, on the CPU: the GL's own generation compiles a program on a software renderer, a tenth of a second.
        if (r.Atlas.Data != null) Raylib.ImageMipmaps(ref r.Atlas);
        // Each glyph's own picture is in the atlas now; raylib would keep them for drawing text on the CPU, which the game never does.
        for (int i = 0; i < r.Count; i++)
        {
            Raylib.UnloadImage(r.Glyphs[i].Image);
            r.Glyphs[i].Image = default;
        }
        return r;
    }

    /// <summary>The alpha channel of raylib's grey-and-alpha atlas (its grey is all white), as a one-channel image; the atlas is freed.</summary>
    static Image AlphaOf(Image greyAlpha)
    {
        int n = greyAlpha.Width * greyAlpha.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)n);
        var source = (byte*)greyAlpha.Data;
        for (int i = 0; i < n; i++) alpha[i] = source[2 * i + 1];
        Raylib.UnloadImage(greyAlpha);
        return new Image { Data = alpha, Width = greyAlpha.Width, Height = greyAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Uploads the prepared faces (on the window's thread); raylib's built-in font when neither could be read.</summary>
    public static FontSet Load(string fontsDir, Task<Raster?>[] prepared)
    {
        var regular = Upload(prepared[0].Result);
        var bold = Upload(prepared[1].Result);
        if (bold == null && regular == null)
        {
            Log.Warning($"The game's fonts are missing from {fontsDir}: using raylib's built-in font.");
            var def = Tables(new Face { Font = Raylib.GetFontDefault(), Owned = false, Spacing = 0.1f });
            return new FontSet(def, def, false);
        }
        return new FontSet(regular ?? bold!, bold ?? regular!, true);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x25B6, 0x25C0, 0x2764]);
        return list.ToArray();
    }

    static Face? Upload(Raster? r)
    {
        if (r == null) return null;
        if (r.Atlas.Data == null)
        {
            Log.Warning($"The font {r.Path} could not be loaded.");
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(r.Atlas);
        if (r.Atlas.Format == PixelFormat.UncompressedGrayscale) Gl.ReadAsAlpha(texture.Id);
        Raylib.UnloadImage(r.Atlas);
        // Owned by the font from here: raylib frees glyphs, rectangles and texture with it.
        var font = new Font { BaseSize = RasterSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return Tables(new Face { Font = font, Owned = true });
    }

    static Face Tables(Face f)
    {
        var font = f.Font;
        int n = font.GlyphCount;
        f.Advance = new float[n];
        f.Source = new Rectangle[n];
        f.Offset = new Vector2[n];
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            f.Index[g.Value] = i;
            f.Advance[i] = (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) / font.BaseSize + f.Spacing;
            f.Source[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            f.Offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        }
        f.Fallback = f.Index.TryGetValue('?', out var q) ? q : 0;
        for (int c = 0; c < 128; c++) f.Ascii[c] = f.Index.TryGetValue(c, out var i) ? i : f.Fallback;
        return f;
    }

    Face FaceOf(bool bold) => bold ? _bold : _regular;

    public float Advance(int codepoint, bool bold)
    {
        var f = FaceOf(bold);
        return f.Advance[f.Find(codepoint)];
    }

    /// <summary>Draws one glyph with its box's top left at (x, y) in the current 2D frame.</summary>
    public void DrawGlyph(int codepoint, bool bold, float x, float y, float size, Color tint)
    {
        if (codepoint == ' ') return;
        var f = FaceOf(bold);
        int i = f.Find(codepoint);
        float k = size / f.Font.BaseSize;
        var src = f.Source[i];
        var off = f.Offset[i];
        var dst = new Rectangle(x + off.X * k, y + off.Y * k, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(f.Font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (_regular.Owned) Raylib.UnloadFont(_regular.Font);
        if (_bold != _regular && _bold.Owned) Raylib.UnloadFont(_bold.Font);
    }
}
