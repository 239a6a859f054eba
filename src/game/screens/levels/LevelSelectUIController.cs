using Brightmoor.Game.Content;
using Brightmoor.Game.Progress;
using Brightmoor.Platform;
using Brightmoor.UI;

/// <summary>
/// The level select's controller: a tile a level of the campaign, the ones not yet reached locked.
/// Choosing an open tile plays that level (the game starts at it instead of the saved level);
/// BACK (or Esc) closes the screen.
/// </summary>
public sealed class LevelSelectUIController : MenuUIController, LevelSelectUIView.IListener
{
    /// <summary>The level select's template (its root carries a <see cref="LevelSelectUIModel"/>).</summary>
    public Template ModelTemplate = null!;
    public LevelSelectUIView? LevelSelectView;

    bool _playing;

    IReadOnlyList<LevelEntry> Levels => World.Services.TryGet<LevelCatalog>()?.Levels ?? Array.Empty<LevelEntry>();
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
            Focus.Add(new MenuItem(model.BackButton, (model.Tiles.Count + LevelsScreen.Columns - 1) / LevelsScreen.Columns, 0));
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
        int index = item == null ? -1 : LevelSelectView!.UIModel!.Tiles.FindIndex(t => t.Button == item.Button);
        LevelSelectView!.ShowInfo(index < 0 || index >= levels.Count ? "" : Info(levels[index]));
    }

    string Info(LevelEntry level)
    {
        int number = level.Index + 1;
        if (!level.Playable) return $"LEVEL {number} CANNOT BE PLAYED";
        if (!Progress.IsOpen(level.Index)) return $"LEVEL {number} IS LOCKED: WIN LEVEL {Progress.FurthestOpen + 1} TO GO ON";
        var best = Progress.BestMoney(level.Index);
        return $"LEVEL {number}  \u00B7  TARGET {LevelSelectUIView.Money(level.TargetMoney)}"
            + (best is { } b ? $"  \u00B7  BEST {LevelSelectUIView.Money(b)}" : "");
    }

    public void OnTileClicked(int level)
    {
        var levels = Levels;
        if (level < 0 || level >= levels.Count || !levels[level].Playable || !Progress.IsOpen(level)) return;
        MenuRequests.Of(World).PlayLevel(level);
        // As PLAY does: the screen goes dark, then the game is loaded.
        if (_playing) return;
        _playing = true;
        FadeToBlack(GameStartUIController.PlayFade, 0f, 1f, () => World.Scenes.LoadSingle(SceneNames.Game));
    }

    public void OnBackClicked() => Close();

    // Once a level is chosen the screen takes no more input.
    protected override bool Awaits(Brightmoor.Platform.Input.InputState input) => _playing;
}
