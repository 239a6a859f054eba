using Brightmoor.Platform;

/// <summary>Marks an object of the debug interface.</summary>
public sealed class DebugUIItem : Component
{
}
