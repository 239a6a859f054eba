using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop;

/// <summary>The player's desktop choices, kept between runs in the saved data beside the game's own keys.</summary>
public sealed class Preferences(KeyValueStore store)
{
    public const string MutedKey = "muted";
    public const string FullScreenKey = "fullScreen";

    public bool Muted
    {
        get => store.GetInt(MutedKey) != 0;
        set => Set(MutedKey, value);
    }

    public bool FullScreen
    {
        get => store.GetInt(FullScreenKey) != 0;
        set => Set(FullScreenKey, value);
    }

    void Set(string key, bool value)
    {
        // Every write rewrites the file: only a change is written.
        int stored = value ? 1 : 0;
        if (store.GetInt(key) != stored) store.SetInt(key, stored);
    }
}
