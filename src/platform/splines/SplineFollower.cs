using System.Numerics;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Platform.Splines;

/// <summary>
/// An offset from the spline's pose over a stretch of it: <see cref="Offset"/> x is sideways (to the
/// right of the direction of travel), y is up. Between <see cref="Start"/> and <see cref="End"/>
/// (fractions of the spline) the offset is scaled by <see cref="Curve"/> at the position within
/// that stretch (0 at its start, 1 at its end); outside it the key adds nothing.
/// </summary>
public sealed class SplineOffsetKey
{
    public Vector2 Offset;
    public float Start;
    public float End = 1f;
    public Curve Curve = Curve.Constant(1f);

    public SplineOffsetKey() { }
    public SplineOffsetKey(Vector2 offset) { Offset = offset; }

    /// <summary>The offset this key adds at a fraction of the spline.</summary>
    public Vector2 At(float percent)
    {
        float w = Weight(Start, End, Curve, percent);
        return w == 0 ? Vector2.Zero : Offset * w;
    }

    internal static float Weight(float start, float end, Curve? curve, float percent)
    {
        if (percent < start || percent > end) return 0;
        float t = end > start ? (percent - start) / (end - start) : 1f;
        return curve != null ? curve.Evaluate(t) : 1f;
    }
}

/// <summary>A turn added to the spline's pose, euler degrees in the spline's frame, weighted like an offset key.</summary>
public sealed class SplineRotationKey
{
    public Vector3 Euler;
    public float Start;
    public float End = 1f;
    public Curve Curve = Curve.Constant(1f);

    public SplineRotationKey() { }
    public SplineRotationKey(Vector3 euler) { Euler = euler; }

    public Quaternion At(float percent)
    {
        float w = SplineOffsetKey.Weight(Start, End, Curve, percent);
        return w == 0 ? Quaternion.Identity : Rot.Euler(Euler * w);
    }
}

/// <summary>
/// Moves its object along a spline at <see cref="FollowSpeed"/> world units per second and places it
/// there every frame, shifted by <see cref="MotionOffset"/> and the <see cref="OffsetKeys"/> in the
/// spline's frame and, with <see cref="ApplyRotation"/>, facing along it.
/// <see cref="EndReached"/> is raised once when it arrives at the end.
/// </summary>
public sealed class SplineFollower : Component
{
    public Spline? Spline;
    /// <summary>World units per second along the spline; 0 stands still, negative runs back.</summary>
    public float FollowSpeed;
    public bool ApplyRotation = true;
    /// <summary>A constant offset, x sideways and y up, on top of the keys.</summary>
    public Vector2 MotionOffset;
    public readonly List<SplineOffsetKey> OffsetKeys = new();

    /// <summary>Raised once when the follower arrives at fraction 1 (again only after it was moved back).</summary>
    public event Action<SplineFollower>? EndReached;

    float _percent;
    bool _endRaised;

    /// <summary>Where the follower is, as a fraction of the spline's length; setting it places the object there.</summary>
    public float Percent
    {
        get => _percent;
        set
        {
            _percent = Math.Clamp(value, 0, 1);
            if (_percent < 1) _endRaised = false;
            Place();
        }
    }

    /// <summary>The spline's pose at the follower's fraction, before offsets.</summary>
    public SplineSample Sample { get; private set; }

    /// <summary>Distance travelled from the start, world units.</summary>
    public float Distance => Spline != null ? Spline.DistanceAtPercent(_percent) : 0;

    /// <summary>Places the object again from the spline and the keys (after an offset change, say).
    /// The spline itself is rebuilt by <see cref="Splines.Spline.Rebuild"/> after its points change.</summary>
    public void Rebuild() => Place();

    protected override void OnEnabled() => Place();

    protected override void OnFrame()
    {
        if (Spline == null) return;
        float len = Spline.Length;
        if (FollowSpeed != 0 && len > 0)
            _percent = Math.Clamp(_percent + FollowSpeed * Time.Delta / len, 0, 1);
        Place();
        if (_percent >= 1 && FollowSpeed > 0 && !_endRaised)
        {
            _endRaised = true;
            EndReached?.Invoke(this);
        }
    }

    /// <summary>The total offset at a fraction.</summary>
    public Vector2 OffsetAt(float percent)
    {
        var o = MotionOffset;
        for (int i = 0; i < OffsetKeys.Count; i++) o += OffsetKeys[i].At(percent);
        return o;
    }

    void Place()
    {
        if (Spline == null || Object == null) return;
        var s = Spline.Evaluate(_percent);
        Sample = s;
        var o = OffsetAt(_percent);
        Object.Position = s.Position + s.Right * o.X + s.Up * o.Y;
        if (ApplyRotation) Object.Rotation = s.Rotation;
    }
}

/// <summary>
/// Pins its object to a fraction of a spline, shifted by one offset key (x sideways, y up) and
/// turned by one rotation key, both in the spline's frame. It places the object when enabled,
/// when <see cref="Percent"/> is set and on <see cref="Rebuild"/>.
/// </summary>
public sealed class SplinePositioner : Component
{
    public Spline? Spline;
    public bool ApplyRotation = true;
    public SplineOffsetKey OffsetKey = new();
    public SplineRotationKey RotationKey = new();

    float _percent;

    public float Percent
    {
        get => _percent;
        set { _percent = Math.Clamp(value, 0, 1); Rebuild(); }
    }

    /// <summary>Places the object again from the spline and the keys.</summary>
    public void Rebuild()
    {
        if (Spline == null || Object == null) return;
        var s = Spline.Evaluate(_percent);
        var o = OffsetKey.At(_percent);
        Object.Position = s.Position + s.Right * o.X + s.Up * o.Y;
        if (ApplyRotation) Object.Rotation = s.Rotation * RotationKey.At(_percent);
    }

    protected override void OnEnabled() => Rebuild();
}
