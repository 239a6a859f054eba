using System.Numerics;

namespace Brightmoor.Platform.Physics;

/// <summary>
/// Collider queries and trigger notices of the world. Colliders register themselves while they are
/// enabled on a live object, so queries look only at those and never walk the scene.
/// <para>
/// Once per frame (<see cref="Step"/>, before the per-frame steps) every pair of registered colliders
/// is checked for overlap at the poses left by the previous frame. Only pairs whose bounds meet
/// along the axis on which the colliders are spread widest (the road's, in a level) are looked at
/// closely, so the step grows with the colliders and their real neighbours, not with every pair;
/// and two colliders that touched in the last step and have not changed since still touch, without
/// being tested again (targets standing together along the road). When two start to overlap, every
/// enabled component on each of the two objects that listens is told once, with the other's collider:
/// <see cref="ITriggerEnterListener"/> when either is a trigger, <see cref="ICollisionEnterListener"/>
/// when neither is. A pair is told again only after it has stopped overlapping for a step.
/// Colliders on the same object, or on an object and its descendants, never notice each other, and
/// layers can be kept apart with <see cref="SetLayersInteract"/>.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    readonly List<Collider> _colliders = new();
    // Bit b of _interacts[a] clear: layers a and b ignore each other in the step.
    readonly uint[] _interacts = new uint[32];

    // Step buffers, reused from frame to frame.
    WorldShape[] _shapes = new WorldShape[16];
    float[] _min = new float[16];
    float[] _max = new float[16];
    Vector3[] _bc = new Vector3[16];
    float[] _br = new float[16];
    Vector3[] _ext = new Vector3[16];
    int[] _order = new int[16];
    bool[] _changed = new bool[16];
    float[] _keys = new float[16];
    Collider[] _stepColliders = new Collider[16];
    // Per collider in the step: its object's layer, and the top of its object's hierarchy (two
    // colliders under different tops can never be one body, so their pair needs no walk up).
    int[] _layers = new int[16];
    SceneObject[] _tops = new SceneObject[16];
    HashSet<long> _touching = new(PairKeys.Instance), _touchingNext = new(PairKeys.Instance);
    // The sweep order of the last step and what it was for: kept while the same colliders are swept
    // along the same axis (see Step).
    bool _orderKept;
    int _orderAxis = -1;
    // While kept, the first _orderCount entries of _order are the colliders 0 to _orderCount - 1;
    // colliders registered since are appended at the next step.
    int _orderCount;
    readonly List<(Collider a, Collider b)> _entered = new();

    /// <summary>Pairs whose bounds met along the sweep axis in the last step (the close looks it took).</summary>
    internal int SweptPairs { get; private set; }

    internal PhysicsWorld(World world)
    {
        _world = world;
        for (int i = 0; i < 32; i++) _interacts[i] = uint.MaxValue;
    }

    /// <summary>The colliders taking part now (enabled, on live objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.Slot;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) return;
        // Keep the remaining order: queries and notices come out the same way every run.
        _colliders.RemoveAt(i);
        for (int k = i; k < _colliders.Count; k++) _colliders[k].Slot = k;
        c.Slot = -1;
        // The kept order loses the collider, and those after it move down one place.
        int w = 0;
        for (int r = 0; r < _orderCount; r++)
        {
            int v = _order[r];
            if (v != i) _order[w++] = v > i ? v - 1 : v;
        }
        _orderCount = w;
    }

    // ---- layers ---------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> notice each other in the step (queries ignore this).</summary>
    public void SetLayersInteract(int a, int b, bool interact)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (interact) { _interacts[a] |= 1u << b; _interacts[b] |= 1u << a; }
        else { _interacts[a] &= ~(1u << b); _interacts[b] &= ~(1u << a); }
    }

    public bool LayersInteract(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_interacts[a] & (1u << b)) != 0;

    // ---- queries --------------------------------------------------------------------------

    static bool Passes(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && (layerMask & PhysicsLayers.Bit(c.Object.Layer)) != 0;

    /// <summary>
    /// The nearest collider on the mask's layers that the ray enters within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0) return false;
        var dir = Vector3.Normalize(direction);
        float best = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask, includeTriggers)) continue;
            var shape = c.Shape();
            if (!shape.Raycast(origin, dir, maxDistance, out float d, out var n) || d >= best) continue;
            best = d;
            hit = new RayHit(origin + dir * d, n, d, c);
        }
        return best <= maxDistance;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers = true)
        => Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, bool includeTriggers = true)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0) return 0;
        var dir = Vector3.Normalize(direction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, layerMask, includeTriggers)) continue;
            if (c.Shape().Raycast(origin, dir, maxDistance, out float d, out var n))
                results.Add(new RayHit(origin + dir * d, n, d, c));
        }
        results.Sort(s_byDistance);
        return results.Count;
    }

    static readonly Comparison<RayHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Every collider on the mask's layers that touches the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Passes(c, layerMask, includeTriggers) && c.Shape().OverlapsSphere(centre, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Whether any collider on the mask's layers touches the sphere.</summary>
    public bool AnyInSphere(Vector3 centre, float radius, int layerMask, bool includeTriggers = true)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Passes(c, layerMask, includeTriggers) && c.Shape().OverlapsSphere(centre, radius)) return true;
        }
        return false;
    }

    // ---- the step -------------------------------------------------------------------------

    /// <summary>The physics step: finds pairs that started to overlap and tells their listeners.</summary>
    internal void Step()
    {
        int n = _colliders.Count;
        Grow(n);
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _stepColliders[i] = c;
            var o = c.Object;
            _layers[i] = o.Layer;
            // The top and the bounds are worked out again only when what they come from has changed.
            int structure = SceneObject.StructureVersion;
            if (c.StepTopVersion != structure)
            {
                while (o.Parent != null) o = o.Parent;
                c.StepTop = o;
                c.StepTopVersion = structure;
            }
            _tops[i] = c.StepTop!;
            _shapes[i] = c.Shape();
            _changed[i] = c.ShapeVersion != c.StepVersion;
            if (_changed[i])
            {
                c.StepVersion = c.ShapeVersion;
                _shapes[i].Bounds(out c.StepCentre, out c.StepRadius);
                c.StepExtents = _shapes[i].Extents();
            }
            _bc[i] = c.StepCentre;
            _br[i] = c.StepRadius;
            _ext[i] = c.StepExtents;
            lo = Vector3.Min(lo, _bc[i]);
            hi = Vector3.Max(hi, _bc[i]);
        }
        // Sweep along the axis of widest spread: only pairs whose bounding spheres share an interval
        // on it are tested. Any axis finds the same pairs; the widest keeps the intervals apart.
        var spread = hi - lo;
        int axis = spread.Z >= spread.X && spread.Z >= spread.Y ? 2 : spread.X >= spread.Y ? 0 : 1;
        for (int i = 0; i < n; i++)
        {
            float centre = axis == 2 ? _bc[i].Z : axis == 0 ? _bc[i].X : _bc[i].Y;
            _min[i] = centre - _br[i];
            _max[i] = centre + _br[i];
        }
        SortSweepOrder(n, axis);

        _touchingNext.Clear();
        _entered.Clear();
        int swept = 0;
        for (int oi = 0; oi < n; oi++)
        {
            int i = _order[oi];
            var a = _stepColliders[i];
            for (int oj = oi + 1; oj < n; oj++)
            {
                int j = _order[oj];
                if (_min[j] > _max[i]) break;
                swept++;
                var b = _stepColliders[j];
                if (!LayersInteract(_layers[i], _layers[j])) continue;
                float rr = _br[i] + _br[j];
                if (Vector3.DistanceSquared(_bc[i], _bc[j]) > rr * rr) continue;
                var gap = Vector3.Abs(_bc[i] - _bc[j]) - _ext[i] - _ext[j];
                if (gap.X > 0 || gap.Y > 0 || gap.Z > 0) continue;
                if (_tops[i] == _tops[j] && SameBody(a.Object, b.Object)) continue;
                long key = PairKey(a, b);
                bool stillTouching = !_changed[i] && !_changed[j] && _touching.Contains(key);
                if (!stillTouching && !_shapes[i].Overlaps(_shapes[j])) continue;
                _touchingNext.Add(key);
                if (!_touching.Contains(key)) _entered.Add(a.ColliderId < b.ColliderId ? (a, b) : (b, a));
            }
        }
        SweptPairs = swept;
        (_touching, _touchingNext) = (_touchingNext, _touching);
        for (int i = 0; i < n; i++) { _stepColliders[i] = null!; _tops[i] = null!; }

        // Sweep order depends on positions; tell in the order the colliders were enabled instead.
        SortByEnableOrder(_entered);
        for (int k = 0; k < _entered.Count; k++)
        {
            var (a, b) = _entered[k];
            bool trigger = a.IsTrigger || b.IsTrigger;
            // A notice earlier in this step may have switched either off.
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            Tell(a.Object, b, trigger);
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            Tell(b.Object, a, trigger);
        }
        _entered.Clear();
    }

    /// <summary>
    /// Puts <see cref="_order"/> in the order of the colliders' interval starts. The same colliders
    /// swept along the same axis as in the last step move little in between, so the last order is
    /// nearly right: an insertion sort from it takes about one look per collider. Anything else (or
    /// an order too far off) is sorted afresh. Which of two equal starts goes first does not matter:
    /// the sweep finds the same pairs either way, each pair's key and notice order are the same both ways.
    /// </summary>
    void SortSweepOrder(int n, int axis)
    {
        if (_orderKept && _orderAxis == axis && _orderCount <= n)
        {
            for (int k = _orderCount; k < n; k++) _order[k] = k;
            _orderCount = n;
            if (InsertionSort(n, budget: 8 * n + 64)) return;
        }
        for (int i = 0; i < n; i++) { _order[i] = i; _keys[i] = _min[i]; }
        Array.Sort(_keys, _order, 0, n);
        _orderKept = true;
        _orderAxis = axis;
        _orderCount = n;
    }

    /// <summary>Insertion sort of the kept order by interval start; false when it took more than <paramref name="budget"/> moves (the order is then half done).</summary>
    bool InsertionSort(int n, int budget)
    {
        for (int k = 1; k < n; k++)
        {
            int item = _order[k];
            float key = _min[item];
            int j = k - 1;
            while (j >= 0 && _min[_order[j]] > key)
            {
                if (--budget < 0) return false;
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
        return true;
    }

    // No two pairs share both colliders, so the order is total and any sort gives the same one. Entering
    // pairs are few: an insertion sort, which (unlike the list's sort at its first use) makes nothing.
    static void SortByEnableOrder(List<(Collider a, Collider b)> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            for (; j >= 0 && EnabledLater(pairs[j], p); j--) pairs[j + 1] = pairs[j];
            pairs[j + 1] = p;
        }
    }

    static bool EnabledLater((Collider a, Collider b) x, (Collider a, Collider b) y)
    {
        int c = x.a.Slot.CompareTo(y.a.Slot);
        return (c != 0 ? c : x.b.Slot.CompareTo(y.b.Slot)) > 0;
    }

    static void Tell(SceneObject obj, Collider other, bool trigger)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (trigger) { if (c is ITriggerEnterListener t) t.OnTriggerEntered(other); }
            else if (c is ICollisionEnterListener l) l.OnCollisionEntered(other);
        }
    }

    /// <summary>
    /// Hashes pair keys by mixing both halves: a long's own hash folds them together, and the ids of
    /// neighbours made one after another then collide on a handful of values.
    /// </summary>
    sealed class PairKeys : IEqualityComparer<long>
    {
        public static readonly PairKeys Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.ColliderId, b.ColliderId), hi = Math.Max(a.ColliderId, b.ColliderId);
        return ((long)lo << 32) | (uint)hi;
    }

    static bool SameBody(SceneObject a, SceneObject b)
    {
        if (a == b) return true;
        for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    /// <summary>
    /// Makes room for <paramref name="colliders"/> colliders taking part at once, and as many pairs
    /// touching, so that a step with that many allocates nothing.
    /// </summary>
    public void Reserve(int colliders)
    {
        Grow(colliders);
        _colliders.EnsureCapacity(colliders);
        _touching.EnsureCapacity(colliders);
        _touchingNext.EnsureCapacity(colliders);
        _entered.EnsureCapacity(colliders);
    }

    void Grow(int n)
    {
        if (_shapes.Length >= n) return;
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _bc, size);
        Array.Resize(ref _br, size);
        Array.Resize(ref _ext, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _changed, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _stepColliders, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _tops, size);
    }
}
