/*
 * Tests how an upgradeable target reacts to payments, using TargetRig, a small target built by
 * hand so that the numbers do not depend on game content. The rig builds the tiers, spawns the
 * target, initialises it and steps one frame, in that order; tests then call Pay and read the tier
 * index, money, fill images, display and models. The first tests cover the money rules and the
 * display, the later ones the looks, the animator trigger and the scale tweens. Payments take
 * effect at once, while tweens need the world to be stepped.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A hand-made target: tiers with two looks each (unit-scale cubes) and a fill image of their own,
/// a progress display at (1, 2, 3), requirements 8, 8, 0 and panel offsets one unit per tier.
/// </summary>
sealed class TargetRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 3);
    public readonly Upgradeable Target;
    public readonly SceneObject Canvas;
    /// <summary>
    /// Holds one slot per tier, left null when the rig is built without fills, so that payments are
    /// also tried on tiers that have no image.
    /// </summary>
    public readonly UiImage?[] Fills;
    public static readonly Vector3 CanvasStart = new(1, 2, 3);

    /// <summary>
    /// The default requirements have three entries, so a rig with another tier count should be
    /// given its own.
    /// </summary>
    public TargetRig(int tiers = 3, int startTier = 0, int startValue = 0, int[]? requirements = null, bool withFills = true)
    {
        var root = new SceneObject("Target");
        Canvas = new SceneObject("Canvas", root) { LocalPosition = CanvasStart };
        Canvas.AddComponent(new Canvas { Mode = CanvasMode.WorldSpace });
        Fills = new UiImage?[tiers];
        var upgrades = new UpgradeTier[tiers];
        for (int t = 0; t < tiers; t++)
        {
            var tierObj = new SceneObject("Tier " + t, root);
            var looks = new SceneObject[2];
            for (int l = 0; l < looks.Length; l++)
            {
                looks[l] = new SceneObject($"Look {t}.{l}", tierObj);
                // Looks start switched off, so a look found active later was switched on by the
                // tier itself.
                looks[l].SetActive(false);
            }
            // The fill starts at 0 whatever the start value is, which lets a test see whether
            // initialising touches it.
            if (withFills) Fills[t] = new SceneObject("Fill " + t, Canvas).AddComponent(new UiImage { FillAmount = 0 });
            upgrades[t] = tierObj.AddComponent(new UpgradeTier { m_variationsObj = looks, m_upradeImage = Fills[t] });
            tierObj.SetActive(t == startTier);
        }
        // Panel offsets are (0, i + 1, 0) for tier i, so none of them equals CanvasStart and a
        // moved display can be told from an untouched one.
        Target = root.AddComponent(new UpgradeableHouse
        {
            m_upgradeType = Upgradeable.UpgradeableType.House,
            m_upgrades = upgrades,
            m_startingValue = startValue,
            m_startingUpgradeIndex = startTier,
            m_canvasTransform = Canvas,
            m_upgradeSettings = new UpgradeableSettings
            {
                UpgradeRequirements = requirements ?? new[] { 8, 8, 0 },
                UIOffsets = Enumerable.Range(0, tiers).Select(i => new Vector3(0, i + 1, 0)).ToArray(),
            },
        });
        World.Spawn(root);
        Target.InitUpgradeable();
        World.Step(Dt);
    }

    public UpgradeTier Tier(int i) => Target.m_upgrades[i];
    /// <summary>
    /// Null until the tier has been shown for the first time, so fetch it after the payment that
    /// reaches the tier.
    /// </summary>
    public SceneObject Model(int i) => Tier(i).m_meshTransform;
    public int Index => Target.m_currentUpgradeIndex;
    public int Value => Target.m_currentValue;

    /// <summary>
    /// Each amount is a separate hit. That matters because one hit moves up one tier at most:
    /// Pay(16) would reach tier 1, Pay(8, 8) tier 2.
    /// </summary>
    public void Pay(params int[] amounts)
    {
        foreach (var a in amounts) Target.IncreaseValue(a);
    }

    public void Dispose() => World.Dispose();
}

public sealed class UpgradeableTests
{
    /// <summary>
    /// A hit that reaches the requirement of 8 moves up and resets the money, so 50 gives tier 1
    /// with 0 left. The top tier keeps what it gets, hence 5 after 8, 8, 5. A start value of 10 is
    /// not checked against the requirement until a hit arrives, so without payments it stays at
    /// tier 0 with an empty fill. Once tier 0 is completed its fill stays at 1.
    /// </summary>
    [Theory]
    // start value, payments, tier after, money after, fill shown on tier 0
    [InlineData(0, new[] { 3 }, 0, 3, 3 / 8f)]
    [InlineData(0, new[] { 8 }, 1, 0, 1f)]
    [InlineData(0, new[] { 50 }, 1, 0, 1f)]
    [InlineData(0, new[] { 7, 1 }, 1, 0, 1f)]
    [InlineData(0, new[] { 4, 4, 4, 4 }, 2, 0, 1f)]
    [InlineData(0, new[] { 8, 8, 5 }, 2, 5, 1f)]
    [InlineData(10, new int[0], 0, 10, 0f)]
    [InlineData(10, new[] { 1 }, 1, 0, 1f)]
    public void Paying_moves_up_one_tier_per_completing_hit_and_drops_the_overshoot(int startValue, int[] payments, int tier, int value, float fill0)
    {
        using var rig = new TargetRig(startValue: startValue);
        rig.Pay(payments);

        Assert.Equal(tier, rig.Index);
        Assert.Equal(value, rig.Value);
        Assert.Equal(fill0, rig.Fills[0]!.FillAmount, 4);
        for (int t = 0; t < 3; t++) Assert.Equal(t == tier, rig.Tier(t).Object.ActiveSelf);
    }

    [Fact]
    public void The_display_follows_each_new_tier_and_hides_at_the_top_where_hits_still_count_and_punch()
    {
        using var rig = new TargetRig();
        rig.Pay(8);
        Assert.Equal(new Vector3(0, 2, 0), rig.Canvas.LocalPosition);
        Assert.True(rig.Canvas.ActiveSelf);
        Assert.Equal(0f, rig.Fills[1]!.FillAmount);

        // Tier 1 has its own count: 2 of 8 fills a quarter, and the 6 paid next make up the 8 that
        // lead to the top.
        rig.Pay(2);
        Assert.Equal(2 / 8f, rig.Fills[1]!.FillAmount, 4);
        rig.Pay(6);
        Assert.Equal(2, rig.Index);
        Assert.False(rig.Canvas.ActiveSelf);

        // The wait gives the upgrade's own tweens time to end, so the tween found below comes from
        // the new hits.
        rig.World.RunSeconds(1.5f);
        rig.Pay(100, 100);
        Assert.Equal(2, rig.Index);
        Assert.Equal(200, rig.Value);
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.True(rig.World.Tweens.IsTweening(rig.Model(2)));
    }

    [Fact]
    public void A_target_that_starts_at_its_top_tier_keeps_its_display_where_the_scene_put_it()
    {
        using var rig = new TargetRig(startTier: 2, startValue: 4);
        Assert.False(rig.Tier(0).Object.ActiveSelf);
        Assert.True(rig.Tier(2).Object.ActiveSelf);
        Assert.Equal(4, rig.Value);

        rig.Pay(50);
        Assert.Equal(2, rig.Index);
        // The display is moved and hidden as part of an upgrade. None happens here, so it stays
        // visible at its first position even after a payment.
        Assert.True(rig.Canvas.ActiveSelf);
        Assert.Equal(TargetRig.CanvasStart, rig.Canvas.LocalPosition);
    }

    [Fact]
    public void A_tier_shows_one_of_its_looks_when_it_is_first_shown_and_that_look_is_its_model()
    {
        using var rig = new TargetRig(withFills: false);
        // Tier 1 has not been shown yet, so it has no model; the payment of 8 is what makes it
        // pick one.
        Assert.Null(rig.Tier(1).m_meshTransform);
        rig.Pay(8);

        foreach (var t in new[] { 0, 1 })
        {
            var tier = rig.Tier(t);
            Assert.InRange(tier.VariationIndex, 0, 1);
            Assert.Same(tier.m_variationsObj[tier.VariationIndex], tier.m_meshTransform);
            Assert.Equal(1, tier.m_variationsObj.Count(o => o.ActiveSelf));
        }
    }

    [Fact]
    public void An_upgrade_sets_the_upgrade_trigger_of_the_animator_below_the_new_tier_only()
    {
        using var rig = new TargetRig();
        // The animators are added after the rig was initialised, so the upgrade has to find them
        // later than that.
        Animator AnimatorBelow(int tier)
        {
            var a = new SceneObject("Rig " + tier, rig.Tier(tier).Object).AddComponent<Animator>();
            a.AddTrigger(UpgradeTier.UpgradeTrigger);
            return a;
        }
        var first = AnimatorBelow(1);
        var second = AnimatorBelow(2);

        rig.Pay(5);
        Assert.False(first.IsTriggerSet("upgrade"));
        rig.Pay(3);
        // No frame is stepped between the payment and this check, so the trigger is read just as
        // the upgrade left it.
        Assert.True(first.IsTriggerSet("upgrade"));
        Assert.False(second.IsTriggerSet("upgrade"));
    }

    [Fact]
    public void A_second_hit_within_the_punch_restarts_it_from_the_rest_scale_so_the_scale_never_drifts()
    {
        using var rig = new TargetRig(withFills: false);
        var model = rig.Model(0);
        rig.Pay(1);
        // Four frames, about 0.07 seconds, stop in the middle of the punch, where the scale is
        // away from 1.
        rig.World.Run(4);
        Assert.NotEqual(Vector3.One, model.LocalScale);

        rig.Pay(1);
        // The second hit puts the scale back to rest at once, before any frame. Starting from the
        // current scale instead would add a little error with each hit.
        Assert.Equal(Vector3.One, model.LocalScale);
        for (int i = 0; i < 12; i++) { rig.World.Run(5); rig.Pay(1); }
        rig.World.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    /// <summary>
    /// The times place the extra hit at different points of the new model's scale animation, the
    /// earliest after about 6 frames.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(0.7f)]
    [InlineData(0.85f)]
    public void The_new_model_collapses_and_springs_back_to_its_rest_scale_even_when_hit_during_that(float hitAfter)
    {
        using var rig = new TargetRig();
        rig.Pay(8);
        var model = rig.Model(1);
        float smallest = 1f;
        for (float t = 0; t < hitAfter; t += TargetRig.Dt)
        {
            rig.World.Step(TargetRig.Dt);
            smallest = MathF.Min(smallest, model.LocalScale.X);
        }
        rig.Pay(1);
        rig.World.RunSeconds(1.6f);

        // Even the shortest run must have seen the model shrink to 0.3 or less. The small negative
        // limit allows the scale to swing slightly past zero.
        Assert.InRange(smallest, -0.05f, 0.3f);
        Assert.Equal(Vector3.One, model.LocalScale);
    }
}
