using Brightmoor.Platform;

/// <summary>Child management, components and layers on scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// Brings the number of children to count: copies of the template are added when there are too few;
    /// with destroy the extra ones are destroyed (at the end of the frame), without it the first count
    /// children are switched on and the rest off.
    /// </summary>
    public static void ResizeChildren(this SceneObject source, int count, Template template, bool destroy)
    {
        while (source.ChildCount < count) template.Build().SetParent(source, keepWorldPose: false);
        if (destroy)
        {
            var world = source.World!;
            for (int i = source.ChildCount - 1; i >= count; i--) world.Destroy(source.GetChild(i));
        }
        else
        {
            for (int i = 0; i < source.ChildCount; i++) source.GetChild(i).SetActive(i < count);
        }
    }

    /// <summary>Switches on the direct children named name and off all the others.</summary>
    public static void SetChildExclusiveActive(this SceneObject source, string name)
    {
        foreach (var child in source.Children) child.SetActive(child.Name == name);
    }

    public static void SetChildActive(this SceneObject source, string name, bool active)
    {
        foreach (var child in source.Children)
        {
            if (child.Name != name) continue;
            child.SetActive(active);
            return;
        }
    }

    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyChildren(this SceneObject source)
    {
        var world = source.World!;
        foreach (var child in source.Children) world.Destroy(child);
    }

    public static T GetOrCreateComponent<T>(this SceneObject source) where T : Component, new() =>
        source.GetComponent<T>() ?? source.AddComponent<T>();

    public static void MoveToLayer(this SceneObject source, int layer)
    {
        source.Layer = layer;
        foreach (var child in source.Children) child.MoveToLayer(layer);
    }

    /// <summary>The active object of that name anywhere in the loaded scenes, else a new empty one in the active scene.</summary>
    public static SceneObject FindOrCreate(string name)
    {
        foreach (var root in Util.GetAllRootSceneObjects())
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return World.Current!.CreateObject(name);
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Children)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Queries on an object's place: the nearest of a set, the path from the root.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// The element nearest to source (the first of equals wins); distance receives its squared
    /// distance, or the largest finite float when the collection is empty.
    /// </summary>
    public static T? FindClosest<T>(this SceneObject source, IEnumerable<T> collection, out float distance) where T : Component
    {
        distance = float.MaxValue;
        T? closest = null;
        var origin = source.Position;
        foreach (var item in collection)
        {
            float d = System.Numerics.Vector3.DistanceSquared(item.Object.Position, origin);
            if (d >= distance) continue;
            distance = d;
            closest = item;
        }
        return closest;
    }

    /// <summary>"/Root/Child/Source", stopping below terminate when it is an ancestor.</summary>
    public static string GetScenePath(this SceneObject source, SceneObject? terminate = null)
    {
        string path = "/" + source.Name;
        for (var p = source.Parent; p != null && p != terminate; p = p.Parent) path = "/" + p.Name + path;
        return path;
    }
}
