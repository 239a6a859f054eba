using Brightmoor.Platform;

/// <summary>Marks the user-interface camera.</summary>
public sealed class UICamera : Component
{
}
