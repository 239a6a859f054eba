namespace Brightmoor.Platform;

/// <summary>
/// The run's shared objects that are neither scene objects nor the world's own facilities (the player's
/// preferences, the progress), one per type: set by whoever starts the run, read by any component through
/// its world. Reading one that was never set is a fault of the set-up, reported as such.
/// </summary>
public sealed class Services
{
    readonly Dictionary<Type, object> _byType = new();

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was given to this world.");

    public T? TryGet<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Forgets the one of type <typeparamref name="T"/> (the work of a screen that was left).</summary>
    public void Remove<T>() where T : class => _byType.Remove(typeof(T));
}
