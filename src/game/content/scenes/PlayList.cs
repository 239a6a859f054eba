using Brightmoor.Game.Endless;
using Brightmoor.Game.Proving;
using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>What a game plays: the campaign, the player's own levels, an endless run, or one level on its own.</summary>
public enum PlayKind { Campaign, PlayerLevels, Endless, Trial }

/// <summary>
/// The levels a game sequences, by place, with their scene names and where it starts. Only the campaign
/// keeps the player's progress (the saved level, the bests): the player's own levels, an endless run and a
/// trial leave it as it was. The player's levels are played in their catalogue's order from the one
/// chosen, wrapping among themselves; an endless run grows a place a level as it goes.
/// </summary>
public sealed class PlayList
{
    public PlayKind Kind { get; private init; }
    /// <summary>Scene names by place; an empty name is a place with nothing to play (a broken file).</summary>
    public List<string> SceneNames { get; private init; } = new();
    /// <summary>Where the game starts; null: the saved level.</summary>
    public int? Start { get; private init; }
    /// <summary>The run whose levels an endless game plays.</summary>
    public EndlessRun? Endless { get; private init; }

    readonly List<(string scene, LevelFile level)> _levels = new();
    // What the player is told is played, by place, for the lists whose levels have names of their own.
    readonly List<string> _titles = new();

    public bool KeepsProgress => Kind == PlayKind.Campaign;
    /// <summary>The editor's TEST: once the level is over, either button of the post-game screen goes back to the editor.</summary>
    public bool ReturnsToEditor { get; private init; }

    public static PlayList Campaign(GameData data, int? start) => new() { Kind = PlayKind.Campaign, SceneNames = data.LevelNames.ToList(), Start = start };

    public static PlayList Trial(PlayedLevel level)
    {
        var list = new PlayList { Kind = PlayKind.Trial, SceneNames = { level.SceneName }, Start = 0, _titles = { level.SceneName } };
        list._levels.Add((level.SceneName, level.Level));
        return list;
    }

    /// <summary>The level being made in the editor under <paramref name="name"/>, played at once; the game goes back to the editor after it.</summary>
    public static PlayList EditorTest(string name, LevelFile level)
    {
        var scene = TestPrefix + name;
        var list = new PlayList { Kind = PlayKind.Trial, SceneNames = { scene }, Start = 0, ReturnsToEditor = true, _titles = { "TEST OF " + Quoted(name) } };
        list._levels.Add((scene, level));
        return list;
    }

    /// <summary>How the scene of the editor's test of a level is named: "test:NAME".</summary>
    public const string TestPrefix = "test:";

    /// <summary>The player's levels, starting at <paramref name="name"/>; a level that cannot be played throws its fault in words.</summary>
    public static PlayList OfPlayerLevels(PlayerLevels folder, string name, LookLibrary? looks)
    {
        var chosen = folder.Find(name, looks);
        if (!chosen.Playable) throw new GameDataException(chosen.Fault!);
        var entries = folder.List(looks);
        int at = entries.FindIndex(e => e.Name == chosen.Name);
        // The one checked stands for its file (the folder may have changed between the two looks).
        if (at < 0) { entries = [chosen]; at = 0; }
        else entries[at] = chosen;
        var list = new PlayList { Kind = PlayKind.PlayerLevels, Start = at };
        foreach (var e in entries)
        {
            list.SceneNames.Add(e.Playable ? e.SceneName : "");
            list._titles.Add(Quoted(e.Name));
            if (e.Playable) list._levels.Add((e.SceneName, e.Level!));
        }
        return list;
    }

    /// <summary>An endless run; its first level is made (and proved) before the game scene is built.</summary>
    public static PlayList OfEndless(EndlessRun run) =>
        new() { Kind = PlayKind.Endless, Endless = run, SceneNames = { EndlessRun.SceneNameOf(0) }, Start = 0 };

    /// <summary>
    /// What the player is told is being played at <paramref name="place"/>: "LEVEL 3" of the campaign, the
    /// name of one of the player's own levels, "ENDLESS 3" for the third level of an endless run.
    /// </summary>
    public string TitleOf(int place) => Kind switch
    {
        PlayKind.Campaign => "LEVEL " + (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        PlayKind.Endless => "ENDLESS " + (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        PlayKind.PlayerLevels or PlayKind.Trial => place >= 0 && place < _titles.Count ? _titles[place] : "",
        _ => "",
    };

    /// <summary>A player's name for a level, in the quotation marks the screens show it in.</summary>
    public static string Quoted(string name) => "\u201C" + name + "\u201D";

    /// <summary>Defines the scenes of the levels this list brings (the campaign's are defined with the game).</summary>
    public void Define(World world, GameSettings settings)
    {
        foreach (var (scene, level) in _levels) DefineLevel(world, scene, level, settings);
        if (Endless is { } run) DefineEndlessStep(world, run, 0, settings);
    }

    /// <summary>An endless step's scene: built from its level, waited for if the proof has not finished.</summary>
    public static void DefineEndlessStep(World world, EndlessRun run, int step, GameSettings settings) =>
        world.Scenes.Define(EndlessRun.SceneNameOf(step), s => GameContent.BuildLevel(s, run.Level(step).Level, settings));

    static void DefineLevel(World world, string scene, LevelFile level, GameSettings settings) =>
        world.Scenes.Define(scene, s => GameContent.BuildLevel(s, level, settings));
}
