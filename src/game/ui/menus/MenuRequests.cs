using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// What one screen asks of the start screen that comes after it, when the scenes in between are
/// replaced: to open on the level select (on one of the player's levels). Taken once. (What a game plays is a <see cref="PlayRequest"/>.)
/// </summary>
public sealed class MenuRequests
{
    bool _openLevels;
    string? _focusLevel;

    /// <summary>The world's requests, made on first use.</summary>
    public static MenuRequests Of(World world)
    {
        if (world.Services.TryGet<MenuRequests>() is { } r) return r;
        r = new MenuRequests();
        world.Services.Set(r);
        return r;
    }

    /// <summary>The next start screen opens on the level select, its focus on the player's level <paramref name="playerLevel"/> when there is one.</summary>
    public void OpenLevels(string? playerLevel = null)
    {
        _openLevels = true;
        _focusLevel = playerLevel;
    }

    /// <summary>The player's level the next level select puts its focus on, if one was asked for.</summary>
    public string? TakeFocusLevel()
    {
        var name = _focusLevel;
        _focusLevel = null;
        return name;
    }

    public bool TakeOpenLevels()
    {
        bool open = _openLevels;
        _openLevels = false;
        return open;
    }
}
