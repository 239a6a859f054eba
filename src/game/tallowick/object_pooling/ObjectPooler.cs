using Brightmoor.Platform;

namespace Tallowick.ObjectPooling;

/// <summary>
/// Stands for one kind of pooled object: gives out instances of its templates (variants of the kind)
/// through the recycler and takes them back.
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>The variants this pooler hands out; at least one.</summary>
    public Template[] objectToPool = Array.Empty<Template>();
    /// <summary>
    /// When positive, at most this many instances of each template are out at once: a request at the
    /// cap takes back the instance that has been out longest and hands it out again, so callers always
    /// get an object and the count never grows past the cap. 0 or less: no cap.
    /// </summary>
    public int maxCount;

    // Per template index, the instances given out while a cap is set, oldest first.
    List<SceneObject>[]? _outByTemplate;

    /// <summary>An instance of one of the templates, each with the same chance.</summary>
    public SceneObject GiveSceneObject()
    {
        if (objectToPool == null || objectToPool.Length == 0)
            throw new InvalidOperationException($"The pooler '{Name}' has no templates to give out.");
        return Give(World.Random.Range(0, objectToPool.Length));
    }

    /// <summary>An instance of the template at <paramref name="p_index"/>.</summary>
    public SceneObject GiveSceneObjectByIndex(int p_index)
    {
        if (objectToPool == null || p_index < 0 || p_index >= objectToPool.Length)
            throw new ArgumentOutOfRangeException(nameof(p_index),
                $"The pooler '{Name}' has {objectToPool?.Length ?? 0} templates; there is none at index {p_index}.");
        return Give(p_index);
    }

    /// <summary>How many instances of the template at <paramref name="p_index"/> the recycler holds idle; 0 without a recycler.</summary>
    public int IdleCount(int p_index) =>
        World.Find<ObjectPool>() is { } pool && p_index >= 0 && p_index < objectToPool.Length ? pool.InstanceCount(objectToPool[p_index]) : 0;

    /// <summary>The same as <see cref="IdleCount(int)"/>, over all the templates.</summary>
    public int IdleCount()
    {
        int n = 0;
        for (int i = 0; i < objectToPool.Length; i++) n += IdleCount(i);
        return n;
    }

    /// <summary>Hands the instance to the recycler, which files it under the template it was made from.</summary>
    public void ReturnObject(SceneObject p_instance) => ObjectPool.instance.Acquire(p_instance);

    SceneObject Give(int p_index)
    {
        var template = objectToPool[p_index];
        var pool = ObjectPool.instance;
        if (maxCount <= 0) return pool.Release(template);

        _outByTemplate ??= new List<SceneObject>[objectToPool.Length];
        var outList = _outByTemplate[p_index] ??= new List<SceneObject>(maxCount + 1);
        // Instances may come back by any path (their returner, another pooler): forget those first.
        for (int i = outList.Count - 1; i >= 0; i--)
            if (!outList[i].IsAlive || pool.IsIdle(outList[i])) outList.RemoveAt(i);
        if (outList.Count >= maxCount)
        {
            var oldest = outList[0];
            outList.RemoveAt(0);
            Recall(oldest);
        }
        var given = pool.Release(template);
        outList.Add(given);
        return given;
    }

    void Recall(SceneObject p_instance)
    {
        // Through the returner when there is one, so its pending return and its notice are honoured.
        var returner = p_instance.GetComponent<ObjectPoolReturner>();
        if (returner != null) returner.ReturnToPool();
        else ReturnObject(p_instance);
    }
}
