using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Tallowick.ObjectPooling;

/// <summary>
/// Carried by pooled objects: sends its object back to its pooler after <see cref="LifeTime"/>
/// seconds from each activation, after a <see cref="DelayReturn"/>, or at once on <see cref="ForceReturn"/>.
/// </summary>
public sealed class ObjectPoolReturner : Component
{
    /// <summary>Raised just before the object goes back to its pooler.</summary>
    public event Action? OnObjectReturn;
    /// <summary>Seconds after each activation at which the object returns by itself; 0 or less: never by itself.</summary>
    public float LifeTime = 1f;
    /// <summary>Index of the object's pooler in <see cref="ObjectPoolManager.objectPoolers"/>.</summary>
    public int PoolType;

    protected override void OnEnabled()
    {
        if (LifeTime > 0) CallLater(nameof(ReturnToPool), LifeTime);
    }

    /// <summary>Returns the object after <paramref name="p_delay"/> seconds, besides any return already scheduled.</summary>
    public void DelayReturn(float p_delay) => CallLater(nameof(ReturnToPool), p_delay);

    /// <summary>Returns the object now.</summary>
    public void ForceReturn() => ReturnToPool();

    public void ReturnToPool()
    {
        // A returned object must never be sent back again by a stale timer.
        CancelAllCalls();
        OnObjectReturn?.Invoke();
        Object.SetParent(null, keepWorldPose: true);
        var pooler = ObjectPoolManager.instance.GetObjectPooler(PoolType);
        if (pooler == null)
        {
            Log.Error($"The pooled object {Object.Name} names pool {PoolType}, which has no pooler; it is switched off instead.");
            Object.SetActive(false);
            return;
        }
        pooler.ReturnObject(Object);
    }
}
