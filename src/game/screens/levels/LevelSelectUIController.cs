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
    public Template m_levelSelectUIModel = null!;
    public LevelSelectUIView? m_levelSelectUIView;

    IReadOnlyList<LevelEntry> Levels => World.Services.TryGet<LevelCatalog>()?.Levels ?? Array.Empty<LevelEntry>();
    PlayerProgress Progress => PlayerProgress.Of(World);

    public override void InstantiateUI() => LevelSelectUIView.Create(_canvas, m_levelSelectUIModel, OnViewCreated);

    void OnViewCreated(LevelSelectUIView p_view)
    {
        m_levelSelectUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        HideUI();
    }

    public override void Open(Action? p_onClose = null)
    {
        base.Open(p_onClose);
        var view = m_levelSelectUIView!;
        var model = view.UIModel!;
        var levels = Levels;
        view.MakeTiles(levels);
        view.ShowProgress(levels, Progress);
        if (m_focus == null)
        {
            m_focus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
            for (int i = 0; i < model.Tiles.Count; i++)
                m_focus.Add(new MenuItem(model.Tiles[i].Button, i / LevelsScreen.Columns, i % LevelsScreen.Columns));
            m_focus.Add(new MenuItem(model.BackButton, (model.Tiles.Count + LevelsScreen.Columns - 1) / LevelsScreen.Columns, 0));
            m_focus.Changed += OnFocusChanged;
        }
        // The furthest level open is where a player most likely goes on.
        int furthest = Math.Min(Progress.FurthestOpen, model.Tiles.Count - 1);
        m_focus.Focus(furthest >= 0 ? m_focus.Items[furthest] : null);
        OnFocusChanged(m_focus.Focused);
    }

    void OnFocusChanged(MenuItem? p_item)
    {
        var levels = Levels;
        int index = p_item == null ? -1 : m_levelSelectUIView!.UIModel!.Tiles.FindIndex(t => t.Button == p_item.Button);
        m_levelSelectUIView!.ShowInfo(index < 0 || index >= levels.Count ? "" : Info(levels[index]));
    }

    string Info(LevelEntry p_level)
    {
        int number = p_level.Index + 1;
        if (!p_level.Playable) return $"LEVEL {number} CANNOT BE PLAYED";
        if (!Progress.IsOpen(p_level.Index)) return $"LEVEL {number} IS LOCKED: WIN LEVEL {Progress.FurthestOpen + 1} TO GO ON";
        var best = Progress.BestMoney(p_level.Index);
        return $"LEVEL {number}  \u00B7  TARGET {LevelSelectUIView.Money(p_level.TargetMoney)}"
            + (best is { } b ? $"  \u00B7  BEST {LevelSelectUIView.Money(b)}" : "");
    }

    public void OnTileClicked(int p_level)
    {
        var levels = Levels;
        if (p_level < 0 || p_level >= levels.Count || !levels[p_level].Playable || !Progress.IsOpen(p_level)) return;
        MenuRequests.Of(World).PlayLevel(p_level);
        HideUI();
        World.Scenes.LoadSingle(SceneNames.Game);
    }

    public void OnBackClicked() => Close();
}
