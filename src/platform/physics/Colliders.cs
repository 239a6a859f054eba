using System.Numerics;

namespace Brightmoor.Platform.Physics;

/// <summary>Told when a collider starts to overlap a trigger, or a trigger starts to overlap a collider.</summary>
public interface ITriggerEnterListener
{
    /// <summary>Called once per start of overlap, with the collider on the other object.</summary>
    void OnTriggerEntered(Collider other);
}

/// <summary>Told when two solid (non-trigger) colliders start to touch.</summary>
public interface ICollisionEnterListener
{
    void OnCollisionEntered(Collider other);
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>
/// A collision volume on its object: its layer and tag are the object's, its pose and scale the
/// object's world pose. It takes part in queries and notices while it is enabled and its object is
/// active in a loaded scene. A trigger only reports overlaps; nothing here pushes objects apart.
/// </summary>
public abstract class Collider : Component
{
    static int s_nextId;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center;
    public bool IsTrigger;

    internal readonly int ColliderId = Interlocked.Increment(ref s_nextId);
    internal int Slot = -1;
    PhysicsWorld? _registeredWith;

    // The volume as last computed, and what it was computed from: most colliders stand still, and
    // a step or a query then reuses it instead of working it out again.
    WorldShape _shape;
    Matrix4x4 _shapeMatrix;
    Vector3 _shapeCenter;
    Vector4 _shapeParameters;
    bool _shapeKnown;
    /// <summary>Counts the changes of the volume; a step compares it with the count it saw last.</summary>
    internal int ShapeVersion;
    internal int StepVersion = -1;
    // What the step worked out from the volume it last saw (StepVersion): its bounding ball and
    // world-aligned half sides, reused while the volume is unchanged.
    internal Vector3 StepCentre, StepExtents;
    internal float StepRadius;
    // The top of the object's hierarchy, as of a structure version of the scene graph.
    internal SceneObject? StepTop;
    internal int StepTopVersion = -1;

    private protected Collider() { }

    public int Layer => Object.Layer;
    public string Tag => Object.Tag;
    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>The volume's centre in world space.</summary>
    public Vector3 WorldCenter => Object.TransformPoint(Center);

    /// <summary>The point of the volume nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Shape().Closest(point);

    /// <summary>The volume in world space now.</summary>
    internal WorldShape Shape()
    {
        var m = Object.WorldMatrix;
        var parameters = Parameters;
        if (_shapeKnown && m == _shapeMatrix && Center == _shapeCenter && parameters == _shapeParameters) return _shape;
        _shape = ComputeShape();
        ShapeVersion++;
        _shapeMatrix = m;
        _shapeCenter = Center;
        _shapeParameters = parameters;
        _shapeKnown = true;
        return _shape;
    }

    /// <summary>The size fields of the volume, packed for the reuse check.</summary>
    private protected abstract Vector4 Parameters { get; }

    private protected abstract WorldShape ComputeShape();

    protected override void OnEnabled()
    {
        _registeredWith = World.Physics;
        _registeredWith.Register(this);
    }

    protected override void OnDisabled()
    {
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A ball of <see cref="Radius"/>, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private protected override Vector4 Parameters => new(Radius, 0, 0, 0);

    private protected override WorldShape ComputeShape()
    {
        var s = Object.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        return WorldShape.Sphere(WorldCenter, r);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private protected override Vector4 Parameters => new(Size, 0);

    private protected override WorldShape ComputeShape()
    {
        var s = Object.LossyScale;
        var half = new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f;
        return WorldShape.Box(WorldCenter, Object.Rotation, half);
    }
}

/// <summary>
/// A capsule along the object's up axis: <see cref="Height"/> from end to end (caps included) and
/// <see cref="Radius"/>; the radius scales with the larger of the x and z scales, the height with y.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    private protected override Vector4 Parameters => new(Radius, Height, 0, 0);

    private protected override WorldShape ComputeShape()
    {
        var s = Object.LossyScale;
        float r = Radius * MaxAbs(s.X, s.Z);
        float h = Height * MathF.Abs(s.Y);
        float half = MathF.Max(0, h * 0.5f - r);
        var c = WorldCenter;
        var axis = Object.Up * half;
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}
