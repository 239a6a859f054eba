namespace Brightmoor.Platform;

/// <summary>
/// A callback belongs to the object whose operation it is (a delegate's target). One handed on to
/// another component, to run when that component's work is done, must not run once its owner has been
/// destroyed or its scene unloaded; this is the one check for that, used wherever callbacks are kept.
/// </summary>
public static class Owned
{
    /// <summary>True when <paramref name="owner"/> is a scene object or a component that has been destroyed.</summary>
    public static bool IsGone(object? owner) => owner switch
    {
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    /// <summary>Calls <paramref name="callback"/> unless it is an operation of a destroyed component or object.</summary>
    public static void Call(Action? callback)
    {
        if (callback != null && !IsGone(callback.Target)) callback();
    }
}
