/*
 * Drives the game's level flow in a simulated world and checks it through what a fixture records:
 * named events, a journal of life-cycle steps, the loaded scenes and the stored level index.
 * Typical tests boot, run until the "start" event, raise a static UI or player event as the game's
 * screens would, and run to "start" again. Level indices count from 0 while scene names count from
 * 1, so index 1 is Level_2. Anything asserted straight after a raise, with no world step between,
 * must have happened inside that raise.
 */
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// Reads the time that follows the first '@' of an event. Without an '@', IndexOf gives -1 and
    /// the whole text is parsed, so a plain event such as "gameDone" throws. The invariant culture
    /// keeps '.' as the decimal point on machines set to other languages.
    /// </summary>
    static float At(string e) => float.Parse(e[(e.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void First_run_plays_level_0_and_starts_it_delay_plus_fade_after_preparation_with_never_two_copies()
    {
        using var f = new FlowFixture(levels: 2);
        f.Boot();
        int maxCopies = 0;
        // 240 steps of 1/60 s are 4 s of play. The copies are counted after each step, because a
        // second copy that came and went would not show in a count taken at the end.
        for (int i = 0; i < 240; i++)
        {
            f.World.Step(1 / 60f);
            maxCopies = Math.Max(maxCopies, f.CountLoaded("Level_1"));
        }
        Assert.Equal(1, maxCopies);
        Assert.Equal("Level_1", f.ActiveLevel);
        var loadEnd = f.Events.Single(e => e.StartsWith("loadEnd"));
        var start = f.Events.Single(e => e.StartsWith("start"));
        // The start is due 1.3 s after the load ends. The range runs from 1.299 to about 1.342 s:
        // 1 ms below for float rounding, and two and a half frames above because events can fall
        // only on whole steps.
        Assert.InRange(At(start) - At(loadEnd), 1.3f - 1e-3f, 1.3f + 2.5f / 60f);
        Assert.Equal(1, f.Events.Count(e => e == "gameDone"));
        Assert.Equal(ScreenLoader.LoadState.Clear, ScreenLoader.Instance!.currentLoadState);
        // The boot's second request for the level (first frame and game-loaded) is joined, not doubled.
        Assert.Single(f.Events, e => e.StartsWith("load "));
    }

    [Fact]
    public void Next_level_from_the_last_wraps_to_the_first_and_stores_it()
    {
        using var f = new FlowFixture(levels: 5, storedIndex: 4);
        f.Boot();
        f.RunUntil("start");
        Assert.Equal("Level_5", f.ActiveLevel);
        // Index 4 is the last of five levels, so the next one is 5, which wraps to 0. The store is
        // read before the world steps again.
        PostGameUIController.RaiseNextLevel();
        Assert.Equal(0, f.StoredIndex); // stored inside the raise
        f.RunUntil("start");
        Assert.Equal("Level_1", f.ActiveLevel);
        Assert.Equal(0, f.CountLoaded("Level_5"));
        Assert.Equal(1, f.CountLoaded("Level_1"));
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_never_writes_the_store()
    {
        using var f = new FlowFixture(levels: 3, storedIndex: 1);
        f.Boot();
        f.RunUntil("start");
        // The index is 1 both before and after a restart, so its value alone could not reveal a
        // rewrite. The file's write time can.
        var before = File.GetLastWriteTimeUtc(f.StorePath);
        var firstManager = f.World.Find<LevelManager>();
        PostGameUIController.RaiseLevelRestart();
        f.RunUntil("start");
        Assert.Equal("Level_2", f.ActiveLevel);
        Assert.Equal(1, f.CountLoaded("Level_2"));
        // The reloaded scene has the same name as the old one. The dead first manager proves that
        // the level was really replaced and not kept.
        Assert.False(firstManager.Exists());
        Assert.Equal(before, File.GetLastWriteTimeUtc(f.StorePath));
        Assert.Equal(1, f.StoredIndex);
    }

    [Theory]
    [InlineData(true, 2, 2)]   // a win keeps the next level at once: quitting at the post-game screen loses nothing
    [InlineData(false, 1, 1)]
    public void A_won_level_stores_the_next_index_at_the_win_and_a_restart_after_it_keeps_it(bool win, int storedAtEnd, int storedAfterRestart)
    {
        using var f = new FlowFixture(levels: 3, storedIndex: 1);
        f.Boot();
        f.RunUntil("start");
        PlayerManager.RaiseLevelFinish(win);
        // A second store opened on the same path, with no step since the raise, shows that the
        // index has already reached the file. From index 1 a win gives 2 and a loss leaves 1.
        Assert.Equal(storedAtEnd, new Brightmoor.Platform.Storage.KeyValueStore(f.StorePath).GetInt(GameManager.CurrentLevelKey));
        PostGameUIController.RaiseLevelRestart();
        f.RunUntil("start");
        // The restart replays the level that was just played, index 1, even when the win has
        // already moved the stored index on to 2.
        Assert.Equal("Level_2", f.ActiveLevel);
        Assert.Equal(storedAfterRestart, f.StoredIndex);
    }

    [Fact]
    public void An_override_ignores_the_stored_index_but_advancing_still_stores()
    {
        using var f = new FlowFixture(levels: 4, storedIndex: 3, overrideIndex: 1);
        f.Boot();
        f.RunUntil("start");
        Assert.Equal("Level_2", f.ActiveLevel);
        PostGameUIController.RaiseNextLevel();
        // Advancing counts from the level in play: override 1 gives 2. Counting from the stored 3
        // would have wrapped to 0 in a list of four.
        Assert.Equal(2, f.StoredIndex);
    }

    [Fact]
    public void A_stored_index_beyond_the_list_wraps_into_it_with_a_warning()
    {
        // 7 wraps to 7 mod 2 = 1, which is Level_2.
        using var f = new FlowFixture(levels: 2, storedIndex: 7);
        f.Boot();
        f.RunUntil("start");
        Assert.Equal("Level_2", f.ActiveLevel);
        Assert.Contains(f.Log.Of(LogKind.Warning), m => m.Contains("Level index 7"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_end_carries_the_finish_flag(bool win)
    {
        using var f = new FlowFixture();
        f.Boot();
        f.RunUntil("start");
        PlayerManager.RaiseLevelFinish(win);
        // The end must be the newest event as soon as the raise returns. A bool formats as "True"
        // or "False", so a win reads "end True".
        Assert.Equal($"end {win}", f.Events[^1]);
    }

    [Fact]
    public void Without_the_game_loader_the_level_load_is_announced_one_frame_after_the_request_and_nothing_loads()
    {
        using var f = new FlowFixture(fromGameLoader: false);
        f.World.Scenes.LoadNow("Game_Loader");
        f.World.Scenes.LoadNow("Level_1"); // the level is already part of the loaded scenes
        var manager = f.World.CreateObject("gm").AddComponent(new GameManager { m_fromGameLoader = false, m_gameSettings = f.Settings });
        f.World.Step(1 / 60f); // first frame: requests the load
        // The frame of the request is kept so that the announcement can be placed exactly one
        // frame later.
        int requested = f.World.Time.Frame;
        Assert.DoesNotContain(f.Events, e => e.StartsWith("load "));
        f.World.Step(1 / 60f);
        Assert.Single(f.Events, e => e.StartsWith("load "));
        Assert.Equal(requested + 1, f.World.Time.Frame);
        // The two scenes loaded by hand are still the whole set, so the request was announced
        // without loading another copy. "Untitled" is left out of the count.
        Assert.Equal(2, f.World.Scenes.Scenes.Count(s => s.Name != "Untitled"));
        Assert.Equal(60, f.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Boot_restart_and_next_level_keep_their_order_and_a_level_starts_its_frames_after_the_load_is_announced()
    {
        using var f = new FlowFixture(levels: 2);
        f.Boot();
        f.RunUntil("start");
        // The game manager's first frame comes after the boot load has announced itself; its request joins that load.
        Assert.Equal(new[] { "game.create@0", "game.enable@0", "gameDoneLoading@0", "game.first@1",
                "level.create@3", "level.enable@3", "levelLoad@3", "levelLoadEnd@3", "level.first@4", "levelStart@81" },
            f.JournalFrom("game.create"));
        // Restart and next level are run one after the other and must leave the same journal,
        // whether the scene that comes in is the old one or a new one.
        PostGameUIController.RaiseLevelRestart();
        f.RunUntil("start");
        // The numbers are frames counted from the first entry. The level starts 81 - 3 = 78 frames
        // after the load ends, which is 1.3 s at 60 frames a second.
        var change = new[] { "level.disable@0", "level.create@3", "level.enable@3", "levelLoad@3", "levelLoadEnd@3", "level.first@4", "levelStart@81" };
        Assert.Equal(change, f.JournalFrom("level.disable"));
        PostGameUIController.RaiseNextLevel();
        f.RunUntil("start");
        Assert.Equal(change, f.JournalFrom("level.disable"));
        Assert.Equal("Level_2", f.ActiveLevel);
    }

    [Fact]
    public void A_second_game_manager_loaded_during_play_goes_before_its_first_frame_and_the_level_stays()
    {
        using var f = new FlowFixture(levels: 2);
        // The extra manager is fully set up, with levels and settings of its own, so it could run
        // a flow if it were allowed to live.
        f.World.Scenes.Define("Extra", sc => sc.Create("Another Manager").AddComponent(new GameManager
        {
            m_fromGameLoader = true, m_levelNames = new() { "Level_1", "Level_2" }, m_gameSettings = f.Settings,
        }));
        f.Boot();
        f.RunUntil("start");
        var level = f.World.Find<LevelManager>();
        f.World.Scenes.LoadAdditive("Extra");
        // Two seconds are longer than a whole level change with its 1.3 s wait, so a reload begun
        // by the second manager would show in the checks below.
        f.World.RunSeconds(2f);
        Assert.Contains(f.Log.Of(LogKind.Warning), m => m.StartsWith("Another instance of GameManager"));
        Assert.Null(f.World.Scenes.GetSceneByName("Extra")!.Find("Another Manager"));
        Assert.True(level.Exists());
        Assert.Equal(1, f.CountLoaded("Level_1"));
    }
}
