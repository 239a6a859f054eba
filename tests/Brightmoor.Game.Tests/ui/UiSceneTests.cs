/*
 * Runs the screens from the start button to the playing level, and the loader and start screen on
 * their own in small worlds. The first two tests boot a whole GameSession and look at which
 * scenes, cameras and screens result. The others use LoaderWorld or StartWorld, which define just
 * the scenes they need. Loading and fading take frames, so tests step the world and check the
 * state in between. The counters for the static events are shared by the tests through the
 * constructor and Dispose, which subscribe and unsubscribe them.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>Presses a button the way a player does: down and up over its middle, through the input surface.</summary>
static class UiPress
{
    /// <summary>
    /// The press and the release each get a frame of their own, so the input code sees the pointer
    /// go down and then up. The button needs a RectBox on the same object, and the world moves on
    /// by two frames.
    /// </summary>
    public static void Tap(World world, Button button)
    {
        var (min, max) = button.GetComponent<RectBox>()!.ScreenRect;
        world.Input.PointerPosition = (min + max) / 2;
        world.Input.PointerDown = true;
        world.Step(1 / 60f);
        world.Input.PointerDown = false;
        world.Step(1 / 60f);
    }
}

public sealed class UiSceneTests : IDisposable
{
    readonly LogTap _log = new();
    int _doneLoading, _gameStart;
    void OnDoneLoading() => _doneLoading++;
    void OnGameStart() => _gameStart++;

    /// <summary>
    /// The test framework creates a new instance for each test, so both counters start at 0 every
    /// time.
    /// </summary>
    public UiSceneTests()
    {
        UILoader.OnUISceneDoneLoading += OnDoneLoading;
        GameStartUIController.OnGameStart += OnGameStart;
    }

    /// <summary>
    /// The events are static and outlive the test, so handlers left on them would keep this
    /// instance alive and be called by later tests.
    /// </summary>
    public void Dispose()
    {
        UILoader.OnUISceneDoneLoading -= OnDoneLoading;
        GameStartUIController.OnGameStart -= OnGameStart;
        _log.Dispose();
    }

    [Fact]
    public void The_game_opens_on_the_start_screen_and_its_button_brings_in_the_game_the_boot_and_one_level_start()
    {
        int loads = 0, starts = 0;
        void OnLoad() => loads++;
        void OnStart() => starts++;
        // The handlers are added before the session starts, so an event raised during start-up
        // would be counted too.
        GameManager.OnLevelLoad += OnLoad;
        GameManager.OnLevelStart += OnStart;
        try
        {
            using var s = GameSession.Start(new GameOptions { DataDir = "" });
            var w = s.World;
            // Five idle seconds give an unwanted automatic start time to show itself.
            w.RunSeconds(5);
            // Nothing of the game runs behind the start screen until its button is pressed.
            Assert.Equal(new[] { "Start_Scene" }, w.Scenes.Scenes.Select(sc => sc.Name));
            Assert.True(w.Find<GameStartUIController>()!.m_gameStartUIView!.UIModel!.StartButton.IsActiveAndEnabled);

            w.PressStart();
            w.RunSeconds(5);
            // The names are sorted first, so the check does not depend on the order in which the
            // scenes were loaded. Start_Scene is missing because the game replaced it.
            Assert.Equal(new[] { "Game_Loader", "Game_Scene", "Level_1", "UI_Scene" }, w.Scenes.Scenes.Select(sc => sc.Name).Order());
            Assert.Equal((1, 1), (loads, starts));
            Assert.True(w.Find<InGameUIController>()!.Model!.parentDisplay.ActiveSelf);
        }
        finally
        {
            GameManager.OnLevelLoad -= OnLoad;
            GameManager.OnLevelStart -= OnStart;
        }
    }

    [Fact]
    public void The_boot_brings_up_the_ui_scene_and_its_camera_is_stacked_once_over_the_main_camera()
    {
        using var s = GameSession.Start(new GameOptions { DataDir = "" });
        s.World.PressStart();
        s.World.RunSeconds(4);
        var w = s.World;
        Assert.True(w.Scenes.IsLoaded("Level_1"));

        var uiCam = w.Find<UICamera>()!;
        var camera = uiCam.GetComponent<Camera>()!;
        Assert.NotNull(uiCam.GetComponent<UIManager>());
        Assert.Equal("UI_Scene", uiCam.Object.Scene!.Name);
        var manager = CameraManager.instance;
        Assert.Same(camera, manager.UICamera);
        // The interface camera must be the last overlay, and the next check makes sure it was
        // added just once.
        Assert.Same(camera, manager.MainCam!.OverlayStack[^1]);
        Assert.Single(manager.MainCam.OverlayStack, c => c == camera);

        // Both screens draw into the one canvas; the level is playing, so only the in-game one shows.
        var inGame = w.Find<InGameUIController>()!;
        var postGame = w.Find<PostGameUIController>()!;
        Assert.Same(inGame._canvas, postGame._canvas);
        Assert.True(inGame.Model!.parentDisplay.ActiveSelf);
        Assert.False(postGame.Model!.parentDisplay.ActiveSelf);
        Assert.False(w.Find<UILoader>()!.IsUILoaded); // nothing asks it to load: the boot did
        Assert.False(w.Find<DebugLogUIDisplay>()!.m_logTxt.Object.ActiveSelf);
    }

    /// <summary>
    /// Makes a world where UI_Scene is defined but not loaded, with a loader in the active scene,
    /// and runs one frame before handing it over. The caller disposes the world.
    /// </summary>
    static World LoaderWorld(out UILoader loader, bool withScreenLoader = false)
    {
        var w = new World();
        w.Scenes.Define("UI_Scene", sc => sc.Create("Screens"));
        if (withScreenLoader)
        {
            var overlay = w.Scenes.ActiveScene!.Create("Screen Loader");
            // The CanvasGroup is attached while the initialiser runs, so it is in place before the
            // ScreenLoader joins the object.
            overlay.AddComponent(new ScreenLoader { m_canvasGroup = overlay.AddComponent<CanvasGroup>() });
        }
        loader = w.Scenes.ActiveScene!.Create("UI Loader").AddComponent<UILoader>();
        w.Step(1 / 60f);
        return w;
    }

    // The screen loader is always there in this game, so it cannot stand for the scene's arrival.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_ui_loads_the_scene_and_reports_in_the_frame_the_load_is_done(bool withScreenLoader)
    {
        using var w = LoaderWorld(out var loader, withScreenLoader);
        Assert.False(loader.IsUILoaded);
        loader.StartRoutine(loader.LoadUI());
        int frames = 0;
        // Until the scene is loaded the loader may report nothing. The limit of 20 frames turns a
        // load that never ends into a failure instead of an endless loop.
        while (!w.Scenes.IsLoaded("UI_Scene"))
        {
            Assert.False(loader.IsUILoaded);
            Assert.Equal(0, _doneLoading);
            w.Step(1 / 60f);
            frames++;
            Assert.True(frames < 20, "the scene never loaded");
        }
        // The load ends in the scene phase; the routine phase of the same frame reports it.
        Assert.True(loader.IsUILoaded);
        Assert.Equal(1, _doneLoading);
        // A few more frames show that the event is not raised again.
        w.Run(5);
        Assert.Equal(1, _doneLoading);
        Assert.Single(w.Scenes.Scenes, sc => sc.Name == "UI_Scene");
    }

    [Fact]
    public void Load_ui_with_the_scene_already_loaded_reports_at_once_and_loads_nothing()
    {
        using var w = LoaderWorld(out var loader);
        w.Scenes.LoadNow("UI_Scene");
        int scenes = w.Scenes.Scenes.Count;
        // No frame is stepped before the checks that follow: the routine runs at once as far as it
        // can, and with the scene already there it gets to its report.
        loader.StartRoutine(loader.LoadUI());
        Assert.True(loader.IsUILoaded);
        Assert.Equal(1, _doneLoading);
        w.Run(5);
        Assert.Equal(scenes, w.Scenes.Scenes.Count);
    }

    [Fact]
    public void A_second_ui_loader_removes_itself_and_leaves_the_first_one_loaded()
    {
        using var w = LoaderWorld(out var loader);
        loader.StartRoutine(loader.LoadUI());
        // Five frames are enough for the load to finish, so the second loader meets a first one
        // that is already done.
        w.Run(5);
        Assert.True(loader.IsUILoaded);
        var second = w.Scenes.ActiveScene!.Create("Second Loader").AddComponent<UILoader>();
        // The duplicate is gone after this frame, while the static instance and its loaded flag
        // still belong to the first loader.
        w.Step(1 / 60f);
        Assert.False(second.Object.IsAlive);
        Assert.Same(loader, UILoader.instance);
        Assert.True(loader.IsUILoaded);
        Assert.Contains("Another instance of UILoader is already exist! Destroying self...", _log.Of(LogKind.Warning));
    }

    /// <summary>
    /// Title is an empty scene to hold the start screen, and Game_Scene is defined so that the
    /// button has something to load.
    /// </summary>
    static World StartWorld(out GameStartUIController controller)
    {
        var w = new World();
        w.Scenes.Define("Title", sc => { });
        w.Scenes.Define("Game_Scene", sc => sc.Create("Game"));
        w.Scenes.LoadNow("Title");
        controller = StartScreen.Build(w.Scenes.ActiveScene!);
        w.Step(1 / 60f);
        return w;
    }

    [Fact]
    public void The_start_screen_shows_itself_and_its_button_replaces_every_scene_with_the_game_scene()
    {
        using var w = StartWorld(out var controller);
        var view = controller.m_gameStartUIView!;
        var model = view.UIModel!;
        Assert.Equal("Brightmoor.UI.GameStartUIView", view.Object.Name);
        Assert.True(model.parentDisplay.ActiveSelf);
        Assert.Equal(0f, model.blackScreen.Color.A);
        Assert.False(controller.m_gameStartClicked);

        w.Input.PointerPosition = Centre(model.StartButton);
        w.Input.PointerDown = true;
        w.Step(1 / 60f);
        w.Input.PointerDown = false;
        w.Step(1 / 60f);
        // The screen goes dark first, then is hidden and the game loaded.
        Assert.True(model.parentDisplay.ActiveSelf);
        w.RunSeconds(GameStartUIController.PlayFade * 0.5f);
        // Halfway through the fade the alpha should be near 0.5; the wide range leaves room for
        // frame timing.
        Assert.InRange(model.blackScreen.Color.A, 0.3f, 0.7f);
        // The extra 0.05 seconds, about three frames, carries the run past the end of the fade.
        w.RunSeconds(GameStartUIController.PlayFade * 0.5f + 0.05f);
        Assert.False(model.parentDisplay.ActiveSelf);
        w.Run(10);
        // Title must be gone as well, which shows that the load replaces scenes and does not add
        // to them.
        Assert.Equal(new[] { "Game_Scene" }, w.Scenes.Scenes.Where(sc => sc.IsLoaded).Select(sc => sc.Name));
        Assert.Equal(0, _gameStart); // the button does not announce the start; only LoadGame does
    }

    [Fact]
    public void Load_game_hides_the_start_screen_then_announces_the_start()
    {
        using var w = StartWorld(out var controller);
        // Starts as true, so the test fails if the probe is never called. The probe reads the
        // screen while the event is being raised, which proves that hiding comes first.
        bool shownAtRaise = true;
        void Probe() => shownAtRaise = controller.Model!.parentDisplay.ActiveSelf;
        GameStartUIController.OnGameStart += Probe;
        try { controller.LoadGame(); }
        finally { GameStartUIController.OnGameStart -= Probe; }
        Assert.Equal(1, _gameStart);
        Assert.False(shownAtRaise);
        w.Run(10);
        // LoadGame leaves the scenes alone; even after ten frames Title is still loaded.
        Assert.True(w.Scenes.IsLoaded("Title"));
    }

    static System.Numerics.Vector2 Centre(Button b)
    {
        var (min, max) = b.GetComponent<RectBox>()!.ScreenRect;
        return (min + max) / 2;
    }
}
