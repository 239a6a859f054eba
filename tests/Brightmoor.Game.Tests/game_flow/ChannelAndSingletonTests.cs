/*
 * Fixes the rules of the static event channels and of the singleton components. ChannelTests
 * subscribes to ScreenLoader's update channel, raises it through OnLoadReceiveUpdate and compares
 * the order of calls. The channel outlives a test, so handlers are taken off again in finally
 * blocks. SingletonTests gives each test a world and a log tap of its own, and uses the small
 * Counted and Reader components to see when a lookup creates or initialises an instance.
 */
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Tallowick;

namespace Brightmoor.Game.Tests;

public class ChannelTests
{
    sealed class Listener(List<string> log, string name)
    {
        /// <summary>
        /// Each mention of a.Hear makes a new delegate, but delegates with the same target and
        /// method are equal, so a later removal finds the earlier subscription.
        /// </summary>
        public void Hear(float v) => log.Add($"{name}:{v}");
    }

    [Fact]
    public void A_raise_calls_in_subscription_order_keeps_duplicates_and_removes_the_last_occurrence()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b");
        ScreenLoader.OnLoadReceiveUpdate(0.1f); // nobody listens: nothing happens
        ScreenLoader.OnLoadScreenUpdate += a.Hear;
        ScreenLoader.OnLoadScreenUpdate += b.Hear;
        ScreenLoader.OnLoadScreenUpdate += a.Hear;
        try
        {
            ScreenLoader.OnLoadReceiveUpdate(1);
            // From a, b, a the last a goes, leaving a, b. Removing the first instead would make
            // the second raise log b:2 before a:2.
            ScreenLoader.OnLoadScreenUpdate -= a.Hear;
            ScreenLoader.OnLoadReceiveUpdate(2);
            Assert.Equal(new[] { "a:1", "b:1", "a:1", "a:2", "b:2" }, log);
        }
        finally
        {
            // Of the two subscriptions of a one is already gone, so a single removal clears the
            // rest.
            ScreenLoader.OnLoadScreenUpdate -= a.Hear;
            ScreenLoader.OnLoadScreenUpdate -= b.Hear;
        }
    }

    [Fact]
    public void A_raise_sees_the_list_as_it_was_when_it_began()
    {
        var log = new List<string>();
        // Declared before they are assigned because the lambda for self refers to itself and to
        // the others.
        Action<float>? late = null, victim = null, self = null;
        late = v => log.Add("late");
        victim = v => log.Add("victim");
        self = v => { log.Add("self"); ScreenLoader.OnLoadScreenUpdate -= self; ScreenLoader.OnLoadScreenUpdate -= victim; ScreenLoader.OnLoadScreenUpdate += late; };
        ScreenLoader.OnLoadScreenUpdate += self;
        ScreenLoader.OnLoadScreenUpdate += victim;
        try
        {
            ScreenLoader.OnLoadReceiveUpdate(0);
            Assert.Equal(new[] { "self", "victim" }, log); // victim removed mid-raise still runs; late added mid-raise does not
            ScreenLoader.OnLoadReceiveUpdate(0);
            // The second raise adds only late: self and victim left the list during the first one.
            Assert.Equal(new[] { "self", "victim", "late" }, log);
        }
        finally { ScreenLoader.OnLoadScreenUpdate -= late; ScreenLoader.OnLoadScreenUpdate -= victim; ScreenLoader.OnLoadScreenUpdate -= self; }
    }

    [Fact]
    public void A_component_toggled_off_and_on_hears_each_later_raise_once_and_an_unloaded_one_not_at_all()
    {
        using var f = new FlowFixture(fromGameLoader: false);
        f.World.Scenes.LoadNow("Game_Loader");
        f.World.Scenes.LoadNow("Level_1");
        var gm = f.World.CreateObject("gm").AddComponent(new GameManager { m_fromGameLoader = false, m_gameSettings = f.Settings });
        var manager = f.World.Find<LevelManager>()!;
        // Switching off must unsubscribe and switching on subscribe once. A missed removal would
        // produce two loadEnd entries below, a missed subscription none.
        manager.Enabled = false;
        manager.Enabled = true;
        f.World.Run(3); // the manager's first frame requests the level; it is announced a frame later
        Assert.Single(f.Events, e => e.StartsWith("loadEnd"));
        f.World.Scenes.Unload("Level_1");
        f.World.Step(1 / 60f);
        gm.LoadLevel();
        f.World.Run(3);
        // The space in "load " keeps loadEnd entries out of this count. The second request was
        // raised, yet loadEnd stays at one because the unloaded manager no longer listens.
        Assert.Equal(2, f.Events.Count(e => e.StartsWith("load ")));
        Assert.Single(f.Events, e => e.StartsWith("loadEnd"));
    }
}

