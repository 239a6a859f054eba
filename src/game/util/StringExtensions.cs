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

    /// <summary>The text before its first "//"; single slashes (paths, fractions) are not comments.</summary>
    public static string RemoveSingleLineComments(this string fromString)
    {
        int start = fromString.IndexOf("//", StringComparison.Ordinal);
        return start < 0 ? fromString : fromString.Substring(0, start);
    }

    /// <summary>Replaces up to length characters at index (fewer when the text ends first) by replace.</summary>
    public static string ReplaceAt(this string str, int index, int length, string replace) =>
        str.Remove(index, Math.Min(length, str.Length - index)).Insert(index, replace);
}
