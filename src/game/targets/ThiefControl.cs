using Brightmoor.Platform;

// channels only; the rest of this component comes with the thieves
/// <summary>A thief that chases the car and grabs money from the player.</summary>
public sealed class ThiefControl : Component
{
    /// <summary>The amount a grab takes.</summary>
    public static event Action<int>? OnThiefSteal;

    internal static void RaiseThiefSteal(int p_amount) => OnThiefSteal?.Invoke(p_amount);
}
