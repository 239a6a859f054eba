using System.Numerics;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Animation;

/// <summary>
/// Mixes the clips of an animator into one pose per part. Within a layer the clips' weights add up
/// (a blend between two states); what a layer leaves unweighted shows the layers below (or the rest
/// pose), and each layer lies over the ones below by its weight. Only the channels (position,
/// rotation, scale) that some clip has touched are written, so other code may still move the rest.
/// </summary>
internal sealed class PoseMixer
{
    [Flags]
    enum Channel : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    struct Part
    {
        public SceneObject Obj;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
        public Channel Used;
        // The pose so far, layer by layer.
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        // The current layer's weighted sums.
        public Vector3 SumPosition, SumScale;
        public Vector4 SumRotation;
        public float WeightPosition, WeightRotation, WeightScale;
    }

    readonly SceneObject _root;
    // Room for a name for the root and each object below it, made with the mixer: a part is looked
    // up when a state first moves it, which may be late in play (a victory's moves at the end).
    readonly Dictionary<string, int> _index;
    Part[] _parts = new Part[8];
    int _count;

    public PoseMixer(SceneObject root)
    {
        _root = root;
        _index = new Dictionary<string, int>(1 + CountBelow(root));
    }

    static int CountBelow(SceneObject o)
    {
        int n = o.ChildCount;
        for (int i = 0; i < o.ChildCount; i++) n += CountBelow(o.GetChild(i));
        return n;
    }

    public int PartCount => _count;

    int Resolve(string name)
    {
        if (_index.TryGetValue(name, out int found)) return found;
        var obj = name.Length == 0 ? _root : name.Contains('/') ? _root.Find(name) : FindBelow(_root, name);
        if (obj == null)
        {
            Log.Warning($"Animator on '{_root.Name}' has no part named '{name}'.");
            _index[name] = -1;
            return -1;
        }
        for (int k = 0; k < _count; k++)
            if (_parts[k].Obj == obj) { _index[name] = k; return k; }
        if (_count == _parts.Length) Array.Resize(ref _parts, _count * 2);
        _parts[_count] = new Part
        {
            Obj = obj,
            RestPosition = obj.LocalPosition, RestRotation = obj.LocalRotation, RestScale = obj.LocalScale,
            Position = obj.LocalPosition, Rotation = obj.LocalRotation, Scale = obj.LocalScale,
        };
        _index[name] = _count;
        return _count++;
    }

    static SceneObject? FindBelow(SceneObject o, string name)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (c.Name == name) return c;
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var deep = FindBelow(o.GetChild(i), name);
            if (deep != null) return deep;
        }
        return null;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _parts[i];
            p.Position = p.RestPosition;
            p.Rotation = p.RestRotation;
            p.Scale = p.RestScale;
        }
    }

    public void BeginLayer()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _parts[i];
            p.SumPosition = p.SumScale = Vector3.Zero;
            p.SumRotation = Vector4.Zero;
            p.WeightPosition = p.WeightRotation = p.WeightScale = 0;
        }
    }

    public void AddPosition(string part, Vector3 offset, float weight)
    {
        if (weight <= 0) return;
        int i = Resolve(part);
        if (i < 0) return;
        ref var p = ref _parts[i];
        p.Used |= Channel.Position;
        p.SumPosition += (p.RestPosition + offset) * weight;
        p.WeightPosition += weight;
    }

    public void AddRotation(string part, Quaternion turn, float weight)
    {
        if (weight <= 0) return;
        int i = Resolve(part);
        if (i < 0) return;
        ref var p = ref _parts[i];
        p.Used |= Channel.Rotation;
        var q = p.RestRotation * turn;
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // Keep every sample on the rest rotation's side so that sums do not cancel out.
        if (Quaternion.Dot(q, p.RestRotation) < 0) v = -v;
        p.SumRotation += v * weight;
        p.WeightRotation += weight;
    }

    public void AddScale(string part, Vector3 factor, float weight)
    {
        if (weight <= 0) return;
        int i = Resolve(part);
        if (i < 0) return;
        ref var p = ref _parts[i];
        p.Used |= Channel.Scale;
        p.SumScale += p.RestScale * factor * weight;
        p.WeightScale += weight;
    }

    /// <summary>Lays the current layer over the pose so far by <paramref name="layerWeight"/>.</summary>
    public void EndLayer(float layerWeight)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _parts[i];
            if (p.WeightPosition > 0)
                p.Position = Vector3.Lerp(p.Position, Fill(p.SumPosition, p.WeightPosition, p.Position), layerWeight);
            if (p.WeightScale > 0)
                p.Scale = Vector3.Lerp(p.Scale, Fill(p.SumScale, p.WeightScale, p.Scale), layerWeight);
            if (p.WeightRotation > 0)
            {
                var below = new Vector4(p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W);
                if (Vector4.Dot(below, p.SumRotation) < 0) below = -below;
                var sum = p.WeightRotation >= 1 ? p.SumRotation : p.SumRotation + below * (1 - p.WeightRotation);
                var layer = sum.LengthSquared() > 1e-12f ? Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W)) : p.Rotation;
                p.Rotation = layerWeight >= 1 ? layer : Rot.Nlerp(p.Rotation, layer, layerWeight);
            }
        }
    }

    static Vector3 Fill(Vector3 sum, float weight, Vector3 below) =>
        weight >= 1 ? sum / weight : sum + below * (1 - weight);

    public void Write()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _parts[i];
            if (p.Used == Channel.None || !p.Obj.IsAlive) continue;
            if ((p.Used & Channel.Position) != 0) p.Obj.LocalPosition = p.Position;
            if ((p.Used & Channel.Rotation) != 0) p.Obj.LocalRotation = p.Rotation;
            if ((p.Used & Channel.Scale) != 0) p.Obj.LocalScale = p.Scale;
        }
    }
}
