/*
 * Follows a failing level build through three layers. The first test has a scene's builder throw
 * and checks that the load operation ends with the error and leaves neither scene nor objects. The
 * theory raises real exceptions and checks the words GameContent.BuildFailed makes of them. The
 * last test runs the whole level flow with a broken first level and checks that play starts at the
 * second and keeps passing over the first.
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
            SceneObject? half = null;
            // The builder creates an object before it throws, and the captured reference lets the
            // test ask afterwards whether that object is still alive.
            world.Scenes.Define("Broken", sc => { half = sc.Create("Half built"); throw new InvalidOperationException("index out of range"); });
            var op = world.Scenes.LoadAdditive("Broken");
            // The load advances as the world steps. The limit of five steps turns a load that
            // never ends into a failed assertion, not a hang.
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
            // Taken from a length because the compiler refuses a division by a constant zero.
            int zero = none.Length;
            // Each case lets the runtime raise the exception itself. "index" and "range" raise
            // different types, from an array and a List, yet must give the same words.
            switch (fault)
            {
                case "null": _ = ((string?)null)!.Length; break;
                case "index": _ = none[1]; break;
                case "range": _ = new List<int>()[0]; break;
                case "key": _ = new Dictionary<string, int>()["Level_9"]; break;
                case "empty": _ = none.First(); break;
                case "zero": _ = 1 / zero; break;
                // A message of the game's own is passed on, but its full stop must go, since the
                // text ends up inside brackets.
                default: throw new ArgumentException("the end square does not fit the road.");
            }
            // Reached only if a case threw nothing. The filter below lets this one pass, so the
            // test fails with it.
            throw new InvalidOperationException("no fault");
        }
        catch (Exception e) when (e.Message != "no fault") { thrown = e; }

        var failed = Brightmoor.Game.Content.GameContent.BuildFailed("levels/level_07.json", thrown);
        Assert.Equal($"levels/level_07.json: the level could not be built ({words})", failed.Message);
        Assert.Same(thrown, failed.InnerException);
    }

    [Fact]
    public void A_level_whose_build_throws_is_skipped_naming_its_file_and_the_next_level_starts()
    {
        using var f = new FlowFixture(levels: 3);
        f.World.Scenes.Define("Level_1", sc =>
        {
            sc.Create("Half built");
            throw new GameDataException("levels/level_01.json: the level could not be built (IndexOutOfRangeException)");
        });
        f.Boot();
        f.RunUntil("start");
        // Thirteen characters are exactly "start Level_2", and the cut drops whatever the event
        // holds after the name.
        Assert.Equal("start Level_2", f.Events.Last(e => e.StartsWith("start"))[..13]);
        Assert.Equal(0, f.CountLoaded("Level_1"));
        Assert.Contains(f.Log.Of(LogKind.Error), m => m.Contains("level_01.json") && m.Contains("skipped"));
        Assert.DoesNotContain(f.Events, e => e.StartsWith("load Level_1"));

        // The run goes on over the levels that remain, and comes round to the first of them again.
        PostGameUIController.RaiseNextLevel();
        f.RunUntil("start");
        Assert.StartsWith("start Level_3", f.Events.Last());
        PostGameUIController.RaiseNextLevel();
        f.RunUntil("start");
        Assert.StartsWith("start Level_2", f.Events.Last());
    }
}
