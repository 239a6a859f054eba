using Brightmoor.Platform;

/// <summary>
/// Keeps its object under the stack's landing target on the ground: the tower's base and its sign
/// post go wherever the car parking takes the target, but not up with the tower.
/// </summary>
public sealed class StackTowerAnchor : Component
{
    public SceneObject Target = null!;

    protected override void OnLateFrame()
    {
        var at = Target.Position;
        var own = Object.Position;
        if (at.X != own.X || at.Z != own.Z) Object.Position = own with { X = at.X, Z = at.Z };
    }
}
