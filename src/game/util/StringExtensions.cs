using System.Text;

public static class StringExtensions
{
    /// <summary>The text repeated multiplier times (empty for none).</summary>
    public static string Multiply(this string source, int multiplier)
    {
        if (multiplier <= 0) return "";
        var s = new StringBuilder(source.Length * multiplier);
        for (int i = 0; i < multiplier; i++) s.Append(source);
        return s.ToString();
    }

    public static string RemoveWhitespace(this string fromString)
    {
        var s = new StringBuilder(fromString.Length);
        foreach (char c in fromString)
            if (!char.IsWhiteSpace(c)) s.Append(c);
        return s.ToString();
    }

    /// <summary>
    /// Cuts the text at its first "/" when another "/" follows anywhere after it (not only right after,
    /// so "a/b/c" reads "a"); a lone "/" leaves the text as it is.
    /// </summary>
    public static string RemoveSingleLineComments(this string fromString)
    {
        int first = fromString.IndexOf('/');
        if (first < 0 || fromString.IndexOf('/', first + 1) < 0) return fromString;
        return fromString.Substring(0, first);
    }

    /// <summary>Replaces up to length characters at index (fewer when the text ends first) by replace.</summary>
    public static string ReplaceAt(this string str, int index, int length, string replace) =>
        str.Remove(index, Math.Min(length, str.Length - index)).Insert(index, replace);
}
