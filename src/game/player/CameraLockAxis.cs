using System.Numerics;
using Brightmoor.Platform.Cameras;

/// <summary>Pins chosen world coordinates of a virtual camera's position to <see cref="LockPos"/>.</summary>
public sealed class CameraLockAxis : VirtualCameraExtension
{
    public Vector3 LockPos;
    public bool lockXAxis;
    public bool lockYAxis;
    public bool lockZAxis;

    protected override void ApplyStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
        => PostPipelineStageCallback(camera, stage, ref state, deltaTime);

    /// <summary>After the body stage (where the camera is placed), replaces the locked coordinates.</summary>
    public void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        var p = state.RawPosition;
        if (lockXAxis) p.X = LockPos.X;
        if (lockYAxis) p.Y = LockPos.Y;
        if (lockZAxis) p.Z = LockPos.Z;
        state.RawPosition = p;
    }
}
