using System.Numerics;

namespace Brightmoor.Platform.Cameras;

/// <summary>How a virtual camera places itself relative to <see cref="VirtualCamera.Follow"/>.</summary>
public enum CameraBody
{
    /// <summary>Stay at the object's own position.</summary>
    None,
    /// <summary>At the target's position plus <see cref="VirtualCamera.FollowOffset"/>.</summary>
    Offset,
    /// <summary>
    /// <see cref="VirtualCamera.CameraDistance"/> behind the target along the camera's own forward, so the
    /// target sits at the centre of the view at that distance.
    /// </summary>
    Framing,
}

/// <summary>In which frame <see cref="VirtualCamera.FollowOffset"/> is read.</summary>
public enum OffsetSpace { World, Target }

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> can show: the live virtual camera of highest
/// <see cref="Priority"/> drives the main camera. It computes its state each late frame while the
/// brain uses it: body (position), then aim (orientation), with its <see cref="VirtualCameraExtension"/>s
/// called after each stage; the result is also written to its own object.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    /// <summary>The object the body follows; none keeps the camera where its object is.</summary>
    public SceneObject? Follow;
    /// <summary>The object the camera turns to; none keeps its object's orientation.</summary>
    public SceneObject? LookAt;
    public CameraBody Body = CameraBody.Offset;
    public Vector3 FollowOffset = new(0, 3, -8);
    public OffsetSpace OffsetSpace = OffsetSpace.World;
    /// <summary>For <see cref="CameraBody.Framing"/>: distance from the framed point along the view.</summary>
    public float CameraDistance = 10f;
    /// <summary>For <see cref="CameraBody.Framing"/>: the framed point's offset from the target.</summary>
    public Vector3 FramingOffset;
    /// <summary>The aimed point's offset from <see cref="LookAt"/>.</summary>
    public Vector3 LookAtOffset;
    /// <summary>Seconds over which the body catches up with its target (0: at once).</summary>
    public float PositionDamping;
    public float FieldOfView = 60f;
    /// <summary>The blend used when this camera becomes live; none uses the brain's default blend.</summary>
    public CameraBlend? BlendIn;

    CameraState _state;
    int _computedFrame = -1;
    internal long EnableStamp;

    /// <summary>The state from the latest computation.</summary>
    public CameraState State => _state;

    protected override void OnEnabled()
    {
        var registry = CameraRegistry.For(World);
        EnableStamp = registry.NextStamp();
        registry.Cameras.Add(this);
    }

    protected override void OnDisabled() => CameraRegistry.For(World).Cameras.Remove(this);

    /// <summary>Computes the state for this frame (once per frame, however many brains ask).</summary>
    public CameraState UpdateState(float deltaTime)
    {
        int frame = Time.Frame;
        if (_computedFrame == frame) return _state;
        bool continuous = _computedFrame == frame - 1;
        _computedFrame = frame;

        var state = new CameraState(Object.Position, Object.Rotation, FieldOfView);

        if (Follow.Exists())
        {
            Vector3? goal = Body switch
            {
                CameraBody.Offset => Follow!.Position + (OffsetSpace == OffsetSpace.Target ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset),
                CameraBody.Framing => Follow!.Position + FramingOffset - state.Forward * CameraDistance,
                _ => null,
            };
            if (goal is { } g)
            {
                if (continuous && PositionDamping > 0 && deltaTime > 0)
                    g = Vector3.Lerp(state.RawPosition, g, 1f - MathF.Exp(-deltaTime / PositionDamping));
                state.RawPosition = g;
            }
        }
        RunExtensions(CameraStage.Body, ref state, deltaTime);

        if (LookAt.Exists())
        {
            var d = LookAt!.Position + LookAtOffset - state.RawPosition;
            if (d.LengthSquared() > 1e-10f) state.RawRotation = Rot.Look(d, Vector3.UnitY);
        }
        RunExtensions(CameraStage.Aim, ref state, deltaTime);
        RunExtensions(CameraStage.Noise, ref state, deltaTime);
        RunExtensions(CameraStage.Finalize, ref state, deltaTime);

        _state = state;
        Object.Position = state.RawPosition;
        Object.Rotation = state.RawRotation;
        return state;
    }

    void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is VirtualCameraExtension ext && ext.IsActiveAndEnabled)
                ext.RunStage(this, stage, ref state, deltaTime);
    }
}
