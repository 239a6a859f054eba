using System.Numerics;

namespace Brightmoor.Platform.Cameras;

/// <summary>A camera's pose and lens as a virtual camera computes it.</summary>
public struct CameraState
{
    /// <summary>Position before shake.</summary>
    public Vector3 RawPosition;
    /// <summary>Orientation before shake.</summary>
    public Quaternion RawRotation;
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        RawPosition = position;
        RawRotation = rotation;
        FieldOfView = fieldOfView;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, RawRotation);

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.RawPosition, b.RawPosition, t),
        Quaternion.Slerp(a.RawRotation, b.RawRotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>The steps of computing a virtual camera's state, in order.</summary>
public enum CameraStage
{
    /// <summary>The position has been placed (follow, framing).</summary>
    Body,
    /// <summary>The orientation has been set (look-at).</summary>
    Aim,
    /// <summary>Room for procedural motion.</summary>
    Noise,
    /// <summary>The state is about to be handed to the camera brain.</summary>
    Finalize,
}

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that adjusts its state after each stage of the
/// computation (for example pinning coordinates of the position after the body stage).
/// </summary>
public abstract class VirtualCameraExtension : Component
{
    /// <summary>Called after <paramref name="stage"/>; change <paramref name="state"/> in place.</summary>
    protected abstract void ApplyStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime);

    internal void RunStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime) =>
        ApplyStage(camera, stage, ref state, deltaTime);
}
