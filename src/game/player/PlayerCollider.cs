using Brightmoor.Platform;
using Brightmoor.Platform.Physics;

/// <summary>The player's trigger: reports every gate whose collider enters it.</summary>
public sealed class PlayerCollider : Component, ITriggerEnterListener
{
    /// <summary>A gate was entered: its mode and amount.</summary>
    public event Action<Gate.PlayerModifier, int>? OnPlayerEnterGate;

    public void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(Gate.GateTag)) return;
        // A tagged collider without a gate on its own object is an authoring slip; it changes nothing.
        var gate = other.Object.GetComponent<Gate>();
        if (gate == null) return;
        OnPlayerEnterGate?.Invoke(gate.playerModifyMode, gate.modifyAmount);
    }
}
