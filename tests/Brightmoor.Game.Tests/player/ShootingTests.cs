/*
 * Checks the gun's firing rhythm, ammunition count and gate upgrades on a full RigFixture. Volley
 * tests hold the pointer, run frames and read the fixture's recorded ammunition updates, whose
 * times show when a volley was fired. Gate tests call the control's update methods directly and
 * read back the limited values or the gun model. Settings that the control takes up in its first
 * frames have to be given through the fixture's tune callback, because those frames run inside its
 * constructor.
 */
using System.Numerics;
using Brightmoor.Platform;

namespace Brightmoor.Game.Tests;

public sealed class ShootingVolleyTests : IDisposable
{
    RigFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Rebuilds the rig with changed settings. The old one is disposed first, so its world and its
    /// static subscriptions are gone before the new one starts. The callback runs before the first
    /// frames, early enough for values such as the starting ammunition.
    /// </summary>
    void Reset(Action<PlayerShootingControl> tune)
    {
        f.Dispose();
        f = new RigFixture(tune);
    }

    [Fact]
    public void First_press_fires_at_once_then_holding_fires_once_per_interval_on_the_first_frame_due()
    {
        f.Press();
        f.World.Step(1 / 60f);
        double pressTime = f.World.Time.Now;
        // The volley falls in the same frame as the press, so its recorded time equals the time
        // read after that frame.
        Assert.Equal((99, 100, pressTime), f.Updates.Single());

        // The interval is 0.5 seconds, or 30 frames. 125 frames hold four more volleys, at about
        // 30, 60, 90 and 120, which take the count from 99 to 95.
        f.World.Run(125);
        var times = f.Updates.Select(u => u.time).ToList();
        Assert.Equal(new[] { 99, 98, 97, 96, 95 }, f.Updates.Select(u => u.ammo));
        for (int i = 1; i < times.Count; i++)
        {
            double gap = times[i] - times[i - 1];
            // At least the interval, and no later than the frame that reaches it.
            Assert.InRange(gap, 0.5f - 1e-4f, 0.5f + 1 / 60f);
        }
    }

