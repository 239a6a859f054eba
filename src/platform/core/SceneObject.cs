using System.Numerics;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Platform;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, pose relative to its parent, children
/// and components. An object built with <c>new</c> is detached: it takes part in the life cycle only
/// once it is added to a loaded scene (directly, through a parent, or by <see cref="World.Spawn"/>).
/// </summary>
public sealed class SceneObject
{
    static int s_nextId;

    public string Name;
    public string Tag = "Untagged";
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer;
    /// <summary>Run-time identity, unique within the run (a world numbers its objects from 1).</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    static int s_structureVersion;

    /// <summary>
    /// Changes whenever any object anywhere gets a new parent, a new component, loses a component
    /// or is destroyed: what a lookup of components up or down the hierarchy found stays true while
    /// it is the same (layout boxes keep their parent box and canvas so).
    /// </summary>
    internal static int StructureVersion => Volatile.Read(ref s_structureVersion);
    internal static void StructureChanged() => Interlocked.Increment(ref s_structureVersion);

    // A new world numbers its objects afresh, so that a run (and its replay) gives every object the same id.
    internal static void RestartIds() => Interlocked.Exchange(ref s_nextId, 0);

    internal readonly List<Component> _components = new(2);
    readonly List<SceneObject> _children = new(0);
    SceneObject? _parent;
    bool _activeSelf = true;
    bool _destroyed;
    internal bool _destroyQueued;
    internal Scene? _scene;
    /// <summary>True while the object's components have been brought live (created/enabled as they should be).</summary>
    internal bool _live;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    // The product of the local scales up the chain, kept with the world pose: any change of scale
    // above marks this object for recomputation as it does for the matrix.
    Vector3 _lossyScale = Vector3.One;
    bool _dirty = true;

    public SceneObject(string name = "Object") { Name = name; }

    public SceneObject(string name, SceneObject parent) : this(name)
    {
        SetParent(parent, keepWorldPose: false);
    }

    // ---- identity and state ----------------------------------------------------------------

