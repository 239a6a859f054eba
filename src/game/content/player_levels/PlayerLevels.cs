using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Content;

/// <summary>One of the player's own levels as the catalogue found it: its file's name, and the level or why it cannot be played.</summary>
public sealed record PlayerLevelEntry(string Name, string Path, LevelFile? Level, string? Fault)
{
    public bool Playable => Level != null;
    /// <summary>The level's scene name: its file's name, so that it never takes the name of a campaign level's scene.</summary>
    public string SceneName => PlayerLevels.SceneNameOf(Name);
}

/// <summary>
/// The player's own levels: the level files of the data folder's <c>levels/</c>, one file a level,
/// named by the player (the file's name without ".json"), listed in name order after the campaign.
/// Each is checked as a shipped level is; a broken one is listed with its fault and never loaded.
/// They are written whole or not at all, and only once they pass the same checks.
/// </summary>
public sealed class PlayerLevels(string folder)
{
    public const string FolderName = "levels";
    /// <summary>How "--level" names one of them: "user:NAME".</summary>
    public const string Prefix = "user:";
    public const int MaxNameLength = 64;

    public string Folder { get; } = folder;

    /// <summary>The player's levels of a data folder; none for a run that keeps its data in memory ("").</summary>
    public static PlayerLevels? In(string? dataDir)
    {
        var dir = dataDir switch
        {
            "" => null,
            null => AppFolders.Resolve().Data,
            _ => dataDir,
        };
        return dir == null ? null : new PlayerLevels(Path.Combine(dir, FolderName));
    }

    public static string SceneNameOf(string name) => Prefix + name;

    /// <summary>
    /// Why <paramref name="name"/> cannot name a player's level, in words; null when it can. A name is a
    /// plain file name, never a path: no folder separators, no "." or "..", nothing that hides the file,
    /// no control characters; letters, digits, spaces, "_", "-" and "." inside.
    /// </summary>
    public static string? WhyNotName(string name)
    {
        if (name.Length == 0) return "a level's name is empty";
        if (name.Length > MaxNameLength) return $"a level's name is at most {MaxNameLength} characters long";
        if (name.IndexOfAny(['/', '\\']) >= 0) return $"'{Printable(name)}' is a path, not a level's name (no '/' or '\\')";
        if (name is "." or ".." || name.Contains("..", StringComparison.Ordinal)) return $"'{Printable(name)}' is not a level's name (no '..')";
        if (name[0] is '.' or ' ' || name[^1] is '.' or ' ') return $"'{Printable(name)}' may not begin or end with '.' or a space";
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
                return $"'{Printable(name)}' holds '{Printable(c.ToString())}': a level's name takes letters, digits, spaces, '_', '-' and '.'";
        return null;
    }

    static string Printable(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>The file of the level named <paramref name="name"/> (the name checked first).</summary>
    public string PathOf(string name) =>
        WhyNotName(name) is { } why ? throw new GameDataException(why) : Path.Combine(Folder, name + ".json");

    /// <summary>Every level file of the folder, in name order, each loaded and checked; none when there is no folder.</summary>
    public List<PlayerLevelEntry> List(LookLibrary? looks = null)
    {
        var list = new List<PlayerLevelEntry>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var path in Directory.GetFiles(Folder, "*.json").OrderBy(p => System.IO.Path.GetFileName(p), StringComparer.Ordinal))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (WhyNotName(name) is { } why)
            {
                list.Add(new PlayerLevelEntry(name, path, null, $"{path}: {why}"));
                continue;
            }
            list.Add(Read(name, path, looks));
        }
        return list;
    }

    /// <summary>The level named <paramref name="name"/>, checked; its fault in words (naming the file and the field) when it cannot be played.</summary>
    public PlayerLevelEntry Find(string name, LookLibrary? looks = null)
    {
        if (WhyNotName(name) is { } why) return new PlayerLevelEntry(name, "", null, why);
        return Read(name, PathOf(name), looks);
    }

    static PlayerLevelEntry Read(string name, string path, LookLibrary? looks)
    {
        if (!File.Exists(path)) return new PlayerLevelEntry(name, path, null, $"{path}: there is no such level");
        try
        {
            return new PlayerLevelEntry(name, path, LevelFiles.Load(path, looks), null);
        }
        catch (GameDataException e)
        {
            return new PlayerLevelEntry(name, path, null, e.Message);
        }
    }

    /// <summary>
    /// Writes <paramref name="level"/> as the player's level <paramref name="name"/>: checked first as it
    /// will be read back (a level that would not load is refused, with the reason, and nothing is
    /// written), then written whole over the file, or not at all. Returns the file's path.
    /// </summary>
    public string Save(string name, LevelFile level, LookLibrary? looks = null)
    {
        var path = PathOf(name);
        var text = LevelFileWriter.Write(level);
        LevelFiles.Parse(text, path, looks);
        Directory.CreateDirectory(Folder);
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException($"{path}: the level could not be saved ({e.Message})", e);
        }
        return path;
    }

    /// <summary>A name of the form "BASE", "BASE 2", "BASE 3"... that no level of the folder has yet.</summary>
    public string FreeName(string stem)
    {
        stem = new string(stem.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-').ToArray()).Trim();
        if (stem.Length == 0) stem = "my level";
        if (stem.Length > MaxNameLength - 4) stem = stem[..(MaxNameLength - 4)].Trim();
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stem : $"{stem} {n}";
            if (!File.Exists(System.IO.Path.Combine(Folder, name + ".json"))) return name;
        }
    }
}
