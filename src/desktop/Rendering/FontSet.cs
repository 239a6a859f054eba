/*
 * Finds, loads and draws with a regular and a bold face. Load locates each font file, rasterises
 * it and has Tables copy raylib's native glyph arrays into managed ones; Advance and DrawGlyph
 * then turn a codepoint into a slot in those arrays through Face.Find. It needs raylib's window
 * open first, since loading creates textures. Both styles may share one Face, which Dispose has to
 * allow for.
 */
using System.Diagnostics;
using System.Numerics;
using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The label fonts: a system TTF found through fontconfig (bold and regular), rasterised large
/// with mipmaps and trilinear filtering so they stay crisp at any size; raylib's own font when no
/// TTF is found. Glyph data is copied into managed tables so that drawing needs no native look-ups.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    const int RasterSize = 96;

    /// <summary>
    /// Advance, Source and Offset run parallel, all indexed by the glyph slot that Find returns.
    /// </summary>
    sealed class Face
    {
        public Font Font;
        public bool Owned;
        /// <summary>
        /// Added to every advance, as a fraction of the text size.
        /// </summary>
        public float Spacing;
        public readonly Dictionary<int, int> Index = new();
        public int[] Ascii = new int[128];
        public float[] Advance = Array.Empty<float>();
        public Rectangle[] Source = Array.Empty<Rectangle>();
        public Vector2[] Offset = Array.Empty<Vector2>();
        public int Fallback;

        public int Find(int cp)
        {
            // The unsigned cast sends negative codepoints past the array to the dictionary, where
            // they end at the fallback.
            if ((uint)cp < 128) return Ascii[cp];
            return Index.TryGetValue(cp, out var i) ? i : Fallback;
        }
    }

    readonly Face _regular;
    readonly Face _bold;
    public bool HasTrueType { get; }

    FontSet(Face regular, Face bold, bool trueType) { _regular = regular; _bold = bold; HasTrueType = trueType; }

    public static FontSet Load()
    {
        var boldPath = FindFont("DejaVu Sans:bold", ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"]);
        var regularPath = FindFont("DejaVu Sans", ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            @"C:\Windows\Fonts\arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"]);
        var bold = boldPath != null ? LoadTrueType(boldPath) : null;
        var regular = regularPath != null ? LoadTrueType(regularPath) : null;
        if (bold == null && regular == null)
        {
            Log.Warning("No TrueType font found (fontconfig's fc-match, DejaVu Sans): using raylib's built-in font.");
            // Not owned, because raylib itself frees its default font when the window closes.
            var def = Tables(new Face { Font = Raylib.GetFontDefault(), Owned = false, Spacing = 0.1f });
            return new FontSet(def, def, false);
        }
        // If just one style loaded, both fields hold that same Face.
        return new FontSet(regular ?? bold!, bold ?? regular!, true);
    }

    static string? FindFont(string pattern, string[] knownPaths)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                // Reading to the end before waiting keeps the child from blocking on a full output
                // pipe.
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                // fc-match answers with its nearest match even when the family is missing, so the
                // path may name another font, or a format refused here.
                if (IsTrueType(path)) return path;
            }
        }
        catch (Exception) { /* no fontconfig here: try the usual places */ }
        foreach (var path in knownPaths) if (IsTrueType(path)) return path;
        return null;
    }

    static bool IsTrueType(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Only these characters get a glyph: printable ASCII, 160 to 383, and some punctuation, arrows
    /// and symbols. Anything else is drawn as the fallback, so new label characters must be added
    /// here.
    /// </summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x25B6, 0x25C0, 0x2764]);
        return list.ToArray();
    }

    static Face? LoadTrueType(string path)
    {
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, RasterSize, cps, cps.Length);
        // On failure raylib hands back its default font, so a matching texture id means the file
        // did not load.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"The font {path} could not be loaded.");
            return null;
        }
        // Mipmaps must exist before the trilinear filter is set, and the font is copied into the
        // Face only afterwards so that the copy carries the updated texture.
        Raylib.GenTextureMipmaps(ref font.Texture);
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
            // Advances are stored per unit of text size: 48 pixels at a base size of 96 gives 0.5.
            // A glyph with no advance of its own uses its width.
            f.Advance[i] = (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) / font.BaseSize + f.Spacing;
            // The source box grows by the padding on each side to keep filtered edges, and the
            // offset moves back by the same amount so the glyph stays in place.
            f.Source[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            f.Offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        }
        f.Fallback = f.Index.TryGetValue('?', out var q) ? q : 0;
        // Runs after the fallback is known, so ASCII codes without a glyph get it too.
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
        // Scales raster pixels to the requested size: 24 over a base of 96 gives 0.25, so an
        // offset of 8 becomes 2.
        float k = size / f.Font.BaseSize;
        var src = f.Source[i];
        var off = f.Offset[i];
        var dst = new Rectangle(x + off.X * k, y + off.Y * k, src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(f.Font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        if (_regular.Owned) Raylib.UnloadFont(_regular.Font);
        // A shared Face must be unloaded only once.
        if (_bold != _regular && _bold.Owned) Raylib.UnloadFont(_bold.Font);
    }
}
