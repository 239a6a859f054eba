using System.Numerics;
using System.Reflection;
using Brightmoor.Game.Content;
using Brightmoor.Game.Progress;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Storage;
using Brightmoor.Platform.UI;
using Brightmoor.UI;

namespace Brightmoor.Game.Tests;

public sealed class PauseTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly string _dir = Directory.CreateTempSubdirectory("bm-pause").FullName;
    readonly LogTap _log = new();
    // What the level pays or ends with, as it happens.
    readonly List<string> _paid = new();

    public PauseTests()
    {
        PlayerShootingControl.OnAmmoAdd += OnAmmoAdd;
        FlyingBillCollectible.OnBillReturn += OnBillReturn;
        MoneyMaker.OnMakeMoney += OnMakeMoney;
        Upgradeable.OnUpgrade += OnUpgrade;
        ThiefControl.OnThiefSteal += OnSteal;
        GameManager.OnLevelEnd += OnLevelEnd;
    }

    public void Dispose()
    {
        PlayerShootingControl.OnAmmoAdd -= OnAmmoAdd;
        FlyingBillCollectible.OnBillReturn -= OnBillReturn;
        MoneyMaker.OnMakeMoney -= OnMakeMoney;
        Upgradeable.OnUpgrade -= OnUpgrade;
        ThiefControl.OnThiefSteal -= OnSteal;
        GameManager.OnLevelEnd -= OnLevelEnd;
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    void OnAmmoAdd(int v) => _paid.Add("ammo " + v);
    void OnBillReturn(int v) => _paid.Add("bill back " + v);
    void OnMakeMoney(int v) => _paid.Add("money made " + v);
    void OnUpgrade(Upgradeable.UpgradeableType t) => _paid.Add("upgrade " + t);
    void OnSteal(int v) => _paid.Add("stolen " + v);
    void OnLevelEnd(bool win) => _paid.Add("level end " + win);

    GameSession Start(AutoplayMode? bot) =>
        GameSession.Start(new GameOptions { DataDir = _dir, ConfigDir = "", ContentDir = ShowcaseContent.Dir, Autoplay = bot, Seed = 2, Level = 0 });

    static void Step(GameSession s, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            s.Step(Dt);
            s.World.Input.EndFrame();
        }
    }

    /// <summary>Steps until the level has started and then <paramref name="seconds"/> more, with the bot firing.</summary>
    static void PlayInto(GameSession s, float seconds)
    {
        bool started = false;
        void OnStart() => started = true;
        GameManager.OnLevelStart += OnStart;
        try
        {
            for (int i = 0; !started && i < 60 * 20; i++) Step(s);
            Assert.True(started, "the level did not start");
        }
        finally { GameManager.OnLevelStart -= OnStart; }
        Step(s, (int)(seconds * 60));
    }

    /// <summary>A paused frame as the program runs it: the input reaches the menu, then presses end.</summary>
    static void Tick(GameSession s)
    {
        s.Pause.Tick(Dt);
        s.World.Input.EndFrame();
    }

    /// <summary>Clicks a button of the pause menu through the pointer, as a player does while paused.</summary>
    static void Click(GameSession s, Button button)
    {
        var input = s.World.Input;
        var (min, max) = button.GetComponent<RectBox>()!.ScreenRect;
        input.PointerPosition = (min + max) * 0.5f;
        // A finger still down from the game (the bot's) lifts first.
        input.PointerDown = false;
        Tick(s);
        Assert.Equal(button.Object, s.Pause.Events.ReceiverAt(input.PointerPosition));
        input.PointerDown = true;
        Tick(s);
        input.PointerDown = false;
        Tick(s);
    }

    static PauseUIModel Menu(GameSession s) => s.World.Find<PauseUIController>()!.PauseView!.UIModel!;

    static int ActivePooled(World w) => w.FindAll<ObjectPoolReturner>().Count(r => r.IsActiveAndEnabled);

    [Fact]
    public void No_step_runs_while_paused_the_press_that_opened_it_is_no_choice_and_esc_goes_on_from_the_same_step()
    {
        using var s = Start(AutoplayMode.Fire);
        PlayInto(s, 2);
        var world = s.World;
        // The program opens the pause at the pause key; the same press reaches the menu's first frame.
        Assert.True(s.Pause.Open());
        world.Input.SetKey(Key.Escape, true);
        Tick(s);
        Assert.True(s.Pause.IsOpen);
        Assert.True(Menu(s).ResumeButton.IsActiveAndEnabled);
        long frame = world.Time.Frame;
        for (int i = 0; i < 30; i++) Tick(s);
        Assert.Equal(frame, world.Time.Frame);
        // Esc is still held from the opening: only a new press goes on.
        world.Input.SetKey(Key.Escape, false);
        Tick(s);
        Assert.True(s.Pause.IsOpen);
        world.Input.SetKey(Key.Escape, true);
        Tick(s);
        Assert.False(s.Pause.IsOpen);
        Assert.False(Menu(s).ResumeButton.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_stops_the_level_at_once_pays_nothing_and_plays_it_again_from_its_start_without_keeping_progress()
    {
        using var s = Start(AutoplayMode.Fire);
        PlayInto(s, 6);
        var world = s.World;
        Assert.True(ActivePooled(world) > 0, "nothing was in flight to test with");
        var before = world.Scenes.ActiveScene!;
        Assert.True(s.Pause.Open());
        Click(s, Menu(s).RestartButton);
        Assert.False(s.Pause.IsOpen);
        _paid.Clear();

        Step(s);
        Assert.Equal(0, ActivePooled(world));
        Assert.Equal(ScreenLoader.LoadState.Solid, ScreenLoader.Instance!.currentLoadState);
        bool started = false;
        void OnStart() => started = true;
        GameManager.OnLevelStart += OnStart;
        var brain = world.Find<Brightmoor.Platform.Cameras.CameraBrain>()!;
        bool lookedAtOnClearing = false;
        try
        {
            for (int i = 0; !started && i < 60 * 10; i++)
            {
                Step(s);
                // As the overlay begins to clear, the view is the new level's own camera, not a blend from the last one.
                if (!lookedAtOnClearing && ScreenLoader.Instance!.currentLoadState == ScreenLoader.LoadState.FadeClear)
                {
                    lookedAtOnClearing = true;
                    Assert.False(brain.IsBlending);
                    Assert.Equal("Level_1", brain.ActiveCamera!.Object.Scene!.Name);
                    Assert.NotSame(before, brain.ActiveCamera.Object.Scene);
                }
            }
        }
        finally { GameManager.OnLevelStart -= OnStart; }
        Assert.True(started && lookedAtOnClearing);
        Assert.Empty(_paid);
        var level = world.Scenes.ActiveScene!;
        Assert.NotSame(before, level);
        Assert.Equal("Level_1", level.Name);
        var gun = PlayerManager.instance!.m_playerShootingControl;
        Assert.Equal(gun.m_startingAmmo, gun.CurrentAmmo);
        Assert.Equal(0, new PlayerProgress(new KeyValueStore(Path.Combine(_dir, "save.json"))).FurthestOpen);
    }

    /// <summary>Listeners of every static channel of the game's assembly.</summary>
    static int Listeners() => typeof(GameManager).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Select(e => t.GetField(e.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null) as Delegate))
        .Sum(d => d?.GetInvocationList().Length ?? 0);

    [Fact]
    public void Quit_goes_to_the_start_screen_leaving_nothing_of_the_game_and_play_starts_it_afresh()
    {
        // A person plays: a bot would press PLAY again as soon as the start screen is back.
        using var s = Start(null);
        var world = s.World;
        int PlayAndQuit()
        {
            world.PressStart();
            PlayInto(s, 3);
            Assert.True(world.Scenes.IsLoaded("Level_1"));
            Assert.True(s.Pause.Open());
            Click(s, Menu(s).QuitButton);
            _paid.Clear();
            Step(s, 10);
            Assert.Equal(new[] { SceneNames.Start }, world.Scenes.Scenes.Where(sc => sc.IsLoaded).Select(sc => sc.Name));
            Assert.Empty(_paid);
            Assert.False(s.Pause.CanOpen);
            return Listeners();
        }
        int first = PlayAndQuit();
        // Nothing of the first game is left listening once the second has come and gone.
        Assert.Equal(first, PlayAndQuit());
    }

    /// <summary>The bot's first level, paused at <paramref name="pauseAt"/> steps for a while of menu use (or never); its end line and the next random draw.</summary>
    (string line, uint next) PlayPaused(int pauseAt)
    {
        using var s = Start(AutoplayMode.Fire);
        var world = s.World;
        string? line = null;
        s.LevelEndLine += l => line ??= l;
        for (int i = 0; line == null && i < 60 * 90; i++)
        {
            if (i == pauseAt)
            {
                Assert.True(s.Pause.Open());
                var menu = Menu(s);
                // A player who looks around: moves the pointer, the focus, opens the options and comes back.
                for (int k = 0; k < 40; k++)
                {
                    world.Input.PointerPosition = new Vector2(30 + k * 9, 200 + k * 17);
                    world.Input.SetKey(k % 4 == 0 ? Key.Down : Key.Up, k % 2 == 0);
                    Tick(s);
                }
                Click(s, menu.OptionsButton);
                for (int k = 0; k < 20; k++) Tick(s);
                world.Input.SetKey(Key.Escape, true);
                Tick(s);
                world.Input.SetKey(Key.Escape, false);
                Tick(s);
                Assert.True(s.Pause.IsOpen);
                Click(s, menu.ResumeButton);
                Assert.False(s.Pause.IsOpen);
            }
            Step(s);
        }
        Assert.NotNull(line);
        return (line!, world.Random.NextUInt());
    }

    [Fact]
    public void A_pause_changes_nothing_of_the_game_a_run_paused_mid_level_ends_as_one_never_paused()
    {
        var never = PlayPaused(-1);
        Assert.Equal(never, PlayPaused(60 * 8));
    }

    [Fact]
    public void A_recording_keeps_a_restart_from_the_pause_and_plays_it_back_the_same_and_a_replays_pause_asks_nothing_of_it()
    {
        var steps = new List<InputFrame>();
        var lines = new List<string>();
        using (var s = Start(AutoplayMode.Fire))
        {
            s.LevelEndLine += lines.Add;
            for (int i = 0; lines.Count == 0 && i < 60 * 120; i++)
            {
                if (i == 60 * 7)
                {
                    Assert.True(s.Pause.Open());
                    Click(s, Menu(s).RestartButton);
                }
                steps.Add(InputFrame.Capture(s.World, steps.Count > 0 ? steps[^1] : default));
                Step(s);
            }
        }
        Assert.Contains(steps, f => f.Command == PauseCommand.Restart);
        Assert.Single(lines);

        var replayed = new List<string>();
        using var r = GameSession.Start(new GameOptions { DataDir = "", ContentDir = ShowcaseContent.Dir, Autoplay = AutoplayMode.Fire, Seed = 2, Level = 0, Replaying = true });
        r.LevelEndLine += replayed.Add;
        for (int i = 0; i < steps.Count; i++)
        {
            if (i == 60 * 3)
            {
                // A viewer's pause: going on and the options only; what the recording asks is all the game does.
                Assert.True(r.Pause.Open());
                Assert.False(Menu(r).RestartButton.Object.ActiveInHierarchy);
                Assert.False(Menu(r).QuitButton.Object.ActiveInHierarchy);
                r.Pause.Request(PauseCommand.Quit);
                Assert.False(r.Pause.IsOpen);
            }
            steps[i].ApplyTo(r.World);
            Step(r);
        }
        Assert.Equal(lines, replayed);
    }
}
