using Brightmoor.Platform;

// channels only; the rest of this component comes with the money makers
/// <summary>Pays the player periodically from an upgraded target's tier.</summary>
public sealed class MoneyMaker : Component
{
    /// <summary>One tick's pay.</summary>
    public static event Action<int>? OnMakeMoney;
    /// <summary>A money maker was enabled: its target kind (as int) and its tier's variation index.</summary>
    public static event Action<int, int>? OnMoneyMakerEnable;

    internal static void RaiseMakeMoney(int p_amount) => OnMakeMoney?.Invoke(p_amount);
    internal static void RaiseMoneyMakerEnable(int p_type, int p_variation) => OnMoneyMakerEnable?.Invoke(p_type, p_variation);
}
