using Brightmoor.Game.Endless;
using Brightmoor.Platform;

namespace Brightmoor.Game.Content;

/// <summary>What a game plays, from the run's options or from what a screen asked for before the game scene was built.</summary>
public static class PlayLists
{
    /// <summary>What the options ask for instead of the campaign, checked now: a player's level that cannot be played throws its fault.</summary>
    public static PlayList? FromOptions(GameOptions options, LookLibrary looks)
    {
        if (options.Trial is { } trial) return PlayList.Trial(trial);
        if (options.PlayerLevel is { } name)
            return PlayList.OfPlayerLevels(PlayerLevels.In(options.DataDir)
                ?? throw new GameDataException("the player's levels need a data folder"), name, looks);
        if (options.Endless)
        {
            var run = new EndlessRun(options.Seed, options.Prover ?? new Proving.InlineLevelProver(options.ContentDir), looks);
            // Its first level is made while the rest is read and the boot runs.
            run.Prepare(0);
            return PlayList.OfEndless(run);
        }
        return null;
    }

    /// <summary>The game scene's play list: a screen's request first (a tile of the level select), then the options', then the campaign.</summary>
    public static PlayList Choose(World world, GameOptions options, GameData data)
    {
        if (world.Services.TryGet<PlayRequest>() is { } request && request.Take() is { } asked) return asked;
        return data.Chosen ?? PlayList.Campaign(data, options.Level);
    }
}

/// <summary>A play list a screen chose for the next game scene (the player's level, an endless run); taken once.</summary>
public sealed class PlayRequest
{
    PlayList? _next;

    public static PlayRequest Of(World world)
    {
        if (world.Services.TryGet<PlayRequest>() is { } r) return r;
        r = new PlayRequest();
        world.Services.Set(r);
        return r;
    }

    public void Play(PlayList list) => _next = list;

    public PlayList? Take()
    {
        var next = _next;
        _next = null;
        return next;
    }
}