    /// <summary>
    /// The second number is the interval in frames: 60 divided by the rate.
    /// </summary>
    [Theory]
    [InlineData(2f, 30)]
    [InlineData(6f, 10)]
    [InlineData(3f, 20)]
    public void Held_volleys_come_evenly_spaced_at_the_rate(float rate, int every)
    {
        Reset(s => { s.m_fireRate = rate; s.m_startingAmmo = 1000; });
        f.Press();
        // The first frame fires and the other 1200 hold 1200 / every more volleys, for example 121
        // in all at rate 6. The 1000 starting units outlast them. Demanding the exact gap each
        // time catches rounding that would push a volley one frame late.
        f.World.Run(1201);
        var frames = f.Updates.Select(u => (int)Math.Round(u.time * 60)).ToList();
        Assert.Equal(1200 / every + 1, frames.Count);
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.Equal(every, gap));
    }

    [Fact]
    public void Releasing_re_arms_the_full_interval_from_the_release()
    {
        f.Press();
        f.World.Run(10);
        f.Release();
        f.World.Step(1 / 60f);
        double releaseTime = f.World.Time.Now;
        f.Press();
        // Counted from the first volley, the next would be due about 20 frames after the release.
        // The release restarts the wait, so it comes after 30, and pressing again does not fire at
        // once. 40 frames leave no room for a third.
        f.World.Run(40);

        Assert.Equal(2, f.Updates.Count);
        Assert.InRange(f.Updates[1].time - releaseTime, 0.5f - 1e-4f, 0.5f + 1 / 60f);
    }

    [Fact]
    public void The_last_unit_fires_and_leaves_0_without_an_empty_notice_and_then_nothing_fires_or_turns()
    {
        Reset(s => s.m_startingAmmo = 1);
        // Far out to the right, where holding the pointer would go on turning the body if there
        // were still ammunition.
        f.PlaceCrossHair(530);
        f.Press();
        f.World.Step(1 / 60f);
        Assert.Equal((0, 1), (f.Updates.Single().ammo, f.Updates.Single().start));
        float yawAfterVolley = f.BodyYaw;

        f.World.Run(120);
        Assert.Single(f.Updates);
        // Firing down to 0 raises no empty notice; a steal that ends at 0 does. The player
        // manager's defeat depends on that notice.
        Assert.Equal(0, f.Empties);
        Assert.Equal(0, f.Shooting.CurrentAmmo);
        Assert.Equal(yawAfterVolley, f.BodyYaw, 4);
    }

    [Fact]
    public void An_empty_multi_shot_level_fires_no_bill_but_costs_a_unit_and_restarts_the_cooldown()
    {
        // One level with no offsets in it: there is nothing to spawn, but the volley still counts.
        Reset(s => s.m_multiShotOffset = new() { new PlayerShootingControl.MultiShotOffset() });
        f.Press();
        f.World.Step(1 / 60f);
        double now = f.World.Time.Now;

        Assert.Equal(99, f.Shooting.CurrentAmmo);
        Assert.Equal(now + 0.5f, f.Shooting.NextFireCoolDown, 5);
        Assert.Empty(f.Rig.Body.GetComponentsInChildren<MoneyBill>());
    }

    [Fact]
    public void A_volley_of_the_top_level_takes_three_bills_riding_on_the_body_spread_along_world_x_whatever_the_turn()
    {
        Reset(s => { s.m_multiShotState = 2; s.m_firePower = 5; });
        // Turn the body first: the spread must stay on the world's x axis.
        f.Rig.Body.LocalRotation = Rot.Yaw(30);
        // Aim and muzzle are read before the frame, because the volley's directions are worked out
        // from where they stand when it fires.
        var aim = f.Rig.CrossHair.WorldPos;
        var muzzle = f.Rig.Muzzle.Position;
        f.Press();
        f.World.Step(1 / 60f);

        var bills = f.Rig.Body.GetComponentsInChildren<MoneyBill>();
        // Three bills leave the gun, but the volley costs a single unit.
        Assert.Equal(3, bills.Count);
        Assert.Equal(99, f.Shooting.CurrentAmmo);
        // The offsets of -1, 0 and 1 are added to the aim point in world space. Applied in the
        // body's space they would be rotated by its 30 degrees and the directions would not match.
        var expected = new[] { -1f, 0f, 1f }.Select(o => Vector3.Normalize(aim + new Vector3(o, 0, 0) - muzzle)).ToList();
        // Each bill looks at its target from the muzzle (and has flown one frame along that line).
        foreach (var bill in bills)
        {
            var dir = bill.Object.Forward;
            Assert.Contains(expected, e => Vector3.Dot(e, dir) > 0.99999f);
            Assert.Equal(5, bill.BillValue);
        }
    }

    [Fact]
    public void Steals_clamp_at_0_report_the_full_amount_and_raise_empty_every_time_they_end_at_0()
    {
        // Leaves 3 units, so the steal of 5 below takes more than there is.
        f.Shooting.ReduceAmmo(97);
        f.Updates.Clear(); f.Adds.Clear();

        f.Shooting.ReduceAmmo(5);
        // The add channel reports the requested 5, not the 3 that were really lost.
        Assert.Equal(new[] { -5 }, f.Adds);
        Assert.Equal((0, 100), (f.Updates.Single().ammo, f.Updates.Single().start));
        Assert.Equal(1, f.Empties);

        // Stealing from a count already at 0 raises the empty notice again, so listeners have to
        // cope with repeats.
        f.Shooting.ReduceAmmo(2);
        Assert.Equal(2, f.Empties);
        Assert.Equal(0, f.Shooting.CurrentAmmo);

        f.Shooting.AddAmmo(250);
        Assert.Equal(new[] { -5, -2, 250 }, f.Adds);
        // The count may rise above the starting amount, and the start value sent with it stays at
        // 100.
        Assert.Equal((250, 100), (f.Updates[^1].ammo, f.Updates[^1].start));
    }

    [Fact]
    public void Every_money_channel_reaches_the_one_count_while_the_control_is_enabled()
    {
        var bill = VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBillCollectible, Vector3.Zero, 0).GetComponent<FlyingBillCollectible>()!;
        // The returned bill is worth 10, the first entry in the list below.
        bill.ReturnBill();
        MoneyMaker.RaiseMakeMoney(20);
        StackItem.RaiseStackAddValue(30);
        ThiefControl.RaiseThiefSteal(7);
        Assert.Equal(new[] { 10, 20, 30, -7 }, f.Adds);
        // 100 + 10 + 20 + 30 - 7 = 153.
        Assert.Equal(153, f.Shooting.CurrentAmmo);

        // Disabling has to detach the control from the static channels, or the two raises below
        // would still change the count.
        f.Shooting.Enabled = false;
        MoneyMaker.RaiseMakeMoney(20);
        ThiefControl.RaiseThiefSteal(7);
        Assert.Equal(153, f.Shooting.CurrentAmmo);
    }

    [Fact]
    public void The_first_frame_announces_the_starting_ammunition_and_shows_the_cross_hair_through_the_screen_camera()
    {
        // The fixture runs two frames before handing over, so a single entry shows that the
        // announcement is not repeated.
        Assert.Equal(new[] { (100, 100) }, f.StartUpdates.Select(u => (u.ammo, u.start)));
        Assert.True(f.Rig.CrossHairCanvas.Object.ActiveInHierarchy);
        Assert.Same(f.Rig.Cameras.ScreenCamera, f.Rig.CrossHairCanvas.RenderCamera);
    }

    [Fact]
    public void DisableShootingControl_hides_the_cross_hair_but_keeps_the_ammunition_and_the_input()
    {
        f.Shooting.DisableShootingControl();
        Assert.False(f.Rig.CrossHairCanvas.Object.ActiveSelf);
        f.Press();
        f.World.Step(1 / 60f);
        // A volley was still fired and paid for: the call hides the cross-hair canvas without
        // switching off the firing.
        Assert.Equal(99, f.Shooting.CurrentAmmo);
    }
}

