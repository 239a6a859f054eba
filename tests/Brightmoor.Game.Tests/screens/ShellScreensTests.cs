/*
 * Steps real game sessions at a fixed 1/60 s a frame and checks what the screens then show, which
 * scene is loaded and what has reached the disk. A test works over two temporary folders of its
 * own: files it needs are put there first, then a session is started, Frames moves it on and Press
 * sends keys through it. Where the keys are not the point, the screens' click handlers are called
 * directly. Some tests end their session and start a second over the same folders to see what
 * lasts.
 */
using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Tests;

/// <summary>The start screen, the level select and the options, driven by the keys as a player does, in a real session.</summary>
public sealed class ShellScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the save and settings of one
    /// case can't reach another through these folders.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("bm-shell-data").FullName;
    readonly string _config = Directory.CreateTempSubdirectory("bm-shell-config").FullName;
    readonly LogTap _log = new();
    /// <summary>
    /// Null until Start, or a test that needs other options, sets it. Frames, Press and StartScreen
    /// rely on it and throw if used before.
    /// </summary>
    GameSession? _session;

    /// <summary>
    /// The session ends before its folders are deleted, since a file still held open would make the
    /// delete fail on Windows. The ?. covers a test that failed before it had a session.
    /// </summary>
    public void Dispose()
    {
        _session?.Dispose();
        _log.Dispose();
        Directory.Delete(_data, true);
        Directory.Delete(_config, true);
    }

    /// <summary>
    /// A given save is written before the session starts, so the session finds it; with null the
    /// folder is left as it is, so a second Start goes on from what the first kept. An earlier
    /// session is not disposed here: a test that starts twice must do that itself.
    /// </summary>
    GameSession Start(string? save = null)
    {
        if (save != null) File.WriteAllText(Path.Combine(_data, "save.json"), save);
        _session = GameSession.Start(new GameOptions { DataDir = _data, ConfigDir = _config, ContentDir = null, Seed = 1 });
        // Tests use StartScreen straight after Start, so the start screen must be up by the end of
        // these frames.
        Frames(10);
        return _session;
    }

    /// <summary>
    /// Input set before the call is there for the first step, and EndFrame closes the input's frame
    /// after each one. Time is the game's, not the clock's: 60 frames are one second however fast
    /// they run.
    /// </summary>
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
        // Down and up get a frame each, so the same key pressed twice running counts as two
        // presses, as with the two Lefts on the second options row.
        Frames(1);
        input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>
    /// Looked up at each use, because a second Start brings a new world with a start screen of its
    /// own.
    /// </summary>
    GameStartUIController StartScreen => _session!.World.Find<GameStartUIController>()!;
    /// <summary>
    /// The start screen's focus answers for a screen opened over it as well: with the level select
    /// on top this gives a tile, such as "Level 1 Tile". It is the scene object's name, not the
    /// text drawn on the button.
    /// </summary>
    string Focused => StartScreen.ActiveFocus!.Focused!.Button.Object.Name;

    /// <summary>
    /// One unbroken walk: each press begins where the last left the focus, so moving a button in
    /// the layout upsets the steps after it. Esc must also put the focus back on the button that
    /// opened the screen, here LEVELS.
    /// </summary>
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
        Assert.Equal(Content.StartScreen.EndlessButtonName, Focused);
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
        // Read by a second store from the config folder, not from the running session, so the
        // numbers show that the file was written while the options were still open.
        Assert.Equal((90, 80), (kept.MusicVolume, kept.EffectsVolume));
        Assert.Equal("80", options.OptionsView!.UIModel!.SettingRows[1].Value.Text);
        var save = Path.Combine(_data, "save.json");
        // A save that does not exist yet passes too; one that does must not mention a volume in
        // any letter case.
        Assert.False(File.Exists(save) && File.ReadAllText(save).Contains("Volume", StringComparison.OrdinalIgnoreCase));
        // Backspace closes the options as Esc does: the Down after it reaches QUIT only if the
        // start screen has the keys again.
        Press(Key.Backspace);

        Press(Key.Down);
        Assert.Equal(Content.StartScreen.QuitButtonName, Focused);
        Press(Key.Enter);
        Assert.True(_session!.World.HasQuit);
    }

    /// <summary>
    /// Takes the three ways a wait for a key can end: a free key, Esc, and a key that another
    /// action holds.
    /// </summary>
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
        // Still awaiting after both frames of the press, so the Enter that began the wait was not
        // itself taken as the new key.
        Assert.Equal(GameAction.Fire, options.Awaiting);
        // The program's own keys (mute, full screen, pause, screenshot) wait while the key is awaited.
        Assert.True(KeyboardClaim.Of(_session!.World).IsTaken);
        Press(Key.F);
        Assert.False(KeyboardClaim.Of(_session.World).IsTaken);
        Assert.Equal([Key.F], PlayerSettingsStore.Open(_config).Settings.Bindings[GameAction.Fire]);

        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(GameAction.AimLeft, options.Awaiting);
        Press(Key.Escape);   // keeps the old key
        Assert.Null(options.Awaiting);
        // Asking again on the same row works only because Esc ended the wait and left the keys
        // page open.
        Press(Key.Enter);
        Press(Key.F);        // FIRE's key now
        var settings = PlayerSettingsStore.Open(_config).Settings;
        // The new key takes the first place and A stays behind it. FIRE had only F, so losing it
        // leaves FIRE with no key.
        Assert.Equal([Key.F, Key.A], settings.Bindings[GameAction.AimLeft]);
        Assert.Empty(settings.Bindings[GameAction.Fire]);
        Assert.Equal("F WAS TAKEN FROM FIRE", options.OptionsView!.UIModel!.KeysHint.Text);

        options.OnResetKeysClicked();
        Assert.Equal(PlayerSettings.DefaultBindings()[GameAction.Fire], PlayerSettingsStore.Open(_config).Settings.Bindings[GameAction.Fire]);
        // Esc goes back one layer at a time: off the keys page first, then out of the options.
        Press(Key.Escape);
        Assert.False(options.OnKeysPage);
        Press(Key.Escape);
        Assert.Same(StartScreen, StartScreen.Top);
    }

    [Fact]
    public void The_level_select_opens_the_levels_reached_shows_their_bests_and_plays_the_chosen_one_without_changing_the_saved_level()
    {
        // The save counts levels from 0 and the tiles from 1, so furthestLevel 2 opens tiles 1 to
        // 3 and locks the fourth. The best of the second level is text, not a number: it must show
        // as no best and leave the other values readable.
        Start("""{ "currentLevel": 1, "furthestLevel": 2, "bestMoney.0": 1250, "stars.0": 2, "bestMoney.1": "x" }""");
        StartScreen.OnLevelsClicked();
        var select = Assert.IsType<LevelSelectUIController>(StartScreen.Top);
        var model = select.LevelSelectView!.UIModel!;
        Assert.Equal(24, model.Tiles.Count);
        Assert.Equal(new[] { false, false, false, true }, model.Tiles.Take(4).Select(t => t.Lock.ActiveSelf));
        // Two filled stars and a hollow one: stars.0 is 2 out of 3.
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
        // Read from the file by a store of its own: currentLevel is still 1, though the level with
        // index 2 was started.
        Assert.Equal(1, new Brightmoor.Platform.Storage.KeyValueStore(Path.Combine(_data, "save.json")).GetInt(GameManager.CurrentLevelKey));
    }

    [Fact]
    public void The_interface_scale_grows_the_in_game_read_outs_from_the_start_and_at_every_change()
    {
        // Written before the session starts, so that 1.25 comes from the file and the first check
        // covers the scale at start-up, not a change.
        File.WriteAllText(Path.Combine(_config, PlayerSettingsStore.FileName), """{ "uiScale": 1.25 }""");
        Start();
        _session!.World.PressStart();
        // Three seconds of game time, by the end of which the level's read-outs must exist to be
        // looked up.
        Frames(180);
        var model = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.Equal(new System.Numerics.Vector3(1.25f, 1.25f, 1f), model.TopCluster.LocalScale);
        // No frame is stepped between the change and the check, so the read-outs must follow
        // within the call itself.
        _session.World.Services.Get<PlayerSettingsStore>().Change(s => s.UiScale = 0.75f);
        Assert.Equal(new System.Numerics.Vector3(0.75f, 0.75f, 1f), model.TopCluster.LocalScale);

        // A gain label grows with the read-outs; drawn, it stays right of the screen's middle and inside its
        // edge at every scale (at 1.5 it ran past the right edge of the screen).
        var view = _session.World.Find<InGameUIController>()!.m_InGameUIView!;
        // The canvas's own width, because DrawnRect answers in canvas units.
        float width = model.TopCluster.GetComponent<Brightmoor.Platform.UI.RectBox>()!.Canvas!.Size.X;
        foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
        {
            _session.World.Services.Get<PlayerSettingsStore>().Change(s => s.UiScale = scale);
            var (min, max) = DrawnRect(view.SpawnAmmoAddFX(1250).GetComponent<Brightmoor.Platform.UI.RectBox>()!);
            // The 0.01 on either side is slack for float rounding.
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
        // The search begins at the cluster's parent, so read-outs beside the cluster are found as
        // well as those in it.
        var display = model.TopCluster.Parent!;
        string[] names = ["Progress Bar", "Money", "Target", "Stamp", "Auto Fire", "Aim Hint", "Fire Hint"];
        // Depth first, an element before its children, and the first match wins: of two with the
        // same name only the earlier would be checked. A name not found gives null, which ends in
        // an exception where the box is asked for.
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
            // j starts after i, so each pair is compared once and no box with itself: seven names
            // make 21 pairs.
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i].rect, boxes[j].rect);
                    // Two boxes are apart if, on either axis, one ends before the other begins.
                    // Edges that just meet count as apart: 0-100 and 100-200 pass.
                    bool apart = a.max.X <= b.min.X || b.max.X <= a.min.X || a.max.Y <= b.min.Y || b.max.Y <= a.min.Y;
                    Assert.True(apart, $"at {scale} {boxes[i].n} and {boxes[j].n} overlap");
                }
        }
    }

    /// <summary>A box as it is drawn: every element above it that has a scale of its own scales it about that element's pivot.</summary>
    static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) DrawnRect(Brightmoor.Platform.UI.RectBox box)
    {
        // CanvasRect is taken as the place before the scales above it, which the loop adds from
        // the nearest parent outwards. It starts at the parent, so a scale on the box itself is
        // not counted.
        var (min, max) = box.CanvasRect;
        for (var o = box.Object.Parent; o != null; o = o.Parent)
        {
            var s = new System.Numerics.Vector2(o.LocalScale.X, o.LocalScale.Y);
            // Scale 1 changes nothing, the canvas's scale is left out to keep the result in canvas
            // units, and an element without a RectBox has no pivot to scale about. Each is passed
            // over, and the walk goes on upwards.
            if (s == System.Numerics.Vector2.One || o.GetComponent<Brightmoor.Platform.UI.Canvas>() != null
                || o.GetComponent<Brightmoor.Platform.UI.RectBox>() is not { } scaled) continue;
            // The pivot stays put and distances from it grow: with the pivot at 100 and a scale of
            // 1.5, a box from 120 to 140 is drawn from 130 to 160.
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
        // Ten drags of 12, 120 in all, raised without a frame between them. Only the aim prompt
        // may go: nothing has been fired yet.
        for (int i = 0; i < 10; i++) Channel.Raise(typeof(PlayerUIControl), nameof(PlayerUIControl.OnInputDrag), new System.Numerics.Vector2(12, 0));
        Assert.Equal((false, true), (model.AimHint.ActiveSelf, model.FireHint.ActiveSelf));
        Channel.Raise(typeof(PlayerShootingControl), nameof(PlayerShootingControl.OnVolleyFired), 1);
        Assert.False(model.FireHint.ActiveSelf);
        // The second session runs over the same folders, where it can find what the first kept
        // about the prompts.
        _session.Dispose();

        Start();
        _session.World.PressStart();
        Frames(180);
        var again = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.Equal((false, false), (again.AimHint.ActiveSelf, again.FireHint.ActiveSelf));
    }

    [Theory]
    [InlineData(nameof(PlayerUIControl.OnInputPoint))] // the pointer aim: the cross-hair goes where the mouse points
    [InlineData(nameof(PlayerUIControl.OnInputAim))]   // the keys or the stick
    public void Aiming_without_a_drag_also_takes_the_aim_prompt_away(string aimEvent)
    {
        Start();
        _session!.World.PressStart();
        Frames(180);
        var model = _session.World.Find<InGameUIController>()!.m_InGameUIView!.UIModel!;
        Assert.True(model.AimHint.ActiveSelf);
        // The pointer event gets a new place each time, X going from 200 to 332 in steps of 12, so
        // that the aim moves; the other event gets the same vector twelve times.
        for (int i = 0; i < 12; i++)
            Channel.Raise(typeof(PlayerUIControl), aimEvent, new System.Numerics.Vector2(aimEvent == nameof(PlayerUIControl.OnInputAim) ? 12 : 200 + 12 * i, 300));
        Assert.False(model.AimHint.ActiveSelf);
    }

    [Fact]
    public void The_players_own_levels_follow_the_campaign_open_with_no_best_and_a_tile_plays_its_level()
    {
        var levels = Path.Combine(_data, PlayerLevels.FolderName);
        Directory.CreateDirectory(levels);
        // A copy of a shipped level, so its content is known to load. The name the game shows
        // comes from the file's name.
        File.Copy(Path.Combine(Content.GameContent.DefaultContentDir, "levels", "level_02.json"), Path.Combine(levels, "my night ride.json"));
        Start();
        StartScreen.OnLevelsClicked();
        var select = Assert.IsType<LevelSelectUIController>(StartScreen.Top);
        var tile = select.LevelSelectView!.UIModel!.Tiles[^1];
        Assert.Equal(25, select.LevelSelectView.UIModel.Tiles.Count);
        // The tile cuts a long name short with an ellipsis; the pause, checked below, gives it in
        // full. The level is open although nothing has been reached in this save.
        Assert.Equal(("my night\u2026", false, ""), (tile.Number.Text, tile.Lock.ActiveSelf, tile.Best.Text));
        // Tiles are given by index from 0: the campaign has 0 to 23, so 24 is the player's first.
        select.OnTileClicked(24);
        Frames(240);
        Assert.True(_session!.World.Scenes.IsLoaded(PlayerLevels.SceneNameOf("my night ride")));
        // The pause says what is played: the player's name for the level, not a number of the campaign.
        Assert.True(_session.Pause.Open());
        Assert.Equal("\u201Cmy night ride\u201D", _session.World.Find<PauseUIController>()!.PauseView!.UIModel!.Playing.Text);
    }

    string OwnLevels => Path.Combine(_data, PlayerLevels.FolderName);

    /// <summary>
    /// Puts a shipped level's text, altered by change if given, into the player's folder under the
    /// given name. The tests call it before Start, so the file is there when the level select lists
    /// the levels.
    /// </summary>
    void OwnLevel(string name, string shipped = "level_02.json", Func<string, string>? change = null)
    {
        Directory.CreateDirectory(OwnLevels);
        var text = File.ReadAllText(Path.Combine(Content.GameContent.DefaultContentDir, "levels", shipped));
        File.WriteAllText(Path.Combine(OwnLevels, name + ".json"), change?.Invoke(text) ?? text);
    }

    /// <summary>
    /// Also a check: the test fails here if anything but the level select ends up on top.
    /// </summary>
    LevelSelectUIController OpenLevelSelect()
    {
        StartScreen.OnLevelsClicked();
        return Assert.IsType<LevelSelectUIController>(StartScreen.Top);
    }

    [Fact]
    public void A_broken_level_of_the_players_shows_its_fault_and_is_never_played_and_the_levels_come_a_page_at_a_time()
    {
        // With the broken one these make 26 levels, and with the campaign's 24 fifty tiles: pages
        // of 24, 24 and 2. Two digits keep the order of names that of the numbers.
        for (int i = 1; i <= 25; i++) OwnLevel($"ride {i:00}");
        // Gives the road a width that the level's check refuses. If the shipped text were spaced
        // otherwise, Replace would change nothing and the BROKEN checks below would fail.
        OwnLevel("broken one", change: t => t.Replace("\"road\": {", "\"road\": { \"width\": 99,"));
        Start();
        var select = OpenLevelSelect();
        var model = select.LevelSelectView!.UIModel!;
        // The campaign, then the player's levels in name order ("broken one" first).
        Assert.Equal(50, model.Tiles.Count);
        // The tiles of every page exist at once and paging switches them on and off: here 0 to 23
        // are on and 24 to 49 off.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i < 24), model.Tiles.Select(t => t.Button.Object.ActiveSelf));
        Assert.Equal("PAGE 1 OF 3", model.PageText.Text);

        Press(Key.PageDown);
        Assert.Equal(1, select.Page);
        // The focus keeps its place on the new page: the furthest open level (1) was at the page's first place.
        Assert.Equal("Player Level broken one Tile", Focused);
        var broken = model.Tiles[24];
        // Broken is not locked: the tile says BROKEN where the best would stand and shows no lock.
        Assert.Equal(("BROKEN", false), (broken.Best.Text, broken.Lock.ActiveSelf));
        Assert.StartsWith("YOUR LEVEL \u201Cbroken one\u201D IS BROKEN: broken one.json: road.width", model.Info.Text);
        // Enter and a click are both tried, then a second of frames gives a wrongly started load
        // the time to show.
        Press(Key.Enter);
        select.OnTileClicked(24);
        Frames(60);
        Assert.False(_session!.World.Scenes.IsLoaded(SceneNames.Game));
        Assert.Same(select, StartScreen.Top);

        // The wheel towards the player goes on a page, away from them back; the pages go round.
        _session.World.Input.AddWheel(-1);
        Frames(1);
        Assert.Equal(2, select.Page);
        // The first place of the last page is tile 48, the player's level with index 24; "broken
        // one" has index 0, so that is ride 24.
        Assert.Equal("Player Level ride 24 Tile", Focused);
        // Tiles 48 and 49 are on; the one appended, 47, is the last of the page before and must be
        // off.
        Assert.Equal(new[] { true, true, false }, model.Tiles.Skip(48).Select(t => t.Button.Object.ActiveSelf).Append(model.Tiles[47].Button.Object.ActiveSelf));
        Press(Key.PageDown);
        Assert.Equal(0, select.Page);
        _session.World.Input.AddWheel(1);
        Frames(1);
        Assert.Equal(2, select.Page);
    }

    [Fact]
    public void NEW_opens_the_editor_on_a_new_level_whose_name_takes_the_keyboard_and_its_BACK_comes_back_to_the_level_select_on_the_level_saved()
    {
        Start();
        OpenLevelSelect().OnNewClicked();
        Frames(60);
        var world = _session!.World;
        var editor = world.Find<EditorUIController>()!;
        var session = EditorSession.Of(world)!;
        // SavedAs is null as long as the level has no file.
        Assert.Equal(("my level", null, 0), (session.Name, session.SavedAs, session.Draft.Level.Items.Count));

        editor.OnNameClicked();
        Frames(1);
        Assert.True(KeyboardClaim.Of(world).IsTaken);
        // The letters are added to the name already there. All five go in before one frame, so the
        // field must take several characters in a frame.
        foreach (var c in " mine") world.Input.AddTyped(c);
        Frames(1);
        Assert.True(KeyboardClaim.Of(world).IsTaken);
        Press(Key.Enter);
        Assert.False(KeyboardClaim.Of(world).IsTaken);
        Assert.Equal("my level mine", session.Name);

        session.Draft.PlaceItem(LevelFile.ItemKind.Person, 0.5f, 3);
        editor.OnSaveClicked();
        // The status is the assert's message, so a failed save says what the editor reported.
        Assert.True(File.Exists(Path.Combine(OwnLevels, "my level mine.json")), session.Status);
        editor.OnBackClicked();
        Frames(60);
        var select = Assert.IsType<LevelSelectUIController>(world.Find<GameStartUIController>()!.Top);
        Assert.Equal("Player Level my level mine Tile", Focused);
        // BACK ends the editing session, whereas a TEST keeps it for the return.
        Assert.Null(EditorSession.Of(world));
    }

    [Fact]
    public void EDIT_A_COPY_asks_for_a_level_then_opens_a_copy_of_the_campaigns_under_a_name_of_its_own_or_the_players_own_under_its_name()
    {
        OwnLevel("night ride");
        Start();
        var select = OpenLevelSelect();
        select.OnCopyClicked();
        // The button only begins the asking: the next tile clicked is then copied instead of
        // played.
        Assert.True(select.Copying);
        // Esc asks no more, and the screen stays.
        Press(Key.Escape);
        Assert.False(select.Copying);
        Assert.Same(select, StartScreen.Top);

        select.OnCopyClicked();
        select.OnTileClicked(2);
        Frames(60);
        var copy = EditorSession.Of(_session!.World)!;
        // Index 2 is the campaign's third level, hence the name. With SavedAs null the copy lives
        // in the editor alone until it is saved, as the missing file confirms.
        Assert.Equal(("Level 3 copy", null), (copy.Name, copy.SavedAs));
        Assert.False(File.Exists(Path.Combine(OwnLevels, "Level 3 copy.json")));
        _session.Dispose();

        Start();
        select = OpenLevelSelect();
        select.OnCopyClicked();
        select.OnTileClicked(24);
        Frames(60);
        var own = EditorSession.Of(_session.World)!;
        // The player's own level is opened as itself, so it keeps its name and already has a file.
        Assert.Equal(("night ride", "night ride"), (own.Name, own.SavedAs));
        Assert.Equal(LevelFiles.Load(Path.Combine(OwnLevels, "night ride.json")).Items.Count, own.Draft.Level.Items.Count);
    }

    [Fact]
    public void ENDLESS_waits_for_its_first_level_then_plays_it_and_each_run_from_the_menu_has_a_seed_of_its_own()
    {
        // WinsAll answers at once, so the wait below doesn't include bot runs to prove the level.
        _session = GameSession.Start(new GameOptions { DataDir = _data, ConfigDir = _config, Seed = 5, Prover = new WinsAll() });
        Frames(10);
        StartScreen.OnEndlessClicked();
        var status = StartScreen.m_gameStartUIView!.UIModel!.StatusText;
        Assert.NotEqual("", status.Text);
        // The level is made on a worker thread, in real time: the frames go on meanwhile.
        var scene = Brightmoor.Game.Endless.EndlessRun.SceneNameOf(0);
        // Bounded by 60 seconds of real time, since a count of frames says nothing about how far
        // the worker thread has come. If time runs out, the assert below fails with the status
        // text.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !_session.World.Scenes.IsLoaded(scene) && clock.Elapsed.TotalSeconds < 60;) Frames(1);
        Assert.True(_session.World.Scenes.IsLoaded(scene), status.Text);
        Assert.Equal("", status.Text);
        Assert.Equal("ENDLESS 1", NowPlaying.Title(_session.World));
        // The next run from the menus is drawn from the seed after.
        Assert.Equal(6, Brightmoor.Game.Endless.EndlessSeeds.Next(_session.World.Store, 5));
    }

    [Fact]
    public void TEST_plays_the_level_and_comes_back_to_the_editor_from_the_pauses_QUIT_and_from_the_post_games_buttons_which_say_so()
    {
        _session = GameSession.Start(new GameOptions { DataDir = _data, ConfigDir = _config, Edit = "new", Autoplay = AutoplayMode.Fire, Seed = 2 });
        Frames(10);
        var world = _session.World;
        var session = EditorSession.Of(world)!;
        for (int i = 0; i < 10; i++) session.Draft.PlaceItem(LevelFile.ItemKind.Person, 0.1f + i * 0.08f, i % 2 == 0 ? 4 : -4);
        // Noted to show after the return that the test play changed nothing in the draft.
        int version = session.Draft.Version;

        // Steps until a level starts, for at most 1800 frames, half a minute of game time. The
        // event is static, so the handler is taken off even when a step throws; otherwise it would
        // outlive the test.
        bool Started()
        {
            bool started = false;
            void OnStart() => started = true;
            GameManager.OnLevelStart += OnStart;
            try { for (int i = 0; !started && i < 60 * 30; i++) Frames(1); }
            finally { GameManager.OnLevelStart -= OnStart; }
            return started;
        }

        world.Find<EditorUIController>()!.OnTestClicked();
        Assert.True(Started(), "the test did not start");
        Assert.Equal("TEST OF \u201Cmy level\u201D", NowPlaying.Title(world));
        Assert.True(_session.Pause.Open());
        world.Find<PauseUIController>()!.OnQuitClicked();
        Frames(30);
        Assert.NotNull(world.Find<EditorUIController>());
        // The same object, not one loaded again: unsaved work must survive the test play.
        Assert.Same(session, EditorSession.Of(world));
        Assert.Equal(version, session.Draft.Version);

        // Played to its end by the bot, which presses the post-game's button: back in the editor, told how it went.
        world.Find<EditorUIController>()!.OnTestClicked();
        Assert.True(Started(), "the second test did not start");
        string? label = null;
        // Goes on until the editor is back or five minutes of game time have passed.
        for (int i = 0; world.Find<EditorUIController>() == null && i < 60 * 300; i++)
        {
            Frames(1);
            // Looked at in each frame, because the post-game is gone once the bot has pressed its
            // button. The first label found is kept, from whichever of the two buttons is showing,
            // so the check doesn't hang on how the run ends.
            if (world.Find<PostGameUIController>()?.m_postGameUIView?.UIModel is { } m && m.parentDisplay.ActiveSelf)
                label ??= (m.NextLevelButton.Object.ActiveSelf ? m.NextLevelButton : m.RestartButton.Object.ActiveInHierarchy ? m.RestartButton : null)
                    ?.Object.GetComponentInChildren<Brightmoor.Platform.UI.UiText>()?.Text;
        }
        Assert.NotNull(world.Find<EditorUIController>());
        Assert.Equal(Content.PostGameScreen.EditorLabel, label);
        Assert.StartsWith("TEST: ", session.Status);
    }

    /// <summary>Stands in for the bot's proof: every play wins, keeping the same money.</summary>
    sealed class WinsAll : Brightmoor.Game.Proving.ILevelProver
    {
        /// <summary>
        /// Plays nothing and ignores level and cancel: the task is already complete, with 400 once
        /// per seed, so 3 seeds give 400, 400, 400.
        /// </summary>
        public Task<Brightmoor.Game.Proving.ProofResult> ProveAsync(Brightmoor.Game.Proving.PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel = default) =>
            Task.FromResult(new Brightmoor.Game.Proving.ProofResult(skill, seeds, 1, 1, Enumerable.Repeat(400, seeds).ToArray()));
    }
}
