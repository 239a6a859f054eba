using Brightmoor.Platform;

/// <summary>A target along the road that takes money and moves up its tiers.</summary>
public class Upgradeable : Component
{
    public enum UpgradeableType { Person = 0, Car = 1, House = 2, Combo = 3 }

    public UpgradeableType UpgradeType = UpgradeableType.Person;

    /// <summary>Takes the starting value and shows the starting tier.</summary>
    public virtual void InitUpgradeable() { }
}
