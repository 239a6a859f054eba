/*
 * Checks the upgradeable targets that TargetModels.Build assembles from a kind, a tier count, a
 * start tier and a start value. Most checks read the built object directly, without spawning it,
 * so they see the state before any look is chosen. Two tests pass in a settings record to see how
 * its lists are stretched or cut to the tier count. The last test spawns a target in a World,
 * initialises it and pays it up to its top tier, which also needs a GameManager and the effect
 * pools to be there first.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

public sealed class UpgradeableModelTests
{
    /// <summary>
    /// Multiplies the collider's own size and ignores object scale, which is enough to compare
    /// tiers of one target with each other.
    /// </summary>
    static float Volume(BoxCollider c) => c.Size.X * c.Size.Y * c.Size.Z;

    /// <summary>
    /// The rows cover a start in the middle, a start at the top (House with 3 tiers from tier 2)
    /// and a single-tier target (Car with 1), whose first tier is also its last.
    /// </summary>
    [Theory]
    [InlineData(Upgradeable.UpgradeableType.Person, 3, 0, 4)]
    [InlineData(Upgradeable.UpgradeableType.Car, 3, 1, 0)]
    [InlineData(Upgradeable.UpgradeableType.House, 5, 0, 0)]
    [InlineData(Upgradeable.UpgradeableType.Combo, 2, 0, 3)]
    [InlineData(Upgradeable.UpgradeableType.House, 3, 2, 0)]
    [InlineData(Upgradeable.UpgradeableType.Car, 1, 0, 0)]
    [InlineData(Upgradeable.UpgradeableType.Person, 5, 0, 0)]
    [InlineData(Upgradeable.UpgradeableType.Car, 5, 0, 0)]
    [InlineData(Upgradeable.UpgradeableType.Combo, 5, 0, 0)]
    public void A_built_target_has_its_kind_tiers_colliders_on_the_bill_hit_layer_and_a_panel_over_its_start_tier(
        Upgradeable.UpgradeableType kind, int tiers, int startTier, int startValue)
    {
        var root = TargetModels.Build(kind, tiers, startTier, startValue, variation: 7);
        var target = root.GetComponent<Upgradeable>()!;

        Assert.Equal(kind, target.upgradeType);
        Assert.Equal(kind == Upgradeable.UpgradeableType.Person, target is UpgradeablePerson);
        Assert.Equal(tiers, target.m_upgrades.Length);
        Assert.Equal(startTier, target.m_startingUpgradeIndex);
        Assert.Equal(startValue, target.m_startingValue);

        var requirements = target.m_upgradeSettings.UpgradeRequirements;
        Assert.Equal(tiers, requirements.Length);
        // The last requirement is 0 because no tier follows it. With one tier this is the whole
        // list, and the check of the default values below runs over an empty sequence.
        Assert.Equal(0, requirements[^1]);
        Assert.All(requirements.Take(tiers - 1), r => Assert.Equal(TargetModels.DefaultRequirement, r));

        float lastVolume = 0;
        for (int t = 0; t < tiers; t++)
        {
            var tier = target.m_upgrades[t];
            Assert.Equal(TargetModels.BillHitLayer, tier.Object.Layer);
            Assert.Equal(t == startTier, tier.Object.ActiveSelf);
            Assert.Equal(TargetModels.LooksPerTier, tier.m_variationsObj.Length);
            // The target has not been spawned or initialised, so no look has been picked yet and
            // even the active start tier has its looks switched off.
            Assert.All(tier.m_variationsObj, l => Assert.False(l.ActiveSelf));
            var box = tier.Object.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // Each tier looks bigger or richer than the one below it.
            Assert.True(Volume(box) > lastVolume, $"tier {t} of {kind} is no bigger than the tier below");
            // Starting from 0, tier 0 needs just a positive volume; each later tier is compared
            // with the one before it.
            lastVolume = Volume(box);
            // The panel floats just above the tier's model.
            float top = box.Center.Y + box.Size.Y / 2;
            Assert.InRange(target.m_upgradeSettings.UIOffsets[t].Y, top, top + 1f);
        }

        var panel = target.m_canvasTransform;
        Assert.Equal(CanvasMode.WorldSpace, panel.GetComponent<Canvas>()!.Mode);
        // A target that starts at its top tier has nothing left to pay for, so its panel is built
        // hidden, as in the single-tier row.
        Assert.Equal(startTier < tiers - 1, panel.ActiveSelf);
        Assert.Equal(target.m_upgradeSettings.UIOffsets[startTier], panel.LocalPosition);
        var fill = target.m_upgrades[0].m_upradeImage!;
        Assert.Equal(ImageKind.Filled, fill.Kind);
        // A requirement of 0 counts as full, which also avoids dividing by zero. Otherwise the
        // fill is money over requirement, capped at 1: the Person row holds 4 towards a
        // requirement of 8, so it expects 0.5.
        float expectedFill = requirements[startTier] >= 1 ? Math.Min(1f, startValue / (float)requirements[startTier]) : 1f;
        Assert.Equal(expectedFill, fill.FillAmount, 4);
    }

    [Fact]
    public void The_settings_place_each_tier_panel_and_the_shipped_ones_clear_every_model_they_float_over()
    {
        var record = new UpgradeableSettings { UIOffsets = new[] { new Vector3(0, 3, 0), new Vector3(0.5f, 4, 0) } };
        var built = TargetModels.Build(Upgradeable.UpgradeableType.Car, 4, 1, 0, 0, record).GetComponent<Upgradeable>()!;
        // The record has two offsets for four tiers, so its last one is repeated for tiers 2 and
        // 3. The panel then sits at the offset of the start tier, 1.
        Assert.Equal(new[] { new Vector3(0, 3, 0), new Vector3(0.5f, 4, 0), new Vector3(0.5f, 4, 0), new Vector3(0.5f, 4, 0) }, built.m_upgradeSettings.UIOffsets);
        Assert.Equal(new Vector3(0.5f, 4, 0), built.m_canvasTransform.LocalPosition);

        var shipped = SettingsFile.Load(SettingsFile.DefaultPath(GameContent.DefaultContentDir));
        foreach (var kind in Enum.GetValues<Upgradeable.UpgradeableType>())
            for (int tiers = 2; tiers <= TargetModels.Grades; tiers++)
                for (int variation = 0; variation < 4; variation++)
                {
                    var target = TargetModels.Build(kind, tiers, 0, 0, variation, shipped.For(kind)).GetComponent<Upgradeable>()!;
                    // The top tier shows no panel.
                    for (int t = 0; t < tiers - 1; t++)
                    {
                        var box = target.m_upgrades[t].Object.GetComponent<BoxCollider>()!;
                        float top = box.Center.Y + box.Size.Y / 2, panel = target.m_upgradeSettings.UIOffsets[t].Y;
                        // The gap above the collider must lie strictly between 0.3 and 4 units, so
                        // a model that grows taller may need new offsets in the settings file.
                        Assert.True(panel > top + 0.3f && panel < top + 4f, $"{kind} {tiers} tiers, tier {t}: panel at {panel}, model top at {top}");
                    }
                }
    }

    [Fact]
    public void A_settings_record_is_copied_and_fitted_to_the_tier_count()
    {
        var record = new UpgradeableSettings { UpgradeRequirements = new[] { 10, 15, 0 } };

        var five = TargetModels.Build(Upgradeable.UpgradeableType.Car, 5, 0, 0, 0, record).GetComponent<Upgradeable>()!;
        var two = TargetModels.Build(Upgradeable.UpgradeableType.Car, 2, 0, 0, 0, record).GetComponent<Upgradeable>()!;

        // The closing 0 stays at the end and the last value before it fills the gap: five tiers
        // give 10, 15, 15, 15, 0. Two tiers drop the 15 and keep 10, 0.
        Assert.Equal(new[] { 10, 15, 15, 15, 0 }, five.m_upgradeSettings.UpgradeRequirements);
        Assert.Equal(new[] { 10, 0 }, two.m_upgradeSettings.UpgradeRequirements);
        Assert.NotSame(record, five.m_upgradeSettings);
        // The caller's record must stay as it was, since both targets were built from the same
        // one.
        Assert.Equal(new[] { 10, 15, 0 }, record.UpgradeRequirements);
    }

    [Fact]
    public void A_built_target_in_play_takes_bills_up_to_its_top_tier_with_the_default_requirements()
    {
        using var world = new World(seed: 11);
        // The top tier earns: its money maker reads the game settings and pops its text from the effect pool.
        world.CreateObject("Game Manager").AddComponent(new GameManager { m_gameSettings = new GameSettings() });
        PoolTemplates.BuildPools(world.Scenes.ActiveScene!, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates,
            GameScene.MakeMoneyFX, Array.Empty<Template>());
        var root = TargetModels.Build(Upgradeable.UpgradeableType.Person, 3, 0, 0, 0);
        world.Spawn(root);
        var target = root.GetComponent<Upgradeable>()!;
        // The target is initialised by hand after spawning, then one frame runs before the first
        // payment.
        target.InitUpgradeable();
        world.Step(1 / 60f);

        // With 8 needed per tier, the first 8 payments finish tier 0 and the other 7 leave tier 1
        // one short, so the single payment further down completes it.
        for (int i = 0; i < 15; i++) target.IncreaseValue(1);
        Assert.Equal(1, target.m_currentUpgradeIndex);
        Assert.Equal(new Vector3(0, target.m_upgradeSettings.UIOffsets[1].Y, 0), target.m_canvasTransform.LocalPosition);

        target.IncreaseValue(1);
        Assert.Equal(2, target.m_currentUpgradeIndex);
        Assert.False(target.m_canvasTransform.ActiveSelf);
        var top = target.m_upgrades[2];
        Assert.True(top.m_meshTransform.ActiveInHierarchy);
        Assert.Same(top.m_variationsObj[top.VariationIndex], top.m_meshTransform);
        // The ray runs along +Z at height 1 and tests the bill layer alone, so a hit shows that
        // the top tier's collider is active and on that layer.
        Assert.True(world.Physics.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, 50, PhysicsLayers.Bit(TargetModels.BillHitLayer), out var hit));
        Assert.Same(top.Object, hit.Collider.Object);
    }
}
