/*
 * Tests the object pool in a simulated world: how copies are made, filed by template and handed
 * out again, how poolers choose and cap them, and how a returner sends its object back.
 * PoolFixture builds one recycler plus a manager with two poolers. Both test classes get a fresh
 * fixture for every test, because xUnit creates the class anew each time. World time moves only
 * through RunSeconds, so lifetimes are checked by stopping just short of the deadline and then
 * just past it.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>A world with the recycler and a pool manager whose poolers hand out small marked objects.</summary>
sealed class PoolFixture : IDisposable
{
    public readonly World World = new(seed: 7);
    public readonly LogTap Log = new();
    public readonly ObjectPool Pool;
    public readonly ObjectPoolManager Manager;
    public readonly ObjectPooler[] Poolers;
    public readonly Template A, B, Plain;

    /// <summary>
    /// The lifetime goes to the returners of A and B, while the cap applies to Pooler 0 alone. With
    /// the defaults, objects return after one second and nothing is capped.
    /// </summary>
    public PoolFixture(float lifeTime = 1f, int maxCount = 0)
    {
        A = new Template("A", () => Pooled("A", lifeTime, 0));
        B = new Template("B", () => Pooled("B", lifeTime, 1));
        // Plain carries no returner, so it stays out until a test hands it back. Its non-zero
        // position shows whether a new copy keeps the template's pose.
        Plain = new Template("Plain", () => new SceneObject("Plain") { LocalPosition = new Vector3(1, 2, 3) });

        Pool = World.CreateObject("Object Pool").AddComponent<ObjectPool>();
        var managerObj = World.CreateObject("Pool Manager");
        Poolers = new[]
        {
            new SceneObject("Pooler 0", managerObj).AddComponent(new ObjectPooler { objectToPool = new[] { A, B }, maxCount = maxCount }),
            new SceneObject("Pooler 1", managerObj).AddComponent(new ObjectPooler { objectToPool = new[] { B, Plain } }),
        };
        Manager = managerObj.AddComponent(new ObjectPoolManager { objectPoolers = Poolers });
        // Lines logged during set-up are dropped, so DebugCount sees only what the test itself
        // causes.
        Log.Lines.Clear();
    }

    static SceneObject Pooled(string name, float lifeTime, int poolType)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ObjectPoolReturner { LifeTime = lifeTime, PoolType = poolType });
        return o;
    }

    /// <summary>
    /// Counts lines equal to the whole text, not lines that merely contain it.
    /// </summary>
    public int DebugCount(string text) => Log.Of(LogKind.Debug).Count(m => m == text);

    public void Dispose()
    {
        // The world shuts down first and the log tap goes last, so the tap is still listening
        // during the shutdown.
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}

public sealed class PoolRecyclerTests : IDisposable
{
    const string NewContainer = "No container for prefab. Creating a new one!";
    readonly PoolFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void First_release_of_a_template_creates_its_container_once_and_copies_at_the_scene_root()
    {
        var first = f.Pool.Release(f.Plain);
        var second = f.Pool.Release(f.Plain);

        // Two releases but one container line: the second release found the container the first
        // one made.
        Assert.Equal(1, f.DebugCount(NewContainer));
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf);
        Assert.Null(first.Parent);
        Assert.Same(f.World.Scenes.ActiveScene, first.Scene);
        Assert.Equal(new Vector3(1, 2, 3), first.LocalPosition);
    }

    [Fact]
    public void A_returned_instance_is_idle_under_the_recycler_and_comes_back_active_there_with_its_local_pose()
    {
        var o = f.Pool.Release(f.Plain);
        var holder = f.World.CreateObject("Holder");
        holder.Position = new Vector3(10, 0, 0);
        // With the world pose not kept, the object sits at local (0, 5, 0) under a holder at x =
        // 10, so its world position is (10, 5, 0). The different numbers tell below which of the
        // two poses survives the return.
        o.SetParent(holder, keepWorldPose: false);
        o.LocalPosition = new Vector3(0, 5, 0);

        f.Pool.Acquire(o);

        Assert.False(o.ActiveSelf);
        Assert.Same(f.Pool.Object, o.Parent);
        Assert.Equal(new Vector3(0, 5, 0), o.LocalPosition);
        Assert.Equal(1, f.Pool.InstanceCount(f.Plain));

        var again = f.Pool.Release(f.Plain);
        Assert.Same(o, again);
        Assert.True(again.ActiveSelf);
        // A reused instance stays parented to the recycler, unlike a newly made copy, which starts
        // at the scene root with no parent.
        Assert.Same(f.Pool.Object, again.Parent);
        Assert.Equal(new Vector3(0, 5, 0), again.LocalPosition);
        // An instance that is out no longer counts: InstanceCount covers the idle ones.
        Assert.Equal(0, f.Pool.InstanceCount(f.Plain));
    }

    [Fact]
    public void Returning_the_same_instance_twice_keeps_one_copy()
    {
        var o = f.Pool.Release(f.Plain);
        f.Pool.Acquire(o);
        // Moving the idle object out of the recycler makes the second Acquire do visible work: it
        // must put the object back under the recycler without filing it again.
        o.SetParent(null);
        f.Pool.Acquire(o);

        Assert.Equal(1, f.Pool.InstanceCount(f.Plain));
        Assert.Same(f.Pool.Object, o.Parent);
        Assert.False(o.ActiveSelf);
        Assert.Same(o, f.Pool.Release(f.Plain));
        // Had the object been filed twice, this second release would hand out the same instance to
        // two users at once.
        Assert.NotSame(o, f.Pool.Release(f.Plain));
    }

    [Fact]
    public void An_object_the_recycler_did_not_make_is_left_where_it_was_with_a_warning()
    {
        var parent = f.World.CreateObject("Parent");
        // Created directly in the world, so no template stands behind it and the recycler has no
        // container to file it in.
        var stranger = f.World.CreateObject("Stranger", parent);

        f.Pool.Acquire(stranger);

        Assert.Contains("The game object Stranger is not spawned by the recycler!", f.Log.Of(LogKind.Warning));
        Assert.True(stranger.ActiveSelf);
        Assert.Same(parent, stranger.Parent);
    }

    [Fact]
    public void Instance_count_of_an_unknown_template_is_zero_and_makes_no_container()
    {
        Assert.Equal(0, f.Pool.InstanceCount(f.Plain));
        Assert.Equal(0, f.DebugCount(NewContainer));
        // The release still has to log its one container line, which proves that the count above
        // did not quietly create the container.
        f.Pool.Release(f.Plain);
        Assert.Equal(1, f.DebugCount(NewContainer));
    }

    [Fact]
    public void An_instance_handed_back_through_another_kinds_pooler_lands_with_its_own_template()
    {
        // Pooler 0 lists A and B, Pooler 1 lists B and Plain, so A goes back through a pooler that
        // does not know it. It must be filed by the template that made it, not by the pooler used.
        var fromA = f.Poolers[0].GiveSceneObjectByIndex(0);
        f.Poolers[1].ReturnObject(fromA);

        Assert.Equal(1, f.Pool.InstanceCount(f.A));
        Assert.Equal(0, f.Pool.InstanceCount(f.B));
        Assert.Same(fromA, f.Poolers[0].GiveSceneObjectByIndex(0));
    }

    [Fact]
    public void Random_variants_come_with_about_the_same_chance()
    {
        int a = 0;
        for (int i = 0; i < 400; i++)
        {
            var o = f.Poolers[0].GiveSceneObject();
            if (o.Name == "A") a++;
            f.Poolers[0].ReturnObject(o);
        }
        // With an even chance, 400 draws give 200 of A on average with a standard deviation of 10,
        // so the band lies five deviations either side.
        Assert.InRange(a, 150, 250);
        // Reuse: only one instance of each variant was ever needed.
        Assert.Equal(1, f.Pool.InstanceCount(f.A));
        Assert.Equal(1, f.Pool.InstanceCount(f.B));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Pooler_lookup_gives_none_past_the_table(int index, bool found)
    {
        Assert.Equal(found, f.Manager.GetObjectPooler(index) != null);
        // The manager is listed twice so that the master's table has two entries, like the
        // manager's two poolers. The same index and expectation then serve both lookups.
        var master = f.World.CreateObject("Master").AddComponent(new ObjectPoolMaster { PoolManagers = new[] { f.Manager, f.Manager } });
        Assert.Equal(found, master.GetPoolManager(index) != null);
        // With no table set at all, a lookup still gives null instead of throwing.
        Assert.Null(new ObjectPoolMaster().GetPoolManager(0));
        Assert.Null(new ObjectPoolManager().GetObjectPooler(0));
    }

    [Fact]
    public void Display_helpers_place_the_instance_raised_by_the_offset()
    {
        var p = new Vector3(2, 3, 4);
        // Pooler 0 may give A or B here, so only the position and the active state are checked.
        // The offset is added to y: 3 + 0.5 = 3.5.
        var any = VFXDisplayer.DisplayVFX(0, p, 0.5f);
        // Pooler 1, entry 1 is Plain, so the name is certain. A negative offset lowers the object:
        // 3 - 1 = 2.
        var indexed = VFXDisplayer.DisplayVFXIndexed(1, 1, p, -1f);

        Assert.Equal(new Vector3(2, 3.5f, 4), any.Position);
        Assert.True(any.ActiveSelf);
        Assert.Equal("Plain", indexed.Name);
        Assert.Equal(new Vector3(2, 2, 4), indexed.Position);
    }
}

public sealed class PoolReturnerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Use replaces it with a fixture that has other settings.
    /// </summary>
    PoolFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Must come first in a test: objects taken from the earlier fixture belong to a world that is
    /// disposed here. The old world goes before the new one is built, so the two never overlap.
    /// </summary>
    void Use(float lifeTime, int maxCount = 0)
    {
        f.Dispose();
        f = new PoolFixture(lifeTime, maxCount);
    }

    [Fact]
    public void An_object_returns_one_lifetime_after_each_activation()
    {
        var o = f.Poolers[0].GiveSceneObjectByIndex(0);
        int notices = 0;
        o.GetComponent<ObjectPoolReturner>()!.OnObjectReturn += () => notices++;

        // The lifetime is 1 s. The checks fall at 0.95 s and 1.05 s, which leaves room for the
        // length of a world step.
        f.World.RunSeconds(0.95f);
        Assert.True(o.ActiveSelf);
        f.World.RunSeconds(0.1f);
        Assert.False(o.ActiveSelf);
        Assert.Same(f.Pool.Object, o.Parent);
        Assert.Equal(1, notices);

        // The half second spent idle must not count towards the next lifetime, which starts at the
        // new activation.
        f.World.RunSeconds(0.5f);
        var again = f.Poolers[0].GiveSceneObjectByIndex(0);
        Assert.Same(o, again);
        f.World.RunSeconds(0.95f);
        Assert.True(again.ActiveSelf);
        f.World.RunSeconds(0.1f);
        Assert.False(again.ActiveSelf);
        // The handler was attached once. It fires again because the same instance, with the same
        // returner, went out a second time.
        Assert.Equal(2, notices);
    }

    [Fact]
    public void Force_return_cancels_the_pending_lifetime()
    {
        var o = f.Poolers[0].GiveSceneObjectByIndex(0);
        f.World.RunSeconds(0.5f);
        o.GetComponent<ObjectPoolReturner>()!.ForceReturn();
        Assert.False(o.ActiveSelf);

        // Out again: only the new activation's lifetime may send it back.
        f.World.RunSeconds(0.2f);
        // Timeline: out at 0 s, forced back at 0.5 s, out again at 0.7 s. The check at 1.2 s lies
        // past 1.0 s, where the first timer would have ended, and the check at 1.75 s lies past
        // the new end at 1.7 s.
        Assert.Same(o, f.Poolers[0].GiveSceneObjectByIndex(0));
        f.World.RunSeconds(0.5f);
        Assert.True(o.ActiveSelf);
        f.World.RunSeconds(0.55f);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void With_no_lifetime_an_object_stays_out_until_asked_back()
    {
        // A lifetime of zero means no timer at all, not an immediate return.
        Use(lifeTime: 0f);
        var o = f.Poolers[0].GiveSceneObjectByIndex(0);
        var returner = o.GetComponent<ObjectPoolReturner>()!;
        f.World.RunSeconds(5f);
        Assert.True(o.ActiveSelf);

        // An explicit delay works even though the returner has no lifetime of its own.
        returner.DelayReturn(0.5f);
        f.World.RunSeconds(0.45f);
        Assert.True(o.ActiveSelf);
        f.World.RunSeconds(0.1f);
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, f.Pool.InstanceCount(f.A));
    }

    [Fact]
    public void Returning_detaches_the_object_keeping_its_world_position_before_filing_it()
    {
        Use(lifeTime: 0f);
        var o = f.Poolers[0].GiveSceneObjectByIndex(0);
        var holder = f.World.CreateObject("Holder");
        holder.Position = new Vector3(0, 0, 50);
        o.SetParent(holder, keepWorldPose: false);
        var seen = Vector3.Zero;
        var returner = o.GetComponent<ObjectPoolReturner>()!;
        // The handler reads the position while the return is under way. The object sits at the
        // holder's origin, so (0, 0, 50) shows that it has not yet taken on the recycler's place.
        returner.OnObjectReturn += () => seen = o.Position;

        returner.ForceReturn();

        Assert.Equal(new Vector3(0, 0, 50), seen);
        Assert.Same(f.Pool.Object, o.Parent);
        Assert.Empty(holder.Children);
    }

    [Fact]
    public void A_capped_pooler_recalls_its_oldest_instance_instead_of_growing()
    {
        // No lifetime, so nothing returns by itself and the cap alone decides what is reused.
        Use(lifeTime: 0f, maxCount: 3);
        var given = new List<SceneObject>();
        for (int i = 0; i < 5; i++) given.Add(f.Poolers[0].GiveSceneObjectByIndex(0));

        Assert.Equal(3, given.Distinct().Count());
        // The fourth request took back the first instance, the fifth the second.
        Assert.Same(given[0], given[3]);
        Assert.Same(given[1], given[4]);
        // A recalled instance must come out active again, as it went through a return on the way.
        Assert.All(given, o => Assert.True(o.ActiveSelf));

        // An instance that came back on its own frees its place.
        given[2].GetComponent<ObjectPoolReturner>()!.ForceReturn();
        Assert.Same(given[2], f.Poolers[0].GiveSceneObjectByIndex(0));
        // The new request is met by the idle instance, so neither of the two still in use may be
        // recalled for it.
        Assert.True(given[3].ActiveSelf && given[4].ActiveSelf);
    }

    [Fact]
    public void An_uncapped_pooler_grows_to_what_is_out_at_once()
    {
        // The cap is left at 0, which means no limit. With all five out at once, each request has
        // to make a new copy.
        Use(lifeTime: 0f);
        var given = Enumerable.Range(0, 5).Select(_ => f.Poolers[0].GiveSceneObjectByIndex(0)).ToList();
        Assert.Equal(5, given.Distinct().Count());
        foreach (var o in given) o.GetComponent<ObjectPoolReturner>()!.ForceReturn();
        Assert.Equal(5, f.Pool.InstanceCount(f.A));
    }
}
