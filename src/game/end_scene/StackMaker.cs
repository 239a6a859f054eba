/// <summary>
/// The tower's layout, a settings record: the spacing of each kind's layers and, for every number of
/// objects a kind can reach, how those objects split into layers.
/// </summary>
public sealed class StackMaker
{
    /// <summary>Objects in a full layer; the top layer takes the remainder.</summary>
    public const int LayerSize = 6;

    /// <summary>Per kind (<see cref="Upgradeable.UpgradeableType"/>).</summary>
    public StackSpacing[] StackSpacings = System.Array.Empty<StackSpacing>();
    /// <summary>Entry i: the layers of a tower of i + 1 objects.</summary>
    public StackLayer[] StackLayers = System.Array.Empty<StackLayer>();

    /// <summary>
    /// Fills every entry of <see cref="StackLayers"/>: a tower of n objects gets ceil(n / 6) layers of
    /// 6, listed top first, the top one holding n mod 6 (6 when n is a multiple of 6).
    /// </summary>
    public void SetupStacks()
    {
        for (int i = 0; i < StackLayers.Length; i++) StackLayers[i] = Layers(i + 1);
    }

    /// <summary>The layers of a tower of <paramref name="p_count"/> objects: the authored entry, or the same pattern beyond the authored sizes.</summary>
    public StackLayer LayersFor(int p_count) => p_count >= 1 && p_count <= StackLayers.Length && StackLayers[p_count - 1] is { } authored ? authored : Layers(p_count);

    static StackLayer Layers(int p_count)
    {
        var counts = new int[(p_count + LayerSize - 1) / LayerSize];
        for (int j = 0; j < counts.Length; j++) counts[j] = LayerSize;
        int rest = p_count % LayerSize;
        counts[0] = rest == 0 ? LayerSize : rest;
        return new StackLayer { StackCount = counts };
    }
}

/// <summary>The layer sizes of one tower size, from the top layer down (the last entry is built first).</summary>
public sealed class StackLayer
{
    public int[] StackCount = System.Array.Empty<int>();
}

/// <summary>How one kind's layers are spaced.</summary>
public sealed class StackSpacing
{
    /// <summary>How far the landing height rises after each layer.</summary>
    public float HeightOffSet;
    /// <summary>Entry k − 1: the spacing of a layer of k objects.</summary>
    public StackSLevelpacing[] LevelSpacings = System.Array.Empty<StackSLevelpacing>();
}

/// <summary>The spacing of a layer of a given size.</summary>
public sealed class StackSLevelpacing
{
    /// <summary>Offset of the layer's first object from the spawn point along world right.</summary>
    public float StartOffSet;
    /// <summary>Each further object lies this much further to the left.</summary>
    public float Spacing;
}

/// <summary>One kind's registrations: the tier look of every money maker that switched on, in order.</summary>
public sealed class StackCounter
{
    public System.Collections.Generic.List<int> StackList = new();
}

/// <summary>A row of multiplier signs, bottom (or front) first, and how many of them have been raised.</summary>
public sealed class MultiplierList
{
    public string name = "";
    public System.Collections.Generic.List<EndSceneMultiplier> multipliers = new();
    public int multiplierCount;
    /// <summary>Builds sign i in the row's pattern once the authored signs run out; none: the row just ends.</summary>
    public System.Func<int, EndSceneMultiplier>? makeSign;

    /// <summary>Sign <paramref name="p_index"/>, built in the pattern when the row has fewer; null when the row cannot grow.</summary>
    public EndSceneMultiplier? SignAt(int p_index)
    {
        while (multipliers.Count <= p_index && makeSign != null) multipliers.Add(makeSign(multipliers.Count));
        return p_index >= 0 && p_index < multipliers.Count ? multipliers[p_index] : null;
    }
}
