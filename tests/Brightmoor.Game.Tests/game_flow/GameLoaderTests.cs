/*
 * Checks how the boot loader loads, unloads and reloads scenes and reports progress. The
 * constructor loads the Game_Loader scene and finds its GameLoader, on which the tests start the
 * static scene routines. Completion callbacks note the frame or the active scene, and the fixture
 * counts loaded copies of a scene. Time moves only when a test steps the world, so what happens
 * within a single call can be told from what needs a frame.
 */
namespace Brightmoor.Game.Tests;

public class GameLoaderTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly GameLoader _loader;
    public GameLoaderTests()
    {
        _f.World.Scenes.LoadNow("Game_Loader");
        _loader = _f.World.Find<GameLoader>()!;
    }
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_a_loaded_scene_and_unloading_a_missing_one_complete_in_the_same_frame()
    {
        _f.World.Scenes.LoadNow("Level_1");
        // The -1 stands for a callback that never ran; no frame has that number here.
        int frame = _f.World.Time.Frame, loaded = -1, unloaded = -1;
        // No step follows, so the routine must reach its callback inside StartRoutine, without a
        // single wait.
        _loader.StartRoutine(GameLoader.LoadScene("Level_1", null, () => loaded = _f.World.Time.Frame));
        _loader.StartRoutine(GameLoader.UnloadScene("Level_2", () => unloaded = _f.World.Time.Frame));
        Assert.Equal(frame, loaded);
        Assert.Equal(frame, unloaded);
        Assert.Equal(1, _f.CountLoaded("Level_1"));
    }

    [Fact]
    public void Reload_never_holds_two_copies_and_makes_the_scene_active_before_its_completion()
    {
        _f.World.Scenes.LoadNow("Level_1");
        // Kept to show afterwards that the scene was really replaced: its old manager must be
        // dead.
        var old = _f.World.Find<LevelManager>()!;
        string? activeAtCompletion = null;
        var r = _loader.StartRoutine(GameLoader.ReloadScene("Level_1", null, () => activeAtCompletion = _f.World.Scenes.ActiveScene!.Name, true));
        // a second request for the same scene while the first is under way
        _loader.StartRoutine(GameLoader.LoadScene("Level_1"));
        int maxCopies = 0;
        // Counts the copies after every frame, since a second copy might exist only briefly and be
        // gone by the end.
        while (!r.IsDone) { _f.World.Step(1 / 60f); maxCopies = Math.Max(maxCopies, _f.CountLoaded("Level_1")); }
        // Gives the second request time to finish, so that a copy it loaded late would still be
        // counted.
        _f.World.Run(5);
        Assert.Equal(1, maxCopies);
        Assert.Equal(1, _f.CountLoaded("Level_1"));
        Assert.Equal("Level_1", activeAtCompletion);
        Assert.False(old.IsAlive);
    }

    [Fact]
    public void Checking_for_the_boot_scene_brings_it_back_before_the_next_frame_and_never_twice()
    {
        GameLoader.CheckGameLoader(); // loaded: nothing happens
        Assert.Equal(1, _f.CountLoaded(GameLoader.gameLoaderSceneName));
        _f.World.Scenes.Unload(GameLoader.gameLoaderSceneName);
        _f.World.Step(1 / 60f);
        Assert.False(_f.World.Scenes.IsLoaded(GameLoader.gameLoaderSceneName));
        GameLoader.CheckGameLoader();
        // The second call comes before any frame has passed, so it must notice the load already
        // requested; otherwise two copies would appear.
        GameLoader.CheckGameLoader();
        _f.World.Step(1 / 60f);
        Assert.True(_f.World.Scenes.IsLoaded(GameLoader.gameLoaderSceneName));
        Assert.Equal(1, _f.CountLoaded(GameLoader.gameLoaderSceneName));
        Assert.NotNull(_f.World.Find<GameLoader>());
    }

    [Fact]
    public void Boot_reports_progress_then_exactly_one_done_after_a_final_full_update()
    {
        var updates = new List<float>();
        var order = new List<string>();
        // Updates go into both lists: one keeps the values, the other the order relative to the
        // done event.
        Action<float> onUpdate = p => { updates.Add(p); order.Add("update"); };
        Action onDone = () => order.Add("done");
        GameLoader.OnLoadingUpdate += onUpdate;
        GameLoader.OnGameDoneLoading += onDone;
        try
        {
            _f.World.RunSeconds(2f);
            Assert.Equal(1, order.Count(o => o == "done"));
            // Together with the count of one, this shows that no progress update follows the
            // announcement.
            Assert.Equal("done", order[^1]);
            Assert.Equal(1.0f, updates[^1]);
            Assert.True(updates.Count >= 2);
            Assert.True(_f.World.Scenes.IsLoaded("Game_Scene"));
            Assert.True(_f.World.Scenes.IsLoaded("UI_Scene")); // the other listed scenes come up before the announcement
            Assert.True(ScreenLoader.Instance!.m_loadingScreenItems[(int)ScreenLoader.LoadingScreen.TallowickLogo].Object.ActiveSelf);
        }
        finally
        {
            // Both events are static, so handlers left on would go on receiving calls from later
            // tests.
            GameLoader.OnLoadingUpdate -= onUpdate;
            GameLoader.OnGameDoneLoading -= onDone;
        }
    }
}
