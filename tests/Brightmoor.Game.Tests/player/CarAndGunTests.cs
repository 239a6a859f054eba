/*
 * Checks the player's car and the cash gun mounted on it: which model and scale an upgrade
 * selects, how overlapping tweens settle, and how the car follows and reports its way along the
 * road. The rule tests need no rig, while the model and car tests each build a new fixture and
 * drive its world by steps or seconds. Gun tests often apply one upgrade first and then the one
 * under test, so that the earlier look must be replaced. The car tests also listen to a static
 * progress event, which ties them to subscribing and unsubscribing in pairs.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Game.Tests;

public sealed class CarAndGunRuleTests
{
    /// <summary>
    /// The share is scaled by count - 1, not by count, so only the full maximum reaches the last
    /// entry. For 5 of 8 over 4 entries, 5 / 8 * 3 = 1.875 gives index 1, and 6 of 8 gives 2.25 and
    /// so index 2. A maximum of 0 gives the last index.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 4, 0)]
    [InlineData(2, 8, 4, 0)]
    [InlineData(3, 8, 4, 1)]
    [InlineData(5, 8, 4, 1)]
    [InlineData(6, 8, 4, 2)]
    [InlineData(7, 8, 4, 2)]
    [InlineData(8, 8, 4, 3)]
    [InlineData(40, 100, 5, 1)]
    [InlineData(20, 100, 5, 0)]
    [InlineData(100, 100, 5, 4)]
    [InlineData(3, 0, 4, 3)]
    public void The_gun_index_is_the_floor_of_the_share_of_the_maximum_over_the_list(float value, float max, int count, int index)
        => Assert.Equal(index, PlayerCashGun.GunIndex(value, max, count));

    [Fact]
    public void A_ramping_key_is_made_constant_when_the_car_is_created()
    {
        using var world = new World();
        var road = world.CreateObject("Road").AddComponent<Spline>();
        road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 50) });
        var car = new SceneObject("Car");
        // The car is put together outside the world and spawned afterwards, so the follower, its
        // key and the control are all in place when creation runs.
        var follower = car.AddComponent(new SplineFollower { Spline = road });
        follower.OffsetKeys.Add(new SplineOffsetKey(new Vector2(2, 0)) { Curve = Curve.Linear(0, 0, 1, 1) });
        car.AddComponent(new PlayerCarControl { m_roadFollower = follower });
        world.Spawn(car);
        // A quarter of the way along, a linear ramp would give an X of 0.5; the full 2 shows that
        // the key's curve was made constant.
        follower.Percent = 0.25f;
        Assert.Equal(2f, car.Position.X, 4);
    }
}

public sealed class CarAndGunModelTests : IDisposable
{
    readonly RigFixture f = new();
    PlayerCashGun Gun => f.Rig.Gun;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Gives the name of the one active model, or null when none is shown, and fails when several
    /// are. It reads each model's own flag, so a hidden parent makes no difference.
    /// </summary>
    static string? Shown(List<SceneObject> models)
    {
        var active = models.Where(m => m.ActiveSelf).Select(m => m.Name).ToList();
        Assert.True(active.Count <= 1, "more than one model shown: " + string.Join(", ", active));
        return active.SingleOrDefault();
    }

    [Fact]
    public void A_power_change_grows_the_gun_to_its_scale_while_shaking_and_a_change_mid_way_finishes_the_first()
    {
        var mesh = Gun.m_gunMeshParent;
        Gun.UpgradeGunPower(3, 8, false);
        f.World.RunSeconds(0.2f);
        var midScale = mesh.LocalScale;
        Gun.UpgradeGunPower(8, 8, false);
        // The wait runs slightly past the tween time, so the second change has settled and the
        // scale can be compared exactly.
        f.World.RunSeconds(Gun.m_tweenTime + 0.05f);

        Assert.Equal(new Vector3(new GunSettings().GunScales[3]), mesh.LocalScale);
        // Mid-way the scale is neither the old one nor uniform growth alone: the shake rides on it.
        Assert.NotEqual(Vector3.One, midScale);
    }

    [Theory]
    [InlineData(40f, "Range 1")]
    [InlineData(20f, null)]
    [InlineData(100f, "Range 4")]
    public void The_range_add_on_follows_the_range(float range, string? shown)
    {
        // Starting from the full range puts an add-on on show, so the row for 20 proves that it
        // gets hidden again. The rows agree with GunIndex for 5 entries: 40 gives 1, 20 gives 0,
        // which shows nothing, and 100 gives 4.
        Gun.UpgradeGunRange(100, 100, false);
        Gun.UpgradeGunRange(range, 100, false);
        Assert.Equal(shown, Shown(Gun.m_rangeUpgrades));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Multi 1")]
    [InlineData(7, "Multi 2")]
    public void The_multi_shot_add_on_follows_the_level_and_a_level_beyond_shows_the_last(int level, string? shown)
    {
        Gun.UpgradeMultiShot(2, false);
        Gun.UpgradeMultiShot(level, false);
        Assert.Equal(shown, Shown(Gun.m_multiShotUpgrades));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 4)]
    public void A_colour_index_outside_the_list_shows_the_nearest_end(int index, int model)
    {
        // Index 3 differs from every expected result, so the second call has to change the model
        // in each row.
        Gun.UpgradeGunColor(3);
        Gun.UpgradeGunColor(index);
        Assert.Equal(Gun.m_gunUpgrades[model].Name, Shown(Gun.m_gunUpgrades));
    }

    [Fact]
    public void Quick_successive_add_on_changes_leave_the_add_on_parents_at_rest()
    {
        var rangeRest = Gun.m_rangeUpgradeParent.LocalScale;
        var multiRest = Gun.m_multiShotUpgradeParent.LocalScale;
        // If a change took a scale caught in mid-tween as the resting one, the parents would still
        // be off their starting scale after the final second.
        for (int i = 0; i < 3; i++)
        {
            Gun.UpgradeGunRange(40 + 20 * i, 100, false);
            Gun.UpgradeMultiShot(i, false);
            f.World.RunSeconds(0.15f);
        }
        f.World.RunSeconds(1f);
        Assert.Equal(rangeRest, Gun.m_rangeUpgradeParent.LocalScale);
        Assert.Equal(multiRest, Gun.m_multiShotUpgradeParent.LocalScale);
    }

    [Fact]
    public void A_rate_change_shakes_without_swapping_colours_unless_asked()
    {
        Gun.UpgradeGunRate(8, 8, false);
        Assert.True(f.World.Tweens.IsTweening(Gun.m_gunMeshParent));
        Assert.Equal(Gun.m_gunUpgrades[0].Name, Shown(Gun.m_gunUpgrades));

        // The rate is the same in both calls, so the flag alone accounts for the swap to the last
        // colour.
        Gun.m_upgradeGunColorOnFireRate = true;
        Gun.UpgradeGunRate(8, 8, false);
        Assert.Equal(Gun.m_gunUpgrades[^1].Name, Shown(Gun.m_gunUpgrades));
    }
}

public sealed class CarAndGunCarTests : IDisposable
{
    readonly RigFixture f = new();
    readonly List<float> progress = new();

    public CarAndGunCarTests() => PlayerCarControl.OnPlayerProgressUpdate += OnProgress;

    void OnProgress(float p) => progress.Add(p);

    /// <summary>
    /// The event is static and outlives the test object, so the handler must be removed or later
    /// cars would keep reporting into this list.
    /// </summary>
    public void Dispose()
    {
        PlayerCarControl.OnPlayerProgressUpdate -= OnProgress;
        f.Dispose();
    }

    [Fact]
    public void The_car_reports_progress_only_while_it_moves()
    {
        f.World.Run(30);
        Assert.Empty(progress);

        f.Rig.CarControl.OnLevelStart();
        f.World.Run(60);
        Assert.Equal(60, progress.Count);
        // Each report is paired with the next one, so progress has to rise strictly, with no
        // repeats.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second > p.First));
        // 4 units a second along a 200-unit road.
        Assert.Equal(4f / 200f, progress[^1], 3);

        f.Rig.CarControl.StopFollow();
        progress.Clear();
        f.World.Run(30);
        Assert.Empty(progress);
    }

    [Fact]
    public void The_first_offset_key_applies_in_full_along_the_whole_road()
    {
        var key = f.Rig.CarControl.SplineOffsetKey;
        Assert.Same(f.Rig.Follower.OffsetKeys[0], key);
        // The control hands out the follower's own key, so this edit reaches the follower
        // directly. Setting Percent afterwards places the car without a world step, and at 0.6 the
        // offset must still be the full 1.5.
        key.Offset = new Vector2(1.5f, 0);
        f.Rig.Follower.Percent = 0.6f;
        Assert.Equal(1.5f, f.Rig.Car.Position.X, 4);
    }
}
