using Brightmoor.Platform;

/// <summary>Keeps a world-space display turned the way the main camera faces, so it reads straight on.</summary>
public sealed class Billboard : Component
{
    public SceneObject? m_mainCam;

    protected override void OnFirstFrame()
    {
        if (m_mainCam == null) m_mainCam = World.Find<CameraManager>()?.MainCam?.Object;
    }

    protected override void OnLateFrame()
    {
        if (!m_mainCam.Exists()) return;
        Object.LookAt(Object.Position + m_mainCam!.Forward, m_mainCam.Up);
    }
}
