/*
 * Follows a failed level build from the scene manager up to the flow of the game. The first test
 * breaks a scene in a bare world, the second checks how GameContent.BuildFailed words each kind of
 * exception, and the last two redefine one level of a FlowFixture so that its build throws. Those
 * two then boot, run to each start event and raise the next level, reading the events, the log and
 * the saved index as they go.
 */
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

/// <summary>A level scene whose build throws is a failed load: never loaded, reported with its file, and skipped.</summary>
public class FailedLoadTests
{
    [Fact]
    public void A_scene_whose_build_throws_is_not_loaded_and_its_objects_are_gone()
    {
        using var log = new LogTap();
        var world = new World(1, new Brightmoor.Platform.Storage.KeyValueStore());
        try
        {
            // Kept outside the build so the object can still be examined once the load has failed.
            SceneObject? half = null;
            world.Scenes.Define("Broken", sc => { half = sc.Create("Half built"); throw new InvalidOperationException("index out of range"); });
            var op = world.Scenes.LoadAdditive("Broken");
            // The load moves on only as the world steps. The limit of five makes a load that hangs
            // fail the next assert instead of looping for ever.
            for (int i = 0; i < 5 && !op.IsDone; i++) world.Step(1 / 60f);
            Assert.True(op.IsDone);
            Assert.Equal("index out of range", op.Error);
            Assert.Null(world.Scenes.GetSceneByName("Broken"));
            Assert.False(half!.IsAlive);
            Assert.NotEqual("Broken", world.Scenes.ActiveScene?.Name);
        }
        finally { world.Dispose(); }
    }

    [Theory]
    [InlineData("null", "something it needs is missing")]
    [InlineData("index", "it counts on a part that is not there")]
    [InlineData("range", "it counts on a part that is not there")]
    [InlineData("key", "it names something the game does not know")]
    [InlineData("empty", "a list it needs is empty")]
    [InlineData("zero", "its numbers lead to a calculation that cannot be done")]
    [InlineData("own", "the end square does not fit the road")]
    public void A_level_that_cannot_be_built_is_told_in_words_with_its_file(string fault, string words)
    {
        Exception thrown;
        try
        {
            int[] none = [];
            // The compiler rejects a literal 1 / 0, so the zero is taken from the length of the
            // empty array.
            int zero = none.Length;
            // Each case raises a real runtime exception. The range case gives an
            // ArgumentOutOfRangeException, which is also an ArgumentException like the default
            // case, yet the two expect different words: a fixed phrase for the first, the
            // exception's own message for the second.
            switch (fault)
            {
                case "null": _ = ((string?)null)!.Length; break;
                case "index": _ = none[1]; break;
                case "range": _ = new List<int>()[0]; break;
                case "key": _ = new Dictionary<string, int>()["Level_9"]; break;
                case "empty": _ = none.First(); break;
                case "zero": _ = 1 / zero; break;
                default: throw new ArgumentException("the end square does not fit the road.");
            }
            // Reached only if a case did not throw. The filter below lets this one through, so the
            // test fails instead of checking the wrong exception.
            throw new InvalidOperationException("no fault");
        }
        catch (Exception e) when (e.Message != "no fault") { thrown = e; }

        var failed = Brightmoor.Game.Content.GameContent.BuildFailed("levels/level_07.json", thrown);
        // The words sit inside brackets, so the full stop that ends the default case's message
        // must be gone.
        Assert.Equal($"levels/level_07.json: the level could not be built ({words})", failed.Message);
        // The cause stays attached to the reworded exception.
        Assert.Same(thrown, failed.InnerException);
    }

    [Fact]
    public void A_level_whose_build_throws_is_skipped_naming_its_file_and_the_next_level_starts()
    {
        using var f = new FlowFixture(levels: 3);
        // Defined before the boot so that the first load meets it. It creates an object before
        // throwing, which leaves a half-built scene to be dropped.
        f.World.Scenes.Define("Level_1", sc =>
        {
            sc.Create("Half built");
            throw new GameDataException("levels/level_01.json: the level could not be built (IndexOutOfRangeException)");
        });
        f.Boot();
        f.RunUntil("start");
        // The first 13 characters are exactly "start Level_2"; whatever the event adds after the
        // name is ignored.
        Assert.Equal("start Level_2", f.Events.Last(e => e.StartsWith("start"))[..13]);
        Assert.Equal(0, f.CountLoaded("Level_1"));
        // One error line: the skip's, naming the file; the scene manager keeps its own to the debug log.
        var error = Assert.Single(f.Log.Of(LogKind.Error));
        Assert.Equal("levels/level_01.json: the level could not be built (IndexOutOfRangeException) — this level is skipped.", error);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("load Level_1"));

        // The run goes on over the levels that remain, and comes round to the first of them again.
        PostGameUIController.RaiseNextLevel();
        // With Level_1 out, the order is Level_2, Level_3, then Level_2 again.
        f.RunUntil("start");
        Assert.StartsWith("start Level_3", f.Events.Last());
        PostGameUIController.RaiseNextLevel();
        f.RunUntil("start");
        Assert.StartsWith("start Level_2", f.Events.Last());
    }

    [Fact]
    public void A_level_whose_build_throws_keeps_its_place_and_the_saved_index_moves_to_the_level_played()
    {
        // Indexes count from zero and names from one, so a stored index of 1 means Level_2, the
        // level made to fail.
        using var f = new FlowFixture(levels: 3, storedIndex: 1);
        f.World.Scenes.Define("Level_2", sc => throw new GameDataException("levels/level_02.json: the level could not be built (a list it needs is empty)"));
        var gm = () => f.World.Find<GameManager>()!;
        f.Boot();
        f.RunUntil("start");
        // The saved index pointed at the level that failed: the next one is played, and saved.
        Assert.StartsWith("start Level_3", f.Events.Last());
        // Index 2 is Level_3: the failed level still counts, and the running game and the saved
        // value agree.
        Assert.Equal((2, 2), (gm().CurrentLevelIndex, f.StoredIndex));

        PostGameUIController.RaiseNextLevel();
        f.RunUntil("start");
        Assert.StartsWith("start Level_1", f.Events.Last());
        Assert.Equal((0, 0), (gm().CurrentLevelIndex, f.StoredIndex));

        // Its place comes round again: it is passed over without another try, and the level after it keeps its number.
        PostGameUIController.RaiseNextLevel();
        // Checked before the world runs on: raising the next level saves the new index at once,
        // and it goes from 0 to 2, past the failed level at 1.
        Assert.Equal(2, f.StoredIndex);
        f.RunUntil("start");
        Assert.StartsWith("start Level_3", f.Events.Last());
        Assert.Equal(2, gm().CurrentLevelIndex);
        // Still one error after the second time round, so passing over the level again logs none.
        Assert.Single(f.Log.Of(LogKind.Error));
    }
}
