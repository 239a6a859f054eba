using System.Globalization;
using System.Text;
using Brightmoor.Game.Content;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The level check says what is too dense for the frame: items crowded where they stand, too many items,
/// thieves or bills of flying cash in all.
/// </summary>
public class DensityTests
{
    const string Straight = "[[0,0,0],[0,0,3000]]";
    // Back and forth between two points 20 apart: every pass's middle lies on the same spot.
    static readonly string Folded = "[" + string.Join(",", Enumerable.Range(0, 60).Select(i => $"[{i * 0.05f:0.00},0,{(i % 2) * 20}]")) + "]";

    /// <summary><paramref name="count"/> items of a kind, with <paramref name="extra"/> fields, at the places <paramref name="place"/> gives each (at, side).</summary>
    static string Items(string kind, int count, Func<int, (float at, float side)> place, string extra = "")
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            var (at, side) = place(i);
            sb.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"kind\":\"{kind}\",\"at\":{at:0.#####},\"side\":{side:0.0#}{extra}}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>Half a unit apart across the road at its middle.</summary>
    static (float, float) OneSpot(int i) => (0.5f, i * 0.5f);

    /// <summary>Ten across the road, 13 apart both ways, rows along the straight road: nowhere crowded.</summary>
    static (float, float) Apart(int i) => (0.02f + i / 10 * 13f / 3000, -58.5f + i % 10 * 13f);

    /// <summary>The middle of each pass of the folded road: 20 apart along it, on one spot of the ground.</summary>
    static (float, float) EachPass(int i) => ((i + 1.5f) / 59f, 0);

    public static TheoryData<string, string, string?> Levels
    {
        get
        {
            int bundles = LevelFiles.MaxBills / 200, thieves = LevelFiles.MaxThieves, items = LevelFiles.MaxItemsInPlay;
            return new()
            {
                { Straight, Items("Person", LevelFiles.MaxItemsNear, OneSpot), null },
                { Straight, Items("Person", LevelFiles.MaxItemsNear + 1, OneSpot), "items[0]: 13 items stand within 12 of it" },
                { Folded, Items("Person", LevelFiles.MaxItemsNear + 1, EachPass), "items[0]: 13 items stand within 12 of it" },
                { Straight, Items("FlyingCash", bundles, Apart, ",\"bills\":200"), null },
                { Straight, Items("FlyingCash", bundles + 1, Apart, ",\"bills\":200"), $"items: hold {200 * (bundles + 1)} bills of flying cash, more than the {LevelFiles.MaxBills}" },
                { Straight, Items("Thief", thieves, Apart), null },
                { Straight, Items("Thief", thieves + 1, Apart), $"items: hold {thieves + 1} thieves, more than the {thieves}" },
                { Straight, Items("Combo", items, Apart), null },
                { Straight, Items("Combo", items + 1, Apart), $"items: hold {items + 1} items, more than the {items}" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_too_dense_to_play_is_refused_saying_what_and_its_limit(string road, string items, string? problem)
    {
        var json = Mutator.Set(Mutator.Set(ShowcaseContent.LevelText(1), "items", items), "road.points", road);
        if (problem == null) { LevelFiles.Parse(json, "dense.json"); return; }
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(json, "dense.json"));
        Assert.StartsWith("dense.json: " + problem, e.Message);
    }

    [Fact]
    public void The_levels_the_benchmark_crowds_on_purpose_are_not_held_to_it()
    {
        var json = Mutator.Set(Mutator.Set(ShowcaseContent.LevelText(1), "items", Items("Thief", LevelFiles.MaxItemsInPlay + 1, i => (0.5f, i % 100 * 0.5f))), "road.points", Straight);
        Assert.Equal(LevelFiles.MaxItemsInPlay + 1, LevelFiles.Parse(json, "dense.json", checkDensity: false).Items.Count);
    }
}
