using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Timing;

/// <summary>
/// Delayed calls of a named, parameterless operation of a component. Dropped when the component is
/// destroyed. The operation is looked up once per type and name, so scheduling allocates nothing.
/// </summary>
public sealed class DelayedCalls
{
    struct Call { public Component Owner; public string Name; public long Due; public Action<Component> Act; }

    readonly List<Call> _calls = new();
    readonly List<Call> _due = new();
    readonly GameTime _time;
    // Read without a lock at every call; an operation looked up by two threads at once keeps the first one stored.
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_operations = new();

    internal DelayedCalls(GameTime time) { _time = time; }

    public void Schedule(Component owner, string operation, float delay)
    {
        var act = Resolve(owner.GetType(), operation);
        if (act == null)
        {
            Log.Error($"Trying to call '{operation}' on {owner.GetType().Name}, which has no such operation.");
            return;
        }
        _calls.Add(new Call { Owner = owner, Name = operation, Due = _time.TicksAfter(delay), Act = act });
    }

    /// <summary>Makes room for <paramref name="count"/> calls waiting at once, so that scheduling that many allocates nothing.</summary>
    public void Reserve(int count)
    {
        _calls.EnsureCapacity(count);
        _due.EnsureCapacity(count);
    }

    /// <summary>Looks the operation up now (it is made the first time it is scheduled otherwise): before play, for what play will schedule.</summary>
    public void Prepare(Type componentType, string operation) => Resolve(componentType, operation);

    static Action<Component>? Resolve(Type t, string name)
    {
        if (s_operations.TryGetValue((t, name), out var act)) return act;
        MethodInfo? m = null;
        for (var k = t; k != null && m == null; k = k.BaseType)
            m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m != null)
        {
            var p = Expression.Parameter(typeof(Component));
            act = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, m.DeclaringType!), m), p).Compile();
        }
        return s_operations.GetOrAdd((t, name), act);
    }

    public void Cancel(Component owner, string operation)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Owner == owner && _calls[i].Name == operation) _calls.RemoveAt(i);
    }

    public void CancelAll(Component owner)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Owner == owner) _calls.RemoveAt(i);
    }

    public bool IsPending(Component owner, string operation)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner && _calls[i].Name == operation) return true;
        return false;
    }

    internal void Step()
    {
        if (_calls.Count == 0) return;
        long now = _time.Ticks;
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Due <= now) _due.Add(c);
            else _calls[w++] = c;
        }
        _calls.RemoveRange(w, _calls.Count - w);
        for (int i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            if (c.Owner.IsAlive) c.Act(c.Owner);
        }
        _due.Clear();
    }
}
