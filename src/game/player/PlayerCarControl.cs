using Brightmoor.Platform;

/// <summary>The car that carries the player along the road.</summary>
public sealed class PlayerCarControl : Component
{
    public static event Action<float>? OnPlayerProgressUpdate;

    internal static void RaiseProgress(float p) => OnPlayerProgressUpdate?.Invoke(p);
}
