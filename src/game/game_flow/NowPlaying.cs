using Brightmoor.Game.Content;
using Brightmoor.Platform;

/// <summary>
/// What the game scene plays, beside the game manager: the campaign, the player's own levels, an endless
/// run or the editor's test, and so what the screens call the level being played.
/// </summary>
public sealed class NowPlaying : Component
{
    /// <summary>The list the game scene was built with; null: the campaign.</summary>
    public PlayList? List;

    public PlayKind Kind => List?.Kind ?? PlayKind.Campaign;

    /// <summary>The level being played as the screens name it: "LEVEL 3", the player's name for their level, "ENDLESS 3"; "" with no game.</summary>
    public static string Title(World world)
    {
        if (world.Find<GameManager>() is not { } gm) return "";
        int place = gm.CurrentLevelIndex;
        return gm.GetComponent<NowPlaying>()?.List is { } list ? list.TitleOf(place) : "LEVEL " + (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The name of the player's own level being played; null when it is none of theirs.</summary>
    public static string? PlayerLevelName(World world)
    {
        if (world.Find<GameManager>() is not { } gm || KindOf(world) != PlayKind.PlayerLevels) return null;
        int place = gm.CurrentLevelIndex;
        var scene = place >= 0 && place < gm.m_levelNames.Count ? gm.m_levelNames[place] : "";
        return scene.StartsWith(PlayerLevels.Prefix, StringComparison.Ordinal) ? scene[PlayerLevels.Prefix.Length..] : null;
    }

    public static PlayKind KindOf(World world) => world.Find<GameManager>()?.GetComponent<NowPlaying>()?.Kind ?? PlayKind.Campaign;
}
