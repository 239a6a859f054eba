/*
 * Checks the level generator against the shipped level files and against the game's own level
 * reader. Levels go round a loop: drawn by LevelGenerator, written as text by LevelFileWriter,
 * parsed by LevelFiles and compared, so a change in drawing, writing or reading shows up as a
 * difference. The look test alters its loaded levels in memory only and leaves the shipped files
 * as they are.
 */
using Brightmoor.Game.Content;

namespace Brightmoor.Game.Tests;

public class LevelGeneratorTests
{
    static readonly string Levels = LevelFiles.Folder(GameContent.DefaultContentDir);

    [Fact]
    public void Drawing_the_campaign_again_writes_every_shipped_level_file_as_it_is()
    {
        // The position in this sorted list is the campaign place handed to Campaign, so file names
        // need padded numbers: "level_02" sorts before "level_10", but "level_2" would sort after
        // it.
        var files = Directory.GetFiles(Levels, "*.json").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(LevelGenerator.CampaignLength, files.Count);
        for (int i = 0; i < files.Count; i++)
        {
            var text = File.ReadAllText(files[i]);
            Assert.Equal(text, LevelFileWriter.Write(LevelGenerator.Campaign(i, LevelFiles.Parse(text, files[i]))));
        }
    }

    [Theory]
    [InlineData(0, 24, 1)]
    [InlineData(5, 24, -7)]
    [InlineData(23, 24, int.MaxValue)]
    [InlineData(40, 24, 12345)]
    [InlineData(0, 1, 3)]
    public void A_level_drawn_from_any_place_and_seed_is_playable_and_reads_back_as_written(int index, int count, int seed)
    {
        var level = LevelGenerator.Generate(index, count, seed);
        var text = LevelFileWriter.Write(level);
        var read = LevelFiles.Parse(text, "generated.json");
        Assert.Equal(text, LevelFileWriter.Write(read));
        Assert.NotEmpty(read.Items);
        // The cycle of looks wraps round by remainder, which gives index 40 a look too, though its
        // campaign has 24 levels.
        Assert.Equal(LevelGenerator.LookCycle[index % LevelGenerator.LookCycle.Count], read.LookAsWritten.Base);
    }

    [Fact]
    public void Fresh_looks_give_each_level_its_preset_and_keep_the_hand_made_casts()
    {
        var first = LevelFiles.Load(Path.Combine(Levels, "level_01.json"));
        var third = LevelFiles.Load(Path.Combine(Levels, "level_03.json"));
        first.LookAsWritten = third.LookAsWritten = new LookChoice { Base = "night", Fields = { ["ground"] = "#000000" } };
        first.Cast.Accessories.Clear();
        third.Cast.Accessories.Clear();

        var kept = LevelGenerator.Campaign(2, third);
        Assert.Equal("#000000", kept.LookAsWritten.Fields["ground"]!.GetValue<string>());
        Assert.Empty(kept.Cast.Accessories);

        var fresh = LevelGenerator.Campaign(2, third, freshLook: true);
        Assert.Equal("city", fresh.LookAsWritten.Base);
        // The preset, with the level's own draw of buildings and dressing.
        Assert.Equal(new[] { "buildings", "dressing" }, fresh.LookAsWritten.Fields.Select(f => f.Key));
        Assert.NotEmpty(fresh.Cast.Accessories);
        Assert.Equal(third.TargetMoney, fresh.TargetMoney);

        // Both casts were emptied above, yet only the third level's is filled by a fresh look; the
        // first level's stays empty.
        var firstFresh = LevelGenerator.Campaign(0, first, freshLook: true);
        Assert.Equal("suburb", firstFresh.LookAsWritten.Base);
        Assert.Empty(firstFresh.Cast.Accessories);
    }
}
