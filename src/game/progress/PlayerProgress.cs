using Brightmoor.Platform;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Progress;

/// <summary>What a won level left in the progress: the money kept, its stars, and whether either beat what was there.</summary>
public readonly record struct LevelResult(int Level, int FinalMoney, int TargetMoney, int Stars, bool NewBest, int? PreviousBest, bool MoreStars);

/// <summary>
/// The player's progress in the save, beside the game manager's "currentLevel": the furthest level
/// opened ("furthestLevel"), and for each won level its best money kept ("bestMoney.N") and its stars
/// ("stars.N"), N counting from 0 as the level index does. A save from before these keys opens the levels
/// up to its "currentLevel" and has no bests. A damaged best or star count reads as none: it never
/// closes a level, and "currentLevel" is kept whatever they hold.
/// </summary>
public sealed class PlayerProgress(KeyValueStore store)
{
    public const string FurthestKey = "furthestLevel";
    /// <summary>Set once the player has aimed, and fired, on their own: the first ride's prompts are not shown again.</summary>
    public const string AimLearnedKey = "learned.aim", FireLearnedKey = "learned.fire";
    public const int MaxStars = 3;

    public static string BestMoneyKey(int level) => "bestMoney." + level;
    public static string StarsKey(int level) => "stars." + level;

    public KeyValueStore Store => store;

    /// <summary>The world's progress: the one the run was given, or one over the world's store.</summary>
    public static PlayerProgress Of(World world)
    {
        if (world.Services.TryGet<PlayerProgress>() is { } p && p.Store == world.Store) return p;
        p = new PlayerProgress(world.Store);
        world.Services.Set(p);
        return p;
    }

    /// <summary>The highest level index that may be played: the one after the furthest level won, or the saved level if that is further.</summary>
    public int FurthestOpen => Math.Max(0, Math.Max(store.GetInt(FurthestKey), store.GetInt(GameManager.CurrentLevelKey)));

    public bool IsOpen(int level) => level >= 0 && level <= FurthestOpen;

    /// <summary>The most money a win of the level kept, or null when it was never won (or the saved value is damaged).</summary>
    public int? BestMoney(int level) =>
        store.HasKey(BestMoneyKey(level)) && store.GetInt(BestMoneyKey(level)) is var v and >= 0 ? v : null;

    /// <summary>The most stars a win of the level earned, 0 to 3 (a damaged count reads as 0).</summary>
    public int Stars(int level) => store.GetInt(StarsKey(level)) is var s and >= 0 and <= MaxStars ? s : 0;

    public bool Learned(string key) => store.GetInt(key) != 0;

    public void Learn(string key)
    {
        if (!Learned(key)) store.SetInt(key, 1);
    }

    /// <summary>Keeps a won level: the next level opens, and the money and stars are kept where they beat the level's best.</summary>
    public LevelResult RecordWin(int level, int finalMoney, int targetMoney, int stars)
    {
        var best = BestMoney(level);
        int hadStars = Stars(level);
        bool newBest = best == null || finalMoney > best;
        if (newBest) store.SetInt(BestMoneyKey(level), finalMoney);
        if (stars > hadStars) store.SetInt(StarsKey(level), stars);
        if (level + 1 > store.GetInt(FurthestKey)) store.SetInt(FurthestKey, level + 1);
        return new LevelResult(level, finalMoney, targetMoney, stars, newBest, best, stars > hadStars);
    }
}
