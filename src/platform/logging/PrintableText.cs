using System.Globalization;
using System.Text;

namespace Brightmoor.Platform.Logging;

/// <summary>Text that came from a file or a command line, made safe to print: a terminal must not take it for escape sequences.</summary>
public static class PrintableText
{
    /// <summary>
    /// <paramref name="text"/> with every control character (escape, bell, carriage return, the C1
    /// controls, and the bidirectional overrides that reorder what a terminal shows) written as \uXXXX;
    /// at most <paramref name="maxLength"/> characters are kept.
    /// </summary>
    public static string Of(string text, int maxLength = 1000)
    {
        bool clean = text.Length <= maxLength;
        foreach (var c in text) if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        foreach (var c in text)
        {
            if (sb.Length >= maxLength) { sb.Append('…'); break; }
            if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
