using Brightmoor.Platform;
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

    protected override void Init()
    {
        _masterContainer = new Dictionary<int, HashSet<SceneObject>>();
        _instanceToContainerLookup = new Dictionary<int, int>();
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
        return fresh;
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
