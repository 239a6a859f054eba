using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Logging;

namespace Tallowick.ObjectPooling;

/// <summary>
/// The recycler: idle instances of every template it has been asked for, kept inactive under its own
/// object, and the template each instance it ever made came from. Tables are keyed by identities,
/// never by references, so a template or instance is recognised however it is passed around.
/// </summary>
public sealed class ObjectPool : MonoSingleton<ObjectPool>
{
    /// <summary>Template identity to the idle instances of that template.</summary>
    Dictionary<int, HashSet<SceneObject>> _masterContainer = null!;
    /// <summary>Instance identity to the identity of the template it was made from; never shrinks.</summary>
    Dictionary<int, int> _instanceToContainerLookup = null!;
    /// <summary>Template identity to how many instances of it were ever made.</summary>
    Dictionary<int, int> _madeCount = null!;

    protected override void Init()
    {
        _masterContainer = new Dictionary<int, HashSet<SceneObject>>();
        _instanceToContainerLookup = new Dictionary<int, int>();
        _madeCount = new Dictionary<int, int>();
    }

    /// <summary>Gives out an active instance of the template, reusing an idle one when there is one.</summary>
    public SceneObject Release(Template p_template)
    {
        var container = ContainerForTemplate(p_template);
        while (container.Count > 0)
        {
            SceneObject? idle = null;
            foreach (var o in container) { idle = o; break; }
            container.Remove(idle!);
            // An idle instance destroyed by someone else is dropped rather than handed out dead.
            if (!idle!.IsAlive) continue;
            idle.SetActive(true);
            return idle;
        }

        var world = World;
        var fresh = world.Spawn(p_template.Build());
        _instanceToContainerLookup[fresh.Id] = p_template.Id;
        _madeCount[p_template.Id] = MadeCount(p_template) + 1;
        return fresh;
    }

    /// <summary>How many instances of the template were ever made (idle, given out or since destroyed).</summary>
    public int MadeCount(Template p_template) => _madeCount.TryGetValue(p_template.Id, out var n) ? n : 0;

    /// <summary>
    /// Makes idle instances of the template until <paramref name="p_count"/> have been made in all, so
    /// that giving out that many at once builds nothing. Each waits switched off under the recycler, as
    /// one given back does, its particle buffers made; it is created and enabled when first given out,
    /// as a new one would be, and the tables of the lookups it will need are grown now.
    /// </summary>
    public void Reserve(Template p_template, int p_count)
    {
        var container = ContainerForTemplate(p_template);
        int made = MadeCount(p_template);
        if (made >= p_count) return;
        container.EnsureCapacity(container.Count + p_count - made);
        _instanceToContainerLookup.EnsureCapacity(_instanceToContainerLookup.Count + p_count - made);
        Object.ReserveChildren(Object.ChildCount + p_count - made);
        for (; made < p_count; made++)
        {
            var idle = p_template.Build();
            idle.SetActive(false);
            foreach (var effect in idle.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) effect.Reserve();
            World.Spawn(idle, Object);
            _instanceToContainerLookup[idle.Id] = p_template.Id;
            container.Add(idle);
        }
        _madeCount[p_template.Id] = made;
    }

    /// <summary>The same as <see cref="Release(Template)"/>, typed as a component of the instance.</summary>
    public T? Release<T>(Template p_template) where T : class => Release(p_template).GetComponent<T>();

    /// <summary>Takes an instance back: inactive, a child of the recycler, filed under its template.</summary>
    public void Acquire(SceneObject p_instance)
    {
        if (!_instanceToContainerLookup.TryGetValue(p_instance.Id, out var templateId))
        {
            Log.Warning("The game object " + p_instance.Name + " is not spawned by the recycler!");
            return;
        }
        var container = _masterContainer[templateId];
        p_instance.SetActive(false);
        p_instance.SetParent(Object, keepWorldPose: false);
        container.Add(p_instance);
    }

    /// <summary>The idle instances of the template; the container is made (and logged) on first use.</summary>
    public HashSet<SceneObject> ContainerForTemplate(Template p_template)
    {
        if (!_masterContainer.TryGetValue(p_template.Id, out var container))
        {
            Log.Debug("No container for prefab. Creating a new one!");
            container = new HashSet<SceneObject>();
            _masterContainer.Add(p_template.Id, container);
        }
        return container;
    }

    /// <summary>How many idle instances are held for the template; makes no container.</summary>
    public int InstanceCount(Template p_template) =>
        _masterContainer.TryGetValue(p_template.Id, out var container) ? container.Count : 0;

    /// <summary>Whether the instance is idle in its container (false for objects the recycler did not make).</summary>
    public bool IsIdle(SceneObject p_instance) =>
        _instanceToContainerLookup.TryGetValue(p_instance.Id, out var templateId)
        && _masterContainer.TryGetValue(templateId, out var container)
        && container.Contains(p_instance);
}
