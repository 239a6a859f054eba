namespace Brightmoor.Platform.Rendering;

/// <summary>How a surface is drawn: a colour, a shader name and named float parameters.</summary>
public sealed class Material
{
    public string Name;
    public Rgba Color = Rgba.White;
    /// <summary>Light from the surface itself, added to the lit colour (0 is none).</summary>
    public float Emission;
    /// <summary>Drawn without lighting (signs, glows, the sky).</summary>
    public bool Unlit;
    public string Shader = "Lit";
    readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") { Name = name; }
    public Material(Rgba color, string name = "Material") { Name = name; Color = color; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Copy()
    {
        var m = new Material(Name) { Color = Color, Emission = Emission, Unlit = Unlit, Shader = Shader };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}
