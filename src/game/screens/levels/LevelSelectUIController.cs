using Brightmoor.Game.Content;
using Brightmoor.Game.Progress;
using Brightmoor.Platform;
using Brightmoor.UI;

/// <summary>
/// The level select's controller: a tile a level of the campaign, the ones not yet reached locked, then
/// a tile each of the player's own levels. Choosing an open tile plays that level (the campaign from it
/// instead of the saved level, or the player's levels from that one); BACK (or Esc) closes the screen.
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

    LevelCatalog? Catalog => World.Services.TryGet<LevelCatalog>();
    IReadOnlyList<LevelEntry> Levels => _levels ??= Catalog?.List() ?? new List<LevelEntry>();
    PlayerProgress Progress => PlayerProgress.Of(World);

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
        if (Focus == null)
        {
            Focus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
            for (int i = 0; i < model.Tiles.Count; i++)
                Focus.Add(new MenuItem(model.Tiles[i].Button, i / LevelsScreen.Columns, i % LevelsScreen.Columns));
            int lastRow = (model.Tiles.Count + LevelsScreen.Columns - 1) / LevelsScreen.Columns;
            Focus.Add(new MenuItem(model.BackButton, lastRow, 1));
            Focus.Add(new MenuItem(model.WatchButton, lastRow, 0));
            Focus.Add(new MenuItem(model.ExportButton, lastRow, 2));
            Focus.Changed += OnFocusChanged;
        }
        // The furthest level open is where a player most likely goes on.
        int furthest = Math.Min(Progress.FurthestOpen, model.Tiles.Count - 1);
        Focus.Focus(furthest >= 0 ? Focus.Items[furthest] : null);
        OnFocusChanged(Focus.Focused);
    }

    void OnFocusChanged(MenuItem? item)
    {
        var levels = Levels;
        var model = LevelSelectView!.UIModel!;
        // On WATCH or EXPORT the focus keeps the level it came from.
        if (item != null && (item.Button == model.WatchButton || item.Button == model.ExportButton)) return;
        int index = item == null ? -1 : model.Tiles.FindIndex(t => t.Button == item.Button);
        LevelSelectView.ShowInfo(index < 0 || index >= levels.Count ? "" : Info(levels[index]));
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
            return level.Playable ? $"YOUR LEVEL \u201C{level.Label}\u201D  \u00B7  TARGET {target}" : $"YOUR LEVEL \u201C{level.Label}\u201D CANNOT BE PLAYED";
        int number = level.Index + 1;
        if (!level.Playable) return $"LEVEL {number} CANNOT BE PLAYED";
        if (!Progress.IsOpen(level.Index)) return $"LEVEL {number} IS LOCKED: WIN LEVEL {Progress.FurthestOpen + 1} TO GO ON";
        var best = Progress.BestMoney(level.Index);
        return $"LEVEL {number}  \u00B7  TARGET {target}" + (best is { } b ? $"  \u00B7  BEST {LevelSelectUIView.Money(b)}" : "");
    }

    public void OnTileClicked(int tile)
    {
        var levels = Levels;
        if (_playing || tile < 0 || tile >= levels.Count || !CanPlay(levels[tile]) || Catalog is not { } catalog) return;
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

    public void OnBackClicked() => Close();

    // Once a level is chosen the screen takes no more input.
    protected override bool Awaits(Brightmoor.Platform.Input.InputState input) => _playing;
}