public sealed class ShootingGateTests : IDisposable
{
    readonly RigFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The amounts are steps added to the current value, not new values. Fire power starts at 1, so
    /// +20 would give 21 and is held at 8, while -3 would give -2 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData("multi", 5, 2)]
    [InlineData("multi", -1, 0)]
    [InlineData("color", 3, 2)]
    [InlineData("color", -4, 0)]
    [InlineData("power", 20, 8)]
    [InlineData("power", -3, 0)]
    public void Integer_gates_are_limited_to_their_range(string kind, int amount, int expected)
    {
        var s = f.Shooting;
        // Sets the colour's upper limit, which is why +3 ends at 2 here.
        s.m_maxGunColor = 2;
        switch (kind)
        {
            case "multi": s.UpdateMultishot(amount); Assert.Equal(expected, s.MultiShotState); break;
            case "color": s.UpdateGunColor(amount); Assert.Equal(expected, s.CurrentGunColor); break;
            case "power": s.UpdateFirePower(amount); Assert.Equal(expected, s.FirePower); break;
        }
    }

    /// <summary>
    /// The rate starts at 2 and moves by 0.5 per rank: +4 gives 4, +40 would give 22 and is held at
    /// 8, and -10 would give -3 and is held at 0. The range is limited to 0 and 100 in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(4, 4f, 80f)]
    [InlineData(40, 8f, 100f)]
    [InlineData(-10, 0f, 0f)]
    public void Rate_and_range_gates_step_by_their_increments_within_limits(int rank, float rate, float range)
    {
        f.Shooting.UpdateFireRate(rank);
        f.Shooting.UpdateFireRange(rank);
        Assert.Equal(rate, f.Shooting.FireRate, 5);
        Assert.Equal(range, f.Shooting.FireRange, 5);
    }

    [Fact]
    public void A_rate_of_0_stops_the_gun_for_good_after_its_next_volley()
    {
        // Four ranks down take the rate from 2 to exactly 0.
        f.Shooting.UpdateFireRate(-4);
        f.Press();
        f.World.Run(300);
        Assert.Equal(99, f.Shooting.CurrentAmmo);
        // The first press still fires, because the rate only matters for the wait that follows. At
        // rate 0 that wait is infinite, so the remaining frames of the 5 seconds fire nothing.
        Assert.True(double.IsPositiveInfinity(f.Shooting.NextFireCoolDown));
    }

    [Fact]
    public void Gates_reach_the_gun_model()
    {
        f.Shooting.UpdateGunColor(3);
        f.Shooting.UpdateMultishot(1);
        f.Shooting.UpdateFireRange(6);
        var gun = f.Rig.Gun;
        // The colour starts at 0, so three steps select entry 3, and the model's name is built
        // from that entry's name.
        Assert.Equal("Gun " + new GunSettings().GunColors[3].name, gun.CurrentGunUpgrade!.Name);
        Assert.True(gun.CurrentGunUpgrade.ActiveSelf);
        Assert.True(gun.CurrentMultiShotUpgrade!.ActiveSelf);
        Assert.Equal("Range 4", gun.CurrentRangeUpgrade!.Name);
    }
}
