using System.Numerics;
using Brightmoor.Platform;
using Tallowick.ObjectPooling;

/// <summary>
/// The one way the game takes a pooled object: an active instance from a pooler of the pool manager,
/// placed at a position raised by a vertical offset. Only the world position is set; rotation, scale,
/// parent and the object's own start-up are the caller's.
/// </summary>
public static class VFXDisplayer
{
    /// <summary>A random variant of pool kind <paramref name="p_typeIndex"/>.</summary>
    public static SceneObject DisplayVFX(int p_typeIndex, Vector3 p_SpawnPos, float p_yOffset)
    {
        var obj = PoolerOf(p_typeIndex).GiveSceneObject();
        obj.Position = new Vector3(p_SpawnPos.X, p_SpawnPos.Y + p_yOffset, p_SpawnPos.Z);
        return obj;
    }

    /// <summary>The variant at <paramref name="p_vfxIndex"/> of pool kind <paramref name="p_typeIndex"/>.</summary>
    public static SceneObject DisplayVFXIndexed(int p_typeIndex, int p_vfxIndex, Vector3 p_SpawnPos, float p_yOffset)
    {
        var obj = PoolerOf(p_typeIndex).GiveSceneObjectByIndex(p_vfxIndex);
        obj.Position = new Vector3(p_SpawnPos.X, p_SpawnPos.Y + p_yOffset, p_SpawnPos.Z);
        return obj;
    }

    /// <summary>
    /// How many objects of pool kind <paramref name="p_typeIndex"/> wait idle in the pool (of variant
    /// <paramref name="p_vfxIndex"/>, or of all variants when it is negative); 0 without a pool. At a
    /// level's load, with what the level before gave out back in the pool, that is every one made so
    /// far: as many as were ever out at once, since the pool only grows when it runs dry.
    /// </summary>
    public static int IdleCount(int p_typeIndex, int p_vfxIndex = -1)
    {
        var pooler = World.Current?.Find<ObjectPoolManager>()?.GetObjectPooler(p_typeIndex);
        if (pooler == null) return 0;
        return p_vfxIndex < 0 ? pooler.IdleCount() : pooler.IdleCount(p_vfxIndex);
    }

    static ObjectPooler PoolerOf(int p_typeIndex) =>
        ObjectPoolManager.instance.GetObjectPooler(p_typeIndex)
        ?? throw new ArgumentOutOfRangeException(nameof(p_typeIndex), $"The pool manager has no pooler for pool kind {p_typeIndex}.");
}
