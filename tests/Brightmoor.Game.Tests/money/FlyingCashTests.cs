/*
 * Bursts a FlyingCash bundle and follows its bills as they are pushed out, fly to a point in the
 * camera's view, pay and go back to their pool. Cash supplies a bundle that has lived one frame,
 * and DoExplosion starts the release. From then on the tests step the world and watch three
 * things: the bills alive, the bundle's ReturningBills list, and the payments MoneyWorld collects
 * in Returned.
 */
using System.Numerics;

namespace Brightmoor.Game.Tests;

public sealed class FlyingCashTests : IDisposable
{
    static readonly Vector3 BundlePos = new(0, 3, 10);
    readonly MoneyWorld f = new();

    public FlyingCashTests() => f.World.Step(MoneyWorld.Dt);

    public void Dispose() => f.Dispose();

    FlyingCash Cash(int bills)
    {
        var cash = f.Cash(BundlePos, bills);
        f.World.Step(MoneyWorld.Dt);
        return cash;
    }

    /// <summary>
    /// Bills idle in the pool are not counted, so the number drops back to 0 once all have paid.
    /// </summary>
    int LiveBills => f.World.FindAll<FlyingBillCollectible>().Count;

    Vector3 ReturnPoint(FlyingCash cash) => f.Camera.ViewportToWorld(cash.m_cashReturnViewPoint);

    /// <summary>Steps until the bundle is switched off; the frames of its deactivation and of the last payment.</summary>
    (int off, int lastPaid) RunUntilOff(FlyingCash cash, int max = 600)
    {
        int lastPaid = -1;
        for (int i = 1; i <= max; i++)
        {
            int before = f.Returned.Count;
            f.World.Step(MoneyWorld.Dt);
            if (f.Returned.Count > before) lastPaid = i;
            // Checked after the payment, so a payment made in the very frame of the switch-off
            // would give two equal numbers.
            if (!cash.Object.ActiveSelf) return (i, lastPaid);
        }
        return (-1, lastPaid);
    }

    [Fact]
    public void A_burst_switches_the_collider_off_and_releases_one_bill_a_frame_pushed_across_the_road()
    {
        var cash = Cash(5);
        cash.DoExplosion();

        Assert.False(cash.Object.Find("Bundle")!.ActiveSelf);
        // The first bill comes out inside DoExplosion itself, before any step, so k bills are out
        // after k - 1 steps.
        Assert.Equal(1, LiveBills);
        for (int k = 2; k <= 5; k++)
        {
            f.World.Step(MoneyWorld.Dt);
            Assert.Equal(k, LiveBills);
        }
        f.World.Step(MoneyWorld.Dt);
        Assert.Equal(5, LiveBills);

        // While pushed out every bill stays level with the bundle along the road, within the push distance.
        f.World.RunSeconds(0.8f);
        foreach (var bill in f.World.FindAll<FlyingBillCollectible>())
        {
            Assert.Equal(BundlePos.Z, bill.Object.Position.Z, 3);
            Assert.InRange(Vector3.Distance(bill.Object.Position, BundlePos), 0f, cash.m_pushForce + 1e-3f);
        }
        Assert.Empty(f.Returned);
    }

    [Fact]
    public void Bills_fly_home_in_release_order_each_paying_its_value_and_the_bundle_goes_off_the_frame_after_the_last()
    {
        var cash = Cash(5);
        cash.DoExplosion();

        // Every bill has started home (1 s push + 0.05 s a bill), none has arrived yet.
        f.World.RunSeconds(1.3f);
        var ids = cash.ReturningBills.Select(b => b.Object.Id).ToList();
        Assert.Equal(5, ids.Count);
        Assert.Equal(ids.OrderBy(i => i), ids);
        Assert.Empty(f.Returned);

        var (off, lastPaid) = RunUntilOff(cash);
        Assert.Equal(new[] { 10, 10, 10, 10, 10 }, f.Returned);
        Assert.Equal(lastPaid + 1, off);
        Assert.Equal(0, LiveBills);
    }

    [Fact]
    public void When_the_list_runs_empty_while_later_bills_are_still_out_the_bundle_goes_off_and_they_never_pay()
    {
        var cash = Cash(5);
        // At this speed a bill covers about 16.7 units a frame, so the first is home before the
        // next, due 0.05 s later, joins the list. The list is then empty and the bundle goes off,
        // leaving four bills out.
        cash.m_billReturnSpeed = 1000f;
        cash.DoExplosion();

        RunUntilOff(cash);
        f.World.RunSeconds(1f);

        Assert.Equal(new[] { 10 }, f.Returned);
        Assert.Equal(4, LiveBills);
        Assert.False(cash.Object.ActiveSelf);
    }

    [Fact]
    public void Two_bursts_release_twice_the_bills_and_all_of_them_pay()
    {
        var cash = Cash(4);
        cash.DoExplosion();
        cash.DoExplosion();
        // Each burst releases one bill at once and one a frame, so all 8 are out after three
        // steps; the fourth would reveal any extra.
        f.World.Run(4);
        Assert.Equal(8, LiveBills);

        RunUntilOff(cash);
        Assert.Equal(80, f.Returned.Sum());
    }

    [Fact]
    public void An_arrived_bill_leaves_the_list_and_the_bill_behind_it_still_moves_in_that_frame()
    {
        // This bundle is never burst; the bills are handed to it directly, which fixes their order
        // in the list.
        var cash = Cash(1);
        var a = TakeCollectible(BundlePos);
        var b = TakeCollectible(BundlePos + new Vector3(2, 0, 0));
        cash.StartReturningCash(a);
        cash.StartReturningCash(b);

        var spot = ReturnPoint(cash);
        // Already at its goal, a arrives in the next step. Its removal must not make the loop skip
        // b, which therefore has to be one full frame's travel closer.
        a.Object.Position = spot;
        float before = Vector3.Distance(b.Object.Position, spot);
        f.World.Step(MoneyWorld.Dt);

        Assert.Equal(new[] { 10 }, f.Returned);
        Assert.Same(b, Assert.Single(cash.ReturningBills));
        Assert.Equal(before - cash.m_billReturnSpeed * MoneyWorld.Dt, Vector3.Distance(b.Object.Position, spot), 3);
        Assert.True(f.Pool.IsIdle(a.Object));
    }

    [Fact]
    public void A_returning_bill_sent_back_to_its_pool_before_it_arrives_pays_nothing()
    {
        var cash = Cash(1);
        var a = TakeCollectible(BundlePos);
        cash.StartReturningCash(a);
        a.GetComponent<ObjectPoolReturner>()!.ForceReturn();

        // The bill is still listed when it goes back to the pool, so the bundle has to drop it
        // unpaid and then switch off within these 10 frames.
        RunUntilOff(cash, max: 10);

        Assert.Empty(f.Returned);
        Assert.False(cash.Object.ActiveSelf);
    }

    FlyingBillCollectible TakeCollectible(Vector3 pos) =>
        VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBillCollectible, pos, 0f).GetComponent<FlyingBillCollectible>()!;
}
