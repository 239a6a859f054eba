/*
 * Checks how level files are read, from the shipped campaign down to single broken fields. Most
 * broken cases replace a piece of the Good constant and hand the text straight to
 * LevelFiles.Parse, which throws. The tests of skipping write files to a temporary folder instead
 * and load them with LoadAll, which drops a broken level, or LoadCampaign, which leaves null in
 * its place. They open a LogTap before loading, since a skipped level shows only in the log. One
 * test goes on to play such a folder in a whole session.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public class LevelFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-levels").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    const string Good = """
    { "name": "Level_A", "targetMoney": 120,
      "road": { "points": [[0,0,0],[0,0,50],[5,0,100]], "width": 8 },
      "items": [ { "kind": "Person", "at": 0.2, "side": 5, "tiers": 3 }, { "kind": "FlyingCash", "at": 0.5, "bills": 8, "height": 3 } ] }
    """;

    [Fact]
    public void The_shipped_campaign_loads_and_brings_in_its_elements_one_by_one_on_longer_roads_that_rise_in_twelve_looks()
    {
        using var log = new LogTap();
        var levels = LevelFiles.LoadAll(LevelFiles.Folder(GameContent.DefaultContentDir));
        // LoadAll skips a broken level and only logs it, so without this check a broken shipped
        // file could pass unnoticed.
        Assert.Empty(log.Of(LogKind.Error));
        Assert.True(levels.Count >= 24);
        Assert.Equal("Level_1", levels[0].Name);
        // The first level is about a minute of aiming and firing at persons and cars, nothing else.
        Assert.All(levels[0].Items, i => Assert.True(i.Kind is LevelFile.ItemKind.Person or LevelFile.ItemKind.Car));
        Assert.True(levels[0].Items.Count >= 12);

        // The level on which each kind first appears, in the order a newcomer meets them.
        int First(params LevelFile.ItemKind[] kinds) => levels.FindIndex(l => l.Items.Any(i => kinds.Contains(i.Kind)));
        var arrivals = new[]
        {
            First(LevelFile.ItemKind.FlyingCash), First(LevelFile.ItemKind.Gate), First(LevelFile.ItemKind.House),
            First(LevelFile.ItemKind.Thief, LevelFile.ItemKind.Activator), First(LevelFile.ItemKind.Combo),
        };
        // Each arrival must come strictly later than the one before, and none on the first level:
        // 1, 3, 5 would pass, while 3, 3 would not. A kind that appears nowhere has the index -1,
        // which fails one of the two comparisons.
        Assert.True(arrivals.Zip(arrivals.Skip(1)).All(p => 0 < p.First && p.First < p.Second), string.Join(", ", arrivals));
        // Each gate mode, the Speed gate among them, within a level of the gates' arrival.
        var early = levels.Skip(arrivals[1]).Take(2).SelectMany(l => l.Items).ToList();
        // The modes are taken from the enum, so a newly added one fails here until an early level
        // has a gate for it.
        foreach (var mode in Enum.GetValues<Gate.PlayerModifier>())
            Assert.Contains(early, i => i.Kind == LevelFile.ItemKind.Gate && i.Mode == mode);

        // Adds up the straight distances between neighbouring points. The road in Good, for
        // example, measures 50 + 50.25 = 100.25.
        static float Length(LevelFile l) => l.Road.Points.Zip(l.Road.Points.Skip(1)).Sum(p => System.Numerics.Vector3.Distance(p.First, p.Second));
        Assert.True(Length(levels[^1]) > 1.8f * Length(levels[0]));
        // Twelve looks at least, each its own building style, dressing, ground and sky together; and
        // no two levels of one look alike, down to the houses and trees along their roads.
        Assert.True(levels.Select(l => (l.Look.Buildings.Style, l.Look.Dressing.Kind, l.Look.Ground, l.Look.Sky.EndHorizon)).Distinct().Count() >= 12);
        // As many distinct triples as levels means that no two levels share all three values;
        // sharing one or two is allowed.
        Assert.Equal(levels.Count, levels.Select(l => (l.Look.Ground, l.Look.Buildings.Seed, l.Look.Dressing.Seed)).Distinct().Count());
        // Roads that rise and fall by five units or more, pairs of half-width gates side by side, set pieces.
        Assert.True(levels.Count(l => l.Road.Points.Max(p => p.Y) - l.Road.Points.Min(p => p.Y) >= 5f) >= 6);
        // A level counts once it has two gates of positive width at exactly the same place, one
        // with an amount of at least 1 and one below 1. The places are compared as exact floats,
        // so gates at 0.5 and 0.5001 would not form a pair.
        Assert.True(levels.Count(l => l.Items.Where(i => i.Kind == LevelFile.ItemKind.Gate && i.Width > 0)
            .GroupBy(i => i.At).Any(g => g.Count() == 2 && g.Any(i => i.Amount >= 1) && g.Any(i => i.Amount < 1))) >= 8);
        foreach (var kind in Enum.GetValues<LevelFile.SetPieceKind>())
            Assert.Contains(levels, l => l.Road.SetPieces.Any(p => p.Kind == kind));
    }

    /// <summary>
    /// Each case swaps one piece of Good for another, and a new section is put in by replacing
    /// "items" with the section followed by "items". Some limits depend on other fields: with 3
    /// tiers the highest start tier is 2, so 3 is refused, and a maximum size of 5 fails against a
    /// minimum of 9 at index 1, the only axis where it is smaller. A repeated accessory is reported
    /// at its second entry.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Level_A\"", "\"name\": \"\"", "name")]
    [InlineData("[[0,0,0],[0,0,50],[5,0,100]]", "[[0,0,0]]", "road.points")]
    [InlineData("[[0,0,0],[0,0,50],[5,0,100]]", "[[0,0,0],[0,0,0.1]]", "road.points[1]")]
    [InlineData("\"at\": 0.2", "\"at\": 1.4", "items[0].at")]
    [InlineData("\"tiers\": 3", "\"tiers\": 3, \"startTier\": 3", "items[0].startTier")]
    [InlineData("\"kind\": \"Person\"", "\"kind\": \"Dragon\"", "items[0].kind")]
    [InlineData("\"bills\": 8", "\"bills\": 0", "items[1].bills")]
    [InlineData("\"width\": 8", "\"width\": \"wide\"", "road.width")]
    [InlineData("\"targetMoney\": 120", "\"targetMony\": 120", "targetMony")]
    [InlineData("\"items\"", "\"cast\": { \"character\": \"Boy\", \"accessories\": [ { \"type\": \"GirlNecklace\", \"at\": 0.4 } ] }, \"items\"", "cast.accessories[0].type")]
    [InlineData("\"items\"", "\"cast\": { \"character\": \"Girl\", \"accessories\": [ { \"type\": \"GirlNecklace\", \"at\": 0.4 }, { \"type\": \"GirlNecklace\", \"at\": 0.6 } ] }, \"items\"", "cast.accessories[1].type")]
    [InlineData("\"items\"", "\"cast\": { \"character\": \"Cat\" }, \"items\"", "cast.character")]
    [InlineData("\"items\"", "\"look\": { \"buildings\": { \"style\": \"Igloos\" } }, \"items\"", "look.buildings.style")]
    [InlineData("\"items\"", "\"look\": { \"buildings\": { \"minSize\": [6, 9, 6], \"maxSize\": [9, 5, 9] } }, \"items\"", "look.buildings.maxSize[1]")]
    [InlineData("\"items\"", "\"look\": { \"dressing\": { \"kind\": \"Trees\", \"spacing\": 0 } }, \"items\"", "look.dressing.spacing")]
    [InlineData("\"items\"", "\"look\": { \"sun\": { \"intensity\": 9 } }, \"items\"", "look.sun.intensity")]
    [InlineData("\"items\"", "\"look\": { \"sky\": { \"startHorizon\": \"blue\" } }, \"items\"", "look.sky.startHorizon")]
    [InlineData("\"items\"", "\"end\": { \"parkRows\": 0 }, \"items\"", "end.parkRows")]
    [InlineData("\"targetMoney\": 120", "\"TargetMoney\": 120", "TargetMoney: is not a field the game knows")]
    [InlineData("\"items\"", "\"look\": \"snowy\", \"items\"", "look: 'snowy' is not a look (the looks are alpine, autumn, canyon, city, dawn, desert, harbour, night, seaside, snow, suburb, tropics)")]
    [InlineData("\"items\"", "\"look\": 5, \"items\"", "look: must be a look's name or an object of look fields")]
    [InlineData("\"items\"", "\"look\": { \"base\": 3 }, \"items\"", "look: its \"base\" must be a look's name")]
    [InlineData("\"items\"", "\"look\": { \"base\": \"snow\", \"grund\": \"#FFFFFF\" }, \"items\"", "look.grund: is not a field the game knows")]
    [InlineData("\"items\"", "\"look\": { \"base\": \"snow\", \"sun\": { \"intensity\": 9 } }, \"items\"", "look.sun.intensity")]
    [InlineData("\"items\"", "\"look\": { \"base\": \"snow\", \"buildings\": { \"colors\": \"#FFFFFF\" } }, \"items\"", "look.buildings.colors: must be an array")]
    // The snow's buildings are at least 5 high: a level's own maximum must not go below its look's minimum.
    [InlineData("\"items\"", "\"look\": { \"base\": \"snow\", \"buildings\": { \"maxSize\": [9, 4, 9] } }, \"items\"", "look.buildings.maxSize[1]")]
    [InlineData("\"items\"", "\"look\": \"snow\", \"end\": { \"parkRows\": 9 }, \"items\"", "end.parkRows")]
    public void A_broken_level_names_the_file_the_field_and_the_problem(string find, string replace, string field)
    {
        // The path only labels the error; the level is read from the text given.
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(Good.Replace(find, replace), "levels/a.json"));
        // Only the start is compared, so a case may give just the field or go on into the wording
        // of the problem.
        Assert.StartsWith("levels/a.json: " + field, e.Message);
    }

    /// <summary>
    /// Here the whole message is compared, line number included. Where a number stands in for the
    /// items, the old array moves to a field "x" so that the text remains valid JSON. The case that
    /// opens with "[" has no closing bracket, yet the error is about the outer value, which is met
    /// first.
    /// </summary>
    [Theory]
    [InlineData("\"targetMoney\": 120", "\"targetMoney\": \"lots\"", "levels/a.json: targetMoney: must be a whole number (line 1)")]
    [InlineData("\"tiers\": 3", "\"tiers\": 1.5", "levels/a.json: items[0].tiers: must be a whole number (line 3)")]
    [InlineData("\"width\": 8", "\"width\": true", "levels/a.json: road.width: must be a number (line 2)")]
    [InlineData("\"name\": \"Level_A\"", "\"name\": 7", "levels/a.json: name: must be a string (line 1)")]
    [InlineData("\"kind\": \"Person\"", "\"kind\": 2", "levels/a.json: items[0].kind: must be one of Person, Car, House, Combo, FlyingCash, Gate, Thief, Activator (line 3)")]
    [InlineData("\"items\": [", "\"items\": 3, \"x\": [", "levels/a.json: items: must be an array (line 3)")]
    [InlineData("{ \"name\"", "[ { \"name\"", "levels/a.json: the file must hold an object (line 1)")]
    [InlineData("\"targetMoney\": 120", "\"targetMony\": 120", "levels/a.json: targetMony: is not a field the game knows (line 1)")]
    [InlineData("\"tiers\": 3", "\"tier\": 3", "levels/a.json: items[0].tier: is not a field the game knows (line 3)")]
    public void A_value_of_the_wrong_type_is_named_in_words(string find, string replace, string message)
    {
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(Good.Replace(find, replace), "levels/a.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_level_takes_a_look_by_its_name_and_may_lay_fields_of_its_own_over_it()
    {
        // The expected values are read from the shipped look file itself, so the test still holds
        // when the snow look is retuned.
        var snow = DataJson.Read<LookFile>(Path.Combine(LookLibrary.Folder(GameContent.DefaultContentDir), "snow.json"));
        // Compares whole object trees by their JSON text, which shows a difference at any depth.
        string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o, DataJson.Options);

        var named = LevelFiles.Parse(Good.Replace("\"items\"", "\"look\": \"snow\", \"items\""), "levels/a.json");
        Assert.Equal(Json(snow.Look), Json(named.Look));
        Assert.Equal(Json(snow.End), Json(named.End));

        var dressed = LevelFiles.Parse(Good.Replace("\"items\"", """
            "look": { "base": "snow", "ground": "#112233", "buildings": { "seed": 7, "colors": ["#000000"] } },
            "end": { "parkRows": 2 }, "items"
            """), "levels/a.json");
        Assert.Equal(Rgba.Hex(0x112233), dressed.Look.Ground);
        // Objects are merged field by field but lists are replaced whole: the style still comes
        // from the snow look, the seed is the level's own, and the single colour given is the only
        // one left.
        Assert.Equal((snow.Look.Buildings.Style, 7, 1), (dressed.Look.Buildings.Style, dressed.Look.Buildings.Seed, dressed.Look.Buildings.Colors.Count));
        Assert.Equal(Json(snow.Look.Sky), Json(dressed.Look.Sky));
        // The end area is laid over the look's own in the same way: the plaza is the snow's and
        // the rows are the level's.
        Assert.Equal((snow.End.Plaza, 2), (dressed.End.Plaza, dressed.End.ParkRows));

        // Without a look's name the fields lie over the defaults, as in a level written before the looks.
        var own = LevelFiles.Parse(Good.Replace("\"items\"", "\"look\": { \"ground\": \"#112233\" }, \"items\""), "levels/a.json");
        Assert.Equal(Rgba.Hex(0x112233), own.Look.Ground);
        Assert.Equal(Json(new LevelFile.LookData().Sky), Json(own.Look.Sky));
    }

    [Fact]
    public void A_level_whose_look_is_broken_is_skipped_naming_the_look_file_and_its_field()
    {
        // The looks come from this folder through LookLibrary.Load below, so the look names used
        // by these levels have nothing to do with the shipped ones.
        var levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
        var looks = Directory.CreateDirectory(Path.Combine(_dir, "looks")).FullName;
        File.Copy(Path.Combine(LookLibrary.Folder(GameContent.DefaultContentDir), "suburb.json"), Path.Combine(looks, "good.json"));
        File.WriteAllText(Path.Combine(looks, "bad.json"), "{ \"look\": { \"ground\": \"green\" } }");
        // A level may build on a base look but a look file may not: here "base" is refused as an
        // unknown field, even though the look it names is a good one.
        File.WriteAllText(Path.Combine(looks, "derived.json"), "{ \"look\": { \"base\": \"good\" } }");
        File.WriteAllText(Path.Combine(levels, "a.json"), Good.Replace("\"items\"", "\"look\": \"good\", \"items\""));
        File.WriteAllText(Path.Combine(levels, "b.json"), Good.Replace("Level_A", "Level_B").Replace("\"items\"", "\"look\": \"bad\", \"items\""));
        File.WriteAllText(Path.Combine(levels, "c.json"), Good.Replace("Level_A", "Level_C").Replace("\"items\"", "\"look\": \"derived\", \"items\""));

        using var log = new LogTap();
        Assert.Equal(new[] { "Level_A", null, null }, LevelFiles.LoadCampaign(levels, LookLibrary.Load(looks)).Select(l => l?.Name));
        // Exactly these two errors, in the order of the level files. Each names the level first
        // and then the look file with its field, so the reader can tell which file to mend.
        Assert.Equal(
            [
                $"{Path.Combine(levels, "b.json")}: look: the look 'bad' is broken: {Path.Combine(looks, "bad.json")}: look.ground: 'green' is not a colour (use #RRGGBB or #RRGGBBAA) (line 1) — this level is skipped.",
                $"{Path.Combine(levels, "c.json")}: look: the look 'derived' is broken: {Path.Combine(looks, "derived.json")}: look.base: is not a field the game knows (line 1) — this level is skipped.",
            ],
            log.Of(LogKind.Error));
    }

    [Fact]
    public void A_file_cut_short_is_reported_without_an_empty_field()
    {
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse("{ \"name\": \"Level_B\", ", "levels/a.json"));
        // With no field to name, the parser's own words must follow the file name directly; an
        // empty field would leave a stray colon between them.
        Assert.StartsWith("levels/a.json: Expected", e.Message);
    }

    [Fact]
    public void A_broken_level_is_reported_and_skipped_and_the_others_are_played()
    {
        File.WriteAllText(Path.Combine(_dir, "level_01.json"), Good);
        File.WriteAllText(Path.Combine(_dir, "level_02.json"), "{ \"name\": \"Level_B\", ");
        File.WriteAllText(Path.Combine(_dir, "level_03.json"), Good.Replace("Level_A", "Level_C"));
        using var log = new LogTap();
        var levels = LevelFiles.LoadAll(_dir);
        Assert.Equal(new[] { "Level_A", "Level_C" }, levels.Select(l => l.Name));
        // Exactly one error is allowed, so the two good files must load without any.
        var error = Assert.Single(log.Of(LogKind.Error));
        Assert.Contains("level_02.json", error);
        Assert.Contains("skipped", error);
        // In the campaign the broken file keeps its place, so the level after it keeps its number.
        Assert.Equal(new[] { "Level_A", null, "Level_C" }, LevelFiles.LoadCampaign(_dir).Select(l => l?.Name));
    }

    /// <summary>
    /// A copy of the shipped settings and first three levels with the second one broken, played by the
    /// bot from a saved index (or the level option): the level-end lines' level and scene, each with
    /// the saved index when it came.
    /// </summary>
    [Theory]
    [InlineData(0, null, "0 Level_1 saved 0|2 Level_3 saved 2")]
    [InlineData(1, null, "2 Level_3 saved 2|0 Level_1 saved 0")]
    // The level option names a place too, and leaves the player's saved level alone.
    [InlineData(0, 1, "2 Level_3 saved 0|0 Level_1 saved 0")]
    public void A_broken_level_file_keeps_its_place_so_the_levels_after_it_and_the_saved_index_keep_their_numbers(
        int saved, int? levelOption, string expected)
    {
        var content = Path.Combine(_dir, "content");
        var shipped = GameContent.DefaultContentDir;
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        File.Copy(SettingsFile.DefaultPath(shipped), SettingsFile.DefaultPath(content));
        Directory.CreateDirectory(LevelFiles.Folder(content));
        // The shipped levels 1 and 3 take places 0 and 2. The cut-off file written next takes
        // place 1, since places count from zero while file names count from one.
        foreach (var n in new[] { 1, 3 })
            File.Copy(Path.Combine(LevelFiles.Folder(shipped), $"level_{n:00}.json"), Path.Combine(LevelFiles.Folder(content), $"level_{n:00}.json"));
        File.WriteAllText(Path.Combine(LevelFiles.Folder(content), "level_02.json"), "{ \"name\": \"Level_2\", ");
        // The looks are copied too, so that a level which names one can find it in this content
        // folder.
        Directory.CreateDirectory(LookLibrary.Folder(content));
        foreach (var look in Directory.GetFiles(LookLibrary.Folder(shipped)))
            File.Copy(look, Path.Combine(LookLibrary.Folder(content), Path.GetFileName(look)));
        var data = Directory.CreateDirectory(Path.Combine(_dir, "save")).FullName;
        var store = Path.Combine(data, "save.json");
        // The index has to be in the save file before the session starts, since that is where the
        // player's level is picked up.
        new Brightmoor.Platform.Storage.KeyValueStore(store).SetInt(GameManager.CurrentLevelKey, saved);

        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = data, ConfigDir = "", ContentDir = content, Level = levelOption, Autoplay = AutoplayMode.Fire, Seed = 1, Mute = true });
        var ends = new List<string>();
        session.LevelEndLine += l =>
        {
            var e = System.Text.Json.JsonDocument.Parse(l).RootElement;
            // A new store reads the file afresh, so this is what has been saved to disk by the
            // time the line comes, not what the session holds in memory. The fallback of -1
            // matches no expected text, so a missing key fails the test.
            int savedNow = new Brightmoor.Platform.Storage.KeyValueStore(store).GetInt(GameManager.CurrentLevelKey, -1);
            ends.Add($"{e.GetProperty("level").GetInt32()} {e.GetProperty("scene").GetString()} saved {savedNow}");
        };
        // Stops after two level ends, or after 30,000 steps, which is 500 seconds of game time. If
        // the bot falls short, the joined text is too short and the comparison fails.
        for (int frames = 0; ends.Count < 2 && frames < 30_000; frames++) session.Step(1 / 60f);
        // From a saved index of 1 the broken level is passed over, so play starts at place 2 and 2
        // is saved; the next level wraps round to place 0. With the level option at 1 the same two
        // levels are played, but the saved index stays 0.
        Assert.Equal(expected, string.Join("|", ends));
        // Reported once, where the file is read; the flow's passing over it is no second error.
        Assert.Single(log.Of(LogKind.Error), m => m.Contains("level_02.json") && m.EndsWith("this level is skipped."));
        // The line above finds one matching error; this one makes sure there is no other of any
        // kind.
        Assert.Single(log.Of(LogKind.Error));
    }

    [Fact]
    public void With_no_playable_level_there_is_nothing_to_run()
    {
        File.WriteAllText(Path.Combine(_dir, "level_01.json"), "garbage");
        using var log = new LogTap();
        // When every file has been skipped LoadAll throws, so a caller never gets an empty list of
        // levels.
        Assert.Throws<GameDataException>(() => LevelFiles.LoadAll(_dir));
    }
}
