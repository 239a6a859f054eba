using System.Text;
using Brightmoor.Game.Content;

namespace Brightmoor.Game.Tests;

/// <summary>The level check says what is too dense for the frame: items crowded at one spot, too many bills of flying cash.</summary>
public class DensityTests
{
    static string Items(string kind, int count, float side = 0, string extra = "")
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < count; i++) sb.Append(i > 0 ? "," : "").Append($"{{\"kind\":\"{kind}\",\"at\":0.5,\"side\":{side + i * 0.5f:0.0}{extra}}}");
        return sb.Append(']').ToString();
    }

    public static TheoryData<string, string?> Levels => new()
    {
        { Items("Person", LevelFiles.MaxItemsNear), null },
        { Items("Person", LevelFiles.MaxItemsNear + 1), "items[0]: 13 items stand within 12 of it" },
        { Items("FlyingCash", 10, extra: ",\"bills\":200"), null },
        { Items("FlyingCash", 11, extra: ",\"bills\":200"), "items: hold 2200 bills of flying cash" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_too_dense_to_play_is_refused_naming_the_item(string items, string? problem)
    {
        var json = Mutator.Set(ShowcaseContent.LevelText(1), "items", items);
        if (problem == null) { LevelFiles.Parse(json, "dense.json"); return; }
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(json, "dense.json"));
        Assert.StartsWith("dense.json: " + problem, e.Message);
    }
}
