/*
 * Tests which changes to the game's content make a recording unusable. Each test copies the
 * shipped JSON files to a temporary folder, takes a hash of the rules with RuleSet.Hash, edits the
 * copy, reads it again and asks the recording whether it still matches. The last test goes further
 * and plays a recorded level against changed looks, expecting the same level-end line.
 */
using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;

namespace Brightmoor.Game.Tests;

/// <summary>A recording names the rules it was played under: what only changes the looks keeps it valid, what changes play refuses it in words.</summary>
public sealed class RuleSetTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-rules").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A copy of the shipped settings, levels and looks.</summary>
    string Content()
    {
        // Edits go to this copy only, so the shipped files stay untouched and tests do not affect
        // one another.
        var dir = Path.Combine(_dir, "content");
        foreach (var sub in new[] { "settings", "levels", "looks" })
        {
            Directory.CreateDirectory(Path.Combine(dir, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(GameContent.DefaultContentDir, sub), "*.json")) File.Copy(f, Path.Combine(dir, sub, Path.GetFileName(f)));
        }
        return dir;
    }

    /// <summary>
    /// Reads from disk on every call, so an edit made in between is seen.
    /// </summary>
    static GameData Read(string content) => GameContent.Read(new GameOptions { ContentDir = content });

    /// <summary>
    /// The field is a path into the JSON, such as items[0].side. The raw value is written as JSON,
    /// so a string has to bring its own quotes.
    /// </summary>
    static void Edit(string content, string file, string field, string raw)
    {
        var path = Path.Combine(content, file);
        File.WriteAllText(path, Mutator.Set(File.ReadAllText(path), field, raw));
    }

    /// <summary>
    /// Each row holds the file, the field, the new raw value and whether a recording of level 0
    /// stays valid. The target money appears twice to show the difference: changed in level 2 it
    /// does not matter, changed in level 1 it refuses the recording.
    /// </summary>
    public static TheoryData<string, string, string, bool> Changes => new()
    {
        // The first level's look, and fields of its own over it.
        { "looks/suburb.json", "look.ground", "\"#123456\"", true },
        { "looks/suburb.json", "look.buildings.style", "\"Towers\"", true },
        { "looks/suburb.json", "end.hedge", "\"#FF00FF\"", true },
        { "looks/suburb.json", "end.parkRows", "2", true },
        { "levels/level_01.json", "look", "{ \"base\": \"suburb\", \"ground\": \"#123456\" }", true },
        { "levels/level_01.json", "look", "\"night\"", true },
        { "settings/GameSettings.json", "gunSettings.GunColors[0].body", "\"#000000\"", true },
        { "settings/GameSettings.json", "skyBoxSettings.dayNightGradient[0].color", "\"#000000\"", true },
        // A level the recording did not play.
        { "levels/level_02.json", "targetMoney", "1", true },
        { "settings/GameSettings.json", "upgradeblesSettings[0].UpgradeRequirements[0]", "9", false },
        { "levels/level_01.json", "road.points[1][0]", "0.75", false },
        { "levels/level_01.json", "targetMoney", "1", false },
        { "levels/level_01.json", "items[0].side", "1.5", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_the_looks_keeps_a_recording_valid_and_a_change_of_the_rules_refuses_it_in_words(string file, string field, string raw, bool stillValid)
    {
        var content = Content();
        // No input is recorded here; the level, the list of levels played and the hash are enough
        // to decide a match.
        var recording = new ReplayFile { Level = 0 };
        recording.LevelsPlayed.Add(0);
        recording.Rules = RuleSet.Hash(Read(content), recording.LevelsPlayed)!;
        // The unedited copy must match first, otherwise a mismatch further down could not be put
        // down to the edit.
        Assert.Null(recording.WhyNotMatching(Read(content)));

        Edit(content, file, field, raw);
        var why = recording.WhyNotMatching(Read(content));
        Assert.Equal(stillValid, why == null);
        // The yes-or-no answer must agree with the worded one, where null means that the recording
        // matches.
        Assert.Equal(stillValid, recording.MatchesRules(Read(content)));
        if (!stillValid) Assert.StartsWith("this replay no longer matches the game: the levels or the settings", why);
    }

    [Fact]
    public void A_file_laid_out_anew_with_its_fields_in_another_order_names_the_same_rules()
    {
        var content = Content();
        var before = RuleSet.Hash(Read(content), new[] { 0, 1 })!;
        var path = Path.Combine(content, "levels", "level_01.json");
        // Comments have to be skipped explicitly, as the parser rejects them by default.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var reordered = new System.Text.Json.Nodes.JsonObject();
        // ToList takes a snapshot, because the loop removes entries from the object it walks
        // through. Each value must leave its old parent before it is added to the new object,
        // since a JSON node can have only one parent.
        foreach (var (key, value) in node.Reverse().ToList()) { node.Remove(key); reordered[key] = value; }
        File.WriteAllText(path, reordered.ToJsonString());
        Assert.Equal(before, RuleSet.Hash(Read(content), new[] { 0, 1 }));
        // The same content with a shorter list of levels gives another hash, so the levels played
        // are part of what is compared.
        Assert.NotEqual(before, RuleSet.Hash(Read(content), new[] { 0 }));
    }

    [Fact]
    public void A_recorded_run_plays_to_the_same_end_after_a_look_changed()
    {
        var content = Content();
        var (recording, line) = Record(content);
        Edit(content, "looks/suburb.json", "look.sky.startZenith", "\"#102030\"");
        // The seed of the buildings affects the scenery alone. If it disturbed the random numbers
        // used in play, the level-end lines below would differ.
        Edit(content, "looks/suburb.json", "look.buildings.seed", "99");
        var data = Read(content);
        Assert.Null(recording.WhyNotMatching(data));
        // Comparing the whole line checks every figure in it, not just whether the level was won.
        Assert.Equal(line, Play(content, recording));
    }

    /// <summary>The bot plays level 0 of <paramref name="content"/> to its end; the recording of its input and its levelEnd line.</summary>
    static (ReplayFile, string) Record(string content)
    {
        var recording = new ReplayFile { Seed = 4, Level = 0, Autoplay = AutoplayMode.Fire };
        using var session = GameSession.Start(new GameOptions { DataDir = "", ContentDir = content, Seed = 4, Level = 0, Autoplay = AutoplayMode.Fire });
        string? line = null;
        session.LevelEndLine += l => line ??= l;
        // 60 * 60 * 6 is 21,600 steps, six minutes of game time at 60 steps a second. The loop
        // normally ends sooner, right after the step that raises the level-end line.
        for (int i = 0; i < 60 * 60 * 6 && line == null; i++)
        {
            recording.Add(InputFrame.Capture(session.World));
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
        }
        recording.LevelsPlayed.Add(0);
        recording.LevelEnds.Add(line!);
        // The hash comes from the data the session really used, and only after the level has been
        // added to the list.
        recording.Rules = RuleSet.Hash(session.Data!, recording.LevelsPlayed)!;
        return (recording, line!);
    }

    static string? Play(string content, ReplayFile recording)
    {
        // Seed, level and autoplay come from the recording, since a different start would lead the
        // same input to another end. Only the content folder is chosen by the caller.
        using var session = GameSession.Start(new GameOptions { DataDir = "", ContentDir = content, Seed = recording.Seed, Level = recording.Level, Autoplay = recording.Autoplay });
        string? line = null;
        session.LevelEndLine += l => line ??= l;
        // The recording stops with the step that ended the level, so a faithful playback raises
        // its line by the last step. If play drifts and the level does not end in time, the result
        // is null and the comparison fails.
        foreach (var step in recording.Steps())
        {
            step.ApplyTo(session.World);
            session.Step(1 / 60f);
            session.World.Input.EndFrame();
        }
        return line;
    }
}
