using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// What one screen asks of the start screen that comes after it, when the scenes in between are
/// replaced: to open on the level select. Taken once. (What a game plays is a <see cref="PlayRequest"/>.)
/// </summary>
public sealed class MenuRequests
{
    bool _openLevels;

    /// <summary>The world's requests, made on first use.</summary>
    public static MenuRequests Of(World world)
    {
        if (world.Services.TryGet<MenuRequests>() is { } r) return r;
        r = new MenuRequests();
        world.Services.Set(r);
        return r;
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
