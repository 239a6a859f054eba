/*
 * Exercises scene loading and unloading on a world that advances when a test steps it. Tests
 * define named scenes, start a load or unload, and step until the returned operation is done.
 * Defined levels hold one Marker that writes its lifecycle calls into the shared journal, so event
 * order can be compared as text. xUnit builds a new instance per test, so world and journal start
 * empty.
 */
namespace Brightmoor.Platform.Tests;

public class SceneTests : IDisposable
{
    readonly World _world = new();
    readonly List<string> _journal = new();
    public void Dispose() => _world.Dispose();

    sealed class Marker : Component
    {
        /// <summary>
        /// Must be set in the initialiser, as DefineLevel does, because OnCreate writes to it.
        /// </summary>
        public List<string> Journal = null!;
        protected override void OnCreate() => Journal.Add("create " + Object.Scene!.Name + " loaded=" + Object.Scene.IsLoaded);
        protected override void OnEnabled() => Journal.Add("enable");
        protected override void OnDisabled() => Journal.Add("disable");
    }

    void DefineLevel(string name) =>
        _world.Scenes.Define(name, s => s.Create("thing").AddComponent(new Marker { Journal = _journal }));

    [Fact]
    public void An_additive_load_takes_frames_reports_progress_and_brings_components_live_before_done()
    {
        DefineLevel("L");
        var op = _world.Scenes.LoadAdditive("L");
        var progress = new List<float>();
        bool doneSeenWithComponents = false;
        // Two entries, create and enable, must already be there when completion is raised; the
        // flag records the count at that moment, not after the loop.
        op.Completed += _ => doneSeenWithComponents = _journal.Count == 2;
        while (!op.IsDone) { progress.Add(op.Progress); _world.Step(1 / 60f); }
        Assert.True(progress.Count >= 2);
        // Equal to its own sorted copy means progress never falls; repeated values are allowed.
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)));
        Assert.True(doneSeenWithComponents);
        Assert.Equal(new[] { "create L loaded=True", "enable" }, _journal);
        Assert.True(_world.Scenes.IsLoaded("L"));
        Assert.NotNull(_world.Find<Marker>());
    }

    [Fact]
    public void Unload_disables_and_removes_and_the_active_scene_moves_on()
    {
        DefineLevel("L");
        var scene = _world.Scenes.LoadNow("L");
        Assert.True(_world.Scenes.SetActiveScene(scene));
        var spawned = _world.CreateObject("runtime");
        Assert.Same(scene, spawned.Scene);
        // Unload is deferred: the operation is still pending until one step runs, and that step
        // also destroys objects spawned into the scene at run time.
        var op = _world.Scenes.Unload("L");
        Assert.False(op.IsDone);
        _world.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("disable", _journal[^1]);
        Assert.False(spawned.IsAlive);
        Assert.Null(_world.Scenes.GetSceneByName("L"));
        Assert.NotSame(scene, _world.Scenes.ActiveScene);
        Assert.True(_world.Scenes.Unload("L").IsDone); // nothing to unload
    }

    [Fact]
    public void Single_load_replaces_every_other_scene()
    {
        DefineLevel("A");
        DefineLevel("B");
        _world.Scenes.LoadNow("A");
        var op = _world.Scenes.LoadSingle("B");
        while (!op.IsDone) _world.Step(1 / 60f);
        Assert.Equal(new[] { "B" }, _world.Scenes.Scenes.Select(s => s.Name));
        Assert.Equal("B", _world.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Loading_an_undefined_scene_reports_done_with_an_error_and_adds_nothing()
    {
        var errors = new List<string>();
        void Handler(string m, string _, Logging.LogKind k) { if (k == Logging.LogKind.Error) errors.Add(m); }
        Logging.Log.EchoToConsole = false;
        Logging.Log.MessageLogged += Handler;
        try
        {
            var op = _world.Scenes.LoadAdditive("Nowhere");
            // Done without a single step, so a caller that loops on IsDone doesn't hang on an
            // unknown name.
            Assert.True(op.IsDone);
            Assert.Null(_world.Scenes.GetSceneByName("Nowhere"));
            Assert.Single(errors);
        }
        finally { Logging.Log.MessageLogged -= Handler; }
    }
}
