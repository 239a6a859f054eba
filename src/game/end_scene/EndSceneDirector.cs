using Brightmoor.Platform;

/// <summary>The level's end scene; its position marks the road's end.</summary>
public sealed class EndSceneDirector : Component
{
    /// <summary>The number of entries in the end scene's stack lists.</summary>
    public int StackEntryCount => 0;
}
