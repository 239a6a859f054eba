using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

/// <summary>A multiplier sign of the end area: a coloured board with its "x4" label. Display only.</summary>
public sealed class EndSceneMultiplier : Component
{
    public MeshRenderer m_renderer;
    public WorldText m_multiText;

    public void SetMultiplier(int p_value, Material p_mat)
    {
        m_multiText.Text = string.Format("x{0}", p_value);
        m_renderer.Material = p_mat;
    }
}
