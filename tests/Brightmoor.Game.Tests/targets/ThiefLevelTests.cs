/*
 * Takes thieves and alarms through three stages: parsing a level's JSON, building its scene in a
 * bare world, and playing a level to its end. The first two stages share one small level text,
 * which the parsing test spoils one value at a time and the building test uses unchanged. The
 * playing test instead runs a whole session on the showcase content, with an idle player, and
 * reads the result from the JSON line raised when the level ends.
 */
using System.Numerics;
using System.Text.Json;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Tests;

/// <summary>Thieves and alarms in level files, in built levels and in a played level.</summary>
public class ThiefLevelTests
{
    /// <summary>
    /// The second thief leaves out "activated" and "followSpeed", so the building test can see
    /// their defaults. The exact spacing matters, because the parsing test finds its values by
    /// plain text search.
    /// </summary>
    const string Level = """
    { "name": "Level_T", "targetMoney": 100,
      "road": { "points": [[0,0,0],[0,0,60],[0,0,120]], "width": 8 },
      "items": [
        { "kind": "Activator", "at": 0.2, "side": -1, "radius": 9, "width": 6 },
        { "kind": "Thief", "at": 0.3, "side": 5, "activated": true, "followSpeed": 6 },
        { "kind": "Thief", "at": 0.5, "side": -4 } ] }
    """;

    [Theory]
    [InlineData("\"followSpeed\": 6", "\"followSpeed\": -1", "items[1].followSpeed")]
    [InlineData("\"followSpeed\": 6", "\"followSpeed\": 25", "items[1].followSpeed")]
    [InlineData("\"radius\": 9", "\"radius\": 70", "items[0].radius")]
    [InlineData("\"width\": 6", "\"width\": -2", "items[0].width")]
    public void A_thief_or_alarm_with_a_bad_value_names_its_field(string find, string replace, string field)
    {
        // Each searched text occurs once in the level, so a single field goes bad. If the text no
        // longer matched, the level would stay valid and Throws would fail.
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Parse(Level.Replace(find, replace), "levels/t.json"));
        Assert.StartsWith("levels/t.json: " + field, e.Message);
    }

    [Fact]
    public void A_built_level_places_its_thieves_facing_the_car_and_its_alarm_across_the_road_as_the_file_says()
    {
        var level = LevelFiles.Parse(Level, "levels/t.json");
        using var log = new LogTap();
        var world = new World(seed: 2);
        try
        {
            world.Scenes.Define(level.Name, s => LevelScenes.Build(s, level, new GameSettings()));
            world.Scenes.LoadNow(level.Name);
            var road = world.Find<LevelManager>()!.m_roadSpline;

            // Sorting by Z restores the file's order, since the road runs along +Z and 0.3 comes
            // before 0.5.
            var thieves = world.FindAll<ThiefControl>().OrderBy(t => t.Object.Position.Z).ToList();
            Assert.Equal(2, thieves.Count);
            Assert.Equal((true, 6f), (thieves[0].m_activated, thieves[0].m_followSpeed));
            Assert.Equal((false, ThiefModels.DefaultFollowSpeed), (thieves[1].m_activated, thieves[1].m_followSpeed));
            var at = road.Evaluate(0.3f);
            Assert.Equal(at.Position + at.Right * 5, thieves[0].Object.Position, new Vec3Tolerance(1e-3f));
            // Facing back down the road, towards the oncoming car; free to leave its place.
            Assert.True(Vector3.Dot(thieves[0].Object.Forward, at.Forward) < -0.8f);
            Assert.Null(thieves[0].GetComponent<SplinePositioner>());
            Assert.Equal(TargetModels.BillHitLayer, thieves[0].Object.Layer);
            Assert.False(world.Physics.LayersInteract(MoneyModels.BillLayer, ThiefModels.TriggerLayer));

            var alarm = world.Find<PersonActivator>()!;
            Assert.Equal(9f, alarm.WaveRadius);
            Assert.Equal(road.Evaluate(0.2f).Position, alarm.Object.Position, new Vec3Tolerance(1e-3f));
            Assert.Equal(ThiefControl.ActivatorTag, alarm.Wave.Object.Tag);
            // The alarm object stays on the centre line. The file's side of -1 shows only in its
            // post, which stands at negative X.
            Assert.True(alarm.Object.Find("Alarm Post")!.LocalPosition.X < 0);
        }
        finally
        {
            world.Quit();
            world.Dispose();
        }
    }

    [Fact]
    public void A_player_who_never_shoots_is_robbed_by_the_thief_that_chases_from_the_start_of_the_second_level()
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Idle, Seed = 4, Level = 1, ContentDir = ShowcaseContent.Dir });
        var lines = new List<string>();
        session.LevelEndLine += lines.Add;
        // Stops at the first end line, or after 6000 frames (100 seconds of game time), so a level
        // that never ends fails at Single below instead of hanging.
        for (int i = 0; i < 6000 && lines.Count == 0; i++) session.Step(1 / 60f);

        var end = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("Level_2", end.GetProperty("scene").GetString());
        Assert.False(end.GetProperty("win").GetBoolean());
        Assert.Equal(0, end.GetProperty("ammo").GetInt32());
        Assert.Equal(10, end.GetProperty("steals").GetInt32()); // 100 taken 10 at a time
        var thieves = session.World.FindAll<ThiefControl>(includeInactive: true);
        // The one that robbed the player celebrated; those past the alarm the car never reached sleep on.
        Assert.Single(thieves, t => t.m_activated);
        Assert.All(thieves.Where(t => !t.m_activated), t => Assert.False(t.IsRunningAway));
    }
}
