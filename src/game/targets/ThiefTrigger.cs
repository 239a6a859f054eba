using Brightmoor.Platform;
using Brightmoor.Platform.Physics;

/// <summary>
/// The thief's trigger volume, on an object of its own below the thief so that it can sit on a layer
/// that neither bills nor their rays meet; it hands what enters it to the thief.
/// </summary>
public sealed class ThiefTrigger : Component, ITriggerEnterListener
{
    public ThiefControl Thief = null!;

    public void OnTriggerEntered(Collider other) => Thief.CheckActivator(other);
}
