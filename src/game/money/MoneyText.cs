using System.Globalization;

/// <summary>
/// A sum of money as one of the game's labels shows it: a fixed prefix and the amount ("$ 120",
/// "+ $20"). Each amount's text is made once and kept, so a label that shows a sum again, or every
/// frame, allocates nothing and boxes nothing.
/// </summary>
public sealed class MoneyText(string prefix)
{
    /// <summary>Amounts from 0 below this are kept; others are made each time they are asked for.</summary>
    public const int KeptAmounts = PageSize * Pages;

    // Kept in pages of neighbouring amounts, each made when one of its amounts is first shown:
    // a level's sums lie close together, so the texts kept grow with the sums shown, not with the
    // range. The range covers the money of any level (a few thousand, up to about ten thousand).
    const int PageSize = 1024, Pages = 1024;

    /// <summary>The in-game money: "$ 120".</summary>
    public static readonly MoneyText Held = new("$ ");
    /// <summary>A payment over a target: "+ $20".</summary>
    public static readonly MoneyText Payment = new("+ $");
    /// <summary>A change of the money: "+$12" and "-$5".</summary>
    public static readonly MoneyText Gain = new("+$"), Loss = new("-$");

    readonly string _prefix = prefix;
    // Made at the first use and filled as amounts are shown.
    string?[]?[]? _pages;

    public string For(long amount)
    {
        if ((ulong)amount >= KeptAmounts) return Make(amount);
        var pages = _pages ??= new string?[]?[Pages];
        var page = pages[amount / PageSize] ??= new string?[PageSize];
        return page[amount % PageSize] ??= Make(amount);
    }

    /// <summary>Makes the texts of the amounts from <paramref name="from"/> up to (not including) <paramref name="to"/>, within the kept range, before they are shown.</summary>
    public void Keep(long from, long to)
    {
        for (long amount = Math.Max(0, from), end = Math.Min(to, KeptAmounts); amount < end; amount++) For(amount);
    }

    string Make(long amount) => string.Create(CultureInfo.InvariantCulture, $"{_prefix}{amount}");
}
