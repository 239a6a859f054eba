using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

// channels only; the rest of this component comes with the user-interface scene
/// <summary>Announces the user-interface camera when the user-interface scene comes up.</summary>
public sealed class UIManager : Component
{
    /// <summary>The camera on the manager's object, raised when the manager is created.</summary>
    public static event Action<Camera>? OnLoadUIScene;

    internal static void RaiseLoadUIScene(Camera p_uiCam) => OnLoadUIScene?.Invoke(p_uiCam);
}
