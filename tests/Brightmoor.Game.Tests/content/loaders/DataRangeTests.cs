/*
 * Checks that values outside their declared ranges are refused on load, and that values at the
 * ends of those ranges can be played. The refusal tests change one field of a shipped file with
 * Mutator, load the result and look for the file and field at the start of the error. The
 * range-end tests take the opposite way: ToEnd pushes a level and its settings to their limits,
 * they are saved to a temporary content folder, and a bot plays them through a real session.
 */
using System.Diagnostics;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>Level and settings values that parse but that the game could not play are refused on load.</summary>
public class DataRangeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, which
    /// Dispose removes with its contents.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bm-ranges").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static readonly string ShippedLevel = File.ReadAllText(Path.Combine(LevelFiles.Folder(GameContent.DefaultContentDir), "level_02.json"));
    static readonly string ShippedSettings = File.ReadAllText(SettingsFile.DefaultPath(GameContent.DefaultContentDir));

    /// <summary>
    /// Each raw value is JSON text rather than a number, which allows values such as 1e999 that no
    /// finite double can hold. The field is given only where the error names something other than
    /// the changed path: a far road.points[1] is reported against road.points as a whole.
    /// </summary>
    [Theory]
    [InlineData("road.points[1][2]", "2147483647")]
    [InlineData("road.points[1][2]", "1e30")]
    [InlineData("road.points[1]", "[0, 0, 3990]", "road.points")] // within the coordinates, but no level rides that far
    [InlineData("items[0].variation", "1700000000")]
    [InlineData("targetMoney", "-5")]
    [InlineData("road.width", "0.0001")]
    [InlineData("items[0].bills", "100000")]
    [InlineData("items[0].followSpeed", "1e999")]
    [InlineData("items[0].startValue", "-1")]
    [InlineData("look", "null")]
    public void A_level_value_the_game_cannot_play_is_refused_naming_the_file_and_the_field(string path, string raw, string? field = null)
    {
        var json = Mutator.Set(ShippedLevel, path, raw);
        // Makes sure the change reached the text, so that the refusal below is about this value.
        Assert.Contains(raw, json);
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(json, "levels/x.json"));
        Assert.StartsWith($"levels/x.json: {field ?? path}:", e.Message);
    }

    [Fact]
    public void Two_thousand_items_are_refused()
    {
        var item = "{ \"kind\": \"Person\", \"at\": 0.5, \"side\": 5 }";
        var json = Mutator.Set(ShippedLevel, "items", "[" + string.Join(",", Enumerable.Repeat(item, 2000)) + "]");
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(json, "levels/x.json"));
        // All the items share one spot as well, so this message also shows that the length of the
        // list is reported rather than the crowding. The text is matched only up to the count,
        // which leaves the limit free to change.
        Assert.StartsWith("levels/x.json: items: holds 2000 entries", e.Message);
    }

    [Theory]
    [InlineData("postGameUISettings.TotalValueCountUpdateDuration", "1e999")]
    [InlineData("postGameUISettings.TotalValueCountUpdateDuration", "1e30")]
    [InlineData("postGameUISettings.UpgradeValueCountDuration", "-1")]
    [InlineData("upgradeblesSettings[0].UpgradeRequirements[1]", "-12")]
    [InlineData("upgradeblesSettings[1].MoneyMakeValue", "-20")]
    [InlineData("upgradeblesSettings[2].StackItemValue", "-40")]
    [InlineData("upgradeblesSettings[2].MoneyMakeRate", "0")]
    [InlineData("keyboardSettings", "null")]
    [InlineData("gunSettings.FirePower", "9")]
    [InlineData("gunSettings.FireRate", "9")]
    [InlineData("gunSettings.GunScales", "[]")]
    [InlineData("gunSettings.MultiShotLevels[1]", "[]")]
    [InlineData("accessorySettings.UnlockValue", "0")]
    [InlineData("progressSettings.StarMargins", "[0, 0.3]")]
    [InlineData("progressSettings.StarMargins[2]", "0.2")]
    public void A_settings_value_the_game_cannot_play_is_refused_naming_the_file_and_the_field(string field, string raw)
    {
        var path = Path.Combine(_dir, "GameSettings.json");
        File.WriteAllText(path, Mutator.Set(ShippedSettings, field, raw));
        var e = Assert.Throws<GameDataException>(() => SettingsFile.Load(path));
        // No colon is expected after the field, unlike in the level test, so the error may go on
        // to name an entry inside it, as in StarMargins[0].
        Assert.StartsWith($"{path}: {field}", e.Message);
    }

    [Fact]
    public void Every_number_and_list_of_the_data_files_declares_its_range()
    {
        // The check is given types, not loaded values, so a new field without a range fails here
        // even if no shipped file uses it.
        Assert.Empty(FieldChecks.UnboundedFields(typeof(LevelFile)));
        Assert.Empty(FieldChecks.UnboundedFields(typeof(LookFile)));
        Assert.Empty(FieldChecks.UnboundedFields(typeof(GameSettings)));
    }

    [Fact]
    public void A_level_that_is_an_endless_stream_a_pipe_or_too_big_is_skipped_and_the_others_load()
    {
        File.WriteAllText(Path.Combine(_dir, "a.json"), ShippedLevel.Replace("Level_2", "Level_A"));
        // This device never runs out of bytes, so the loader must turn the file down before trying
        // to read it to its end.
        File.CreateSymbolicLink(Path.Combine(_dir, "b.json"), "/dev/zero");
        // The trailing spaces keep the JSON valid and take the file past the limit by the length
        // of the level itself, so size is the only reason to refuse it.
        File.WriteAllText(Path.Combine(_dir, "d.json"), ShippedLevel.Replace("Level_2", "Level_D") + new string(' ', DataJson.MaxFileBytes));
        // Opening a pipe that has no writer would block the reader. The pipe is made only on
        // Linux, and when mkfifo does not succeed within five seconds only the assertion about
        // c.json is left out.
        bool fifo = OperatingSystem.IsLinux() && Process.Start("mkfifo", Path.Combine(_dir, "c.json")) is { } p && p.WaitForExit(5000) && p.ExitCode == 0;
        using var log = new LogTap();
        var levels = LevelFiles.LoadAll(_dir);
        Assert.Equal(new[] { "Level_A" }, levels.Select(l => l.Name));
        var errors = log.Of(LogKind.Error).ToList();
        Assert.Contains(errors, m => m.Contains("b.json") && m.Contains("not a regular file"));
        Assert.Contains(errors, m => m.Contains("d.json") && m.Contains("more than"));
        if (fifo) Assert.Contains(errors, m => m.Contains("c.json") && m.Contains("not a regular file"));
    }
}

