/*
 * Checks ray and overlap queries, the notices that components get when colliders begin to touch,
 * and the overlap test between single shapes. Make spawns an object with one collider, Recorder
 * collects the notices given to its object, and Shape and AssertPair compare WorldShape values
 * directly, without colliders. Queries see a changed collider at once, while notices come out of a
 * world step, so those tests change something, step, and then read the lists. Many expected
 * numbers rest on the default sizes: a sphere of radius 0.5, a box 1 unit wide and a capsule 2
 * units high.
 */
using System.Numerics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Physics;

namespace Brightmoor.Platform.Tests;

public sealed class PhysicsTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly World _world;

    public PhysicsTests()
    {
        Log.EchoToConsole = false;
        _world = new World(seed: 11);
    }

    public void Dispose() => _world.Dispose();

    PhysicsWorld Physics => _world.Physics;

    /// <summary>
    /// Sits on the same object as the collider it listens for. Entries are added and never removed,
    /// so a second entry by the same collider shows as a duplicate.
    /// </summary>
    sealed class Recorder : Component, ITriggerEnterListener, ICollisionEnterListener
    {
        public readonly List<Collider> Triggers = new();
        public readonly List<Collider> Collisions = new();
        public void OnTriggerEntered(Collider other) => Triggers.Add(other);
        public void OnCollisionEntered(Collider other) => Collisions.Add(other);
    }

    /// <summary>
    /// Layer, position and collider settings are all in place before Spawn, so the world first
    /// meets the collider in its final form. Without a setup callback the collider keeps its
    /// default size.
    /// </summary>
    T Make<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.LocalPosition = position;
        o.AddComponent<T>(c => setup?.Invoke(c));
        _world.Spawn(o);
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void Ray_hits_the_nearest_collider_within_reach_on_the_masked_layers()
    {
        var far = Make<SphereCollider>("far", new Vector3(0, 0, 20));
        var near = Make<SphereCollider>("near", new Vector3(0, 0, 10), c => c.Radius = 1);
        var other = Make<SphereCollider>("other layer", new Vector3(0, 0, 5), layer: 3);

        // The direction is 3 units long on purpose: the reach and the reported distance must still
        // be in world units, not multiples of the direction. The sphere at z 5 is nearer but lies
        // on layer 3, outside the mask.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, 100, PhysicsLayers.Bit(0), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The near sphere's surface is at 9, just beyond this reach.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f, PhysicsLayers.Bit(0), out _));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.Everything, out hit));
        Assert.Same(other, hit.Collider);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, PhysicsLayers.Everything, out _));

        // Starting inside a collider does not hit it.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, 100, PhysicsLayers.Bit(0), out hit));
        Assert.Same(far, hit.Collider);

        var hits = new List<RayHit>();
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.Everything, hits));
        // Sorted by distance, although the far sphere was made first.
        Assert.Equal(new Collider[] { other, near, far }, hits.Select(h => h.Collider));
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.Bit(0), hits));
    }

    [Fact]
    public void Triggers_can_be_left_out_of_rays()
    {
        Make<SphereCollider>("trigger", new Vector3(0, 0, 5), c => c.IsTrigger = true);
        var solid = Make<BoxCollider>("solid", new Vector3(0, 0, 10));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, PhysicsLayers.Everything, out var hit));
        Assert.True(hit.Collider.IsTrigger);
        // Triggers count by default; left out, the ray goes through to the box, whose near face is
        // at 10 - 0.5 = 9.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, PhysicsLayers.Everything, out hit, includeTriggers: false));
        Assert.Same(solid, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void Box_is_turned_and_scaled_with_its_object()
    {
        var box = Make<BoxCollider>("box", Vector3.Zero, c => c.Size = new Vector3(2, 2, 2));
        // Square on: a ray 1.2 off the centre line passes beside it.
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 1.2f), Vector3.UnitX, 20, PhysicsLayers.Everything, out _));

        // No step follows the turn, so the query has to read the object's current pose. A corner
        // now points at the ray, √2 from the centre, which gives 5 - 1.414 = 3.586.
        box.Object.LocalRotation = Rot.Yaw(45);
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, PhysicsLayers.Everything, out var hit));
        Assert.Equal(5 - MathF.Sqrt(2), hit.Distance, 3);
        // The same offset that passed beside the square box now meets a slanted face. Its normal
        // has equal parts in x and z, and x must be negative, back towards the start of the ray.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 1.2f), Vector3.UnitX, 20, PhysicsLayers.Everything, out hit));
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(hit.Normal.X), 3);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(hit.Normal.Z), 3);
        Assert.True(hit.Normal.X < 0);

        box.Object.LocalRotation = Quaternion.Identity;
        box.Object.LocalScale = new Vector3(3, 1, 1);
        box.Center = new Vector3(1, 0, 0);
        // Centre (1, 0, 0) in local space lies at x 3; half width 3: the near face is at x 0.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20, PhysicsLayers.Everything, out hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Capsule_stands_on_the_object_up_axis()
    {
        // The height includes the round ends: with height 4 the top is 2 above the centre, and the
        // straight side ends at 1.5. So a ray at 1.4 meets the side at 10 - 0.5, one from above
        // stops at 10 - 2 = 8, and one at 2.2 passes over.
        var cap = Make<CapsuleCollider>("capsule", new Vector3(0, 0, 10), c => { c.Radius = 0.5f; c.Height = 4; });
        Assert.True(Physics.Raycast(new Vector3(0, 1.4f, 0), Vector3.UnitZ, 50, PhysicsLayers.Everything, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 10), -Vector3.UnitY, 50, PhysicsLayers.Everything, out hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(Physics.Raycast(new Vector3(0, 2.2f, 0), Vector3.UnitZ, 50, PhysicsLayers.Everything, out _));

        // Lying on its side.
        cap.Object.LocalRotation = Rot.Roll(90);
        // The long axis now runs along x, so a ray 1.9 to the side hits within the end at 2, while
        // one at height 1.4 passes over a body that reaches just 0.5 up.
        Assert.True(Physics.Raycast(new Vector3(1.9f, 0, 0), Vector3.UnitZ, 50, PhysicsLayers.Everything, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 1.4f, 0), Vector3.UnitZ, 50, PhysicsLayers.Everything, out _));
    }

    [Fact]
    public void Overlap_sphere_counts_touching_colliders_into_a_reused_list()
    {
        Make<SphereCollider>("sphere", new Vector3(2, 0, 0));                                     // surface at 1.5
        Make<BoxCollider>("box", new Vector3(0, 0, 2.4f), c => c.Size = new Vector3(1, 1, 1));     // face at 1.9
        Make<CapsuleCollider>("capsule", new Vector3(0, 3, 0));                                   // lower end at 2
        Make<SphereCollider>("other layer", new Vector3(-1, 0, 0), layer: 5);
        Make<SphereCollider>("trigger", new Vector3(0, -1, 0), c => c.IsTrigger = true);

        // Starts with a leftover entry, which the queries must clear: the count of 4 further down
        // would be off if results piled up from call to call.
        var results = new List<Collider> { null! };
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.4f, PhysicsLayers.Bit(0), results));
        // The trigger's surface is 0.5 away, so it comes first. Radius 1.6 adds the sphere at 1.5,
        // and 2.05 adds the box at 1.9 and the capsule at 2, which makes four on layer 0; the
        // fifth is on layer 5.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1.0f, PhysicsLayers.Bit(0), results));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1.6f, PhysicsLayers.Bit(0), results));
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 2.05f, PhysicsLayers.Bit(0), results));
        Assert.Equal(4, results.Count);
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 2.05f, PhysicsLayers.Bit(0), results, includeTriggers: false));
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 2.05f, PhysicsLayers.Everything, results));
        Assert.True(Physics.AnyInSphere(new Vector3(-1, 0, 0), 0.1f, PhysicsLayers.Bit(5)));
    }

    [Fact]
    public void Trigger_entry_is_told_once_to_both_sides_and_again_only_after_leaving()
    {
        var gate = Make<BoxCollider>("gate", new Vector3(0, 0, 10), c => { c.IsTrigger = true; c.Size = new Vector3(4, 4, 1); });
        var gateRec = gate.Object.AddComponent<Recorder>();
        var car = Make<SphereCollider>("car", Vector3.Zero);
        var carRec = car.Object.AddComponent<Recorder>();
        var bystander = car.Object.AddComponent<Recorder>();
        // A disabled listener on the same object as an enabled one: it must hear nothing while its
        // neighbour is told.
        bystander.Enabled = false;

        _world.Run(3, Dt);
        Assert.Empty(carRec.Triggers);

        // The gate reaches from z 9.5 to 10.5 and the car has radius 0.5, so they overlap here.
        // Five steps of contact must give a single notice.
        car.Object.Position = new Vector3(0, 0, 9.8f);
        _world.Run(5, Dt);
        Assert.Equal(new Collider[] { gate }, carRec.Triggers);
        Assert.Equal(new Collider[] { car }, gateRec.Triggers);
        Assert.Empty(carRec.Collisions);
        Assert.Empty(bystander.Triggers);

        car.Object.Position = new Vector3(0, 0, 10.2f); // still inside
        _world.Run(2, Dt);
        Assert.Single(carRec.Triggers);

        car.Object.Position = new Vector3(0, 0, 20);
        // This step lets the world see the pair apart. Without it the car would go from inside to
        // inside between two steps, and no new entry would be told.
        _world.Step(Dt);
        car.Object.Position = new Vector3(0, 0, 10);
        _world.Step(Dt);
        Assert.Equal(2, carRec.Triggers.Count);
        Assert.Equal(2, gateRec.Triggers.Count);
    }

    [Fact]
    public void Solid_pairs_are_told_as_collisions()
    {
        var thief = Make<CapsuleCollider>("thief", new Vector3(0, 1, 0));
        var rec = thief.Object.AddComponent<Recorder>();
        var player = Make<BoxCollider>("player", new Vector3(0.9f, 1, 0));
        // The two overlap from the start and neither moves, so being spawned in contact counts as
        // an entry. With no trigger in the pair, the notice goes to the collision listener.
        _world.Step(Dt);
        Assert.Equal(new Collider[] { player }, rec.Collisions);
        Assert.Empty(rec.Triggers);
    }

    [Fact]
    public void Disabled_colliders_are_left_out_and_re_enabling_inside_tells_again()
    {
        var zone = Make<SphereCollider>("zone", Vector3.Zero, c => { c.IsTrigger = true; c.Radius = 2; });
        var rec = zone.Object.AddComponent<Recorder>();
        var bill = Make<SphereCollider>("bill", new Vector3(0, 0, 1));
        bill.Enabled = false;

        Assert.False(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 50, PhysicsLayers.Everything, out var hit, includeTriggers: false));
        // Only the zone is found; the disabled bill at the very centre of the query is not.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 0, 1), 0.1f, PhysicsLayers.Everything, new List<Collider>()));
        _world.Run(2, Dt);
        Assert.Empty(rec.Triggers);

        bill.Enabled = true;
        _world.Step(Dt);
        Assert.Single(rec.Triggers);
        // The ray starts outside the bill but within 5 units of the zone's centre; with triggers
        // left out, the bill is the one thing it can hit.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), -Vector3.UnitZ, 50, PhysicsLayers.Everything, out hit, includeTriggers: false));
        Assert.Same(bill, hit.Collider);

        // Switched off and on while still inside: a new entry.
        bill.Object.SetActive(false);
        _world.Step(Dt);
        bill.Object.SetActive(true);
        _world.Step(Dt);
        Assert.Equal(2, rec.Triggers.Count);

        _world.DestroyNow(bill.Object);
        // Checked before the next step: DestroyNow takes the collider out of the list at once. The
        // step after it shows that going away is not told as an entry.
        Assert.DoesNotContain(bill, Physics.Colliders);
        _world.Step(Dt);
        Assert.Equal(2, rec.Triggers.Count);
    }

    [Fact]
    public void Colliders_of_one_object_tree_and_of_ignored_layers_do_not_notice_each_other()
    {
        // A solid ball, a trigger around it and a box on a child object all overlap, yet belong to
        // one tree, so none of them may tell the recorder anything.
        var root = Make<SphereCollider>("thief", Vector3.Zero, c => c.Radius = 1);
        var rec = root.Object.AddComponent<Recorder>();
        root.Object.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3; });
        var child = new SceneObject("hand", root.Object);
        child.AddComponent<BoxCollider>();

        var ghost = Make<SphereCollider>("ghost", new Vector3(0.5f, 0, 0), layer: 9);
        Physics.SetLayersInteract(0, 9, false);
        _world.Run(2, Dt);
        Assert.Empty(rec.Triggers);
        Assert.Empty(rec.Collisions);

        // The layers are named in the opposite order from the call that parted them, so the
        // setting must hold both ways. Nothing has moved: the pairs become new contacts simply
        // because their layers now interact.
        Physics.SetLayersInteract(9, 0, true);
        _world.Step(Dt);
        // The ghost touches the solid ball and the trigger: one notice of each kind.
        Assert.Equal(new Collider[] { ghost }, rec.Collisions);
        Assert.Equal(new Collider[] { ghost }, rec.Triggers);
    }

    [Fact]
    public void A_collider_taken_into_another_object_tree_is_one_body_with_it_until_it_leaves()
    {
        var body = Make<SphereCollider>("rider", Vector3.Zero, c => c.Radius = 1);
        var rec = body.Object.AddComponent<Recorder>();
        var bill = Make<SphereCollider>("bill", new Vector3(0.5f, 0, 0), c => c.Radius = 0.2f);
        _world.Run(2, Dt);
        Assert.Equal(new Collider[] { bill }, rec.Collisions);

        // Held by the rider: part of its body, so no longer touching it; let go, it touches anew.
        bill.Object.SetParent(body.Object, keepWorldPose: true);
        _world.Run(2, Dt);
        // The world pose is kept on both changes of parent, so the two spheres overlap all along,
        // and only leaving the tree can account for the second notice.
        bill.Object.SetParent(null, keepWorldPose: true);
        _world.Run(2, Dt);
        Assert.Equal(new Collider[] { bill, bill }, rec.Collisions);
    }

    [Fact]
    public void Listener_that_turns_its_collider_off_stops_later_notices_of_the_step()
    {
        var bill = Make<SphereCollider>("bill", Vector3.Zero, c => c.IsTrigger = true);
        var off = bill.Object.AddComponent<SwitchOff>();
        // Both spheres overlap the bill in the same step. The first notice switches the bill off,
        // and the second must then be dropped although its pair was touching too; which sphere
        // comes first is left open.
        Make<SphereCollider>("a", new Vector3(0.5f, 0, 0));
        Make<SphereCollider>("b", new Vector3(-0.5f, 0, 0));
        _world.Step(Dt);
        Assert.Equal(1, off.Count);
    }

    sealed class SwitchOff : Component, ITriggerEnterListener
    {
        public int Count;
        public void OnTriggerEntered(Collider other) { Count++; Object.SetActive(false); }
    }

    /// <summary>
    /// The limits are sums of reaches: 0.5 + 0.5 = 1 for shapes facing squarely, and 0.5 + 0.707 =
    /// 1.207 for the box turned by 45 degrees. Each pair of rows lies on either side of its limit.
    /// </summary>
    [Theory]
    // sphere r 0.5 at origin against a second shape at x = d
    [InlineData("sphere", 0.99f, 0f, true)]
    [InlineData("sphere", 1.01f, 0f, false)]
    [InlineData("box", 0.99f, 0f, true)]
    [InlineData("box", 1.01f, 0f, false)]
    [InlineData("box", 1.15f, 45f, true)]   // turned, its edge reaches 0.707 towards the sphere
    [InlineData("box", 1.25f, 45f, false)]
    [InlineData("capsule", 0.99f, 0f, true)]
    [InlineData("capsule", 1.01f, 0f, false)]
    public void Sphere_pairs(string kind, float d, float yaw, bool overlaps) => AssertPair(
        WorldShape.Sphere(Vector3.Zero, 0.5f), Shape(kind, new Vector3(d, 0, 0), Rot.Yaw(yaw)), overlaps);

    /// <summary>
    /// The angle is a yaw for a box and a roll for a capsule, because a yaw would only spin an
    /// upright capsule about its own axis. The limits are 1.207 for the turned box and 0.5 + 1 =
    /// 1.5 for the capsule lying along x.
    /// </summary>
    [Theory]
    // unit box at origin against a second shape at x = d
    [InlineData("box", 0.99f, 0f, true)]
    [InlineData("box", 1.01f, 0f, false)]
    [InlineData("box", 1.2f, 45f, true)]
    [InlineData("box", 1.25f, 45f, false)]
    [InlineData("capsule", 0.99f, 0f, true)]
    [InlineData("capsule", 1.01f, 0f, false)]
    [InlineData("capsule", 1.25f, 90f, true)]  // lying along x: its near end reaches to d - 1
    [InlineData("capsule", 1.55f, 90f, false)]
    public void Box_pairs(string kind, float d, float roll, bool overlaps) => AssertPair(
        WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f)),
        Shape(kind, new Vector3(d, 0, 0), kind == "box" ? Rot.Yaw(roll) : Rot.Roll(roll)), overlaps);

    /// <summary>
    /// The offset is scaled so that d is the distance between the centres. At 1.6 the face
    /// directions still show an overlap: along x the centres are 1.13 apart against reaches of 0.5
    /// and 0.84. Only the direction square to an upright edge of the first box and a local x edge
    /// of the second shows the gap, 1.59 against 1.41.
    /// </summary>
    [Theory]
    // Tilted twice and placed off a diagonal, the boxes are parted only across a pair of edges.
    [InlineData(1.3f, true)]
    [InlineData(1.6f, false)]
    public void Boxes_parted_edge_to_edge(float d, bool overlaps) => AssertPair(
        WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f)),
        WorldShape.Box(new Vector3(1, 0, 1) * (d / MathF.Sqrt(2)), Rot.Yaw(40) * Rot.Pitch(45), new Vector3(0.5f)), overlaps);

    /// <summary>
    /// Both capsules get the same roll. Upright they meet side to side at 0.5 + 0.5 = 1; lying
    /// along x they meet end to end at 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(1.9f, 90f, true)]    // end to end along x: the segments' ends are d - 1 apart
    [InlineData(2.01f, 90f, false)]
    public void Capsule_pairs(float d, float roll, bool overlaps)
    {
        var a = roll == 0 ? Shape("capsule", Vector3.Zero, Quaternion.Identity) : Shape("capsule", Vector3.Zero, Rot.Roll(roll));
        AssertPair(a, Shape("capsule", new Vector3(d, 0, 0), Rot.Roll(roll)), overlaps);
    }

    // Unit box, sphere r 0.5, capsule r 0.5 height 2, each at a pose.
    static WorldShape Shape(string kind, Vector3 at, Quaternion rot) => kind switch
    {
        "sphere" => WorldShape.Sphere(at, 0.5f),
        "box" => WorldShape.Box(at, rot, new Vector3(0.5f)),
        _ => WorldShape.Capsule(at - Vector3.Transform(Vector3.UnitY * 0.5f, rot), at + Vector3.Transform(Vector3.UnitY * 0.5f, rot), 0.5f),
    };

    /// <summary>
    /// Asks in both orders, because the answer must not depend on which shape the test is called
    /// on.
    /// </summary>
    static void AssertPair(WorldShape a, WorldShape b, bool overlaps)
    {
        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void A_road_of_colliders_is_swept_along_its_own_length()
    {
        // Targets two units apart along z, all on one x: only the neighbours along the road are looked at.
        var recorders = new List<Recorder>();
        // With radius 0.6 and a spacing of 2, neighbouring targets stay clear of each other, so
        // only the rider can cause notices. The small shift in x alternates between 0 and 0.1.
        for (int i = 0; i < 400; i++)
        {
            var c = Make<SphereCollider>("t" + i, new Vector3(i % 2 * 0.1f, 0, i * 2f), c => { c.Radius = 0.6f; c.IsTrigger = true; });
            recorders.Add(c.Object.AddComponent<Recorder>());
        }
        var rider = Make<SphereCollider>("rider", new Vector3(0, 0, 101), c => c.Radius = 0.6f);
        _world.Step(Dt);
        // Comparing every two of the 401 colliders would make 80,200 pairs; the sweep may hand on
        // only the few that overlap along its axis. The rider is about 1 unit from targets 50 and
        // 51, within the joint reach of 1.2, and about 3 from the next ones.
        Assert.InRange(Physics.SweptPairs, 1, 4);
        // The rider between the targets at z 100 and 102 touches both, and no other.
        Assert.Equal(new[] { 50, 51 }, Enumerable.Range(0, 400).Where(i => recorders[i].Triggers.Count > 0));

        // Spread across x instead, the sweep turns with it.
        rider.Object.LocalPosition = new Vector3(0, 0, -50);
        // All targets now share z 0, so a sweep that still ran along z would find them all
        // overlapping. Along x they lie 2 apart, and only the target at x 0 shares the rider's
        // stretch, hence at most one pair.
        foreach (var (r, i) in recorders.Select((r, i) => (r, i))) r.Object.LocalPosition = new Vector3(i * 2f, 0, 0);
        _world.Step(Dt);
        Assert.InRange(Physics.SweptPairs, 0, 1);
    }

    [Fact]
    public void A_collider_resized_in_place_is_seen_at_its_new_size()
    {
        // The box's near face is at x 2.5: out of reach for radius 0.5, within reach for 2.7.
        var a = Make<SphereCollider>("a", Vector3.Zero, c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var box = Make<BoxCollider>("b", new Vector3(3, 0, 0));
        var seen = a.Object.AddComponent<Recorder>();
        _world.Step(Dt);
        Assert.Empty(seen.Triggers);
        Assert.False(Physics.AnyInSphere(new Vector3(0, 0, 2), 0.1f, PhysicsLayers.Everything));

        // Neither object moves: only the size fields change, between steps and between queries.
        a.Radius = 2.7f;
        // Asked before any step, so the query itself must notice the new radius.
        Assert.True(Physics.AnyInSphere(new Vector3(0, 0, 2), 0.1f, PhysicsLayers.Everything));
        _world.Step(Dt);
        Assert.Equal(new Collider[] { box }, seen.Triggers);
        // Still touching, untouched: not told again. Shrunk apart in place and grown back: told again.
        _world.Step(Dt);
        a.Radius = 0.5f;
        // This step at the small size is what parts the pair; growing back without it would not
        // count as a new entry.
        _world.Step(Dt);
        a.Radius = 2.7f;
        _world.Step(Dt);
        Assert.Equal(new Collider[] { box, box }, seen.Triggers);
        // A depth of 9 puts the near face at z -4.5, which is 5.5 from the start of the ray. The
        // ray runs at x 3 and so misses the trigger sphere of radius 2.7.
        box.Size = new Vector3(1, 1, 9);
        Assert.True(Physics.Raycast(new Vector3(3, 0, -10), Vector3.UnitZ, 20, PhysicsLayers.Everything, out var hit));
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void Layer_names_make_masks()
    {
        Assert.Equal("Default", PhysicsLayers.NameOf(0));
        PhysicsLayers.SetName(12, "BillHitTest");
        Assert.Equal(12, PhysicsLayers.IndexOf("BillHitTest"));
        // Bit 12 and bit 0 together, 4097; a name that no layer has adds nothing to the mask.
        Assert.Equal(1 << 12 | 1, PhysicsLayers.Mask("BillHitTest", "Default", "NoSuchLayer"));
        Assert.True(PhysicsLayers.Contains(PhysicsLayers.MaskOf(3, 12), 12));
        Assert.False(PhysicsLayers.Contains(PhysicsLayers.MaskOf(3, 12), 4));
        // Names are held statically and outlast the test, so the name is taken away again; null
        // removes it, and looking it up then gives -1.
        PhysicsLayers.SetName(12, null);
        Assert.Equal(-1, PhysicsLayers.IndexOf("BillHitTest"));
    }
}
