using Brightmoor.Game.Content;
using Brightmoor.Platform;

/// <summary>How the editor looks at the road: from high above, or from the rider's seat.</summary>
public enum EditorCamera { Above, Rider }

/// <summary>
/// The editor's work between its scenes: the level being made with its undo history, the name it is
/// saved under, how it was being looked at. Kept in the world's services, so that TEST can play the
/// level in the game's scenes and come back to the editor as it was left.
/// </summary>
public sealed class EditorSession(LevelDraft draft, string name)
{
    public LevelDraft Draft { get; } = draft;
    /// <summary>The player's name for the level: its file in the data folder's levels/.</summary>
    public string Name = name;
    /// <summary>The name it was last saved under (null: never saved in this session); saving over another level asks twice.</summary>
    public string? SavedAs;
    public EditorCamera View = EditorCamera.Above;
    /// <summary>Where the rider's seat is along the road, 0 to 1.</summary>
    public float RiderAt;
    /// <summary>The view from above: how near (1 shows the whole road), and how far from the road's middle it looks (x, z).</summary>
    public float Zoom = 1f;
    public System.Numerics.Vector2 Pan;
    /// <summary>The line the editor shows under its bar (what a save, a test or a check came to).</summary>
    public string Status = "";

    public static EditorSession? Of(World world) => world.Services.TryGet<EditorSession>();

    /// <summary>
    /// Opens the editor on <paramref name="start"/> (a copy: the level itself is never changed): the
    /// session becomes the world's and the editor's scene replaces every other. <paramref name="saved"/>:
    /// the level is the player's level <paramref name="name"/> already, which SAVE writes over without asking.
    /// </summary>
    public static EditorSession Open(World world, LevelFile start, string name, bool saved = false)
    {
        var session = new EditorSession(new LevelDraft(start, world.Services.TryGet<LookLibrary>()), name) { SavedAs = saved ? name : null };
        world.Services.Set(session);
        world.Scenes.LoadSingle(EditorScreen.SceneName);
        return session;
    }
}

/// <summary>What the editor opens on: a level (a copy, never the level itself), the name it is saved under, and whether it is that player's level already.</summary>
public sealed record EditorStart(LevelFile Level, string Name, bool Saved)
{
    /// <summary>
    /// From the command line: "" or "new" a new level; "N" a copy of campaign level N; "user:NAME" the
    /// player's level NAME. A level that is not there, or cannot be played, throws its fault in words.
    /// </summary>
    public static EditorStart Of(string edit, IReadOnlyList<LevelFile?> campaign, Brightmoor.Game.GameOptions options, LookLibrary looks)
    {
        var folder = PlayerLevels.In(options.DataDir);
        if (edit is "" or "new") return new EditorStart(LevelDraft.NewLevel(), folder?.FreeName("my level") ?? "my level", false);
        if (edit.StartsWith(PlayerLevels.Prefix, StringComparison.Ordinal))
        {
            var entry = (folder ?? throw new Brightmoor.Game.GameDataException("the player's levels need a data folder")).Find(edit[PlayerLevels.Prefix.Length..], looks);
            if (!entry.Playable) throw new Brightmoor.Game.GameDataException(entry.Fault!);
            return new EditorStart(entry.Level!, entry.Name, true);
        }
        if (!int.TryParse(edit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n >= campaign.Count)
            throw new Brightmoor.Game.GameDataException($"there is no level {edit} to edit: the game has {campaign.Count} levels, 0 to {campaign.Count - 1}");
        var level = campaign[n] ?? throw new Brightmoor.Game.GameDataException($"level {n} cannot be edited: its file is broken");
        return new EditorStart(level, folder?.FreeName(level.Name.Replace('_', ' ') + " copy") ?? "my level", false);
    }
}
