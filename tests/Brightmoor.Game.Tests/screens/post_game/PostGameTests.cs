/*
 * Checks what the player sees once a level ends: the defeat and victory splashes, the timed money
 * tally, and the next, restart and levels buttons. PostGameFixture boots a two-level game and
 * steps it until the first level starts. A test then usually sets amounts with Score, ends the
 * level with Finish, and steps the world while reading the screen's model. The score record and
 * the events are static and outlive a world, so the fixture clears the record when it is made and
 * takes its handlers off the events in Dispose.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Storage;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using UpgradeableType = Upgradeable.UpgradeableType;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The real boot and user-interface scenes over a game manager with two tiny levels (a level manager
/// and its lights; houses when asked), booted until the first level plays. The level end is raised
/// where the player manager raises it, so it reaches the screen through the game manager.
/// </summary>
sealed class PostGameFixture : IDisposable
{
    public readonly World World = new(1, new KeyValueStore());
    public readonly LogTap Log = new();
    public readonly GameSettings Settings = new();
    /// <summary>
    /// Holds one line per button event, written inside the handler. It therefore shows the state of
    /// the screen at the moment of the announcement, not after the press is over.
    /// </summary>
    public readonly List<string> Raised = new();
    int _starts;

    public PostGameFixture(bool houses = false)
    {
        // The score record lives for a run: each fixture is a new run.
        EndSceneStackMaker.ScoreCounterInstance = null;
        Settings.skyBoxSettings.dayNightGradient = new ColorGradient((0, Rgba.White), (1, Rgba.Black));
        Settings.skyBoxSettings.lightGradient = new ColorGradient((0, Rgba.White), (1, Rgba.Black));
        // Define only registers how a scene is built. Loading Game_Loader below sets the boot
        // going, and the scene names given here have to match the names the boot scene and the
        // game manager are told to use.
        World.Scenes.Define("Game_Loader", sc => BootScene.Build(sc, "Game_Scene", "UI_Scene"));
        World.Scenes.Define("UI_Scene", UiScene.Build);
        World.Scenes.Define("Game_Scene", sc => sc.Create("Game Manager").AddComponent(new GameManager
        {
            m_fromGameLoader = true,
            m_levelNames = new List<string> { "Level_1", "Level_2" },
            m_gameSettings = Settings,
        }));
        foreach (var name in new[] { "Level_1", "Level_2" })
            World.Scenes.Define(name, sc =>
            {
                var root = sc.Create("Level");
                var lights = new SceneObject("Lights", root).AddComponent<LightsManager>();
                root.AddComponent(new LevelManager { m_lightsManager = lights });
            });
        // Subscribed before the load, so that the first level's start is counted. RunUntilStarted
        // would otherwise wait for a start that had already passed.
        GameManager.OnLevelStart += OnStart;
        PostGameUIController.OnNextLevel += OnNext;
        PostGameUIController.OnLevelRestart += OnRestart;
        World.Scenes.LoadSingle("Game_Loader");
        // If the boot fails, the caller's using never receives the object, so the constructor has
        // to clean up itself. Otherwise the static events would keep this fixture's handlers and
        // call them during later tests.
        try { RunUntilStarted(); }
        catch { Dispose(); throw; }
        Controller = World.Find<PostGameUIController>()!;
        // A house kind among the level's targets (added after the level's preparation, which would set it up).
        if (houses) World.Find<LevelManager>()!.upgradeables.Add(new UpgradeableHouse { UpgradeType = UpgradeableType.House });
    }

    public PostGameUIController Controller { get; }
    public PostGameUIView View => Controller.m_postGameUIView!;
    public PostGameUIModel Model => View.UIModel!;
    public bool Shown => Model.parentDisplay.ActiveSelf;
    public int Starts => _starts;

    void OnStart() => _starts++;
    void OnNext() => Raised.Add("next shown=" + Shown + " splash=" + (Model.SuccessSplashScreen.ActiveSelf || Model.FailSplashScreen.ActiveSelf));
    void OnRestart() => Raised.Add("restart shown=" + Shown + " splash=" + (Model.SuccessSplashScreen.ActiveSelf || Model.FailSplashScreen.ActiveSelf));

    /// <summary>
    /// Steps until one more start is counted than on entry, for at most 600 frames, which is 10
    /// seconds of game time. Call it before the awaited level has started: a start that came
    /// earlier is not counted, and the wait would end in a failed assertion.
    /// </summary>
    public void RunUntilStarted()
    {
        int before = _starts;
        for (int i = 0; i < 600 && _starts == before; i++) World.Step(1 / 60f);
        Assert.True(_starts > before, "the level never started");
    }

    /// <summary>
    /// Fills the shared record in place, creating it on the first call of a run. A second call
    /// overwrites the same object with new running totals, as when a later level adds to it; the
    /// values are not summed here.
    /// </summary>
    public static ScoreCounter Score(int person, int car, int house, int start, int final)
    {
        var s = EndSceneStackMaker.ScoreCounterInstance ??= new ScoreCounter();
        s.ItemValues[0] = person; s.ItemValues[1] = car; s.ItemValues[2] = house;
        s.StartAmmo = start; s.FinalMoney = final;
        return s;
    }

    /// <summary>
    /// Raises the player manager's static event by name, so no player has to exist in the tiny
    /// levels. The handlers run before this returns, and tests read the screen straight afterwards
    /// without a step.
    /// </summary>
    public static void Finish(bool win) => Channel.Raise(typeof(PlayerManager), nameof(PlayerManager.OnLevelFinish), win);

    public void Dispose()
    {
        // The handlers come off first, so nothing raised while the world quits can reach them and
        // read a screen that is being torn down.
        GameManager.OnLevelStart -= OnStart;
        PostGameUIController.OnNextLevel -= OnNext;
        PostGameUIController.OnLevelRestart -= OnRestart;
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class PostGameTests
{
    /// <summary>
    /// One frame at 60 frames a second, so a count of steps turns into time: 30 steps are half a
    /// second and 300 are five.
    /// </summary>
    const float Dt = 1 / 60f;

    [Fact]
    public void A_defeat_shows_only_the_defeat_splash_and_counts_nothing()
    {
        // Houses and non-zero amounts are set up on purpose. If a defeat did start a tally, it
        // would have something to write over the marker texts and a third row to show.
        using var f = new PostGameFixture(houses: true);
        PostGameFixture.Score(10, 20, 30, 40, 50);
        foreach (var t in f.Model.UpgradeCountTexts) t.Text = "untouched";
        f.Model.TotalCountText.Text = "untouched";

        PostGameFixture.Finish(false);
        Assert.True(f.Shown);
        Assert.True(f.Model.FailSplashScreen.ActiveSelf);
        Assert.False(f.Model.SuccessSplashScreen.ActiveSelf);
        Assert.False(f.World.Find<InGameUIController>()!.Model!.parentDisplay.ActiveSelf);
        // Six seconds is longer than the slowest victory tally, whose button shows at about 4.8 s,
        // so a tally started by mistake would have left its mark by now.
        f.World.RunSeconds(6);
        Assert.All(f.Model.UpgradeCountTexts, t => Assert.Equal("untouched", t.Text));
        Assert.Equal("untouched", f.Model.TotalCountText.Text);
        Assert.False(f.Model.UpgradeGroupElements[2].ActiveSelf);
        Assert.False(f.Model.NextLevelButton.Object.ActiveSelf);
        Assert.DoesNotContain("incolude houses", f.Log.Of(LogKind.Debug));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_divider_follows_the_last_row_shown_with_no_blank_row_between(bool houses)
    {
        using var f = new PostGameFixture(houses);
        PostGameFixture.Score(120, 260, 480, 300, 1200);
        PostGameFixture.Finish(true);
        f.World.RunSeconds(6);

        // The third row shows only with houses, so the last visible row is index 2 with them and
        // index 1 without.
        var last = f.Model.UpgradeGroupElements[houses ? 2 : 1].GetComponent<RectBox>()!.CanvasRect;
        var card = f.Model.SuccessSplashScreen.Find("Card")!;
        var divider = card.Find("Divider")!.GetComponent<RectBox>()!.CanvasRect;
        // Y grows upwards here: the row's lower edge is min.Y and the divider's upper edge is
        // max.Y, so their difference is the gap between the two.
        float rowHeight = last.max.Y - last.min.Y;
        // Some space under the last row, far short of room for another.
        Assert.InRange(last.min.Y - divider.max.Y, 1f, rowHeight / 2);
    }

    // Default settings: the total counts from 0.9 s (2.2 s with houses) and the button shows at 3.5 s (4.8 s).
    [Theory]
    [InlineData(false, 0.9f, 3.5f)]
    [InlineData(true, 2.2f, 4.8f)]
    public void A_victory_tallies_each_kind_then_the_total_then_shows_the_next_level_button(bool houses, float totalCounts, float buttonShown)
    {
        using var f = new PostGameFixture(houses);
        PostGameFixture.Score(120, 260, 480, 300, 1200);
        PostGameFixture.Finish(true);
        // No frame has run since Finish, so these checks cover what the event itself sets up: the
        // right splash, the house row, and counts put back to zero.
        Assert.True(f.Model.SuccessSplashScreen.ActiveSelf);
        Assert.False(f.Model.FailSplashScreen.ActiveSelf);
        Assert.Equal(houses, f.Model.UpgradeGroupElements[2].ActiveSelf);
        Assert.Equal("$0", f.Model.UpgradeCountTexts[0].Text);
        Assert.Equal(-100f, f.Model.UpgradeRectTransforms[0].AnchoredPosition.Y); // dropped at once, then slides up

        // A value of -1 means not seen yet, so the first frame that meets a condition is the one
        // kept.
        float t = 0, firstTotalChange = -1, buttonAt = -1;
        while (t < 6f)
        {
            f.World.Step(Dt);
            t += Dt;
            // The total may read $0 and then the starting $300 before it counts towards $1200.
            // Neither marks the count, so the first other value does.
            if (firstTotalChange < 0 && f.Model.TotalCountText.Text is not ("$0" or "$300")) firstTotalChange = t;
            if (buttonAt < 0 && f.Model.NextLevelButton.Object.ActiveSelf) buttonAt = t;
        }
        // Each wait and each count may end up to a frame late.
        Assert.InRange(firstTotalChange, totalCounts, totalCounts + 5 * Dt);
        // The lower bound gives one frame away because t is a sum of rounded steps. Without houses
        // the button must appear between about 3.48 s and 3.58 s.
        Assert.InRange(buttonAt, buttonShown - Dt, buttonShown + 5 * Dt);

        // The house amount of 480 is in the record in both cases, but without a house among the
        // level's targets its text stays at $0.
        Assert.Equal(new[] { "$120", "$260", houses ? "$480" : "$0" }, f.Model.UpgradeCountTexts.Select(x => x.Text));
        Assert.Equal("$1200", f.Model.TotalCountText.Text);
        for (int k = 0; k < (houses ? 3 : 2); k++)
        {
            Assert.Equal(1f, f.Model.UpgradeGroups[k].Alpha);
            Assert.Equal(0f, f.Model.UpgradeRectTransforms[k].AnchoredPosition.Y);
            Assert.Equal(Vector3.One, f.Model.UpgradeCountTexts[k].Object.LocalScale);
        }
        Assert.Equal(houses ? 1f : 0f, f.Model.UpgradeGroups[2].Alpha);
        Assert.Equal(1f, f.Model.TotalGroup.Alpha);
        Assert.Equal(Vector3.One, f.Model.TotalCountText.Object.LocalScale);
        // The text must match the logged message letter for letter, odd spelling included. It is
        // expected once per tally with houses, not once per frame.
        Assert.Equal(houses ? 1 : 0, f.Log.Of(LogKind.Debug).Count(m => m == "incolude houses"));
    }

    [Fact]
    public void Counts_truncate_a_kind_that_earned_nothing_stays_at_zero_and_a_smaller_total_counts_down()
    {
        using var f = new PostGameFixture();
        PostGameFixture.Score(7, 0, 0, 500, 300);
        PostGameFixture.Finish(true);
        var person = f.Model.UpgradeCountTexts[0];
        var car = f.Model.UpgradeCountTexts[1];
        var seenCar = new HashSet<string>();
        var carScale = new List<float>();
        // The car text is gathered on these frames too, so that even a brief value other than $0
        // is caught.
        for (int i = 0; i < 30; i++) { f.World.Step(Dt); seenCar.Add(car.Text); }
        Assert.Equal("$3", person.Text); // tm = 0.5 s of 1 s: 3.5, truncated

        var totals = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            f.World.Step(Dt);
            seenCar.Add(car.Text);
            carScale.Add(car.Object.LocalScale.X);
            // Drops the leading dollar sign; the parse also fails the test if the total ever shows
            // something that is not a whole number.
            totals.Add(int.Parse(f.Model.TotalCountText.Text[1..]));
        }
        Assert.Equal(new[] { "$0" }, seenCar);
        Assert.Contains(carScale, x => Math.Abs(x - 1f) > 0.05f); // the zero still gets its shake
        Assert.Equal(1f, carScale[^1]);
        // The total jumps from zero straight to the starting amount, 500, before it begins to move
        // towards 300.
        Assert.Equal(500, totals.SkipWhile(v => v == 0).First());
        Assert.Equal(300, totals[^1]);
        var counting = totals.SkipWhile(v => v != 500).ToList();
        Assert.True(counting.Zip(counting.Skip(1)).All(p => p.Second <= p.First), "the total must only go down");
        // A value strictly between the ends shows that the total is counted down, not switched
        // from 500 to 300 in one frame.
        Assert.Contains(counting, v => v is > 300 and < 500);
    }

    [Fact]
    public void Next_level_hides_the_screen_before_announcing_and_a_later_victory_hides_the_button_until_its_tally_ends()
    {
        using var f = new PostGameFixture();
        PostGameFixture.Score(1, 2, 3, 4, 5);
        PostGameFixture.Finish(true);
        f.Model.NextLevelButton.Click(); // not shown yet: nothing happens
        Assert.Empty(f.Raised);
        f.World.RunSeconds(4);
        Assert.True(f.Model.NextLevelButton.Object.ActiveSelf);

        UiPress.Tap(f.World, f.Model.NextLevelButton);
        // The handler saw the screen and both splashes already hidden. A listener that loads the
        // next level can rely on that order.
        Assert.Equal(new[] { "next shown=False splash=False" }, f.Raised);
        Assert.False(f.Shown);
        // The index counts from zero, so 1 stands for Level_2, and it has already moved on before
        // the new level is loaded.
        Assert.Equal(1, f.World.Find<GameManager>()!.CurrentLevelIndex);
        f.RunUntilStarted();
        Assert.True(f.World.Scenes.IsLoaded("Level_2"));

        PostGameFixture.Finish(true);
        Assert.True(f.Model.SuccessSplashScreen.ActiveSelf);
        Assert.False(f.Model.NextLevelButton.Object.ActiveSelf);
        // The button is due 3.5 s after the victory. It must still be hidden at 3.4 s and be
        // showing at 3.7 s, even though it was visible at the end of the first level.
        f.World.RunSeconds(3.4f);
        Assert.False(f.Model.NextLevelButton.Object.ActiveSelf);
        f.World.RunSeconds(0.3f);
        Assert.True(f.Model.NextLevelButton.Object.ActiveSelf);
    }

    [Fact]
    public void Restart_during_a_defeat_raises_once_leaves_the_screen_hidden_and_the_level_reloads()
    {
        using var f = new PostGameFixture();
        // Kept from before the restart, to prove below that the level was really rebuilt: the old
        // manager must be gone although the scene loaded again has the same name.
        var firstLevel = f.World.Find<LevelManager>();
        PostGameFixture.Finish(false);
        UiPress.Tap(f.World, f.Model.RestartButton);
        f.Model.RestartButton.Click(); // hidden now: a second press does nothing
        Assert.Equal(new[] { "restart shown=False splash=False" }, f.Raised);
        Assert.False(f.Shown);
        f.RunUntilStarted();
        Assert.False(firstLevel.Exists());
        Assert.True(f.World.Scenes.IsLoaded("Level_1"));
        Assert.Equal(new[] { "restart shown=False splash=False" }, f.Raised);
        Assert.False(f.Shown);
    }

    [Fact]
    public void The_tally_counts_what_this_level_paid_though_the_record_keeps_the_whole_run()
    {
        using var f = new PostGameFixture();
        // These amounts become the baseline for the second level, because the first victory has
        // already paid them out.
        PostGameFixture.Score(100, 200, 0, 50, 400);
        PostGameFixture.Finish(true);
        f.World.RunSeconds(4);
        UiPress.Tap(f.World, f.Model.NextLevelButton);
        f.RunUntilStarted();

        // The second level's end scene adds to the record, which is never cleared.
        PostGameFixture.Score(120, 230, 0, 60, 150);
        PostGameFixture.Finish(true);
        f.World.RunSeconds(4);
        // Only the growth since the last victory is shown: 120 - 100 = 20 for the first kind and
        // 230 - 200 = 30 for the second.
        Assert.Equal(new[] { "$20", "$30" }, f.Model.UpgradeCountTexts.Take(2).Select(t => t.Text));
        Assert.Equal(new[] { 120, 230, 0 }, EndSceneStackMaker.ScoreCounterInstance!.ItemValues);
    }

    [Fact]
    public void A_defeat_says_how_much_the_money_fell_short_of_the_target_and_levels_goes_back_to_the_level_select()
    {
        using var f = new PostGameFixture();
        // No money is earned in this test, so the shortfall equals the whole target of 340.
        f.World.Find<LevelManager>()!.TargetMoney = 340;
        PostGameFixture.Finish(false);
        Assert.Equal("$340 SHORT OF THE $340 TARGET", f.Model.ShortfallText.Text);
        // The fixture does not define the start scene, so it has to be registered before the press
        // that loads it.
        f.World.Scenes.Define(SceneNames.Start, sc => sc.Create("Start"));
        UiPress.Tap(f.World, f.Model.LevelsButton);
        f.World.RunSeconds(0.2f);
        // The start scene must be the only one left: the game, interface and level scenes are all
        // unloaded.
        Assert.Equal(new[] { SceneNames.Start }, f.World.Scenes.Scenes.Select(sc => sc.Name));
        Assert.True(MenuRequests.Of(f.World).TakeOpenLevels());
    }
}
