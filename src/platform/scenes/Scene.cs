namespace Brightmoor.Platform.Scenes;

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public World World { get; }
    /// <summary>True once the load has finished and its components are live; false again once unloaded.</summary>
    public bool IsLoaded { get; internal set; }
    /// <summary>Components of a live scene take part in the life cycle.</summary>
    internal bool IsLive { get; set; }
    public bool IsUnloading { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(World world, string name) { World = world; Name = name; }

    /// <summary>Adds a root object (and its subtree) to this scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent != null) root.SetParent(null, keepWorldPose: true);
        if (root.Scene is { } from) SceneObject.RemoveFrom(from._roots, root);
        _roots.Add(root);
        root.SetSceneRecursive(this);
        root.RefreshLive();
        return root;
    }

    /// <summary>Creates a new root object in this scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots) if (r.Name == name) return r;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A pending scene load or unload; it completes over a few frames.</summary>
public sealed class SceneOperation
{
    public string SceneName { get; }
    public bool IsUnload { get; }
    /// <summary>0 to 1; a load sits at 0.9 until its last step.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Why a load failed (its scene's build threw); null for a load that succeeded. A failed scene is never loaded.</summary>
    public string? Error { get; internal set; }
    public bool Failed => Error != null;
    /// <summary>Set by a caller that reports a failed build itself: the scene manager then logs it only as a debug line.</summary>
    public bool CallerReportsFailure { get; set; }
    public event Action<SceneOperation>? Completed;
    internal int StepsLeft;
    internal Scene? Scene;
    internal bool Single;

    internal SceneOperation(string name, bool unload, int steps) { SceneName = name; IsUnload = unload; StepsLeft = steps; }

    internal void Finish()
    {
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
