using Brightmoor.Platform;

// channels only; the rest of this component comes with the player's shooting
/// <summary>Aiming, firing and the one ammunition count.</summary>
public sealed class PlayerShootingControl : Component
{
    /// <summary>The ammunition and the starting ammunition, after every change.</summary>
    public static event Action<int, int>? OnAmmoUpdate;
    /// <summary>The signed change: positive when added, negative when taken.</summary>
    public static event Action<int>? OnAmmoAdd;
    /// <summary>The ammunition has reached 0.</summary>
    public static event Action? OnAmmoEmpty;
}
