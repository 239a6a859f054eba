using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>One level as the level select shows it: its number, its target, its look's colours.</summary>
public sealed record LevelEntry(int Index, string Name, bool Playable, int TargetMoney, Rgba Sky, Rgba Horizon, Rgba Ground, Rgba Road)
{
    public static LevelEntry From(int index, LevelFile? level) => level == null
        ? new LevelEntry(index, "", false, 0, Rgba.Hex(0x2A3340), Rgba.Hex(0x3A4452), Rgba.Hex(0x323B47), Rgba.Hex(0x262C35))
        : new LevelEntry(index, level.Name, true, level.TargetMoney, level.Look.Sky.StartZenith, level.Look.Sky.StartHorizon,
            level.Look.Ground, level.Look.Road.Surface);
}

/// <summary>The campaign's levels in play order, read from the data files when first asked for (the start screen needs none of them).</summary>
public sealed class LevelCatalog(Func<IReadOnlyList<LevelFile?>> read)
{
    IReadOnlyList<LevelEntry>? _levels;

    public IReadOnlyList<LevelEntry> Levels => _levels ??= read().Select((level, index) => LevelEntry.From(index, level)).ToList();
}
