/*
 * Exercises the static helpers and the object and animator extensions against a live World. xUnit
 * builds a new instance for each test case, so each starts with its own world and log tap, and
 * Dispose takes both down afterwards. Several helpers are handed no world and still act on the
 * objects created in this one, so it must exist before they are called. A test typically builds a
 * small hierarchy, often through Tree, calls a helper, and compares names, poses or logged
 * messages; where children are destroyed, a world step comes before the check.
 */
using System.Numerics;
using System.Text;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>The toolbox's functions over the world: geometry with colliders and cameras, scene walks, object helpers.</summary>
public sealed class UtilitySceneTests : IDisposable
{
    readonly World world = new(4);
    /// <summary>
    /// Collects log messages by kind. Many tests compare the complete list of a kind, so one extra
    /// warning or error makes them fail.
    /// </summary>
    readonly LogTap log = new();

    public void Dispose()
    {
        world.Quit();
        world.Dispose();
        // Released last, so the tap is still open while the world quits and is disposed.
        log.Dispose();
    }

    /// <summary>
    /// Compares by distance because turned and scaled points pick up rounding; exact equality is
    /// kept for values that are merely copied or assigned.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>root(a(a1, a2), b) in the active scene.</summary>
    SceneObject Tree()
    {
        var root = world.CreateObject("root");
        var a = new SceneObject("a", root);
        // The parent given to the constructor holds the new object, so the result can be dropped.
        // Creation order is child order, which the walking and printing tests rely on.
        new SceneObject("a1", a);
        new SceneObject("a2", a);
        new SceneObject("b", root);
        return root;
    }

    /// <summary>
    /// Each segment runs from the origin to x = 10. A point at x = 14 shows the difference between
    /// the helpers: the segment stops at 10, the endless line answers 14, and the fraction along
    /// the segment is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 3f, 0f, 10f, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(-4f, 1f, 0f, 10f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(14f, 1f, 0f, 10f, 0f, 0f, 10f, 0f, 0f)]
    public void Nearest_points_on_lines_and_segments(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var p = new Vector3(px, py, pz);
        var end = new Vector3(ex, ey, ez);
        Near(new Vector3(sx, sy, sz), Util.NearestPointOnFiniteLine(Vector3.Zero, end, p));
        // The second argument is a direction from the first point, not an end point, and its
        // length doesn't matter: three times the vector gives the same line.
        Near(new Vector3(px, 0, 0), Util.NearestPointOnLine(Vector3.Zero, end * 3, p)); // the line runs on past both ends
        Assert.Equal(Math.Clamp(px / 10f, 0, 1), Util.GetDistanceAlongLine(Vector3.Zero, end, p), 1e-5f);
    }

    [Fact]
    public void Degenerate_lines_and_rays_have_no_direction()
    {
        var p = new Vector3(3, 4, 5);
        // The direction is too short to use, so the start point is returned. The finite version
        // below takes two end points instead, and meets the same case when they coincide.
        Assert.Equal(Vector3.One, Util.NearestPointOnLine(Vector3.One, new Vector3(0, 0.000001f, 0), p));
        Assert.Equal(Vector3.One, Util.NearestPointOnFiniteLine(Vector3.One, Vector3.One, p));
        Assert.Equal(0f, Util.GetDistanceAlongLine(Vector3.One, Vector3.One, p));
        // A gap this small yields a zero direction rather than a normalised one. In the next line
        // a gap of 7 comes out as a unit vector.
        Assert.Equal(new Ray3(p, Vector3.Zero), Util.CreateRay(p, p + new Vector3(0.000001f, 0, 0)));
        Assert.Equal(new Ray3(p, Vector3.UnitY), Util.CreateRay(p, p + new Vector3(0, 7, 0)));
    }

