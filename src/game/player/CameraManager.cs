using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Rendering;
using Tallowick;

/// <summary>
/// Where the game finds its cameras: the main camera (driven by the virtual cameras), the
/// screen-space camera of the cross-hair canvas, the user-interface camera and the cross-hair
/// camera. Joins the user-interface camera to the main camera's stack and shakes the view.
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public enum CameraMode { Static = 0, ThirdPerson = 1 }

    public Camera? m_mainCam;
    public Camera? m_screenSpaceCamera;
    Camera? m_uiCamera;
    CameraBrain? m_virtualCameraController;
    // The main camera's overlay stack: cameras drawn over it, in order.
    List<Camera>? m_mainCamData;
    public Camera? m_crossHairCamera;
    CameraImpulseSource? m_camShakeSource;
    public CameraMode m_cameraMode;

    public Camera? MainCam => m_mainCam;
    public Camera? ScreenCam => m_screenSpaceCamera;
    public CameraMode CamMode => m_cameraMode;
    public CameraBrain? virtualCameraController => m_virtualCameraController;
    public Camera? CrossHairCamera => m_crossHairCamera;
    /// <summary>The user-interface scene's camera, once it has been announced.</summary>
    public Camera? UICamera => m_uiCamera;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        // A temporary instance (made by a lookup) has no cameras; it keeps its references empty.
        m_virtualCameraController = m_mainCam?.Object.GetComponent<CameraBrain>();
        m_mainCamData = m_mainCam?.OverlayStack;
        m_camShakeSource = GetComponent<CameraImpulseSource>();
    }

    protected override void OnEnabled() => UIManager.OnLoadUIScene += OnLoadUIScene;

    // The base's when-disabled step is deliberately not run: the initialised flag stays set.
    protected override void OnDisabled() => UIManager.OnLoadUIScene -= OnLoadUIScene;

    public void OnLoadUIScene(Camera p_uiCam)
    {
        m_uiCamera = p_uiCam;
        m_mainCamData?.Add(p_uiCam);
    }

    /// <summary>One shake impulse from the live instance's source.</summary>
    public static void ShakeCamera() => instance?.m_camShakeSource?.Raise();

    /// <summary>Sets the style of the main camera controller's default blend.</summary>
    public static void SetTransitionType(CameraBlendStyle p_blendStyle)
    {
        var controller = instance?.m_virtualCameraController;
        if (controller == null) return;
        controller.DefaultBlend = controller.DefaultBlend with { Style = p_blendStyle };
    }
}
