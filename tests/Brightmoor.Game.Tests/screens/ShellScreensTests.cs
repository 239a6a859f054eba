using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Tests;

/// <summary>The start screen, the level select and the options, driven by the keys as a player does, in a real session.</summary>
public sealed class ShellScreensTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("bm-shell-data").FullName;
    readonly string _config = Directory.CreateTempSubdirectory("bm-shell-config").FullName;
    readonly LogTap _log = new();
    GameSession? _session;

    public void Dispose()
    {
        _session?.Dispose();
        _log.Dispose();
        Directory.Delete(_data, true);
        Directory.Delete(_config, true);
    }

    GameSession Start(string? save = null)
    {
        if (save != null) File.WriteAllText(Path.Combine(_data, "save.json"), save);
        _session = GameSession.Start(new GameOptions { DataDir = _data, ConfigDir = _config, ContentDir = null, Seed = 1 });
        Frames(10);
        return _session;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _session!.Step(1 / 60f);
            _session.World.Input.EndFrame();
        }
    }

    /// <summary>A key pressed for a frame, then let go.</summary>
    void Press(Key key)
    {
        var input = _session!.World.Input;
        input.SetKey(key, true);
        Frames(1);
        input.SetKey(key, false);
        Frames(1);
    }

    GameStartUIController StartScreen => _session!.World.Find<GameStartUIController>()!;
    string Focused => StartScreen.ActiveFocus!.Focused!.Button.Object.Name;

    [Fact]
    public void The_start_screen_is_worked_by_the_keys_its_screens_open_over_it_and_esc_comes_back()
    {
        Start();
        Assert.Equal(Content.StartScreen.StartButtonName, Focused);
        Press(Key.Down);
        Assert.Equal(Content.StartScreen.LevelsButtonName, Focused);
        Press(Key.Enter);
        Assert.IsType<LevelSelectUIController>(StartScreen.Top);
        Assert.Equal("Level 1 Tile", Focused);
        Press(Key.Escape);
        Assert.Same(StartScreen, StartScreen.Top);
        Assert.Equal(Content.StartScreen.LevelsButtonName, Focused);

        Press(Key.Right);
        Press(Key.Enter);
        var options = Assert.IsType<OptionsUIController>(StartScreen.Top);
        Assert.Equal("MUSIC Row", Focused);
        Press(Key.Right);
        Press(Key.Down);
        Press(Key.Left);
        Press(Key.Left);
        // Each change written at once, apart from the save.
        var kept = PlayerSettingsStore.Open(_config).Settings;
        Assert.Equal((90, 80), (kept.MusicVolume, kept.EffectsVolume));
        Assert.Equal("80", options.OptionsView!.UIModel!.SettingRows[1].Value.Text);
        var save = Path.Combine(_data, "save.json");
        Assert.False(File.Exists(save) && File.ReadAllText(save).Contains("Volume", StringComparison.OrdinalIgnoreCase));
        Press(Key.Backspace);

        Press(Key.Down);
        Assert.Equal(Content.StartScreen.QuitButtonName, Focused);
        Press(Key.Enter);
        Assert.True(_session!.World.HasQuit);
    }

    [Fact]
    public void The_keys_page_rebinds_an_action_to_the_next_key_pressed_takes_it_from_another_and_resets()
    {
        Start();
        var options = StartScreen.m_options!;
        StartScreen.OnOptionsClicked();
        Frames(1);
        options.OnKeysClicked();
        Assert.True(options.OnKeysPage);
        Assert.Equal("FIRE Row", Focused);
        Press(Key.Enter);
        Assert.Equal(GameAction.Fire, options.Awaiting);
        Press(Key.F);
        Assert.Equal([Key.F], PlayerSettingsStore.Open(_config).Settings.Bindings[GameAction.Fire]);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(GameAction.AimLeft, options.Awaiting);
        Press(Key.Escape);   // keeps the old key
        Assert.Null(options.Awaiting);
        Press(Key.Enter);
        Press(Key.F);        // FIRE's key now
        var settings = PlayerSettingsStore.Open(_config).Settings;
        Assert.Equal([Key.F, Key.A], settings.Bindings[GameAction.AimLeft]);
        Assert.Empty(settings.Bindings[GameAction.Fire]);
        Assert.Equal("F WAS TAKEN FROM FIRE", options.OptionsView!.UIModel!.KeysHint.Text);

        options.OnResetKeysClicked();
        Assert.Equal(PlayerSettings.DefaultBindings()[GameAction.Fire], PlayerSettingsStore.Open(_config).Settings.Bindings[GameAction.Fire]);
        Press(Key.Escape);
        Assert.False(options.OnKeysPage);
        Press(Key.Escape);
        Assert.Same(StartScreen, StartScreen.Top);
    }

    [Fact]
    public void The_level_select_opens_the_levels_reached_shows_their_bests_and_plays_the_chosen_one_without_changing_the_saved_level()
    {
        Start("""{ "currentLevel": 1, "furthestLevel": 2, "bestMoney.0": 1250, "stars.0": 2, "bestMoney.1": "x" }""");
        StartScreen.OnLevelsClicked();
        var select = Assert.IsType<LevelSelectUIController>(StartScreen.Top);
        var model = select.LevelSelectView!.UIModel!;
        Assert.Equal(24, model.Tiles.Count);
        Assert.Equal(new[] { false, false, false, true }, model.Tiles.Take(4).Select(t => t.Lock.ActiveSelf));
        Assert.Equal(("$1250", "\u2605\u2605\u2606"), (model.Tiles[0].Best.Text, model.Tiles[0].Stars.Text));
        Assert.Equal(("", ""), (model.Tiles[1].Best.Text, model.Tiles[1].Stars.Text));
        // The furthest open level has the focus; a locked one does nothing when chosen.
        Assert.Equal("Level 3 Tile", Focused);
        Press(Key.Right);
        Assert.StartsWith("LEVEL 4 IS LOCKED", model.Info.Text);
        Press(Key.Enter);
        Assert.Same(select, StartScreen.Top);

        Press(Key.Left);
        Press(Key.Enter);
        Frames(240);
        Assert.True(_session!.World.Scenes.IsLoaded("Level_3"));
        Assert.Equal(1, new Brightmoor.Platform.Storage.KeyValueStore(Path.Combine(_data, "save.json")).GetInt(GameManager.CurrentLevelKey));
    }

    [Fact]
    public void The_interface_scale_grows_the_in_game_read_outs_from_the_start_and_at_every_change()
    {
        File.WriteAllText(Path.Combine(_config, PlayerSettingsStore.FileName), """{ "uiScale": 1.25 }""");
        Start();
        _session!.World.PressStart();
        Frames(180);
        var model = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.Equal(new System.Numerics.Vector3(1.25f, 1.25f, 1f), model.TopCluster.LocalScale);
        _session.World.Services.Get<PlayerSettingsStore>().Change(s => s.UiScale = 0.75f);
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 1f), model.TopCluster.LocalScale);

        // A gain label grows with the read-outs; drawn, it stays right of the screen's middle and inside its
        // edge at every scale (at 1.5 it ran past the right edge of the screen).
        var view = _session.World.Find<InGameUIController>()!.m_InGameUIView!;
        float width = model.TopCluster.GetComponent<Brightmoor.Platform.UI.RectBox>()!.Canvas!.Size.X;
        foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
        {
            _session.World.Services.Get<PlayerSettingsStore>().Change(s => s.UiScale = scale);
            var (min, max) = DrawnRect(view.SpawnAmmoAddFX(1250).GetComponent<Brightmoor.Platform.UI.RectBox>()!);
            Assert.True(min.X >= width / 2 - 0.01f && max.X <= width + 0.01f, $"at {scale} the label spans {min.X:0}-{max.X:0} of {width:0}");
        }
    }

    [Fact]
    public void The_in_game_read_outs_lie_apart_and_inside_the_screen_at_every_interface_scale()
    {
        Start();
        _session!.World.PressStart();
        Frames(180);
        var model = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        var display = model.TopCluster.Parent!;
        string[] names = ["Progress Bar", "Money", "Target", "Auto Fire", "Aim Hint", "Fire Hint"];
        static Brightmoor.Platform.SceneObject? Named(Brightmoor.Platform.SceneObject o, string name)
        {
            if (o.Name == name) return o;
            foreach (var c in o.Children) if (Named(c, name) is { } found) return found;
            return null;
        }
        var size = model.TopCluster.GetComponent<Brightmoor.Platform.UI.RectBox>()!.Canvas!.Size;
        foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
        {
            _session.World.Services.Get<PlayerSettingsStore>().Change(s => s.UiScale = scale);
            var boxes = names.Select(n => (n, rect: DrawnRect(Named(display, n)!.GetComponent<Brightmoor.Platform.UI.RectBox>()!))).ToList();
            foreach (var (n, (min, max)) in boxes)
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= size.X && max.Y <= size.Y, $"at {scale} {n} lies outside the screen");
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i].rect, boxes[j].rect);
                    bool apart = a.max.X <= b.min.X || b.max.X <= a.min.X || a.max.Y <= b.min.Y || b.max.Y <= a.min.Y;
                    Assert.True(apart, $"at {scale} {boxes[i].n} and {boxes[j].n} overlap");
                }
        }
    }

    /// <summary>A box as it is drawn: every element above it that has a scale of its own scales it about that element's pivot.</summary>
    static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) DrawnRect(Brightmoor.Platform.UI.RectBox box)
    {
        var (min, max) = box.CanvasRect;
        for (var o = box.Object.Parent; o != null; o = o.Parent)
        {
            var s = new System.Numerics.Vector2(o.LocalScale.X, o.LocalScale.Y);
            if (s == System.Numerics.Vector2.One || o.GetComponent<Brightmoor.Platform.UI.Canvas>() != null
                || o.GetComponent<Brightmoor.Platform.UI.RectBox>() is not { } scaled) continue;
            var pivot = scaled.CanvasPivotPoint;
            (min, max) = (pivot + (min - pivot) * s, pivot + (max - pivot) * s);
        }
        return (min, max);
    }

    [Fact]
    public void The_first_rides_prompts_show_until_the_player_has_aimed_and_fired_once_and_not_in_a_later_run()
    {
        Start();
        _session!.World.PressStart();
        Frames(180);
        var model = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.Equal((true, true), (model.AimHint.ActiveSelf, model.FireHint.ActiveSelf));
        for (int i = 0; i < 10; i++) Channel.Raise(typeof(PlayerUIControl), nameof(PlayerUIControl.OnInputDrag), new System.Numerics.Vector2(12, 0));
        Assert.Equal((false, true), (model.AimHint.ActiveSelf, model.FireHint.ActiveSelf));
        Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnVolleyFired), 1);
        Assert.False(model.FireHint.ActiveSelf);
        _session.Dispose();

        Start();
        _session.World.PressStart();
        Frames(180);
        var again = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.Equal((false, false), (again.AimHint.ActiveSelf, again.FireHint.ActiveSelf));
    }

    [Fact]
    public void The_players_own_levels_follow_the_campaign_open_with_no_best_and_a_tile_plays_its_level()
    {
        var levels = Path.Combine(_data, PlayerLevels.FolderName);
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(Content.GameContent.DefaultContentDir, "levels", "level_02.json"), Path.Combine(levels, "my night ride.json"));
        Start();
        StartScreen.OnLevelsClicked();
        var select = Assert.IsType<LevelSelectUIController>(StartScreen.Top);
        var tile = select.LevelSelectView!.UIModel!.Tiles[^1];
        Assert.Equal(25, select.LevelSelectView.UIModel.Tiles.Count);
        Assert.Equal(("my night\u2026", false, ""), (tile.Number.Text, tile.Lock.ActiveSelf, tile.Best.Text));
        select.OnTileClicked(24);
        Frames(240);
        Assert.True(_session!.World.Scenes.IsLoaded(PlayerLevels.SceneNameOf("my night ride")));
    }
}
