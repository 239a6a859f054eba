/*
 * Fires bills through MoneyWorld and follows each from launch, through its flight, to its return
 * to the pool. A test takes a bill at Muzzle, calls ShootBill, then steps the world until the pool
 * reports the bill idle, and only then checks payments, bursts and rotation. BillTests runs with
 * bills and targets kept apart in physics, so payment comes from the hits found at launch;
 * BillTriggerTests leaves them interacting and shows the second payment this adds.
 */
using System.Numerics;

namespace Brightmoor.Game.Tests;

public sealed class BillTests : IDisposable
{
    const float Speed = 10f;
    const float Range = 40f;
    static readonly Vector3 Muzzle = new(0.5f, 0f, 1f);
    static readonly Vector3 Aim = new(0f, 1f, 12f);

    readonly MoneyWorld f = new();

    public BillTests()
    {
        f.Camera.Object.Position = new Vector3(0, 1, 0);
        // A first frame so that the frame step the launch uses is a real one.
        f.World.Step(MoneyWorld.Dt);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Gives the 1-based step in which the pool first reports the bill idle, or -1 after max steps.
    /// Tests that drop the result rely on their later asserts to notice a bill that never came
    /// back.
    /// </summary>
    int StepsUntilBack(MoneyBill bill, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            f.World.Step(MoneyWorld.Dt);
            if (f.Pool.IsIdle(bill.Object)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Each row is power, maximum, number of scales and expected index. 7 of 8 stays at index 0,
    /// while 8 and 20 both give the last index, 2. With a single scale both outcomes are index 0,
    /// and a maximum of 0 counts as reached, so 3 of 0 picks index 1.
    /// </summary>
    [Theory]
    [InlineData(7, 8, 3, 0)]
    [InlineData(8, 8, 3, 2)]
    [InlineData(20, 8, 3, 2)]
    [InlineData(1, 8, 1, 0)]
    [InlineData(8, 8, 1, 0)]
    [InlineData(3, 0, 2, 1)]
    public void Bill_size_shows_the_smallest_scale_below_the_maximum_power_and_the_largest_at_it(int power, int max, int scales, int expectedIndex)
    {
        var bill = f.TakeBill(Muzzle);
        // Scale number i is uniform with size i + 1, so the mesh scale tells which index was
        // chosen.
        bill.m_billScales = Enumerable.Range(1, scales).Select(i => new Vector3(i)).ToList();

        bill.ShootBill(power, Speed, Aim, Range, 0.1f, max);

        Assert.Equal(new Vector3(expectedIndex + 1), bill.m_billMeshTransform.LocalScale);
        Assert.Equal(power, bill.BillValue);
    }

    [Fact]
    public void A_miss_flies_for_the_aim_time_and_goes_back_without_a_burst()
    {
        var bill = f.TakeBill(Muzzle);
        bill.ShootBill(1, Speed, Aim, Range, 0.1f, 8);

        // The offset from Muzzle to Aim is (-0.5, 1, 11), about 11.06 units long, so the flight
        // takes about 1.106 s, which rounds up to 67 frames of 1/60 s.
        float expected = Vector3.Distance(Muzzle, Aim) / Speed;
        Assert.Equal(expected, bill.TravelTime, 4);
        Assert.True(bill.m_collider.Enabled);
        Assert.Equal(Vector3.Normalize(Aim - Muzzle), bill.Object.Forward, new Vec3Tolerance(1e-4f));

        int steps = StepsUntilBack(bill);
        // One step of flight in the launch frame, one per frame after it, then back in the next frame.
        int flightSteps = (int)MathF.Ceiling(expected / MoneyWorld.Dt);
        Assert.InRange(steps, flightSteps - 1, flightSteps + 1);
        Assert.Equal(0, f.BurstsShown);
        Assert.Equal(Quaternion.Identity, bill.Object.Rotation);
    }

    [Fact]
    public void A_target_nearer_than_the_aim_point_ends_the_flight_and_is_paid_on_arrival_at_the_hit_point()
    {
        var target = f.Target(Upgradeable.UpgradeableType.Person, new Vector3(0, 0, 6));
        var bill = f.TakeBill(Muzzle);

        bill.ShootBill(3, Speed, Aim, Range, 0.1f, 8);

        var hit = bill.HitPos;
        // Camera and Aim are both at height 1, so the sight line is level and meets the target at
        // Y 1. A line from the muzzle would be only about 0.45 high there.
        Assert.Equal(1f, hit.Y, 3);
        Assert.InRange(hit.Z, 5.5f, 6f);
        Assert.Equal(Vector3.Distance(Muzzle, hit) / Speed, bill.TravelTime, 4);
        Assert.Single(bill.BulletHits);
        Assert.Equal(0, target.m_currentValue);

        // What is hit is settled at launch: the target walking away meanwhile is still paid.
        target.Object.Position += new Vector3(30, 0, 0);
        int steps = StepsUntilBack(bill);
        Assert.InRange(steps, 1, (int)MathF.Ceiling(bill.TravelTime / MoneyWorld.Dt) + 1);
        Assert.Equal(3, target.m_currentValue);
        var burst = f.World.FindAll<Brightmoor.Platform.Effects.ParticleEffect>().Single(p => p.Object.Name == "BillExplosion");
        Assert.Equal(hit, burst.Object.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void One_bill_whose_blast_covers_a_target_and_a_cash_bundle_pays_the_target_and_bursts_the_bundle()
    {
        var target = f.Target(Upgradeable.UpgradeableType.Person, new Vector3(0, 0, 6));
        var cash = f.Cash(new Vector3(1.2f, 1f, 6f));
        f.World.Step(MoneyWorld.Dt);
        var bill = f.TakeBill(Muzzle);

        // The reach is 1.0 here instead of 0.1, because the bundle's centre lies 1.2 to the side
        // of the target's.
        bill.ShootBill(2, Speed, Aim, Range, 1.0f, 8);
        Assert.Equal(2, bill.BulletHits.Count);
        StepsUntilBack(bill);

        Assert.Equal(2, target.m_currentValue);
        Assert.False(cash.Object.Find("Bundle")!.ActiveSelf);
        // The bundle holds 15 bills but lets out one a frame, and the count is taken in the step
        // that brought the fired bill back, so just the first is out.
        Assert.Single(f.World.FindAll<FlyingBillCollectible>());
    }

    [Fact]
    public void Colliders_of_nothing_payable_are_ignored_and_a_bill_whose_trigger_is_off_pays_nothing()
    {
        var blob = f.Blob("Post", new Vector3(0, 1, 5));
        // Taken before the other is fired, so it is a fresh bill whose trigger was never switched on.
        var idle = f.TakeBill(Muzzle);
        var bill = f.TakeBill(Muzzle);
        bill.ShootBill(1, Speed, Aim, Range, 0.1f, 8);
        Assert.Same(blob, Assert.Single(bill.BulletHits));
        StepsUntilBack(bill);
        // A hit on something that cannot be paid still shows a burst, unlike a miss.
        Assert.Equal(1, f.BurstsShown);

        var target = f.Target(Upgradeable.UpgradeableType.House, new Vector3(0, 0, 20));
        idle.OnTriggerEntered(target.m_upgrades[0].Object.GetComponent<Brightmoor.Platform.Physics.Collider>()!);
        Assert.Equal(0, target.m_currentValue);
    }

    [Fact]
    public void A_bill_sent_back_while_still_flying_pays_nothing_and_comes_back_unturned()
    {
        var target = f.Target(Upgradeable.UpgradeableType.Person, new Vector3(0, 0, 6));
        var bill = f.TakeBill(Muzzle);
        bill.ShootBill(1, Speed, Aim, Range, 0.1f, 8);
        // Three frames cover roughly half a unit of a flight of about five, so the bill is still
        // on its way when it is sent back. The 60 frames run afterwards outlast the rest of the
        // flight, so a late payment would show.
        f.World.Run(3);

        bill.GetComponent<ObjectPoolReturner>()!.ForceReturn();
        f.World.Run(60);

        Assert.Equal(0, target.m_currentValue);
        Assert.Equal(0, f.BurstsShown);
        Assert.Equal(Quaternion.Identity, bill.Object.Rotation);
    }
}

/// <summary>Bills in a world where their triggers meet targets in flight (the layers left interacting).</summary>
public sealed class BillTriggerTests
{
    const float Speed = 10f;
    static readonly Vector3 Muzzle = new(0.5f, 0f, 1f);
    static readonly Vector3 Aim = new(0f, 1f, 12f);

    [Fact]
    public void A_target_the_trigger_also_meets_in_flight_is_paid_once_for_each_when_bills_and_targets_interact()
    {
        using var g = new MoneyWorld(separateBills: false);
        g.Camera.Object.Position = new Vector3(0, 1, 0);
        g.World.Step(MoneyWorld.Dt);
        var target = g.Target(Upgradeable.UpgradeableType.Person, new Vector3(0, 0, 6));
        var bill = g.TakeBill(Muzzle);

        bill.ShootBill(2, Speed, Aim, 40f, 0.1f, 8);
        for (int i = 0; i < 120 && !g.Pool.IsIdle(bill.Object); i++) g.World.Step(MoneyWorld.Dt);

        // The bill is worth 2 and pays twice: once for the hit found at launch and once when its
        // trigger meets the target.
        Assert.Equal(4, target.m_currentValue);
    }

}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;
    /// <summary>
    /// Vectors within tolerance count as equal and must share a hash code, so a constant is used
    /// and Equals alone decides.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
