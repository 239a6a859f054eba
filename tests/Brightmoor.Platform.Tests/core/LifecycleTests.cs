/*
 * Checks the order in which a World drives its components: creation, enabling, first frame, frame,
 * late frame, disabling and destruction, along with scene loading, destruction of a subtree and
 * reparenting. Most tests attach a Probe, which writes each step it receives into a journal, then
 * advance the world by hand and compare whole stretches of the journal with an expected sequence,
 * so an extra step fails just as a missing one does. xUnit builds a new instance of the test class
 * for each test case, so a test has a World of its own, which Dispose tears down.
 */
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Tests;

/// <summary>Records every life-cycle step it receives, in one shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Replaceable, so that several probes can write to one list and their order among each other
    /// shows. Set it before the component is added to a live object, because create and enable are
    /// noted during AddComponent.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "p";
    void Note(string s) => Journal.Add(Tag + ":" + s);
    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enable");
    protected override void OnDisabled() => Note("disable");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnLateFrame() => Note("late");
    protected override void OnDestroyed() => Note("destroy");
}

public class LifecycleTests : IDisposable
{
    readonly World _world = new();
    public LifecycleTests() { Log.EchoToConsole = false; }
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Steps_come_in_the_documented_order()
    {
        // The object is already in the world, so create and enable have run by the time
        // AddComponent returns; no step is needed for them.
        var p = _world.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);
        _world.Step(1 / 60f);
        _world.Step(1 / 60f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame", "p:late", "p:frame", "p:late" }, p.Journal);
        _world.Destroy(p.Object);
        Assert.True(p.Object.IsAlive); // deferred to the end of the frame
        // The doomed object still gets a full frame. Skip(7) drops the entries compared above, and
        // what is left shows frame and late running before disable and destroy.
        _world.Step(1 / 60f);
        Assert.False(p.Object.IsAlive);
        Assert.Equal(new[] { "p:frame", "p:late", "p:disable", "p:destroy" }, p.Journal.Skip(7));
    }

    sealed class Thrower : Component
    {
        public bool InFrame, InLate;
        public int Frames, Lates;
        /// <summary>
        /// The count goes up before the throw, so it tells how often the step was reached, not how
        /// often it finished.
        /// </summary>
        protected override void OnFrame() { Frames++; if (InFrame) throw new InvalidOperationException("frame"); }
        protected override void OnLateFrame() { Lates++; if (InLate) throw new InvalidOperationException("late"); }
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_others_still_run_in_order_unless_errors_propagate()
    {
        var first = _world.CreateObject("first").AddComponent(new Thrower { InFrame = true, InLate = true });
        // The probe stands between the two throwers, so its journal shows that a throw ahead of it
        // does not cost it a step.
        var p = _world.CreateObject("p").AddComponent<Probe>();
        var last = _world.CreateObject("last").AddComponent(new Thrower { InFrame = true });
        var logged = new List<string>();
        void Note(string message, string trace, LogKind kind) => logged.Add(message);
        // MessageLogged is a static event, so the finally block must take the handler off again,
        // or it would go on collecting messages from other tests.
        Log.MessageLogged += Note;
        try
        {
            _world.CatchExceptions = true;
            _world.Run(2, 1 / 60f);
            Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame", "p:late", "p:frame", "p:late" }, p.Journal);
            Assert.Equal((2, 2, 2, 2), (first.Frames, first.Lates, last.Frames, last.Lates));
            // Each of the two steps logs the frame errors of first and last and then the late
            // error of first. Taking the text after the last ": " compares just the exception's
            // own message, whatever stands before it.
            Assert.Equal(new[] { "frame", "frame", "late", "frame", "frame", "late" }, logged.Select(m => m.Split(": ")[^1]));

            _world.CatchExceptions = false;
            Assert.Throws<InvalidOperationException>(() => _world.Step(1 / 60f));
            Assert.Equal(3, first.Frames);
            Assert.Equal(2, last.Frames); // the throw left the frame at the first component
        }
        finally { Log.MessageLogged -= Note; }
    }

    [Fact]
    public void Detached_objects_wait_and_inactive_objects_are_not_created_until_activated()
    {
        var o = new SceneObject("detached");
        var p = o.AddComponent<Probe>();
        Assert.Empty(p.Journal);
        // Switched off while still detached, so spawning brings it into the world without creating
        // its components; the later activation does both create and enable.
        o.SetActive(false);
        _world.Spawn(o);
        Assert.Empty(p.Journal);
        o.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);
    }

