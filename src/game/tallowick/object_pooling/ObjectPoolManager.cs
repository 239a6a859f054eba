namespace Tallowick.ObjectPooling;

/// <summary>The table of poolers, indexed by pool kind (a plain integer; the game's kinds are <c>GamePool.PoolType</c>).</summary>
public sealed class ObjectPoolManager : MonoSingleton<ObjectPoolManager>
{
    /// <summary>Declares no kinds: pool kinds travel as plain integers.</summary>
    public enum PoolManagerTypes { }

    public ObjectPooler[]? objectPoolers;

    /// <summary>The pooler at <paramref name="p_poolIndex"/>, or none when there is no table or no such entry.</summary>
    public ObjectPooler? GetObjectPooler(int p_poolIndex)
    {
        if (objectPoolers == null || p_poolIndex < 0 || p_poolIndex >= objectPoolers.Length) return null;
        return objectPoolers[p_poolIndex];
    }
}
