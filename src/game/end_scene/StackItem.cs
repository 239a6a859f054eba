using Brightmoor.Platform;

// channels only; the rest of this component comes with the end scene's stacking
/// <summary>An item stacked or parked at the end of the level.</summary>
public sealed class StackItem : Component
{
    /// <summary>The value of a counted item, paid into the ammunition.</summary>
    public static event Action<int>? OnStackAddValue;

    internal static void RaiseStackAddValue(int p_value) => OnStackAddValue?.Invoke(p_value);
}
