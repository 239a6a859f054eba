using System.Globalization;

/// <summary>
/// A sum of money as one of the game's labels shows it: a fixed prefix and the amount ("$ 120",
/// "+ $20"). Each amount's text is made once and kept, so a label that shows a sum again, or every
/// frame, allocates nothing and boxes nothing.
/// </summary>
public sealed class MoneyText(string prefix)
{
    /// <summary>Amounts from 0 below this are kept; others are made each time they are asked for.</summary>
    public const int KeptAmounts = 4096;

    /// <summary>The in-game money: "$ 120".</summary>
    public static readonly MoneyText Held = new("$ ");
    /// <summary>A payment over a target: "+ $20".</summary>
    public static readonly MoneyText Payment = new("+ $");
    /// <summary>A change of the money: "+$12" and "-$5".</summary>
    public static readonly MoneyText Gain = new("+$"), Loss = new("-$");

    readonly string _prefix = prefix;
    // Made at the first use and filled as amounts are shown.
    string?[]? _kept;

    public string For(long amount)
    {
        if ((ulong)amount >= KeptAmounts) return Make(amount);
        var kept = _kept ??= new string?[KeptAmounts];
        return kept[amount] ??= Make(amount);
    }

    string Make(long amount) => string.Create(CultureInfo.InvariantCulture, $"{_prefix}{amount}");
}
