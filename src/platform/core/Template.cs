namespace Brightmoor.Platform;

/// <summary>
/// An object template: an identity and a factory that builds a fresh, detached object tree.
/// Copying a template calls the factory; pools key their containers by <see cref="Id"/>.
/// </summary>
public sealed class Template
{
    static int s_nextId;

    public int Id { get; }
    public string Name { get; }
    readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        _build = build;
    }

    /// <summary>Builds a detached copy. It takes part in the life cycle once it is added to a scene.</summary>
    public SceneObject Build()
    {
        var o = _build();
        o.Name = Name;
        return o;
    }

    public override string ToString() => $"Template {Name} #{Id}";
}