    [Fact]
    public void Toggling_enables_and_disables_without_a_second_creation_or_first_frame()
    {
        var parent = _world.CreateObject("parent");
        var child = _world.CreateObject("child", parent);
        var p = child.AddComponent<Probe>();
        _world.Step(0.1f);
        // The journal gets one disable and enable pair from the parent's switch and a second from
        // the component's own Enabled. Neither brings back "first", so the second step adds frame
        // and late alone.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        p.Enabled = false;
        p.Enabled = true;
        _world.Step(0.1f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame", "p:late", "p:disable", "p:enable", "p:disable", "p:enable", "p:frame", "p:late" }, p.Journal);
    }

    [Fact]
    public void A_component_enabled_during_a_frame_starts_in_the_next_one()
    {
        Probe? late = null;
        var spawner = _world.CreateObject("spawner").AddComponent(new Spawner(() => late = _world.CreateObject("late").AddComponent<Probe>()));
        _world.Step(0.1f);
        Assert.NotNull(late);
        Assert.Equal(new[] { "p:create", "p:enable" }, late!.Journal);
        _world.Step(0.1f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame", "p:late" }, late.Journal);
    }

    [Fact]
    public void The_components_of_a_loaded_scene_take_their_first_frame_in_the_frame_after_the_load_is_done()
    {
        var journal = new List<string>();
        // The probe is built inside the scene definition, out of the test's reach, so the test
        // hands in its own list. That list also takes "done", which places the end of the load
        // among the probe's steps.
        _world.Scenes.Define("L", s => s.Create("a").AddComponent(new Probe { Journal = journal }));
        var op = _world.Scenes.LoadAdditive("L");
        op.Completed += _ => journal.Add("done");
        int doneFrame = 0;
        while (!op.IsDone) { _world.Step(1 / 60f); doneFrame = _world.Time.Frame; }
        Assert.Equal(new[] { "p:create", "p:enable", "done" }, journal);
        _world.Step(1 / 60f);
        Assert.Equal(doneFrame + 1, _world.Time.Frame);
        Assert.Equal(new[] { "p:create", "p:enable", "done", "p:first", "p:frame", "p:late" }, journal);
    }

    sealed class Spawner(Action spawn) : Component
    {
        /// <summary>
        /// Keeps the spawn to one. Without it the second step would replace the probe under test
        /// with a new one that has only create and enable in its journal.
        /// </summary>
        bool _done;
        protected override void OnFrame() { if (!_done) { _done = true; spawn(); } }
    }

    [Fact]
    public void Destroy_now_takes_the_subtree_down_children_first_and_lookups_skip_it()
    {
        var journal = new List<string>();
        var root = _world.CreateObject("root");
        var a = root.AddComponent(new Probe { Journal = journal, Tag = "root" });
        var b = _world.CreateObject("kid", root).AddComponent(new Probe { Journal = journal, Tag = "kid" });
        journal.Clear();
        _world.DestroyNow(root);
        // The two passes run in opposite directions: disabling goes from the root down,
        // destruction from the child up.
        Assert.Equal(new[] { "root:disable", "kid:disable", "kid:destroy", "root:destroy" }, journal);
        Assert.False(b.IsAlive);
        Assert.Null(_world.Find<Probe>());
        Assert.False(((SceneObject?)root).Exists());
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = _world.CreateObject("a");
        a.Position = new System.Numerics.Vector3(10, 0, 0);
        a.Rotation = Rot.Yaw(90);
        var b = _world.CreateObject("b");
        b.Position = new System.Numerics.Vector3(10, 0, 5);
        b.SetParent(a, keepWorldPose: true);
        AssertNear(new System.Numerics.Vector3(10, 0, 5), b.Position);
        // forward of a (yaw 90) is +X; b sits 5 ahead in world Z, which is a's left (-X local)
        AssertNear(new System.Numerics.Vector3(-5, 0, 0), b.LocalPosition);
        // Without keepWorldPose the local position stays as it is and now counts from the world's
        // origin, so b jumps from (10, 0, 5) to (-5, 0, 0).
        b.SetParent(null, keepWorldPose: false);
        AssertNear(new System.Numerics.Vector3(-5, 0, 0), b.Position);
    }

    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
