/*
 * Feeds the loaders data that is well-formed but out of range and checks that each refusal names
 * the file and the field. The level and settings tests take a good text, swap one snippet for a
 * bad value and compare the start of the exception's message. Another test asks FieldChecks for
 * fields of the data types that declare no range, and the last one puts unreadable files beside a
 * good level to see that only the good one loads.
 */
using System.Diagnostics;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>Level and settings values that parse but that the game could not play are refused on load.</summary>
public class DataRangeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has an empty folder of its own,
    /// deleted with whatever it wrote.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bm-ranges").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static readonly string FixtureLevel = ShowcaseContent.LevelText(2);
    static readonly string ShippedSettings = File.ReadAllText(SettingsFile.DefaultPath(GameContent.DefaultContentDir));

    /// <summary>
    /// Paths in the expected field count from zero: road.points[1][2] is the third number of the
    /// second point. The third row is refused for the list as a whole, so its path has no index.
    /// </summary>
    [Theory]
    [InlineData("[0, 0, 30]", "[0, 0, 2147483647]", "road.points[1][2]")]
    [InlineData("[0, 0, 30]", "[0, 0, 1e30]", "road.points[1][2]")]
    [InlineData("[[0, 0, 0], [0, 0, 30]", "[[0, 0, -4900], [0, 0, 4900], [0, 0, 4950]", "road.points")]
    [InlineData("\"variation\": 2", "\"variation\": 1700000000", "items[0].variation")]
    [InlineData("\"targetMoney\": 550", "\"targetMoney\": -5", "targetMoney")]
    [InlineData("\"width\": 8", "\"width\": 0.0001", "road.width")]
    [InlineData("\"bills\": 12", "\"bills\": 100000", "items[3].bills")]
    [InlineData("\"followSpeed\": 5", "\"followSpeed\": 1e999", "items[5].followSpeed")]
    [InlineData("\"seed\": 23", "\"seed\": -1", "look.buildings.seed")]
    [InlineData("\"items\": [", "\"look\": null, \"items\": [", "look")]
    public void A_level_value_the_game_cannot_play_is_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        // Replace gives the text back unchanged when nothing matches. This check tells a row whose
        // snippet is no longer in the fixture from a bad value that was accepted.
        Assert.Contains(find, FixtureLevel);
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(FixtureLevel.Replace(find, replace), "levels/x.json"));
        Assert.StartsWith($"levels/x.json: {field}:", e.Message);
    }

    [Fact]
    public void Two_thousand_items_are_refused()
    {
        var item = "{ \"kind\": \"Person\", \"at\": 0.5, \"side\": 5 }";
        // The new items go in front of the fixture's own, so the comma after the last of them is
        // still followed by an item. The 2023 reported are these 2000 and the fixture's 23.
        var json = FixtureLevel.Replace("\"items\": [", "\"items\": [" + string.Concat(Enumerable.Repeat(item + ",", 2000)));
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(json, "levels/x.json"));
        Assert.StartsWith("levels/x.json: items: holds 2023 entries", e.Message);
    }

    /// <summary>
    /// Replace changes every match, so some rows search for two neighbouring fields to reach just
    /// the entry whose index they expect.
    /// </summary>
    [Theory]
    [InlineData("\"TotalValueCountUpdateDuration\": 2", "\"TotalValueCountUpdateDuration\": 1e999", "postGameUISettings.TotalValueCountUpdateDuration")]
    [InlineData("\"TotalValueCountUpdateDuration\": 2", "\"TotalValueCountUpdateDuration\": 1e30", "postGameUISettings.TotalValueCountUpdateDuration")]
    [InlineData("\"UpgradeValueCountDuration\": 1", "\"UpgradeValueCountDuration\": -1", "postGameUISettings.UpgradeValueCountDuration")]
    [InlineData("\"UpgradeRequirements\": [8, 12, 0]", "\"UpgradeRequirements\": [8, -12, 0]", "upgradeblesSettings[0].UpgradeRequirements[1]")]
    [InlineData("\"MoneyMakeValue\": 20, \"StackItemValue\": 30", "\"MoneyMakeValue\": -20, \"StackItemValue\": 30", "upgradeblesSettings[1].MoneyMakeValue")]
    [InlineData("\"StackItemValue\": 40", "\"StackItemValue\": -40", "upgradeblesSettings[2].StackItemValue")]
    [InlineData("\"MoneyMakeRate\": 0.5, \"MoneyMakeValue\": 25", "\"MoneyMakeRate\": 0, \"MoneyMakeValue\": 25", "upgradeblesSettings[2].MoneyMakeRate")]
    [InlineData("\"moveLeftKey\": \"Left\"", "\"moveLeftKey\": null", "keyboardSettings")]
    public void A_settings_value_the_game_cannot_play_is_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        Assert.Contains(find, ShippedSettings);
        var path = Path.Combine(_dir, "GameSettings.json");
        File.WriteAllText(path, ShippedSettings.Replace(find, replace));
        var e = Assert.Throws<GameDataException>(() => SettingsFile.Load(path));
        // No colon ends the expected start, so a row may give only the beginning of the path.
        Assert.StartsWith($"{path}: {field}", e.Message);
    }

    [Fact]
    public void Every_number_and_list_of_the_data_files_declares_its_range()
    {
        // A number or list added to the data types without a range shows up here, before any file
        // holds a bad value for it.
        Assert.Empty(FieldChecks.UnboundedFields(typeof(LevelFile)));
        Assert.Empty(FieldChecks.UnboundedFields(typeof(GameSettings)));
    }

    [Fact]
    public void A_level_that_is_an_endless_stream_a_pipe_or_too_big_is_skipped_and_the_others_load()
    {
        File.WriteAllText(Path.Combine(_dir, "a.json"), FixtureLevel.Replace("Level_2", "Level_A"));
        // Reading this to its end would never finish, so the loader has to refuse it by its kind.
        File.CreateSymbolicLink(Path.Combine(_dir, "b.json"), "/dev/zero");
        // Spaces after the closing brace are still valid JSON, so size is the only ground for
        // refusing this file.
        File.WriteAllText(Path.Combine(_dir, "d.json"), FixtureLevel.Replace("Level_2", "Level_D") + new string(' ', DataJson.MaxFileBytes));
        // A plain open of a pipe that has no writer blocks. The flag is true only when mkfifo
        // ended with 0 within five seconds on Linux, and the check on c.json depends on it.
        bool fifo = OperatingSystem.IsLinux() && Process.Start("mkfifo", Path.Combine(_dir, "c.json")) is { } p && p.WaitForExit(5000) && p.ExitCode == 0;
        using var log = new LogTap();
        var levels = LevelFiles.LoadAll(_dir);
        Assert.Equal(new[] { "Level_A" }, levels.Select(l => l.name));
        var errors = log.Of(LogKind.Error).ToList();
        Assert.Contains(errors, m => m.Contains("b.json") && m.Contains("not a regular file"));
        Assert.Contains(errors, m => m.Contains("d.json") && m.Contains("more than"));
        if (fifo) Assert.Contains(errors, m => m.Contains("c.json") && m.Contains("not a regular file"));
    }
}
