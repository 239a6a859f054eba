using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>
/// One tile of the level select: a campaign level by its place (<see cref="Index"/>), or one of the
/// player's own levels by its name (<see cref="PlayerLevel"/>), with its target and its look's colours;
/// a level that cannot be played has no look, and the player's own say why (<see cref="Fault"/>).
/// </summary>
public sealed record LevelEntry(int Index, string Label, string? PlayerLevel, bool Playable, int TargetMoney, Rgba Sky, Rgba Horizon, Rgba Ground, Rgba Road)
{
    public bool IsCampaign => PlayerLevel == null;
    /// <summary>Why the level cannot be played, in words naming the file and the field; null when it can (or when the reason was told at the start).</summary>
    public string? Fault { get; init; }

    static readonly Rgba[] Broken = { Rgba.Hex(0x2A3340), Rgba.Hex(0x3A4452), Rgba.Hex(0x323B47), Rgba.Hex(0x262C35) };

    public static LevelEntry Of(int index, string label, string? playerLevel, LevelFile? level, string? fault = null) => level == null
        ? new LevelEntry(index, label, playerLevel, false, 0, Broken[0], Broken[1], Broken[2], Broken[3]) { Fault = fault }
        : new LevelEntry(index, label, playerLevel, true, level.TargetMoney, level.Look.Sky.StartZenith, level.Look.Sky.StartHorizon,
            level.Look.Ground, level.Look.Road.Surface);
}

/// <summary>
/// The levels the level select offers: the campaign's in play order, then the player's own in their
/// catalogue's order. The data files are read when first asked for (the start screen needs none of them);
/// the player's levels are listed afresh each time, as the editor may have added some.
/// </summary>
public sealed class LevelCatalog(Func<GameData> read, string? dataDir)
{
    GameData? _data;

    public GameData Data => _data ??= read();

    public List<LevelEntry> List()
    {
        var data = Data;
        var list = data.Levels.Select((level, index) => LevelEntry.Of(index, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null, level)).ToList();
        if (PlayerLevels.In(dataDir) is { } own)
            foreach (var entry in own.List(data.Looks))
                list.Add(LevelEntry.Of(-1, entry.Name, entry.Name, entry.Level, Shortened(entry)));
        return list;
    }

    // A fault names the file by its name alone: the folder is the player's levels', and a full path would not fit the screen.
    static string? Shortened(PlayerLevelEntry entry) =>
        entry.Fault?.Replace(entry.Path, Path.GetFileName(entry.Path), StringComparison.Ordinal);

    /// <summary>What NEW opens the editor on: a new level, under a name no level of the player's has yet.</summary>
    public EditorStart NewLevel() => new(LevelDraft.NewLevel(), PlayerLevels.In(dataDir)?.FreeName("my level") ?? "my level", false);

    /// <summary>
    /// What EDIT A COPY of <paramref name="entry"/> opens the editor on: a copy of a campaign level under a
    /// name of its own; one of the player's own levels under its name, so that SAVE keeps the changes in it
    /// (the file is not touched until then). A level that cannot be read throws its fault in words.
    /// </summary>
    public EditorStart CopyOf(LevelEntry entry)
    {
        var folder = PlayerLevels.In(dataDir);
        if (!entry.IsCampaign)
        {
            var own = (folder ?? throw new GameDataException("the player's levels need a data folder")).Find(entry.PlayerLevel!, Data.Looks);
            if (!own.Playable) throw new GameDataException(own.Fault!);
            return new EditorStart(own.Level!, own.Name, true);
        }
        var level = entry.Index >= 0 && entry.Index < Data.Levels.Count ? Data.Levels[entry.Index] : null;
        if (level == null) throw new GameDataException($"level {entry.Label} cannot be copied: its file is broken");
        return new EditorStart(level, folder?.FreeName(level.Name.Replace('_', ' ') + " copy") ?? "my level", false);
    }

    /// <summary>What choosing <paramref name="entry"/> plays: the campaign from that level, or the player's levels from that one.</summary>
    public PlayList PlayListFor(LevelEntry entry) => entry.IsCampaign
        ? PlayList.Campaign(Data, entry.Index)
        : PlayList.OfPlayerLevels(PlayerLevels.In(dataDir)!, entry.PlayerLevel!, Data.Looks);
}
