/*
 * Checks how an upgradeable accessory counts payments, unlocks once and is locked again.
 * AccessoryRig builds the object tree by hand, spawns it, subscribes to the static unlock event
 * and calls InitUpgradeable before the first frame. Tests pay through Pay, which stores the
 * counter text after each amount, while OnUnlock stores what the accessory looked like when the
 * event was raised. The event is static, so a rig must be disposed to stop listening.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.UI;
using AccessoryType = UpgradeableAccesory.UpgradeAccesoryType;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A hand-made accessory: one tier whose model is a unit cube with a fill image, one locked and one
/// unlocked object, a counter text and an effect on an inactive object; unlocks are recorded with
/// what the accessory showed at the moment of the raise.
/// </summary>
sealed class AccessoryRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 5);
    public readonly UpgradeableAccesory Accessory;
    public readonly SceneObject Locked, Unlocked, Model;
    public readonly UiImage Fill;
    public readonly UiText Counter;
    public readonly ParticleEffect Effect;
    public readonly List<(AccessoryType type, bool locked, bool unlocked, bool effect)> Unlocks = new();
    public readonly List<string> Texts = new();

    public AccessoryRig(int unlockValue = 30, AccessoryType type = AccessoryType.GirlSunglasses)
    {
        var root = new SceneObject("Accessory");
        var tierObj = new SceneObject("Tier 0", root);
        Model = new SceneObject("Model", tierObj);
        Locked = new SceneObject("Locked", Model);
        Unlocked = new SceneObject("Unlocked", Model);
        Fill = new SceneObject("Fill", root).AddComponent(new UiImage { FillAmount = 0 });
        Counter = new SceneObject("Counter", root).AddComponent(new UiText());
        var fxObj = new SceneObject("FX", root);
        Effect = fxObj.AddComponent(new ParticleEffect());
        // The effect starts on an inactive object, so finding it active and playing at the unlock
        // shows that the unlock switched it on.
        fxObj.SetActive(false);
        var tier = tierObj.AddComponent(new UpgradeTier { m_meshTransform = Model, m_upradeImage = Fill });
        Accessory = root.AddComponent(new UpgradeableAccesory
        {
            m_upgrades = new[] { tier },
            m_lockedObjects = new List<SceneObject> { Locked },
            m_unlockedObjects = new List<SceneObject> { Unlocked },
            m_upgradeAccesoryType = type,
            m_unlockValue = unlockValue,
            m_progressText = Counter,
            m_upgradeVFX = Effect,
        });
        World.Spawn(root);
        UpgradeableAccesory.OnUpgradeUnlock += OnUnlock;
        Accessory.InitUpgradeable();
        World.Step(Dt);
    }

    /// <summary>
    /// The state is read inside the event, since a check after the payment could not tell whether
    /// the looks changed before or after the raise.
    /// </summary>
    void OnUnlock(AccessoryType t) => Unlocks.Add((t, Locked.ActiveSelf, Unlocked.ActiveSelf, Effect.Object.ActiveSelf && Effect.IsPlaying));

    /// <summary>
    /// The counter is read after each single payment, because an unlock in the middle of the list
    /// resets the running value and the final text alone would hide it.
    /// </summary>
    public void Pay(params int[] amounts)
    {
        foreach (var a in amounts)
        {
            Accessory.IncreaseValue(a);
            Texts.Add(Counter.Text);
        }
    }

    public void Dispose()
    {
        // Without this the static event would keep the rig alive and go on recording unlocks
        // raised by later rigs.
        UpgradeableAccesory.OnUpgradeUnlock -= OnUnlock;
        World.Dispose();
    }
}

public sealed class AccessoryTests
{
    /// <summary>
    /// The payment that unlocks still shows its full sum, then the value drops to zero. With a
    /// price of 30 and four payments of 20, the counter reads 20, 40 with the unlock, 20 and 40
    /// again without a second one. The unlocking payment leaves the fill at 1 even for 35 of 30,
    /// while a later 40 of 30 leaves it at 40 / 30, above 1. A price of 0 unlocks at the first
    /// payment and ends with a fill of 1.
    /// </summary>
    [Theory]
    // unlock value, payments, counter after each payment, unlocks raised, fill at the end
    [InlineData(30, new[] { 10, 10, 10 }, "10 / 30|20 / 30|30 / 30", 1, 1f)]
    [InlineData(30, new[] { 10, 10, 10, 10 }, "10 / 30|20 / 30|30 / 30|10 / 30", 1, 1 / 3f)]
    [InlineData(30, new[] { 35 }, "35 / 30", 1, 1f)]
    [InlineData(30, new[] { 35, 5 }, "35 / 30|5 / 30", 1, 5 / 30f)]
    [InlineData(30, new[] { 29 }, "29 / 30", 0, 29 / 30f)]
    [InlineData(30, new[] { 20, 20, 20, 20 }, "20 / 30|40 / 30|20 / 30|40 / 30", 1, 40 / 30f)]
    [InlineData(0, new[] { 1, 1 }, "1 / 0|1 / 0", 1, 1f)]
    public void Paying_counts_against_the_unlock_value_and_unlocks_once(int unlockValue, int[] payments, string texts, int unlocks, float fill)
    {
        using var rig = new AccessoryRig(unlockValue);
        Assert.Equal($"0 / {unlockValue}", rig.Counter.Text);
        rig.Pay(payments);
        Assert.Equal(texts, string.Join("|", rig.Texts));
        Assert.Equal(unlocks, rig.Unlocks.Count);
        Assert.Equal(unlocks > 0, rig.Accessory.m_isUnlocked);
        Assert.Equal(unlocks == 0, rig.Locked.ActiveSelf);
        Assert.Equal(unlocks > 0, rig.Unlocked.ActiveSelf);
        Assert.Equal(fill, rig.Fill.FillAmount, 5);
    }

    [Fact]
    public void The_unlock_is_announced_after_the_looks_are_swapped_and_the_effect_has_started()
    {
        using var rig = new AccessoryRig(30, AccessoryType.GirlRedShoes);
        rig.Pay(30);
        // Single also fails on a second raise, so the recorded state belongs to the one unlock.
        var (type, locked, unlocked, effect) = Assert.Single(rig.Unlocks);
        Assert.Equal(AccessoryType.GirlRedShoes, type);
        Assert.False(locked);
        Assert.True(unlocked);
        Assert.True(effect);
        // The paid-up money is dropped; the next hit counts from nothing.
        Assert.Equal(0, rig.Accessory.m_currentValue);
    }

    [Fact]
    public void Hits_after_the_unlock_still_punch_the_model_and_the_level_load_locks_it_again()
    {
        using var rig = new AccessoryRig(30);
        rig.Pay(30);
        rig.World.Run(40); // the unlocking hit's punch is over
        Assert.Equal(Vector3.One, rig.Model.LocalScale);
        rig.Pay(5);
        // Three frames are few enough to catch the model in mid-punch, before its scale returns to
        // one.
        rig.World.Run(3);
        Assert.NotEqual(Vector3.One, rig.Model.LocalScale);
        Assert.Single(rig.Unlocks);

        // The same call that prepared the accessory at first must also undo an unlock: looks,
        // flag, value and counter text all go back.
        rig.Accessory.InitUpgradeable();
        Assert.Equal("0 / 30", rig.Counter.Text);
        Assert.True(rig.Locked.ActiveSelf);
        Assert.False(rig.Unlocked.ActiveSelf);
        Assert.False(rig.Accessory.m_isUnlocked);
        Assert.Equal(0, rig.Accessory.m_currentValue);
    }
}
