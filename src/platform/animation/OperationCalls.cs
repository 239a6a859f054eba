using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brightmoor.Platform.Animation;

/// <summary>
/// Calls a named operation of a component, as authored content does (clip cues, timeline signals).
/// An operation takes no parameter, or one text parameter when the content passes one. Each type and
/// name is looked up once, so calling allocates nothing.
/// </summary>
internal static class OperationCalls
{
    // Read without a lock on every call (content is loaded on worker threads too); an operation looked up by two
    // threads at once keeps the first one stored.
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_plain = new();
    static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> s_withText = new();

    /// <summary>Calls the operation on one component; false when it has no such operation.</summary>
    public static bool Call(Component target, string operation, string? argument)
    {
        var type = target.GetType();
        if (argument != null)
        {
            var withText = ResolveWithText(type, operation);
            if (withText != null) { withText(target, argument); return true; }
        }
        var plain = ResolvePlain(type, operation);
        if (plain != null) { plain(target); return true; }
        if (argument == null)
        {
            // Content without an argument may still name an operation that takes one.
            var withText = ResolveWithText(type, operation);
            if (withText != null) { withText(target, ""); return true; }
        }
        return false;
    }

    /// <summary>Looks up now whatever <see cref="Call"/> would look up for the operation on a component of <paramref name="type"/>.</summary>
    public static void Prepare(Type type, string operation, string? argument)
    {
        if (argument != null && ResolveWithText(type, operation) != null) return;
        if (ResolvePlain(type, operation) == null && argument == null) ResolveWithText(type, operation);
    }

    /// <summary>Calls the operation on every live component of the object that has it; returns how many did.</summary>
    public static int CallOnObject(SceneObject target, string operation, string? argument)
    {
        int called = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (Call(c, operation, argument)) called++;
        }
        return called;
    }

    static Action<Component>? ResolvePlain(Type type, string name)
    {
        if (s_plain.TryGetValue((type, name), out var act)) return act;
        var m = Find(type, name, Type.EmptyTypes);
        if (m != null)
        {
            var p = Expression.Parameter(typeof(Component));
            act = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, m.DeclaringType!), m), p).Compile();
        }
        return s_plain.GetOrAdd((type, name), act);
    }

    static readonly Type[] s_text = { typeof(string) };

    static Action<Component, string>? ResolveWithText(Type type, string name)
    {
        if (s_withText.TryGetValue((type, name), out var act)) return act;
        var m = Find(type, name, s_text);
        if (m != null)
        {
            var p = Expression.Parameter(typeof(Component));
            var a = Expression.Parameter(typeof(string));
            act = Expression.Lambda<Action<Component, string>>(Expression.Call(Expression.Convert(p, m.DeclaringType!), m, a), p, a).Compile();
        }
        return s_withText.GetOrAdd((type, name), act);
    }

    static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, parameters);
            if (m != null) return m;
        }
        return null;
    }
}