/// <summary>A level and settings whose every ranged value sits at one end of its range still play to the level's end.</summary>
public class RangeEndsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-range-ends").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Sets every ranged number under <paramref name="record"/> (not the road's points) to the low or high end of its range.</summary>
    static void ToEnd(object record, bool high)
    {
        foreach (var f in FieldChecks.DataFields(record.GetType()))
        {
            var value = f.GetValue(record);
            var range = f.GetCustomAttributes(typeof(RangeAttribute), false).OfType<RangeAttribute>().FirstOrDefault();
            // Ranged floats and ints are set directly, and an int array is filled in place, so its
            // length stays as it was. Lists are walked only when their elements are classes of the
            // game's assembly: a struct such as a road point would be changed in a boxed copy and
            // the change lost. A collection that is neither an array nor generic counts as holding
            // ints, which also stops the walk. Any other non-null object of that assembly is
            // entered in turn, and null is passed over.
            if (range != null && f.FieldType == typeof(float)) f.SetValue(record, (float)(high ? range.Max : range.Min));
            else if (range != null && f.FieldType == typeof(int)) f.SetValue(record, (int)(high ? range.Max : range.Min));
            else if (range != null && value is int[] ints) Array.Fill(ints, (int)(high ? range.Max : range.Min));
            else if (value is System.Collections.IEnumerable list and not string && (f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments()[0] : typeof(int)) is { IsValueType: false } elementType && elementType.Assembly == typeof(LevelFile).Assembly)
                foreach (var element in list) ToEnd(element, high);
            else if (value != null && f.FieldType.IsClass && f.FieldType.Assembly == typeof(LevelFile).Assembly)
                ToEnd(value, high);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_value_at_the_end_of_its_range_plays_to_a_level_end(bool high)
    {
        var shipped = GameContent.DefaultContentDir;
        var level = LevelFiles.Load(Path.Combine(LevelFiles.Folder(shipped), "level_02.json"));
        ToEnd(level, high);
        ToEnd(level.Look, high);
        ToEnd(level.End, high);
        // The look and end area written out whole, over the defaults.
        level.LookAsWritten = new LookChoice { Fields = System.Text.Json.JsonSerializer.SerializeToNode(level.Look, DataJson.Options)!.AsObject() };
        level.EndAsWritten = System.Text.Json.JsonSerializer.SerializeToNode(level.End, DataJson.Options)!.AsObject();
        level.Name = "Level_2";
        // The one rule between fields: a target starts at one of its tiers.
        foreach (var item in level.Items) item.StartTier = Math.Min(item.StartTier, item.Tiers - 1);
        // And the level's items do not all crowd one spot: they stand apart from the range's end inwards.
        for (int i = 0; i < level.Items.Count; i++) level.Items[i].At = high ? 1 - i * 0.04f : i * 0.04f;
        // The session sees only this folder. It holds one level and the settings but no looks, as
        // the look written above sets no base name.
        Directory.CreateDirectory(Path.Combine(_dir, "settings"));
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        var settings = SettingsFile.Load(SettingsFile.DefaultPath(shipped));
        ToEnd(settings, high);
        File.WriteAllText(SettingsFile.DefaultPath(_dir), System.Text.Json.JsonSerializer.Serialize(settings, DataJson.Options));
        File.WriteAllText(Path.Combine(_dir, "levels", "level_02.json"), System.Text.Json.JsonSerializer.Serialize(level, DataJson.Options));

        // Opened before the session starts, so errors from loading the files count in the last
        // assertion as well as those from play.
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", ContentDir = _dir, Autoplay = AutoplayMode.Fire, Seed = 1, Level = 0 });
        var lines = new List<string>();
        session.LevelEndLine += lines.Add;
        // At most 21,600 steps of 1/60 second, six minutes of game time. A level that never ends
        // leaves the list empty and fails the next assertion instead of hanging.
        for (int i = 0; i < 60 * 60 * 6 && lines.Count == 0; i++) session.Step(1 / 60f);
        Assert.Single(lines);
        Assert.DoesNotContain(log.Lines, l => l.kind is LogKind.Exception or LogKind.Error);
    }
}
