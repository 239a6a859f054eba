using Brightmoor.Platform;

/// <summary>Authoring: turns every character directly below this object round to face the other way.</summary>
public sealed class RotateAllPersons : Component
{
    public void RotateAllItems()
    {
        foreach (var child in Object.Children)
            // The heading is the outermost turn, so adding half a turn to it leaves pitch and roll alone.
            child.LocalRotation = Rot.Yaw(180) * child.LocalRotation;
    }
}
