using System.Collections;
using Brightmoor.Platform.Timing;

namespace Brightmoor.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The life cycle, as the world drives it:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object first becomes live (its scene is loaded and it is active in the hierarchy);</item>
/// <item><see cref="OnEnabled"/> each time it becomes live and enabled, <see cref="OnDisabled"/> each time it stops being so;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame after it was first enabled, just before its first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnFrame"/> and <see cref="OnLateFrame"/> every frame while enabled (only for types that override them);</item>
/// <item><see cref="OnDestroyed"/> once, after a last <see cref="OnDisabled"/> when it was enabled.</item>
/// </list>
/// </summary>
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;

    bool _enabled = true;
    internal bool _created, _enabledLive, _started, _destroyed, _inStartQueue;
    internal int _frameSlot = -1, _lateSlot = -1;

    /// <summary>The component's own switch; it runs only while this is set and its object is live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object._live) (World ?? World.Current)?.BringLive(this);
        }
    }

    public bool IsActiveAndEnabled => _enabledLive;
    public bool IsDestroyed => _destroyed;
    public bool IsAlive => !_destroyed && Object != null && Object.IsAlive;
    public World World => Object?.World ?? World.Current!;
    public GameTime Time => World.Time;

    public string Name => Object?.Name ?? GetType().Name;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDestroyed() { }
    /// <summary>Called on every live component when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }
    /// <summary>The authoring refresh: called when a value that an editor would set has changed.</summary>
    public virtual void OnEditorRefresh() { }

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine is { } r) World.Routines.Stop(r); }
    public void StopAllRoutines() => World?.Routines.StopAllOf(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string operation, float delay) => World.Calls.Schedule(this, operation, delay);
    public void CancelCall(string operation) => World.Calls.Cancel(this, operation);
    public void CancelAllCalls() => World.Calls.CancelAll(this);
    public bool IsCallPending(string operation) => World.Calls.IsPending(this, operation);

    // ---- convenience ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    // The world drives the hooks through these.
    internal void RunCreate() => OnCreate();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunApplicationQuit() => OnApplicationQuit();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
