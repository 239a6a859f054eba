using Brightmoor.Platform.UI;

namespace Brightmoor.Desktop.Rendering;

/// <summary>Glyph widths of a font, as a fraction of the font size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, bool bold);
}

/// <summary>One glyph placed in a text block: its top left relative to the block's top left.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public float X, Y, Size, Advance;
    public bool Bold;
    public uint? Color;
}

/// <summary>
/// Lays rich-text runs out in lines: word wrap at spaces within a width (a word longer than the
/// width overflows), explicit line breaks, glyphs of different sizes on one baseline, and
/// horizontal alignment. The lists are reused from call to call.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;
    /// <summary>Where the baseline sits in a glyph box, as a fraction of its size.</summary>
    public const float BaselineRatio = 0.8f;

    struct Line { public int First, End; public float Width, MaxSize; }

    public readonly List<PlacedGlyph> Glyphs = new();
    readonly List<Line> _lines = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => _lines.Count;

    public void Build(string text, List<TextRun> runs, IGlyphMetrics metrics, float maxWidth, TextAlign align)
    {
        Glyphs.Clear();
        _lines.Clear();
        int lineStart = 0, breakAt = -1;
        float x = 0, lastSize = runs.Count > 0 ? runs[0].Size : 0;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            lastSize = run.Size;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(lineStart, Glyphs.Count, run.Size);
                    lineStart = Glyphs.Count; breakAt = -1; x = 0;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                float adv = metrics.Advance(cp, run.Bold) * run.Size;
                if (cp != ' ' && maxWidth > 0 && x + adv > maxWidth && breakAt > lineStart && breakAt < Glyphs.Count)
                {
                    // Carry the word in progress over to a new line.
                    float shift = Glyphs[breakAt].X;
                    EndLine(lineStart, breakAt, run.Size);
                    for (int g = breakAt; g < Glyphs.Count; g++)
                    {
                        var pg = Glyphs[g]; pg.X -= shift; Glyphs[g] = pg;
                    }
                    lineStart = breakAt; breakAt = -1; x -= shift;
                }
                Glyphs.Add(new PlacedGlyph { Codepoint = cp, X = x, Size = run.Size, Advance = adv, Bold = run.Bold, Color = run.Color });
                x += adv;
                if (cp == ' ') breakAt = Glyphs.Count;
            }
        }
        if (Glyphs.Count > lineStart || _lines.Count == 0 || text.EndsWith('\n')) EndLine(lineStart, Glyphs.Count, lastSize);

        float blockWidth = 0;
        for (int l = 0; l < _lines.Count; l++) blockWidth = MathF.Max(blockWidth, _lines[l].Width);
        Width = blockWidth;
        float alignWidth = maxWidth > 0 ? maxWidth : blockWidth;

        float top = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float dx = align switch
            {
                TextAlign.Center => (alignWidth - line.Width) * 0.5f,
                TextAlign.Right => alignWidth - line.Width,
                _ => 0,
            };
            for (int g = line.First; g < line.End; g++)
            {
                var pg = Glyphs[g];
                pg.X += dx;
                pg.Y = top + (line.MaxSize - pg.Size) * BaselineRatio;
                Glyphs[g] = pg;
            }
            top += line.MaxSize * LineSpacing;
        }
        Height = _lines.Count == 0 ? 0 : top - _lines[^1].MaxSize * (LineSpacing - 1);
    }

    void EndLine(int first, int end, float sizeIfEmpty)
    {
        float width = 0, maxSize = 0;
        for (int g = first; g < end; g++)
        {
            var pg = Glyphs[g];
            maxSize = MathF.Max(maxSize, pg.Size);
            if (pg.Codepoint != ' ') width = pg.X + pg.Advance;
        }
        if (maxSize <= 0) maxSize = sizeIfEmpty;
        _lines.Add(new Line { First = first, End = end, Width = width, MaxSize = maxSize });
    }
}
