using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Endless;

/// <summary>An endless run's score: the levels it cleared in a row and the money they kept, added up.</summary>
public readonly record struct EndlessScore(int Levels, int Money)
{
    /// <summary>More levels is better; at as many levels, more money.</summary>
    public bool Beats(EndlessScore other) => Levels > other.Levels || (Levels == other.Levels && Money > other.Money);

    /// <summary>As the screens show it: "3 LEVELS, $1240".</summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Levels} {(Levels == 1 ? "LEVEL" : "LEVELS")}, ${Money}");
}

/// <summary>
/// The best endless run, kept in the save beside the other bests: "endlessBest.levels" and
/// "endlessBest.money". A damaged value reads as no best.
/// </summary>
public sealed class EndlessBest(KeyValueStore store)
{
    public const string LevelsKey = "endlessBest.levels";
    public const string MoneyKey = "endlessBest.money";

    /// <summary>The best run kept, or null when none has cleared a level.</summary>
    public EndlessScore? Best =>
        store.GetInt(LevelsKey) is var levels and > 0 && store.GetInt(MoneyKey) is var money and >= 0 ? new EndlessScore(levels, money) : null;

    /// <summary>Keeps <paramref name="score"/> when it beats the best; true when it did.</summary>
    public bool Offer(EndlessScore score)
    {
        if (score.Levels <= 0 || (Best is { } best && !score.Beats(best))) return false;
        store.SetInt(LevelsKey, score.Levels);
        store.SetInt(MoneyKey, score.Money);
        return true;
    }
}
