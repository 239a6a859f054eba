using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

/// <summary>
/// Sits on the user-interface camera's object and announces that camera when the user-interface
/// scene comes up, so that the camera manager can stack it over the main camera.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The camera on the manager's object, raised when the manager is created.</summary>
    public static event Action<Camera>? OnLoadUIScene;

    protected override void OnCreate() => RaiseLoadUIScene(GetComponent<Camera>()!);

    /// <summary>Does nothing: the scene is loaded by the boot sequence.</summary>
    public void LoadUIScene() { }

    internal static void RaiseLoadUIScene(Camera p_uiCam) => OnLoadUIScene?.Invoke(p_uiCam);
}
