using Brightmoor.Game.Content;
using Brightmoor.Game.Endless;
using Brightmoor.Game.Progress;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.UI;

/// <summary>
/// The level select's controller: a tile a level of the campaign, the ones not yet reached locked, then
/// a tile each of the player's own levels (a broken one says why), a page of them at a time. Choosing an
/// open tile plays that level (the campaign from it instead of the saved level, or the player's levels
/// from that one). NEW opens the editor on a new level; EDIT A COPY asks for a tile, then opens the editor
/// on a copy of its level. The arrows of the page row, PgUp and PgDn, the pad's shoulders and the mouse
/// wheel turn the pages. BACK (or Esc) closes the screen.
/// </summary>
public sealed class LevelSelectUIController : MenuUIController, LevelSelectUIView.IListener
{
    /// <summary>The level select's template (its root carries a <see cref="LevelSelectUIModel"/>).</summary>
    public Template ModelTemplate = null!;
    public LevelSelectUIView? LevelSelectView;

    bool _playing;
    // The last level tile the focus rested on: the one WATCH and EXPORT act on.
    int _bestOf = -1;
    // The levels as listed when the screen first opened; its tiles are theirs.
    List<LevelEntry>? _levels;
    int _page;

    /// <summary>Whether the next tile chosen opens a copy of its level in the editor (EDIT A COPY was pressed).</summary>
    public bool Copying { get; private set; }
    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    LevelCatalog? Catalog => World.Services.TryGet<LevelCatalog>();
    IReadOnlyList<LevelEntry> Levels => _levels ??= Catalog?.List() ?? new List<LevelEntry>();
    PlayerProgress Progress => PlayerProgress.Of(World);
    LevelSelectUIModel Widgets => LevelSelectView!.UIModel!;

    public override void InstantiateUI() => LevelSelectUIView.Create(_canvas, ModelTemplate, OnViewCreated);

    void OnViewCreated(LevelSelectUIView view)
    {
        LevelSelectView = view;
        InitUI(view.UIModel!, view, Object);
        view.Subscribe(this);
        HideUI();
    }

    public override void Open(Action? onClose = null)
    {
        base.Open(onClose);
        var view = LevelSelectView!;
        var model = view.UIModel!;
        var levels = Levels;
        view.MakeTiles(levels);
        view.ShowProgress(levels, Progress);
        view.ShowEndlessBest(new EndlessBest(World.Store).Best is { } best ? $"BEST ENDLESS RUN: {best}" : "");
        SetCopying(false);
        if (Focus == null)
        {
            Focus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
            for (int i = 0; i < model.Tiles.Count; i++)
            {
                int place = LevelsScreen.PageOf(i).place;
                Focus.Add(new MenuItem(model.Tiles[i].Button, place / LevelsScreen.Columns, place % LevelsScreen.Columns));
            }
            Focus.Add(new MenuItem(model.WatchButton, LevelsScreen.Rows, 0));
            Focus.Add(new MenuItem(model.PreviousPageButton, LevelsScreen.Rows, 1));
            Focus.Add(new MenuItem(model.NextPageButton, LevelsScreen.Rows, 2));
            Focus.Add(new MenuItem(model.ExportButton, LevelsScreen.Rows, 3));
            Focus.Add(new MenuItem(model.NewButton, LevelsScreen.Rows + 1, 0));
            Focus.Add(new MenuItem(model.CopyButton, LevelsScreen.Rows + 1, 1));
            Focus.Add(new MenuItem(model.BackButton, LevelsScreen.Rows + 1, LevelsScreen.Columns - 1));
            Focus.Changed += OnFocusChanged;
        }
        // The level just made or played, or else the furthest level open: where a player most likely goes on.
        int at = MenuRequests.Of(World).TakeFocusLevel() is { } name ? FindPlayerLevel(name) : -1;
        if (at < 0) at = Math.Min(Progress.FurthestOpen, model.Tiles.Count - 1);
        ShowPage(at >= 0 ? LevelsScreen.PageOf(at).page : 0);
        Focus.Focus(at >= 0 ? Focus.Items[at] : null);
        OnFocusChanged(Focus.Focused);
    }

