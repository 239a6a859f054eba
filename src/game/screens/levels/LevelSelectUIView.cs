using System.Globalization;
using Brightmoor.Game.Content;
using Brightmoor.Game.Progress;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The level select: a tile a level with its best and its stars, a lock or its fault, page by page, and the line about the focused level.</summary>
public sealed class LevelSelectUIView : MVCUIView
{
    /// <summary>What the level select's controller offers the view.</summary>
    public interface IListener
    {
        void OnTileClicked(int level);
        void OnPageStep(int step);
        void OnNewClicked();
        void OnCopyClicked();
        void OnBackClicked();
        void OnWatchClicked();
        void OnExportClicked();
    }

    readonly ViewClicks _clicks = new();
    IListener? _listener;

    public LevelSelectUIModel? UIModel => _baseAssetModel as LevelSelectUIModel;

    public static LevelSelectUIView Create(Canvas canvas, Template assets, Action<LevelSelectUIView>? onCreate) =>
        CreateView(canvas, assets, onCreate);

    public void Subscribe(IListener listener)
    {
        _listener = listener;
        _clicks.On(UIModel!.BackButton, listener.OnBackClicked);
        _clicks.On(UIModel.NewButton, listener.OnNewClicked);
        _clicks.On(UIModel.CopyButton, listener.OnCopyClicked);
        _clicks.On(UIModel.PreviousPageButton, () => listener.OnPageStep(-1));
        _clicks.On(UIModel.NextPageButton, () => listener.OnPageStep(1));
        _clicks.On(UIModel.WatchButton, listener.OnWatchClicked);
        _clicks.On(UIModel.ExportButton, listener.OnExportClicked);
        foreach (var tile in UIModel.Tiles) OnTile(tile);
    }

    public void Unsubscribe(IListener listener)
    {
        _clicks.Clear();
        _listener = null;
    }

    void OnTile(LevelTile tile)
    {
        int level = UIModel!.Tiles.IndexOf(tile);
        if (_listener is { } l) _clicks.On(tile.Button, () => l.OnTileClicked(level));
    }

    /// <summary>Makes the tiles, once, for the levels listed: each at its place on its page.</summary>
    public void MakeTiles(IReadOnlyList<LevelEntry> levels)
    {
        var model = UIModel!;
        if (model.Tiles.Count > 0) return;
        for (int i = 0; i < levels.Count; i++)
        {
            var tile = LevelsScreen.Tile(model.Grid.Object, levels[i], LevelsScreen.PageOf(i).place);
            model.Tiles.Add(tile);
            OnTile(tile);
        }
    }

    /// <summary>Shows page <paramref name="page"/>'s tiles and no others, and which page of how many it is.</summary>
    public void ShowPage(int page)
    {
        var model = UIModel!;
        int pages = LevelsScreen.PageCount(model.Tiles.Count);
        for (int i = 0; i < model.Tiles.Count; i++) model.Tiles[i].Button.Object.SetActive(LevelsScreen.PageOf(i).page == page);
        model.PageRow.SetActive(pages > 1);
        model.PageText.Text = string.Create(CultureInfo.InvariantCulture, $"PAGE {page + 1} OF {pages}");
    }

    public void ShowEndlessBest(string text) => UIModel!.EndlessBest.Text = text;

    /// <summary>Each tile as the progress has it: open or locked, its best and stars.</summary>
    public void ShowProgress(IReadOnlyList<LevelEntry> levels, PlayerProgress progress)
    {
        var tiles = UIModel!.Tiles;
        for (int i = 0; i < tiles.Count && i < levels.Count; i++)
        {
            var tile = tiles[i];
            var level = levels[i];
            // The player's own levels keep no progress: open when they can be played, with no best.
            bool open = level.Playable && (!level.IsCampaign || progress.IsOpen(level.Index));
            tile.Veil.SetActive(!open);
            tile.Lock.SetActive(!open && level.Playable);
            tile.Number.Color = tile.Number.Color.WithAlpha(open ? 1f : 0.45f);
            var best = open && level.IsCampaign ? progress.BestMoney(level.Index) : null;
            tile.Best.Text = !level.Playable ? "BROKEN" : best is { } b ? Money(b) : "";
            tile.Best.Color = level.Playable ? Rgba.White : LevelsScreen.BrokenColor;
            int stars = best != null ? progress.Stars(level.Index) : 0;
            tile.Stars.Text = best == null ? "" : StarsText(stars);
        }
    }

    /// <summary>The line about the focused level.</summary>
    public void ShowInfo(string text) => UIModel!.Info.Text = text;

    /// <summary>WATCH and EXPORT beside BACK, for a level with a best run kept.</summary>
    public void ShowBestRun(bool shown)
    {
        UIModel!.WatchButton.Object.SetActive(shown);
        UIModel.ExportButton.Object.SetActive(shown);
    }

    public static string StarsText(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, PlayerProgress.MaxStars)) + new string('\u2606', PlayerProgress.MaxStars - Math.Clamp(stars, 0, PlayerProgress.MaxStars));

    public static string Money(int value) => "$" + value.ToString(CultureInfo.InvariantCulture);
}