    /// <summary>False once destroyed: a destroyed object reads as absent everywhere.</summary>
    public bool IsAlive => !_destroyed;
    public Scene? Scene => _scene;
    public World? World => _scene?.World;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        RefreshLive();
    }

    /// <summary>Brings the life cycle of this subtree in line with its scene and active flags.</summary>
    internal void RefreshLive()
    {
        bool shouldBeLive = !_destroyed && _scene != null && _scene.IsLive && ActiveInHierarchy;
        if (shouldBeLive == _live)
        {
            // Already right here, but a child may differ in its own flag only if this level changed.
            if (shouldBeLive)
                for (int i = 0; i < _children.Count; i++) _children[i].RefreshLive();
            return;
        }
        var world = _scene?.World ?? World.Current;
        if (shouldBeLive)
        {
            _live = true;
            // Creation steps first, then enabling, object by object from the top down.
            for (int i = 0; i < _components.Count; i++) world?.BringLive(_components[i]);
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshLive();
        }
        else
        {
            _live = false;
            world?.Routines.StopAllOn(this);
            for (int i = 0; i < _components.Count; i++) world?.TakeDown(_components[i]);
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshLive();
        }
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public SceneObject? Parent => _parent;
    /// <summary>The children in sibling order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int i) => _children[i];

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that adding children up to that
    /// number allocates nothing: for objects that take and give back children in play.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public SceneObject Root => _parent == null ? this : _parent.Root;

    /// <summary>
    /// Takes <paramref name="o"/> out of a list of siblings, looking from both ends at once: an object
    /// given back to a pool joins the end of its holder's children and is the one most often taken out
    /// again, while a scene taken down goes from the first of its roots.
    /// </summary>
    internal static void RemoveFrom(List<SceneObject> siblings, SceneObject o)
    {
        for (int front = 0, back = siblings.Count - 1; front <= back; front++, back--)
        {
            if (ReferenceEquals(siblings[back], o)) { siblings.RemoveAt(back); return; }
            if (ReferenceEquals(siblings[front], o)) { siblings.RemoveAt(front); return; }
        }
    }

    public int SiblingIndex
    {
        get
        {
            var list = _parent != null ? _parent._children : _scene?._roots;
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = _parent != null ? _parent._children : _scene?._roots;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Re-parents the object; with <paramref name="keepWorldPose"/> its world pose is kept.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        if (_parent != null) RemoveFrom(_parent._children, this);
        else if (_scene != null) RemoveFrom(_scene._roots, this);

        _parent = parent;
        var newScene = parent != null ? parent._scene : _scene;
        if (parent != null) parent._children.Add(this);
        else newScene?._roots.Add(this);
        if (newScene != _scene) SetSceneRecursive(newScene);
        StructureChanged();

        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            var pr = parent?.Rotation ?? Quaternion.Identity;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * rot);
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            MarkDirty();
            Position = pos;
        }
        else MarkDirty();
        RefreshLive();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    /// <summary>Finds a descendant by name, depth first; a path "a/b" walks the names level by level.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    // ---- pose ------------------------------------------------------------------------------

    // A pose set to the very value it holds (bit for bit) leaves the world pose as it was, so the
    // subtree is not marked for recomputation: animators, billboards and followers write every
    // frame, mostly the same values. Comparing the bits, not the numbers, keeps the recomputed
    // pose exactly what it would have been (a -0 for a +0 still counts as a change).
    public Vector3 LocalPosition { get => _localPosition; set { if (Same(_localPosition, value)) return; _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { if (Same(_localRotation, value)) return; _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { if (Same(_localScale, value)) return; _localScale = value; MarkDirty(); } }

    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Matrix4x4 WorldMatrix { get { Update(); return _world; } }

    public Vector3 Position
    {
        get { Update(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Update(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale as the product of the local scales up the chain (rotation-free approximation).</summary>
    public Vector3 LossyScale { get { Update(); return _lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Rot.Look(d, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Update()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _world = local; _worldRotation = _localRotation; _lossyScale = _localScale; }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _localScale * _parent.LossyScale;
        }
        _dirty = false;
    }

    // ---- components ------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Object = this;
        _components.Add(component);
        // Which steps the type takes is looked up when it is first added (at a build), not when it first comes live in play.
        World.StepsOf(component.GetType());
        StructureChanged();
        if (_live) (World ?? World.Current)?.BringLive(component);
        return component;
    }

    /// <summary>Adds a component and lets <paramref name="setup"/> fill its fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T { Object = this };
        setup(c);
        c.Object = null!;
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys at once: components are disabled, then destroyed; children go first.</summary>
    internal void DestroyImmediate()
    {
        if (_destroyed) return;
        // Take the subtree down before anything is marked destroyed, so disable steps still see a whole tree.
        bool wasActive = _activeSelf;
        _activeSelf = false;
        RefreshLive();
        _activeSelf = wasActive;
        DestroyTree();
        if (_parent != null) RemoveFrom(_parent._children, this);
        else if (_scene != null) RemoveFrom(_scene._roots, this);
        _parent = null;
        StructureChanged();
    }

    void DestroyTree()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        var world = _scene?.World ?? World.Current;
        for (int i = 0; i < _components.Count; i++) world?.DestroyComponent(_components[i]);
        _destroyed = true;
    }

    public override string ToString() => Name;
}

/// <summary>A read-only view of an object's children whose enumerator is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<SceneObject>
{
    readonly List<SceneObject> _list;
    internal ChildList(List<SceneObject> list) { _list = list; }
    public int Count => _list.Count;
    public SceneObject this[int index] => _list[index];
    public List<SceneObject>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

public static class AliveExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o != null && o.IsAlive;

    /// <summary>True when the reference is set and neither the component nor its object has been destroyed.</summary>
    public static bool Exists(this Component? c) => c != null && c.IsAlive;
}
