/*
 * Tests how the top tier of an upgraded target earns money over time. MoneyMakerFixture builds the
 * world, the pools and the settings, and records two static MoneyMaker events, payments together
 * with the world time. Its Upgrade method pays a two-tier target past its first requirement, which
 * switches the money maker on and brings the first payment at once, without a step. The tests then
 * advance the world and compare the recorded times and amounts. Since the events are static,
 * handlers must be removed again, or a finished test would go on recording.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Built targets with an earning top tier, the game's pools with the shipped payment text, a game
/// manager with the default settings, and the money maker's channels recorded with their times.
/// </summary>
sealed class MoneyMakerFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 9);
    public readonly LogTap Log = new();
    /// <summary>
    /// The same object goes to the game manager and to the targets built here, so a test changes a
    /// kind's record before it builds its target.
    /// </summary>
    public readonly GameSettings Settings = new();
    public readonly List<(int amount, double time)> Payments = new();
    public readonly List<(int kind, int variation)> Enables = new();
    readonly Template _unused = new("Unused", () => new SceneObject("Unused"));

    public MoneyMakerFixture()
    {
        World.CreateObject("Game Manager").AddComponent(new GameManager { m_gameSettings = Settings });
        PoolTemplates.BuildPools(World.Scenes.ActiveScene!, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates,
            GameScene.MakeMoneyFX, new[] { _unused });
        MoneyMaker.OnMakeMoney += OnPay;
        MoneyMaker.OnMoneyMakerEnable += OnEnable;
        World.Step(Dt);
    }

    void OnPay(int amount) => Payments.Add((amount, World.Time.Now));
    void OnEnable(int kind, int variation) => Enables.Add((kind, variation));

    /// <summary>A two-tier target at <paramref name="x"/>, prepared as at level load; its top tier earns.</summary>
    public Upgradeable Target(Upgradeable.UpgradeableType kind, float x = 0)
    {
        var root = TargetModels.Build(kind, 2, 0, 0, 0, Settings.For(kind));
        root.LocalPosition = new Vector3(x, 0, 20);
        World.Spawn(root);
        var target = root.GetComponent<Upgradeable>()!;
        target.InitUpgradeable();
        return target;
    }

    /// <summary>Pays the target up to its top tier, which switches its money maker on.</summary>
    public MoneyMaker Upgrade(Upgradeable target)
    {
        // Expects a fresh target at tier 0 with nothing paid in. The exact requirement is enough
        // to reach tier 1, and the assert below stops the test here if it was not.
        target.IncreaseValue(target.m_upgradeSettings.UpgradeRequirements[0]);
        Assert.Equal(1, target.m_currentUpgradeIndex);
        return target.m_upgrades[1].GetComponent<MoneyMaker>()!;
    }

    public void Dispose()
    {
        MoneyMaker.OnMakeMoney -= OnPay;
        MoneyMaker.OnMoneyMakerEnable -= OnEnable;
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class MoneyMakerTests : IDisposable
{
    readonly MoneyMakerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Seconds since the given start, rounded to a tenth. That hides differences of a frame or two,
    /// so exact timing is checked by frame number in the test below.
    /// </summary>
    static float[] Offsets(IEnumerable<(int amount, double time)> payments, double from) =>
        payments.Select(p => (float)Math.Round(p.time - from, 1)).ToArray();

    /// <summary>
    /// The rate is payments per second, so the gap is 60 / rate frames: 0.5 gives 120, 3 gives 20
    /// and 1.5 gives 40. The last row repeats the first after two hours of play.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120, 0)]
    [InlineData(3f, 20, 0)]
    [InlineData(1.5f, 40, 0)]
    [InlineData(0.5f, 120, 2)]
    public void A_money_maker_pays_on_exactly_the_frames_its_rate_gives_for_a_minute(float rate, int every, int hoursIn)
    {
        // Two hours into a run the clock is as exact as at its start.
        f.World.Run(hoursIn * 60 * 60 * 60);
        f.Settings.For(Upgradeable.UpgradeableType.House).MoneyMakeRate = rate;
        var frames = new List<int>();
        // Records frame numbers instead of seconds, so the comparison needs no rounding.
        void OnPay(int _) => frames.Add(f.World.Time.Frame);
        MoneyMaker.OnMakeMoney += OnPay;
        try
        {
            var target = f.Target(Upgradeable.UpgradeableType.House);
            f.Upgrade(target);
            f.World.Run(3600);
        }
        finally { MoneyMaker.OnMakeMoney -= OnPay; }
        // Both ends count: at 120 frames a payment, 3600 / 120 + 1 = 31 payments are expected, the
        // first during the upgrade and the last on the final frame of the minute.
        Assert.Equal(Enumerable.Range(0, 3600 / every + 1).Select(k => frames[0] + k * every), frames);
    }

    [Fact]
    public void With_the_defaults_an_upgraded_tier_pays_20_at_once_and_every_2_s_five_times_in_9_s()
    {
        var target = f.Target(Upgradeable.UpgradeableType.House);
        double start = f.World.Time.Now;
        var maker = f.Upgrade(target);

        Assert.Equal(new[] { ((int)Upgradeable.UpgradeableType.House, target.m_upgrades[1].VariationIndex) }, f.Enables);
        // No step has run since start was read, so the first payment must carry exactly that time.
        Assert.Equal((20, start), f.Payments.Single());

        // Stopping at 9 s is midway between the payments due at 8 s and 10 s, so a frame of drift
        // cannot change the count.
        f.World.RunSeconds(9f);
        Assert.All(f.Payments, p => Assert.Equal(20, p.amount));
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f }, Offsets(f.Payments, start));
        Assert.True(maker.IsActiveAndEnabled);
    }

    [Fact]
    public void Each_payment_pops_a_rising_fading_text_over_the_target_that_goes_back_to_its_pool_as_it_was()
    {
        var target = f.Target(Upgradeable.UpgradeableType.Car);
        var maker = f.Upgrade(target);
        var fx = maker.m_canvasTransform.GetComponentInChildren<MoneyMakerFX>()!;
        var text = fx.m_text;
        var startColor = text.Color;
        Assert.Equal("+ $20", text.Text);
        Assert.Equal(maker.m_moneyFXOffSet, fx.Object.LocalPosition);
        Assert.True(maker.m_moneyFXOffSet.Y > 1f); // above the car's roof

        f.World.RunSeconds(1f);
        Assert.InRange(fx.Object.LocalPosition.Y - maker.m_moneyFXOffSet.Y, 1.5f, 2f); // ease-out: most of the 2 units rise
        Assert.InRange(text.Alpha, 0.01f, 0.3f);

        // Now 2.05 s after the payment, the text has finished. Position and colour must be
        // restored because the pool hands the same object out again, and a leftover offset or
        // faded colour would show in its next use.
        f.World.RunSeconds(1.05f);
        Assert.True(ObjectPool.instance.IsIdle(fx.Object));
        Assert.Equal(Vector3.Zero, fx.Object.LocalPosition);
        Assert.Equal(startColor, text.Color);
    }

    [Fact]
    public void The_end_scene_s_beginning_switches_every_money_maker_off_and_a_text_under_way_still_goes_home()
    {
        var a = f.Upgrade(f.Target(Upgradeable.UpgradeableType.House, -10));
        f.World.RunSeconds(1f);
        var b = f.Upgrade(f.Target(Upgradeable.UpgradeableType.House, 10));
        // Taken right after b's first payment, so this text is still rising when the end scene
        // begins. It has to reach the pool although its money maker is switched off.
        var lastText = b.m_canvasTransform.GetComponentInChildren<MoneyMakerFX>()!.Object;
        int paid = f.Payments.Count;

        // The event is named by a string, so renaming it breaks this test when it runs, not when
        // it is compiled.
        PlayerManagerFixture.Raise(typeof(EndSceneDirector), "OnEndSceneBegin");
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);

        // At one payment every 2 s, six seconds would bring several more from each maker, so an
        // unchanged count shows that both have stopped.
        f.World.RunSeconds(6f);
        Assert.Equal(paid, f.Payments.Count);
        Assert.True(ObjectPool.instance.IsIdle(lastText));
    }

    [Fact]
    public void The_defeat_stops_every_payment_and_the_upgraded_tiers_stay_in_view()
    {
        var a = f.Upgrade(f.Target(Upgradeable.UpgradeableType.House, -10));
        f.World.RunSeconds(1f);
        int paid = f.Payments.Count;
        PlayerManagerFixture.Raise(typeof(PlayerShootingControl), "OnAmmoEmpty");
        f.World.RunSeconds(6f);
        Assert.Equal(paid, f.Payments.Count);
        // Unlike at the end scene, the tier's object stays active; only its payments end.
        Assert.True(a.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Two_money_makers_of_one_kind_pay_on_their_own_clocks_and_a_tier_shown_again_restarts_at_once()
    {
        double start = f.World.Time.Now;
        var a = f.Upgrade(f.Target(Upgradeable.UpgradeableType.Person, -4));
        f.World.RunSeconds(1f);
        f.Upgrade(f.Target(Upgradeable.UpgradeableType.Person, 4));
        f.World.RunSeconds(4.5f);
        // The first maker pays at 0, 2 and 4 s and the second, started 1 s later, at 1, 3 and 5 s.
        // A shared clock would not give this even mix.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 5f }, Offsets(f.Payments, start));

        f.Payments.Clear();
        a.Object.SetActive(false);
        f.World.RunSeconds(0.5f);
        double again = f.World.Time.Now;
        a.Object.SetActive(true);
        // The second maker is next due at 7 s and the clock stands at 6 s, so the single payment
        // is the first maker's, made by switching it on.
        Assert.Equal(again, f.Payments.Single().time);
        Assert.Equal(3, f.Enables.Count); // a, b, and a again
    }

    [Fact]
    public void The_kind_s_settings_set_the_pay_and_the_rate()
    {
        var record = f.Settings.For(Upgradeable.UpgradeableType.Combo);
        record.MoneyMakeRate = 2f;
        record.MoneyMakeValue = 7;
        double start = f.World.Time.Now;
        f.Upgrade(f.Target(Upgradeable.UpgradeableType.Combo));
        // Two payments a second fall at 0, 0.5 and 1 s; the next, at 1.5 s, is out of reach.
        f.World.RunSeconds(1.2f);

        Assert.Equal(new[] { 0f, 0.5f, 1f }, Offsets(f.Payments, start));
        Assert.All(f.Payments, p => Assert.Equal(7, p.amount));
        Assert.Equal((int)Upgradeable.UpgradeableType.Combo, f.Enables.Single().kind);
    }
}