    [Fact]
    public void Box_collider_points_live_in_its_turned_and_scaled_box()
    {
        var o = world.CreateObject("box");
        o.Position = new Vector3(10, 0, 0);
        o.Rotation = Rot.Yaw(90);
        o.LocalScale = new Vector3(2, 1, 1);
        // In the object's local space the box spans -0.5 to 0.5 in x, 0 to 2 in y and -2 to 2 in
        // z. The turn, scale and offset of the object would expose a helper that mixed local and
        // world space.
        var box = o.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0), Size = new Vector3(1, 2, 4) });
        var local = new BoxBounds(box.Center, box.Size);

        for (int i = 0; i < 50; i++)
        {
            // Random points come back in world space, so they are taken into the box's local space
            // to be checked. The box is enlarged by a ten-thousandth there, to allow for rounding
            // in the two transforms.
            var inLocal = o.InverseTransformPoint(Util.GetRandomPositionWithinBoxCollider(box));
            Assert.True(new BoxBounds(local.Center, local.Size * 1.0001f).Contains(inLocal), inLocal.ToString());
        }

        var inside = o.TransformPoint(new Vector3(0.2f, 1.5f, -1));
        // A point already within the box is its own closest point.
        Near(inside, Util.GetClosestPositionToBoxCollider(box, inside));
        // Far out along the box's local +X: the closest point is on that face.
        var outside = o.TransformPoint(new Vector3(5f, 1.2f, 0.5f));
        Near(o.TransformPoint(new Vector3(0.5f, 1.2f, 0.5f)), Util.GetClosestPositionToBoxCollider(box, outside));

        // This box has no height, so each random point must have y = 2 exactly, and Contains must
        // count points on the boundary.
        var bounds = new BoxBounds(new Vector3(1, 2, 3), new Vector3(2, 0, 4));
        for (int i = 0; i < 50; i++) Assert.True(bounds.Contains(Util.GetRandomPositionWithinBounds(bounds)));
    }

    [Fact]
    public void Bounds_of_an_object_start_from_its_first_renderer()
    {
        var root = world.CreateObject("root");
        root.Position = new Vector3(0, 10, 0);
        new SceneObject("left", root) { LocalPosition = new Vector3(-3, 0, 0) }.AddComponent<MeshRenderer>();
        new SceneObject("right", root) { LocalPosition = new Vector3(4, 0, 0) }.AddComponent<MeshRenderer>();

        // The box starts far away, around 100. Had it been merged, the maximum would lie near 100
        // instead of at 4.5, which is the right child's x of 4 plus half a unit of renderer.
        var bounds = new BoxBounds(new Vector3(100), Vector3.One); // replaced, not merged
        Util.CalculateSceneObjectBounds(root, ref bounds, includeSceneObject: false);
        Near(new Vector3(-3.5f, 9.5f, -0.5f), bounds.Min);
        Near(new Vector3(4.5f, 10.5f, 0.5f), bounds.Max);

        root.Position = new Vector3(0, 0, 0);
        var withRoot = new BoxBounds();
        new SceneObject("high", root) { LocalPosition = new Vector3(0, 5, 0) };
        // Child 2 is "high", added after left and right. With the root moved back to the origin,
        // its world position equals its local one.
        Util.CalculateSceneObjectBounds(root.GetChild(2), ref withRoot, includeSceneObject: true);
        // No renderer: the incoming box is kept and grows to take in the object's position.
        Near(Vector3.Zero, withRoot.Min);
        Near(new Vector3(0, 5, 0), withRoot.Max);
    }

    [Fact]
    public void Camera_helpers_frame_two_points_and_place_them_on_the_canvas()
    {
        var cam = world.CreateObject("Main Camera");
        // The canvas conversion below is handed no camera; this tagged one is the only camera the
        // test creates.
        cam.Tag = Camera.MainTag;
        var camera = cam.AddComponent(new Camera { FieldOfView = 60 });
        var canvas = world.CreateObject("ui").AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });

        var p1 = new Vector3(-1, 0, 10);
        var p2 = new Vector3(1, 0, 10);
        // The points lie one unit either side of the axis at depth 10, so the tangent of the half
        // angle is 0.1. With the last argument true, the sideways extent is also divided by the
        // camera's aspect.
        Assert.Equal(MathF.Atan(0.1f) * 97.40283f, Util.CalculateFOVEncompassingTwoPositions(camera, p1, p2, false), 1e-4f);
        Assert.Equal(MathF.Atan(1f / (10f * camera.Aspect)) * 97.40283f, Util.CalculateFOVEncompassingTwoPositions(camera, p1, p2, true), 1e-4f);

        // Straight ahead is the viewport's centre; the anchor is clamped to 0..1 and scaled to the canvas.
        var ahead = new Vector3(0, 0, 10);
        // The anchor (2, -1) is clamped to (1, 0). The centre of the view is (0.5, 0.5), so the
        // offset is (0.5 - 1) * 1080 = -540 and (0.5 - 0) * 1920 = 960.
        Assert.Equal(new Vector2(-540, 960), Util.ConvertWorldPosToUIAnchoredPos(canvas, new Vector2(2f, -1f), ahead));
        Assert.Equal(Vector2.Zero, Util.ConvertWorldPosToUIAnchoredPos(canvas, new Vector2(0.5f, 0.5f), ahead));
        // A point on the top edge of the view, anchored at the bottom left: the full reference height up.
        var top = new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10);
        var fromCorner = Util.ConvertWorldPosToUIAnchoredPos(canvas, Vector2.Zero, top);
        Assert.Equal(540f, fromCorner.X, 1e-2f);
        Assert.Equal(1920f, fromCorner.Y, 1e-2f);
    }

    /// <summary>
    /// Records what messages deliver. Hello is private and takes no argument, so the broadcast test
    /// also shows that such a method is found by name.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<object?> Got = new();
        public void Ping(object? value) => Got.Add(value);
        void Hello() => Got.Add("hello");
    }

    [Fact]
    public void A_broadcast_reaches_every_active_object_but_the_event_system()
    {
        var root = Tree();
        var onRoot = root.AddComponent<Receiver>();
        var deep = root.Find("a/a2")!.AddComponent<Receiver>();
        var events = world.CreateObject("EventSystem").AddComponent<Receiver>();
        var off = world.CreateObject("off");
        var offReceiver = off.AddComponent<Receiver>();
        off.SetActive(false);
        // An active root with no receiver. It must pass unnoticed while a receiver is optional,
        // and be reported once one is required.
        world.CreateObject("silent");

        Util.BroadcastAllSceneObjects("Ping", 7, MessageOptions.ReceiverOptional);
        Util.BroadcastAllSceneObjects("Hello", null, MessageOptions.ReceiverOptional);
        Assert.Equal(new object?[] { 7, "hello" }, onRoot.Got);
        Assert.Equal(new object?[] { 7, "hello" }, deep.Got);
        Assert.Empty(events.Got);
        Assert.Empty(offReceiver.Got);
        Assert.Empty(log.Of(LogKind.Error));

        Util.BroadcastAllSceneObjects("Ping", "x", MessageOptions.ReceiverRequired);
        // Only one error is expected: root has receivers, while the event system and the inactive
        // object are skipped and so not reported as lacking one.
        Assert.Equal(new[] { "The message Ping has no receiver under silent." }, log.Of(LogKind.Error));
    }

    [Fact]
    public void Walks_find_tags_set_layers_and_search_upward_from_the_parent()
    {
        var root = Tree();
        root.Tag = "T";
        root.Find("a/a2")!.Tag = "T";
        root.Find("b")!.Tag = "T";
        var found = new List<SceneObject>();
        Util.GetAllChildSceneObjectsWithTag(root, found, "T");
        // The walk includes the starting object and goes depth first, so a2 comes before its
        // parent's sibling b.
        Assert.Equal(new[] { "root", "a2", "b" }, found.Select(o => o.Name));

        Util.SetLayerRecursively(root, 5);
        Assert.Equal(new[] { 5, 5, 5, 5, 5 }, new[] { root, root.Find("a")!, root.Find("a/a1")!, root.Find("a/a2")!, root.Find("b")! }.Select(o => o.Layer));
        root.Find("a")!.MoveToLayer(2);
        Assert.Equal((5, 2, 2, 5), (root.Layer, root.Find("a/a1")!.Layer, root.Find("a/a2")!.Layer, root.Find("b")!.Layer));

        var a1 = root.Find("a/a1")!;
        a1.AddComponent<Receiver>();
        var top = root.AddComponent<Receiver>();
        Assert.Same(top, Util.FindComponentInParent<Receiver>(a1)); // a1's own is skipped
        // The root has a receiver of its own but no parent, so there is nowhere to search.
        Assert.Null(Util.FindComponentInParent<Receiver>(root));
    }

    [Fact]
    public void Roots_come_scene_by_scene_and_the_expensive_search_sees_inactive_objects()
    {
        world.Scenes.Define("Second", s => { s.Create("s2a"); s.Create("s2b").AddComponent<Receiver>(); });
        var first = world.CreateObject("s1");
        var hidden = new SceneObject("hidden", first);
        var hiddenReceiver = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        // Loading adds the second scene beside the first: s1 is still listed below, ahead of the
        // new roots.
        world.Scenes.LoadNow("Second");

        Assert.Equal(new[] { "s1", "s2a", "s2b" }, Util.GetAllRootSceneObjects().Select(o => o.Name));
        var all = Util.FindAllObjectsOfTypeExpensive<Receiver>().ToList();
        // The two are the receiver on the inactive child and the one on s2b. The inactive one
        // comes first because its scene does.
        Assert.Equal(2, all.Count);
        Assert.Same(hiddenReceiver, all[0]);
    }

    [Fact]
    public void The_scene_prints_as_an_indented_tree_in_one_message()
    {
        var root = Tree();
        world.CreateObject("solo");
        Util.PrintSceneHierarchy();
        // The count takes in all objects, not just roots: five from Tree plus solo. Each level is
        // indented by two spaces.
        Assert.Equal("Printing scene (6 objects)\nroot\n  a\n    a1\n    a2\n  b\nsolo\n", log.Of(LogKind.Info).Last());

        var sb = new StringBuilder("> ");
        // The text is appended to what the builder already holds. Starting at depth 2 puts four
        // spaces before a, and six before its children.
        Util.PrintTransformHierarchy(root.Find("a")!, 2, sb);
        Assert.Equal(">     a\n      a1\n      a2\n", sb.ToString());
    }

    [Fact]
    public void A_hierarchy_copy_stops_below_each_level_whose_child_counts_differ()
    {
        var source = Tree();
        source.LocalPosition = new Vector3(1, 2, 3);
        source.Find("a")!.LocalScale = new Vector3(2);
        source.Find("a/a1")!.LocalPosition = new Vector3(9, 9, 9);
        source.Find("b")!.LocalRotation = Rot.Yaw(30);
        // Gives the source's b one child against none in the copy, so a second mismatch follows
        // the one under a.
        new SceneObject("b1", source.Find("b")!);

        var dest = Tree();
        new SceneObject("a3", dest.Find("a")!); // a: 2 children against 3

        Util.CopyTransformHierarchy(source, dest);

        Assert.Equal(new Vector3(1, 2, 3), dest.LocalPosition);
        Assert.Equal(new Vector3(2), dest.Find("a")!.LocalScale);       // that level is still copied
        Assert.Equal(Vector3.Zero, dest.Find("a/a1")!.LocalPosition);    // below it nothing
        // The mismatch under a ends only that branch: b is still visited, takes its rotation, and
        // then logs its own warning.
        Assert.Equal(Rot.Yaw(30), dest.Find("b")!.LocalRotation);
        Assert.Equal(new[]
        {
            "Aborting copy (a): Child count for each transform must match when copying hierarchy.",
            "Aborting copy (b): Child count for each transform must match when copying hierarchy.",
        }, log.Of(LogKind.Warning));
    }

    [Fact]
    public void Trace_lines_name_the_type_and_the_object()
    {
        var o = world.CreateObject("Thing");
        var r = o.AddComponent<Receiver>();
        Util.TraceLog(o, "one");
        Util.TraceWarning(r, "two");
        Util.TraceError(r, "three");
        // For a component, the type is the component's and the name is that of the object it sits
        // on.
        Assert.Equal("#SceneObject# Thing: one", log.Of(LogKind.Info).Last());
        Assert.Equal("#Receiver# Thing: two", log.Of(LogKind.Warning).Single());
        Assert.Equal("#Receiver# Thing: three", log.Of(LogKind.Error).Single());
    }

    /// <summary>
    /// The name given to the template differs from that of the object it builds, so the test can
    /// tell that copies take the template's name.
    /// </summary>
    static readonly Template Slot = new("slot", () => new SceneObject("built") { LocalPosition = new Vector3(0, 1, 0) });

    /// <summary>
    /// Expected strings list each remaining child in order as name:1 when active or name:0 when
    /// hidden. Going from three to one shows both ways of dropping the surplus, which is taken from
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, "c0:1,slot:1,slot:1")]
    [InlineData(3, 1, true, "c0:1")]
    [InlineData(3, 1, false, "c0:1,c1:0,c2:0")]
    [InlineData(2, 2, true, "c0:1,c1:1")]
    public void Resizing_children_adds_copies_and_destroys_or_hides_the_rest(int children, int count, bool destroy, string expected)
    {
        var parent = world.CreateObject("parent");
        parent.Position = new Vector3(5, 0, 0);
        for (int i = 0; i < children; i++) new SceneObject("c" + i, parent);

        parent.ResizeChildren(count, Slot, destroy);
        // Gives destroyed children a frame to go before the rest are listed.
        world.Step(1 / 60f);

        Assert.Equal(expected, string.Join(",", parent.Children.Select(c => c.Name + ":" + (c.ActiveSelf ? 1 : 0))));
        foreach (var c in parent.Children.Where(c => c.Name == "slot"))
            Assert.Equal(new Vector3(5, 1, 0), c.Position); // a copy keeps its own local pose under the parent
    }

    [Fact]
    public void Child_switches_destroying_and_components()
    {
        var root = Tree();
        // Switches the named child on and its siblings off. SetChildActive below touches just the
        // one child, and a name that isn't found changes nothing.
        root.SetChildExclusiveActive("b");
        Assert.Equal((false, true), (root.Find("a")!.ActiveSelf, root.Find("b")!.ActiveSelf));
        root.SetChildActive("a", true);
        root.SetChildActive("missing", false);
        Assert.Equal((true, true), (root.Find("a")!.ActiveSelf, root.Find("b")!.ActiveSelf));

        var r = root.GetOrCreateComponent<Receiver>();
        Assert.Same(r, root.GetOrCreateComponent<Receiver>());

        root.DestroyChildren();
        world.Step(1 / 60f);
        Assert.Equal(0, root.ChildCount);

        // Destroying the children left the root itself in place, so it is found rather than
        // created. A name not found yields a new object in the active scene, which the next call
        // then finds.
        Assert.Same(root, SceneObjectExtensions.FindOrCreate("root"));
        var made = SceneObjectExtensions.FindOrCreate("fresh");
        Assert.Equal(("fresh", world.Scenes.ActiveScene), (made.Name, made.Scene));
        Assert.Same(made, SceneObjectExtensions.FindOrCreate("fresh"));
    }

    [Fact]
    public void The_closest_of_a_set_wins_by_squared_distance_and_the_first_of_equals()
    {
        var from = world.CreateObject("from");
        Receiver At(string name, float x) { var o = world.CreateObject(name); o.Position = new Vector3(x, 0, 0); return o.AddComponent<Receiver>(); }
        var far = At("far", 9);
        var left = At("left", -2);
        var right = At("right", 2);

        // Left and right are both at squared distance 2 * 2 = 4, and left is listed first. The out
        // value is the squared distance, not the distance.
        Assert.Same(left, from.FindClosest(new[] { far, left, right }, out float d));
        Assert.Equal(4f, d);
        Assert.Null(from.FindClosest(Array.Empty<Receiver>(), out d));
        Assert.Equal(float.MaxValue, d);

        var root = Tree();
        var a2 = root.Find("a/a2")!;
        Assert.Equal("/root/a/a2", a2.GetScenePath());
        // The path starts below the given ancestor, whose own name is left out.
        Assert.Equal("/a/a2", a2.GetScenePath(root));
        Assert.Equal("/a2", a2.GetScenePath(a2.Parent));
    }

    [Fact]
    public void An_end_cue_is_added_to_a_named_clip_once_and_clips_are_found_by_part_of_their_name()
    {
        var animator = world.CreateObject("rider").AddComponent<Animator>();
        var run = new PoseClip("run_fast", 2f);
        animator.AddState("idle", new PoseClip("idle", 1f));
        animator.AddState("run", run);

        // The clip is looked up by its own name, run_fast, not by the state name run. A repeat
        // with the same function and argument is ignored, while a different argument counts as
        // another cue.
        animator.AddEventToAnimClipEnd("run_fast", "OnRunEnd", "left");
        animator.AddEventToAnimClipEnd("run_fast", "OnRunEnd", "left");
        animator.AddEventToAnimClipEnd("run_fast", "OnRunEnd", "right");
        Assert.Equal(new[] { new ClipCue(0.97f, "OnRunEnd", "left"), new ClipCue(0.97f, "OnRunEnd", "right") }, run.Cues);

        animator.AddEventToAnimClipEnd("walk", "OnRunEnd", "left");
        Assert.Equal(new[] { "Unable to find anim clip with name walk" }, log.Of(LogKind.Warning));

        Assert.Equal("run_fast", animator.FindAnimClipName("fast"));
        Assert.Equal("idle", animator.FindAnimClipName(""));
        Assert.Null(animator.FindAnimClipName("jump"));
    }
}
