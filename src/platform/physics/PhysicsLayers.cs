namespace Brightmoor.Platform.Physics;

/// <summary>
/// The 32 physics layers (an object's <see cref="SceneObject.Layer"/>) and their names, and masks
/// made of them: bit n of a mask stands for layer n. Layer 0 is "Default"; the game names the rest.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    /// <summary>A mask of every layer.</summary>
    public const int Everything = ~0;
    public const int Nothing = 0;

    static readonly string[] s_names = new string[32];
    static readonly object s_lock = new();

    static PhysicsLayers() { s_names[0] = "Default"; }

    /// <summary>The mask bit of a layer.</summary>
    public static int Bit(int layer) => (uint)layer < 32 ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    /// <summary>Names a layer (a null or empty name clears it).</summary>
    public static void SetName(int layer, string? name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (s_lock) s_names[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string NameOf(int layer)
    {
        if ((uint)layer >= 32) return "";
        lock (s_lock) return s_names[layer] ?? "";
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int IndexOf(string name)
    {
        lock (s_lock)
            for (int i = 0; i < 32; i++)
                if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; names no layer carries add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= Bit(IndexOf(n));
        return mask;
    }

    /// <summary>A mask of the given layer numbers.</summary>
    public static int MaskOf(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= Bit(l);
        return mask;
    }
}
