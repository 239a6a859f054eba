using Brightmoor.Platform;

/// <summary>The level's end scene; its position marks the road's end.</summary>
public sealed class EndSceneDirector : Component
{
    /// <summary>Raised when the end scene starts, before its timeline plays.</summary>
    public static event Action? OnEndSceneBegin;
    /// <summary>Raised at the end scene's show-post-game-screen moment.</summary>
    public static event Action? OnEndSceneFinish;

    /// <summary>The number of entries in the end scene's stack lists.</summary>
    public int StackEntryCount => 0;
}