    int FindPlayerLevel(string name)
    {
        var levels = Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].PlayerLevel == name) return i;
        return -1;
    }

    void ShowPage(int page)
    {
        _page = page;
        LevelSelectView!.ShowPage(page);
    }

    int TileOf(MenuItem? item) => item == null ? -1 : Widgets.Tiles.FindIndex(t => t.Button == item.Button);

    void OnFocusChanged(MenuItem? item)
    {
        var levels = Levels;
        var model = Widgets;
        // On WATCH or EXPORT the focus keeps the level it came from.
        if (item != null && (item.Button == model.WatchButton || item.Button == model.ExportButton)) return;
        int index = TileOf(item);
        string text = index >= 0 && index < levels.Count ? (Copying ? CopyInfo(levels[index]) : Info(levels[index]))
            : item?.Button == model.NewButton ? "A NEW LEVEL OF YOUR OWN, IN THE EDITOR"
            : item?.Button == model.CopyButton ? (Copying ? "CHOOSE A LEVEL TO COPY, OR PRESS EDIT A COPY AGAIN" : "CHOOSE A LEVEL, THEN EDIT A COPY OF IT")
            : Copying ? "CHOOSE A LEVEL TO COPY (ESC: NONE)" : "";
        LevelSelectView!.ShowInfo(text);
        _bestOf = index >= 0 && index < levels.Count && levels[index].IsCampaign && CanPlay(levels[index])
            && World.Services.TryGet<Brightmoor.Game.Replay.ReplayRequests>() is { } replays && replays.HasBest(levels[index].Index) ? levels[index].Index : -1;
        LevelSelectView.ShowBestRun(_bestOf >= 0);
    }

    /// <summary>The focused level's best run, watched over this screen, which waits as it is.</summary>
    public void OnWatchClicked()
    {
        if (_bestOf >= 0) World.Services.TryGet<Brightmoor.Game.Replay.ReplayRequests>()?.WatchBest(_bestOf);
    }

    /// <summary>The focused level's best run written where exports go; where it went, on the info line.</summary>
    public void OnExportClicked()
    {
        if (_bestOf >= 0 && World.Services.TryGet<Brightmoor.Game.Replay.ReplayRequests>() is { } replays)
            LevelSelectView!.ShowInfo(replays.ExportBest(_bestOf));
    }

    bool CanPlay(LevelEntry level) => level.Playable && (!level.IsCampaign || Progress.IsOpen(level.Index));

    string Info(LevelEntry level)
    {
        string target = LevelSelectUIView.Money(level.TargetMoney);
        if (!level.IsCampaign)
            return level.Playable ? $"YOUR LEVEL {PlayList.Quoted(level.Label)}  \u00B7  TARGET {target}"
                : $"YOUR LEVEL {PlayList.Quoted(level.Label)} IS BROKEN: {level.Fault ?? "it cannot be read"}";
        int number = level.Index + 1;
        if (!level.Playable) return $"LEVEL {number} CANNOT BE PLAYED";
        if (!Progress.IsOpen(level.Index)) return $"LEVEL {number} IS LOCKED: WIN LEVEL {Progress.FurthestOpen + 1} TO GO ON";
        var best = Progress.BestMoney(level.Index);
        return $"LEVEL {number}  \u00B7  TARGET {target}" + (best is { } b ? $"  \u00B7  BEST {LevelSelectUIView.Money(b)}" : "");
    }

    static string CopyInfo(LevelEntry level) =>
        !level.Playable ? (level.IsCampaign ? $"LEVEL {level.Label}" : PlayList.Quoted(level.Label)) + $" IS BROKEN: IT CANNOT BE COPIED"
        : level.IsCampaign ? $"EDIT A COPY OF LEVEL {level.Label}"
        : $"EDIT YOUR LEVEL {PlayList.Quoted(level.Label)} (SAVE KEEPS THE CHANGES IN IT)";

    public void OnTileClicked(int tile)
    {
        var levels = Levels;
        if (_playing || tile < 0 || tile >= levels.Count || Catalog is not { } catalog) return;
        if (Copying)
        {
            Copy(catalog, levels[tile]);
            return;
        }
        if (!CanPlay(levels[tile])) return;
        PlayList list;
        try { list = catalog.PlayListFor(levels[tile]); }
        catch (Brightmoor.Game.GameDataException e)
        {
            // The player's level changed on disk since it was listed.
            LevelSelectView!.ShowInfo(e.Message);
            return;
        }
        PlayRequest.Of(World).Play(list);
        // As PLAY does: the screen goes dark, then the game is loaded.
        _playing = true;
        FadeToBlack(GameStartUIController.PlayFade, 0f, 1f, () => World.Scenes.LoadSingle(SceneNames.Game));
    }

    void Copy(LevelCatalog catalog, LevelEntry level)
    {
        if (!level.Playable) return;
        EditorStart start;
        try { start = catalog.CopyOf(level); }
        catch (Brightmoor.Game.GameDataException e)
        {
            LevelSelectView!.ShowInfo(e.Message);
            return;
        }
        OpenEditor(start);
    }

    public void OnNewClicked()
    {
        if (_playing || Catalog is not { } catalog) return;
        OpenEditor(catalog.NewLevel());
    }

    void OpenEditor(EditorStart start)
    {
        _playing = true;
        FadeToBlack(GameStartUIController.PlayFade, 0f, 1f, () => EditorSession.Open(World, start.Level, start.Name, start.Saved));
    }

    /// <summary>EDIT A COPY: the next tile chosen opens a copy of its level in the editor; pressed again, it does not.</summary>
    public void OnCopyClicked()
    {
        if (_playing) return;
        SetCopying(!Copying);
        OnFocusChanged(Focus?.Focused);
    }

    void SetCopying(bool copying)
    {
        Copying = copying;
        Widgets.CopyFace.Color = copying ? LevelsScreen.CopyingFace : LevelsScreen.CopyFace;
    }

    /// <summary>Turns <paramref name="step"/> pages on (back when negative), round from the last to the first; the focus goes to the same place on the new page.</summary>
    public void OnPageStep(int step)
    {
        int pages = LevelsScreen.PageCount(Widgets.Tiles.Count);
        if (pages <= 1 || Focus == null) return;
        var focused = Focus.Focused;
        int tile = TileOf(focused);
        int page = ((_page + step) % pages + pages) % pages;
        ShowPage(page);
        if (tile >= 0)
        {
            int to = Math.Min(page * LevelsScreen.PerPage + LevelsScreen.PageOf(tile).place, Widgets.Tiles.Count - 1);
            Focus.Focus(Focus.Items[to]);
        }
        else Focus.Focus(focused);
        OnFocusChanged(Focus.Focused);
    }

    /// <summary>Esc while a level to copy is asked for asks no more; else the screen closes.</summary>
    public void OnBackClicked()
    {
        if (Copying)
        {
            OnCopyClicked();
            return;
        }
        Close();
    }

    // Once a level is chosen the screen takes no more input. The pages turn before the focus moves.
    protected override bool Awaits(InputState input)
    {
        if (_playing) return true;
        int step = (input.WasKeyPressed(Key.PageDown) || input.WasPadPressed(PadButton.RightShoulder) ? 1 : 0)
            - (input.WasKeyPressed(Key.PageUp) || input.WasPadPressed(PadButton.LeftShoulder) ? 1 : 0);
        // The wheel turned towards the player goes on down the list, as a page.
        if (input.Wheel <= -0.5f) step++;
        else if (input.Wheel >= 0.5f) step--;
        if (step != 0) OnPageStep(step);
        return false;
    }
}
