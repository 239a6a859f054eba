using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

/// <summary>A multiplier sign of the end area: a coloured board with its "x4" label. Display only.</summary>
public sealed class EndSceneMultiplier : Component
{
    public MeshRenderer m_renderer = null!;
    public WorldText m_multiText = null!;

    // Each value's label is made once and kept for the run: every show labels its signs again.
    // A tower is a few rows high; values from here on are made each time.
    const int KeptLabels = 64;
    static readonly string?[] s_labels = new string?[KeptLabels];

    public void SetMultiplier(int p_value, Material p_mat)
    {
        m_multiText.Text = Label(p_value);
        m_renderer.Material = p_mat;
    }

    /// <summary>Makes every kept label now, at a level's load, rather than at the sign's first showing.</summary>
    internal static void KeepLabels()
    {
        for (int i = 0; i < KeptLabels; i++) Label(i);
    }

    static string Label(int p_value) =>
        (uint)p_value < KeptLabels ? s_labels[p_value] ??= MakeLabel(p_value) : MakeLabel(p_value);

    static string MakeLabel(int p_value) => string.Format("x{0}", p_value);
}
