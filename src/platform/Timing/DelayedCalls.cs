/*
 * Runs a component's methods by name after a delay in game time. Schedule finds the method by
 * reflection, binds it to its owner and queues it with a due time. Step then takes out the calls
 * that have come due and runs them in the order they were scheduled, skipping owners no longer
 * alive.
 */
using System.Reflection;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Timing;

/// <summary>Delayed calls of a named, parameterless operation of a component. Dropped when the component is destroyed.</summary>
public sealed class DelayedCalls
{
    struct Call { public Component Owner; public string Name; public float Due; public Action Act; public bool Cancelled; }

    readonly List<Call> _calls = new();
    readonly List<Call> _due = new();
    readonly GameTime _time;
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal DelayedCalls(GameTime time) { _time = time; }

    public void Schedule(Component owner, string operation, float delay)
    {
        var m = Resolve(owner.GetType(), operation);
        if (m == null)
        {
            Log.Error($"Trying to call '{operation}' on {owner.GetType().Name}, which has no such operation.");
            return;
        }
        // A negative delay counts as zero; at Now 2, a delay of 0.5 is due at 2.5.
        _calls.Add(new Call { Owner = owner, Name = operation, Due = _time.Now + MathF.Max(0, delay), Act = m.CreateDelegate<Action>(owner) });
    }

    static MethodInfo? Resolve(Type t, string name)
    {
        lock (s_methods)
        {
            if (!s_methods.TryGetValue((t, name), out var m))
            {
                // Walks from the most derived type up, since reflection on a derived type does not
                // return private methods of its bases.
                for (var k = t; k != null && m == null; k = k.BaseType)
                    m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // A failed lookup is stored too, as null, so the walk is not repeated.
                s_methods[(t, name)] = m;
            }
            return m;
        }
    }

    public void Cancel(Component owner, string operation) => _calls.RemoveAll(c => c.Owner == owner && c.Name == operation);
    public void CancelAll(Component owner) => _calls.RemoveAll(c => c.Owner == owner);
    public bool IsPending(Component owner, string operation) => _calls.Exists(c => c.Owner == owner && c.Name == operation);

    internal void Step()
    {
        if (_calls.Count == 0) return;
        float now = _time.Now + 1e-6f;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Due <= now) _due.Add(_calls[i]);
        if (_due.Count == 0) return;
        // Removed before any call runs, so an operation that schedules itself again keeps its new
        // entry, which waits for a later Step.
        _calls.RemoveAll(c => c.Due <= now);
        foreach (var c in _due)
            if (c.Owner.IsAlive) c.Act();
        _due.Clear();
    }
}
