using System.Collections.Concurrent;
using System.Reflection;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Storage;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform;

/// <summary>
/// The running game: scenes, time, and the frame loop that drives every component.
/// One world is current at a time (<see cref="Current"/>); static game code reaches it there.
/// </summary>
public sealed class World : IDisposable
{
    public static World? Current { get; private set; }

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }
    public TweenRunner Tweens { get; } = new();
    public GameRandom Random { get; set; }
    public KeyValueStore Store { get; set; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public UiEventSystem UiEvents { get; }
    public RenderSettings Render { get; } = new();
    public Screen Screen { get; } = new();
    /// <summary>The run's shared objects by type (preferences, progress).</summary>
    public Services Services { get; } = new();

    /// <summary>When set, an exception thrown by a component is logged and the frame goes on; otherwise it propagates.</summary>
    public bool CatchExceptions { get; set; }

    /// <summary>Raised once when the application is about to quit, before the scenes are torn down.</summary>
    public event Action? ApplicationQuitting;

    readonly List<Component?> _frame = new();
    readonly List<Component?> _late = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _toDestroy = new();
    int _holes;
    bool _quit;
    // The phases as delegates made once, so that a frame allocates nothing.
    readonly Action _uiStep, _physicsStep, _routineStep, _callStep, _endOfFrameStep;

    public World(int seed = 1, KeyValueStore? store = null)
    {
        Current = this;
        SceneObject.RestartIds();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(Time);
        Calls = new DelayedCalls(Time);
        Physics = new PhysicsWorld(this);
        UiEvents = new UiEventSystem(this);
        Random = new GameRandom(seed);
        Store = store ?? new KeyValueStore();
        Scenes.CreateEmpty("Untitled");
        _uiStep = UiEvents.Step;
        _physicsStep = Physics.Step;
        _routineStep = Routines.StepFrame;
        _callStep = Calls.Step;
        _endOfFrameStep = Routines.StepEndOfFrame;
    }

    /// <summary>
    /// One frame. The order, which every component can rely on:
    /// 1. time advances by <paramref name="dt"/>;
    /// 2. scene loads and unloads step (a finished load's components are created and enabled here);
    /// 3. pointer input is routed to the user-interface elements;
    /// 4. physics: trigger and collision notices for the poses of the previous frame;
    /// 5. first-frame steps of components enabled before this frame began (those enabled during
    ///    a frame, by a load or by another component, take theirs in the next frame);
    /// 6. per-frame steps, in the order the components were enabled;
    /// 7. routines waiting a frame or seconds resume;
    /// 8. delayed calls that are due run;
    /// 9. tweens advance;
    /// 10. late per-frame steps;
    /// 11. routines waiting for the end of the frame resume;
    /// 12. objects destroyed during the frame are removed.
    /// </summary>
    public void Step(float dt)
    {
        Current = this;
        Time.Advance(dt);
        Tweens.SetFrame(Time.Frame);
        // Taken before anything of this frame runs, so that what this frame enables starts in the next.
        int due = _startQueue.Count;

        Scenes.Step();
        Guard(_uiStep);
        Guard(_physicsStep);

        for (int i = 0; i < due; i++)
        {
            var c = _startQueue[i];
            c._inStartQueue = false;
            if (!c._enabledLive || c._started) continue;
            c._started = true;
            Call(c, static x => x.RunFirstFrame());
        }
        _startQueue.RemoveRange(0, due);

        RunFrames();

        Guard(_routineStep);
        Guard(_callStep);
        Tweens.Step(Time.DeltaTicks, Time.Frame);

        RunLateFrames();

        Guard(_endOfFrameStep);
        FlushDestroyed();
        if (_holes > 0) Compact();
    }

    // The per-frame and late steps call each component straight, inside one guard for the whole
    // list: a component that throws is logged and the list goes on with the next one, as a guard
    // around each call would do, without a delegate call and a guarded frame per component.
    void RunFrames() => RunSteps(_frame, late: false);
    void RunLateFrames() => RunSteps(_late, late: true);

    void RunSteps(List<Component?> list, bool late)
    {
        int i = 0;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c == null || !c._started || !c._enabledLive) continue;
                    if (late) c.RunLateFrame();
                    else c.RunFrame();
                }
                return;
            }
            catch (Exception e) when (CatchExceptions)
            {
                Log.Exception(e);
                i++;
            }
        }
    }

    /// <summary>
    /// Makes room for <paramref name="components"/> components live at once in the lists that step them,
    /// so that switching on up to that many (pooled objects, tiers shown in play) grows none of them.
    /// </summary>
    public void ReserveComponents(int components)
    {
        _frame.EnsureCapacity(components);
        _late.EnsureCapacity(components);
        _startQueue.EnsureCapacity(components);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        long until = Time.TicksAfter(seconds);
        while (Time.Ticks < until) Step(dt);
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Adds a detached object to the active scene (or under <paramref name="parent"/>); its components come live now.</summary>
    public SceneObject Spawn(SceneObject obj, SceneObject? parent = null)
    {
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        else (Scenes.ActiveScene ?? Scenes.CreateEmpty("Untitled")).Add(obj);
        return obj;
    }

    /// <summary>Creates an empty object in the active scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Spawn(new SceneObject(name), parent);

    /// <summary>Copies a template into the world at a pose.</summary>
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        var o = template.Build();
        o.LocalPosition = position;
        o.LocalRotation = rotation;
        if (parent != null)
        {
            o.SetParent(parent, keepWorldPose: true);
            return o;
        }
        return Spawn(o);
    }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive || obj._destroyQueued) return;
        obj._destroyQueued = true;
        _toDestroy.Add(obj);
    }

    /// <summary>Destroys the object at once.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.DestroyImmediate();
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < _toDestroy.Count; i++) _toDestroy[i].DestroyImmediate();
        _toDestroy.Clear();
    }

    /// <summary>The first component of type T on an object active in the hierarchy of a loaded scene.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        var scenes = Scenes.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var s = scenes[i];
            if (!s.IsLoaded) continue;
            var roots = s.Roots;
            for (int j = 0; j < roots.Count; j++)
            {
                var c = FindIn<T>(roots[j], includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveSelf) return null;
        var components = o._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed && (includeInactive || components[i].Enabled)) return t;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var r = FindIn<T>(o.GetChild(i), includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in Scenes.Scenes)
            if (s.IsLoaded)
                foreach (var r in s.Roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- life cycle ------------------------------------------------------------------------

    static readonly ConcurrentDictionary<Type, (bool frame, bool late)> s_overrides = new();

    /// <summary>Whether components of type <paramref name="t"/> take per-frame and late steps; looked up once per type.</summary>
    internal static (bool frame, bool late) StepsOf(Type t) => s_overrides.TryGetValue(t, out var steps) ? steps : Overrides(t);

    static (bool frame, bool late) Overrides(Type t) => s_overrides.GetOrAdd(t, static type =>
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool frame = type.GetMethod("OnFrame", f)!.DeclaringType != typeof(Component);
        bool late = type.GetMethod("OnLateFrame", f)!.DeclaringType != typeof(Component);
        return (frame, late);
    });

    internal void BringLive(Component c)
    {
        if (c._destroyed) return;
        if (!c.Object._live) { TakeDown(c); return; }
        if (!c._created)
        {
            c._created = true;
            Call(c, static x => x.RunCreate());
            if (c._destroyed || !c.Object._live) return;
        }
        if (c.Enabled && !c._enabledLive)
        {
            c._enabledLive = true;
            var (frame, late) = StepsOf(c.GetType());
            if (frame) { c._frameSlot = _frame.Count; _frame.Add(c); }
            if (late) { c._lateSlot = _late.Count; _late.Add(c); }
            if (!c._started && !c._inStartQueue) { c._inStartQueue = true; _startQueue.Add(c); }
            Call(c, static x => x.RunEnabled());
        }
        else if (!c.Enabled && c._enabledLive) TakeDown(c);
    }

    internal void TakeDown(Component c)
    {
        if (!c._enabledLive) return;
        c._enabledLive = false;
        if (c._frameSlot >= 0) { _frame[c._frameSlot] = null; c._frameSlot = -1; _holes++; }
        if (c._lateSlot >= 0) { _late[c._lateSlot] = null; c._lateSlot = -1; _holes++; }
        Call(c, static x => x.RunDisabled());
    }

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        TakeDown(c);
        if (c._created) Call(c, static x => x.RunDestroyed());
        c._destroyed = true;
        SceneObject.StructureChanged();
        Routines.StopAllOf(c);
        Calls.CancelAll(c);
    }

    void Compact()
    {
        Compact(_frame, static (c, i) => c._frameSlot = i);
        Compact(_late, static (c, i) => c._lateSlot = i);
        _holes = 0;
    }

    static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    void Call(Component c, Action<Component> step)
    {
        if (!CatchExceptions) { step(c); return; }
        try { step(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Guard(Action step)
    {
        if (!CatchExceptions) { step(); return; }
        try { step(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- quitting --------------------------------------------------------------------------

    /// <summary>Announces the quit to every live component and to <see cref="ApplicationQuitting"/>.</summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        foreach (var c in FindAll<Component>())
            if (c.IsActiveAndEnabled) Call(c, static x => x.RunApplicationQuit());
        ApplicationQuitting?.Invoke();
    }

    public bool HasQuit => _quit;

    /// <summary>Tears every scene down (components are disabled and destroyed).</summary>
    public void Dispose()
    {
        Scenes.UnloadAllNow();
        FlushDestroyed();
        if (Current == this) Current = null;
    }
}
