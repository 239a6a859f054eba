using Brightmoor.Platform;

/// <summary>Marks the root of the debug interface.</summary>
public sealed class DebugUIManager : Component
{
}
