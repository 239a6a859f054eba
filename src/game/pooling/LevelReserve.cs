using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Timeline;
using Tallowick.ObjectPooling;

/// <summary>
/// Makes at a level's load what its play would otherwise make when first needed: the pooled objects,
/// up to as many of each as the level can have out at once, and the texts of the sums its labels can
/// show. A level's first play then allocates nothing; only what goes past these bounds is made in play.
/// Nothing here draws on the game's random sequence: variants are picked when an object is given out.
/// </summary>
public static class LevelReserve
{
    /// <summary>The in-game money counter's texts kept from the start: every shipped level's sums lie below.</summary>
    public const int HeldTexts = 16384;

    /// <summary>The texts of payments and of money changes kept from the start.</summary>
    public const int ChangeTexts = 1024;

    /// <summary>Fills the pools and the texts for <paramref name="level"/>; called as it loads, before its targets are prepared.</summary>
    public static void Fill(World world, LevelManager level, GameSettings settings)
    {
        var pool = world.Find<ObjectPool>();
        var manager = world.Find<ObjectPoolManager>();
        int pooled = pool != null && manager != null ? FillPools(world, pool, manager, level, settings) : 0;
        // Routines, tweens and delayed calls running at once: one of each for every pooled object and
        // every target, and a margin for the level's own.
        int running = pooled + 4 * level.upgradeables.Count + RunningMargin;
        world.Routines.Reserve(running);
        // Every component of the loaded scenes, the pooled ones and the tiers not yet shown among them, may be live at once.
        world.ReserveComponents(world.FindAll<Component>(includeInactive: true).Count);
        // Every collider of the loaded scenes, the idle pooled ones among them, may take part at once.
        // Effects that wait switched off make their particle buffers at their first play otherwise.
        foreach (var effect in world.FindAll<Brightmoor.Platform.Effects.ParticleEffect>(includeInactive: true)) effect.Reserve();
        world.Physics.Reserve(world.FindAll<Brightmoor.Platform.Physics.Collider>(includeInactive: true).Count);
        world.Tweens.Reserve(running);
        world.Calls.Reserve(running);
        MoneyText.Held.Keep(0, HeldTexts);
        MoneyText.Payment.Keep(0, ChangeTexts);
        MoneyText.Gain.Keep(0, ChangeTexts);
        MoneyText.Loss.Keep(0, ChangeTexts);
        EndSceneMultiplier.KeepLabels();
        foreach (var (type, operation) in DelayedSteps) world.Calls.Prepare(type, operation);
        world.Find<PlayerShootingControl>()?.ReserveBillRoom();
        foreach (var timeline in world.FindAll<TimelinePlayer>(includeInactive: true)) timeline.PrepareCues();
    }

    /// <summary>Every operation the game schedules by name, looked up at the load rather than at its first call in play.</summary>
    static readonly (Type type, string operation)[] DelayedSteps =
    {
        (typeof(ObjectPoolReturner), nameof(ObjectPoolReturner.ReturnToPool)),
        (typeof(PlayWhenPlaced), nameof(PlayWhenPlaced.Play)),
        (typeof(StackItem), nameof(StackItem.AddStackItemValue)),
        (typeof(GameManager), nameof(GameManager.StartLevel)),
        (typeof(CharacterClothing), nameof(CharacterClothing.PlayEndAnimation)),
        (typeof(PersonActivator), nameof(PersonActivator.EndWave)),
        (typeof(ThiefControl), nameof(ThiefControl.AllowSteal)),
        (typeof(ThiefControl), nameof(ThiefControl.DisableThief)),
    };

    /// <summary>Routines, tweens and delayed calls kept ready beyond those of the pools and the targets.</summary>
    const int RunningMargin = 64;

    /// <summary>Fills the pools; returns how many objects they hold for the level.</summary>
    static int FillPools(World world, ObjectPool pool, ObjectPoolManager manager, LevelManager level, GameSettings settings)
    {
        var gun = settings.gunSettings;
        int widest = 1;
        foreach (var shots in gun.MultiShotLevels) widest = Math.Max(widest, shots.Length);
        // Bills fly at most their lifetime, fired at the gun's highest rate in its widest volley;
        // each lands once, and its burst lasts a second.
        int billsPerSecond = (int)MathF.Ceiling(gun.MaxFireRate) * widest;
        int bills = billsPerSecond * (int)MathF.Ceiling(MoneyModels.BillLifeTime) + widest;
        int thieves = world.FindAll<ThiefControl>(includeInactive: true).Count;
        Reserve(pool, manager, GamePool.PoolType.MoneyBill, bills);
        ReserveAt(pool, manager, GamePool.PoolType.FX, (int)GamePool.FXType.BillExplosion, billsPerSecond + thieves + widest);

        // Each collectible's look is drawn when it is given out: any look may take every bill of the level's bundles.
        int cash = 0;
        foreach (var bundle in world.FindAll<FlyingCash>(includeInactive: true)) cash += Math.Max(0, bundle.m_billCount);
        Reserve(pool, manager, GamePool.PoolType.MoneyBillCollectible, cash);

        // A shown maker pays every 1 / rate seconds and each payment's text stays up its duration;
        // the end scene makes one item of the maker's kind for each (a combo's for every kind).
        Span<int> makers = stackalloc int[3];
        int payTexts = 0, shown = 0;
        foreach (var target in level.upgradeables)
            foreach (var tier in target.m_upgrades)
            {
                if (tier?.GetComponent<MoneyMaker>() is not { } maker) continue;
                shown++;
                float rate = settings.For(maker.m_upgradeableType).MoneyMakeRate;
                payTexts += rate > 0 ? (int)MathF.Ceiling(GameScene.MakeMoneyDuration * rate) + 1 : 1;
                int kind = (int)maker.m_upgradeableType;
                if (kind == (int)Upgradeable.UpgradeableType.Combo)
                    for (int k = 0; k < makers.Length; k++) makers[k]++;
                else if (kind < makers.Length) makers[kind]++;
            }
        ReserveAt(pool, manager, GamePool.PoolType.FX, (int)GamePool.FXType.MakeMoneyFX, payTexts);
        MoneyMaker.ReserveShown(shown);
        for (int k = 0; k < makers.Length; k++) ReserveAt(pool, manager, GamePool.PoolType.StackItem, k, makers[k]);

        // The money-change labels rise one at a time, at least the cooldown apart.
        float cooldown = settings.cashSettings.AmmoAddFXMinCooldown;
        int changes = cooldown > 0 ? (int)MathF.Ceiling(PoolTemplates.AmmoAddDuration / cooldown) + 1 : bills;
        ReserveAt(pool, manager, GamePool.PoolType.FX, (int)GamePool.FXType.AmmoAddFX, changes);
        world.Find<InGameUIController>()?.ReserveAmmoAddRoom(changes);
        int explosions = billsPerSecond + thieves + widest;
        return bills + explosions + 3 * cash + payTexts + makers[0] + makers[1] + makers[2] + changes;
    }

    // Every variant of the kind: each may be the one drawn every time.
    static void Reserve(ObjectPool pool, ObjectPoolManager manager, GamePool.PoolType kind, int count)
    {
        if (manager.GetObjectPooler((int)kind) is not { } pooler) return;
        foreach (var template in pooler.objectToPool) pool.Reserve(template, count);
    }

    static void ReserveAt(ObjectPool pool, ObjectPoolManager manager, GamePool.PoolType kind, int variant, int count)
    {
        if (manager.GetObjectPooler((int)kind) is not { objectToPool: var templates } || variant >= templates.Length) return;
        pool.Reserve(templates[variant], count);
    }
}
