using System.Numerics;

namespace Brightmoor.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Cube;
    public Material Material = new();
    public bool CastsShadow = true;

    /// <summary>World-space bounds, from the mesh bounds through the object's pose.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var m = Object.WorldMatrix;
            var a = Mesh.BoundsMin; var b = Mesh.BoundsMax;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    public Vector3 BoundsCenter { get { var (a, b) = Bounds; return (a + b) * 0.5f; } }
}

public enum LightKind { Directional, Point }

/// <summary>A light. A directional light shines along its object's forward.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

/// <summary>Settings shared by all loaded scenes: the sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>
    /// The sky: two looks blended by its float "_CubemapTransition" (0 the first look, 1 the second).
    /// Each look is a gradient from horizon (float "…HorizonR/G/B") to zenith; see <see cref="SkyLook"/>.
    /// </summary>
    public Material SkyMaterial { get; set; } = new("Sky") { Shader = "Sky", Unlit = true };
    public SkyLook SkyStart = new(Rgba.Hex(0xBFE6FF), Rgba.Hex(0x5AA7E8));
    public SkyLook SkyEnd = new(Rgba.Hex(0xFFB27A), Rgba.Hex(0x3B2A66));
    public Rgba Ambient = new(0.45f, 0.45f, 0.5f);
    public Rgba FogColor = Rgba.Hex(0xCFE8FF);
    /// <summary>When set, the fog takes the blended sky's horizon colour, so distance melts into the sky at every hour.</summary>
    public bool FogFollowsSky = true;
    public Rgba CurrentFogColor => FogFollowsSky ? CurrentSky.Horizon : FogColor;
    public float FogStart = 60f;
    public float FogEnd = 180f;
    public bool FogEnabled = true;

    /// <summary>The ground's height where it is not flat (a level whose road rises), or none: flat at 0.</summary>
    public GroundHeights? Ground { get; set; }

    public const string SkyBlendParameter = "_CubemapTransition";

    public float SkyBlend => SkyMaterial.GetFloat(SkyBlendParameter);

    /// <summary>The blended sky at the current transition value.</summary>
    public SkyLook CurrentSky
    {
        get
        {
            float t = Math.Clamp(SkyBlend, 0, 1);
            return new SkyLook(Rgba.Lerp(SkyStart.Horizon, SkyEnd.Horizon, t), Rgba.Lerp(SkyStart.Zenith, SkyEnd.Zenith, t));
        }
    }

    /// <summary>Full-screen passes after post-processing, by name, in order (the renderer runs the enabled ones it knows).</summary>
    public readonly List<FullScreenPass> Passes = new();
}

public readonly record struct SkyLook(Rgba Horizon, Rgba Zenith);

/// <summary>A full-screen pass registered with the renderer.</summary>
public sealed class FullScreenPass
{
    public string Name = "";
    public string Shader = "";
    public bool Enabled = true;
    public Material Material = new();
}
