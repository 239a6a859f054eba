using System.Globalization;
using Brightmoor.Game.Content;
using Brightmoor.Game.Progress;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The level select: a tile a level with its best and its stars or a lock, and the line about the focused level.</summary>
public sealed class LevelSelectUIView : MVCUIView
{
    /// <summary>What the level select's controller offers the view.</summary>
    public interface IListener
    {
        void OnTileClicked(int p_level);
        void OnBackClicked();
    }

    readonly List<(Button button, Action handler)> _handlers = new();
    IListener? _listener;

    public LevelSelectUIModel? UIModel => _baseAssetModel as LevelSelectUIModel;

    public static LevelSelectUIView Create(Canvas p_canvas, Template p_assets, Action<LevelSelectUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        _listener = p_listener;
        On(UIModel!.BackButton, p_listener.OnBackClicked);
        foreach (var tile in UIModel.Tiles) OnTile(tile);
    }

    public void Unsubscribe(IListener p_listener)
    {
        foreach (var (button, handler) in _handlers) button.OnClick -= handler;
        _handlers.Clear();
        _listener = null;
    }

    void On(Button button, Action handler)
    {
        button.OnClick += handler;
        _handlers.Add((button, handler));
    }

    void OnTile(LevelTile tile)
    {
        int level = UIModel!.Tiles.IndexOf(tile);
        if (_listener is { } l) On(tile.Button, () => l.OnTileClicked(level));
    }

    /// <summary>Makes the tiles, once, for the levels of the campaign.</summary>
    public void MakeTiles(IReadOnlyList<LevelEntry> p_levels)
    {
        var model = UIModel!;
        if (model.Tiles.Count > 0) return;
        float size = LevelsScreen.TileSize(p_levels.Count, model.Grid.Size.Y);
        foreach (var level in p_levels)
        {
            var tile = LevelsScreen.Tile(model.Grid.Object, level, size);
            model.Tiles.Add(tile);
            OnTile(tile);
        }
    }

    /// <summary>Each tile as the progress has it: open or locked, its best and stars.</summary>
    public void ShowProgress(IReadOnlyList<LevelEntry> p_levels, PlayerProgress p_progress)
    {
        var tiles = UIModel!.Tiles;
        for (int i = 0; i < tiles.Count && i < p_levels.Count; i++)
        {
            var tile = tiles[i];
            bool open = p_progress.IsOpen(i) && p_levels[i].Playable;
            tile.Veil.SetActive(!open);
            tile.Lock.SetActive(!open && p_levels[i].Playable);
            tile.Number.Color = tile.Number.Color.WithAlpha(open ? 1f : 0.45f);
            var best = open ? p_progress.BestMoney(i) : null;
            tile.Best.Text = best is { } b ? Money(b) : "";
            int stars = open ? p_progress.Stars(i) : 0;
            tile.Stars.Text = best == null ? "" : StarsText(stars);
        }
    }

    /// <summary>The line about the focused level.</summary>
    public void ShowInfo(string p_text) => UIModel!.Info.Text = p_text;

    public static string StarsText(int p_stars) =>
        new string('\u2605', Math.Clamp(p_stars, 0, PlayerProgress.MaxStars)) + new string('\u2606', PlayerProgress.MaxStars - Math.Clamp(p_stars, 0, PlayerProgress.MaxStars));

    public static string Money(int p_value) => "$" + p_value.ToString(CultureInfo.InvariantCulture);
}