public class SingletonTests : IDisposable
{
    readonly World _world = new();
    readonly LogTap _log = new();

    public void Dispose() { _world.Quit(); _world.Dispose(); _log.Dispose(); }

    public sealed class Counted : MonoSingleton<Counted>
    {
        /// <summary>
        /// Static, so it carries over from test to test; each test that reads it sets it to zero
        /// first.
        /// </summary>
        public static int Inits;
        protected override void Init() => Inits++;
    }

    public sealed class Reader : Component
    {
        public Counted? Seen;
        /// <summary>
        /// Looks the singleton up during its own creation step, which lets a test place the lookup
        /// before the singleton's creation.
        /// </summary>
        protected override void OnCreate() => Seen = Counted.instance;
    }

    [Fact]
    public void A_lookup_with_no_object_makes_a_temporary_one_and_inits_it_once()
    {
        Counted.Inits = 0;
        var c = Counted.instance;
        Assert.Equal("Temp Instance of " + typeof(Counted).FullName, c.Object.Name);
        Assert.True(Counted.isTemporaryInstance);
        Assert.Equal(1, Counted.Inits);
        // The temporary instance is kept: a second lookup returns the same object and does not run
        // Init again.
        Assert.Same(c, Counted.instance);
        Assert.Equal(1, Counted.Inits);
        Assert.Contains("No instance of " + typeof(Counted).FullName + ", a temporary one is created.", _log.Of(LogKind.Warning));
    }

    [Fact]
    public void A_second_object_destroys_itself_at_the_end_of_the_frame_and_the_first_stays()
    {
        var first = _world.CreateObject("gm1").AddComponent(new GameManager { m_gameSettings = new GameSettings() });
        var second = _world.CreateObject("gm2").AddComponent(new GameManager { m_gameSettings = new GameSettings() });
        Assert.Contains("Another instance of GameManager is already exist! Destroying self...", _log.Of(LogKind.Warning));
        // The duplicate is only marked for destruction and lives until the frame ends, so code
        // running in the same frame can still meet it.
        Assert.True(second.Object.IsAlive);
        _world.Step(1 / 60f);
        Assert.False(second.Object.IsAlive);
        Assert.Same(first, GameManager.instance);
    }

    [Fact]
    public void A_lookup_before_the_creation_step_finds_the_object_and_its_creation_does_not_init_again()
    {
        Counted.Inits = 0;
        _world.Scenes.Define("S", s =>
        {
            // The reader comes first in the scene, so its lookup runs while the counted object
            // exists but has not had its creation step.
            s.Create("reader").AddComponent<Reader>();
            s.Create("counted").AddComponent<Counted>();
        });
        _world.Scenes.LoadNow("S");
        var reader = _world.Find<Reader>()!;
        Assert.Equal("counted", reader.Seen!.Object.Name);
        // The lookup already ran Init; the creation step that follows must not run it a second
        // time.
        Assert.Equal(1, Counted.Inits);
        Assert.False(Counted.isTemporaryInstance && reader.Seen.Object.Name.StartsWith("Temp"));
    }

    [Fact]
    public void After_the_registered_object_is_gone_the_next_one_registers_and_inits()
    {
        Counted.Inits = 0;
        var a = _world.CreateObject("a").AddComponent<Counted>();
        // Destroys at once instead of at the end of the frame, so b finds no registered instance
        // and is not treated as a duplicate. Each of the two runs Init once.
        _world.DestroyNow(a.Object);
        var b = _world.CreateObject("b").AddComponent<Counted>();
        Assert.Same(b, Counted.instance);
        Assert.Equal(2, Counted.Inits);
    }
}
