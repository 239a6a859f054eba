using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;

/// <summary>
/// A level loaded (the next one, or the same one again) starts from its own camera, not from a blend out
/// of the last level's end: the brain beside it cuts to the new level's camera.
/// </summary>
public sealed class CameraCutOnLevelLoad : Component
{
    protected override void OnEnabled() => GameManager.OnLevelLoad += OnLevelLoad;
    protected override void OnDisabled() => GameManager.OnLevelLoad -= OnLevelLoad;

    void OnLevelLoad() => GetComponent<CameraBrain>()?.Cut();
}
