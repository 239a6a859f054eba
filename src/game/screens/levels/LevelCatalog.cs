using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>
/// One tile of the level select: a campaign level by its place (<see cref="Index"/>), or one of the
/// player's own levels by its name (<see cref="PlayerLevel"/>), with its target and its look's colours.
/// </summary>
public sealed record LevelEntry(int Index, string Label, string? PlayerLevel, bool Playable, int TargetMoney, Rgba Sky, Rgba Horizon, Rgba Ground, Rgba Road)
{
    public bool IsCampaign => PlayerLevel == null;

    static readonly Rgba[] Broken = { Rgba.Hex(0x2A3340), Rgba.Hex(0x3A4452), Rgba.Hex(0x323B47), Rgba.Hex(0x262C35) };

    public static LevelEntry Of(int index, string label, string? playerLevel, LevelFile? level) => level == null
        ? new LevelEntry(index, label, playerLevel, false, 0, Broken[0], Broken[1], Broken[2], Broken[3])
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
                list.Add(LevelEntry.Of(-1, entry.Name, entry.Name, entry.Level));
        return list;
    }

    /// <summary>What choosing <paramref name="entry"/> plays: the campaign from that level, or the player's levels from that one.</summary>
    public PlayList PlayListFor(LevelEntry entry) => entry.IsCampaign
        ? PlayList.Campaign(Data, entry.Index)
        : PlayList.OfPlayerLevels(PlayerLevels.In(dataDir)!, entry.PlayerLevel!, Data.Looks);
}
