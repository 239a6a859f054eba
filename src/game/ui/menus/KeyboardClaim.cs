using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>
/// Whether a screen is taking the keyboard for itself: a name being typed, a key being awaited for a
/// binding. While it is, the keys the program handles on its own (pause, full screen, mute, screenshot)
/// do nothing, so that every key pressed reaches the screen as the player meant it. A screen takes the
/// keyboard while it needs it and lets go after; one that is disabled or destroyed lets go by itself.
/// </summary>
public sealed class KeyboardClaim
{
    readonly List<Component> _takers = new();

    /// <summary>The world's claim, made on first use.</summary>
    public static KeyboardClaim Of(World world)
    {
        if (world.Services.TryGet<KeyboardClaim>() is { } c) return c;
        c = new KeyboardClaim();
        world.Services.Set(c);
        return c;
    }

    /// <summary>Whether a live, enabled screen is taking the keyboard.</summary>
    public bool IsTaken
    {
        get
        {
            _takers.RemoveAll(t => !t.IsAlive);
            foreach (var t in _takers)
                if (t.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary><paramref name="taker"/> takes the keyboard (<paramref name="taken"/> true) or lets it go.</summary>
    public void Set(Component taker, bool taken)
    {
        _takers.Remove(taker);
        if (taken) _takers.Add(taker);
    }
}
