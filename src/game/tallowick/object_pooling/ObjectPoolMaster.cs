namespace Tallowick.ObjectPooling;

/// <summary>A table of pool managers. The game itself keeps one manager and never asks the master.</summary>
public class ObjectPoolMaster : MonoSingleton<ObjectPoolMaster>
{
    public ObjectPoolManager[]? PoolManagers;

    /// <summary>The manager at <paramref name="p_poolTypeIndex"/>, or none when there is no table or no such entry.</summary>
    public virtual ObjectPoolManager? GetPoolManager(int p_poolTypeIndex)
    {
        if (PoolManagers == null || p_poolTypeIndex < 0 || p_poolTypeIndex >= PoolManagers.Length) return null;
        return PoolManagers[p_poolTypeIndex];
    }
}
