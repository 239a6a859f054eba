using Brightmoor.Platform;
using Brightmoor.Platform.UI;

/// <summary>Keeps its object (the gun) pointed at the cross-hair.</summary>
public sealed class PlayerGunOnlyCrossHairFollow : Component
{
    public SceneObject? m_crossHair;

    protected override void OnLateFrame()
    {
        if (!m_crossHair.Exists()) return;
        // A user-interface element's place in the world is its layout pivot, not its object's pose.
        var box = m_crossHair!.GetComponent<RectBox>();
        var target = box != null ? box.WorldPivot : m_crossHair.Position;
        Object.LookAt(target, System.Numerics.Vector3.UnitY);
    }
}
