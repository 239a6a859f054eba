using Brightmoor.Platform;

/// <summary>
/// Brings the boot scene in when the scene it sits in was loaded without it (the start screen
/// replaces every scene with "Game_Scene"): the boot is in place before the first frame.
/// </summary>
public sealed class GameLoaderCheck : Component
{
    protected override void OnCreate() => GameLoader.CheckGameLoader();
}
