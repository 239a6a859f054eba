using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// What one screen asks of the scene that comes after it, when the scenes in between are replaced:
/// the level a tile of the level select plays, or the level select to open on the start screen. Each
/// request is taken once.
/// </summary>
public sealed class MenuRequests
{
    int? _level;
    bool _openLevels;

    /// <summary>The world's requests, made on first use.</summary>
    public static MenuRequests Of(World world)
    {
        if (world.Services.TryGet<MenuRequests>() is { } r) return r;
        r = new MenuRequests();
        world.Services.Set(r);
        return r;
    }

    /// <summary>The next game starts at this level instead of the saved one.</summary>
    public void PlayLevel(int level) => _level = level;

    public int? TakeLevel()
    {
        var level = _level;
        _level = null;
        return level;
    }

    /// <summary>The next start screen opens on the level select.</summary>
    public void OpenLevels() => _openLevels = true;

    public bool TakeOpenLevels()
    {
        bool open = _openLevels;
        _openLevels = false;
        return open;
    }
}
