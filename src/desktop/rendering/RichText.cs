/*
 * Splits a label's marked-up string into runs of one style, which point back into the source by
 * start and length, with the tags left out. Parse walks the text once and hands what lies between
 * a pair of angle brackets to TryTag, which matches the fixed tags itself and passes valued ones
 * through Value to ParseColor or ParseSize. Bold is a depth counter while colour and size have a
 * stack each, so tags of different kinds may cross without disturbing one another.
 */
namespace Brightmoor.Desktop.Rendering;

/// <summary>A stretch of text with one style: a slice of the source string (no copies). Color is 0xRRGGBBAA, null for the label's own.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, uint? Color, float Size);

/// <summary>
/// The small rich-text subset of labels: &lt;b&gt;, &lt;color=#RRGGBB&gt; (or #RGB, #RRGGBBAA or a
/// few names), &lt;size=N&gt; (label units, or N%), each with its closing tag. Anything else is text.
/// </summary>
public static class RichText
{
    enum Tag { Bold, EndBold, Color, EndColor, Size, EndSize }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>; the stacks are scratch space.</summary>
    public static void Parse(string text, float baseSize, bool baseBold, List<TextRun> runs, List<uint?> colorStack, List<float> sizeStack)
    {
        // Unclosed tags of an earlier call may have left entries here; runs is not cleared, so new
        // runs follow those already in it.
        colorStack.Clear(); sizeStack.Clear();
        int boldDepth = 0;
        uint? color = null;
        float size = baseSize;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            // A bracket that opens no valid tag stays in the current run, and the scan moves on by
            // one character only: in "a < b <b>c" the first bracket fails with " b <b", yet the
            // real tag after it is still found.
            int close;
            if (text[i] != '<' || (close = text.IndexOf('>', i + 1)) < 0
                || !TryTag(text.AsSpan(i + 1, close - i - 1), baseSize, out var tag, out uint tagColor, out float tagSize))
            {
                i++;
                continue;
            }
            // The run is closed before the tag takes effect, as it carries the style up to here;
            // adjacent tags give no empty run.
            if (i > runStart) runs.Add(new TextRun(runStart, i - runStart, baseBold || boldDepth > 0, color, size));
            switch (tag)
            {
                case Tag.Bold: boldDepth++; break;
                // Held at zero, or a stray closing tag would cancel the next opening one. A label
                // bold by itself stays bold.
                case Tag.EndBold: boldDepth = Math.Max(0, boldDepth - 1); break;
                // The stack keeps the style to return to, not the new one; null stands for the
                // label's own colour.
                case Tag.Color: colorStack.Add(color); color = tagColor; break;
                case Tag.EndColor:
                    color = colorStack.Count > 0 ? colorStack[^1] : null;
                    if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1);
                    break;
                case Tag.Size: sizeStack.Add(size); size = tagSize; break;
                case Tag.EndSize:
                    size = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
                    if (sizeStack.Count > 0) sizeStack.RemoveAt(sizeStack.Count - 1);
                    break;
            }
            i = close + 1;
            runStart = i;
        }
        if (text.Length > runStart) runs.Add(new TextRun(runStart, text.Length - runStart, baseBold || boldDepth > 0, color, size));
    }

    static bool TryTag(ReadOnlySpan<char> t, float baseSize, out Tag tag, out uint color, out float size)
    {
        t = t.Trim();
        color = 0; size = 0; tag = default;
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Bold; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.EndBold; return true; }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.EndColor; return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { tag = Tag.EndSize; return true; }
        if (Value(t, "color", out var cv) && ParseColor(cv, out color)) { tag = Tag.Color; return true; }
        if (Value(t, "size", out var sv) && ParseSize(sv, baseSize, out size)) { tag = Tag.Size; return true; }
        return false;
    }

    /// <summary>
    /// Only spaces may stand between key and equals sign, so "colorful=red" is refused; an empty
    /// value is too.
    /// </summary>
    static bool Value(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(key, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[key.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim().Trim('"').Trim('\'');
        return value.Length > 0;
    }

    /// <summary>#RGB, #RRGGBB, #RRGGBBAA or a few names, as 0xRRGGBBAA.</summary>
    public static bool ParseColor(ReadOnlySpan<char> v, out uint rgba)
    {
        rgba = 0;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var n)) return false;
            switch (hex.Length)
            {
                case 3:
                    uint r = (n >> 8) & 0xF, g = (n >> 4) & 0xF, b = n & 0xF;
                    // Times 17 doubles a hex digit: #F80 gives 255, 136, 0, thus 0xFF8800FF.
                    rgba = (r * 17 << 24) | (g * 17 << 16) | (b * 17 << 8) | 0xFF;
                    return true;
                case 6: rgba = (n << 8) | 0xFF; return true;
                case 8: rgba = n; return true;
                default: return false;
            }
        }
        foreach (var (name, value) in Names)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { rgba = value; return true; }
        return false;
    }

    static readonly (string, uint)[] Names =
    {
        ("white", 0xFFFFFFFF), ("black", 0x000000FF), ("red", 0xFF0000FF), ("green", 0x008000FF), ("lime", 0x00FF00FF),
        ("blue", 0x0000FFFF), ("yellow", 0xFFFF00FF), ("orange", 0xFFA500FF), ("grey", 0x808080FF), ("gray", 0x808080FF),
    };

    /// <summary>
    /// A percentage is of the label's base size, not the enclosing tag's: with base 20, 150% is 30
    /// at any nesting.
    /// </summary>
    static bool ParseSize(ReadOnlySpan<char> v, float baseSize, out float size)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles style = System.Globalization.NumberStyles.Float;
        if (v.EndsWith("%"))
        {
            if (!float.TryParse(v[..^1], style, inv, out var pct)) { size = 0; return false; }
            size = baseSize * pct / 100f;
        }
        else if (!float.TryParse(v.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? v[..^2] : v, style, inv, out size)) return false;
        // Zero, negative, infinite and NaN sizes are refused, which leaves the tag as visible
        // text.
        return size > 0 && float.IsFinite(size);
    }
}
