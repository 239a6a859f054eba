using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The lit program every mesh of the scene is drawn with, and its material: the level light, the
/// ambient, the fog and the eye are set once a camera; the surface (unlit flag, emission) once it
/// changes. Without the program (an odd driver) the material is raylib's plain one.
/// </summary>
public sealed unsafe class LitProgram : IDisposable
{
    readonly Material _material;
    readonly Shader? _shader;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locSurface;
    Vector2 _surface = new(-1, -1);

    public LitProgram()
    {
        _material = Raylib.LoadMaterialDefault();
        _shader = ShaderSource.Load("lit", ShaderSource.LitVertex, ShaderSource.LitFragment);
        if (_shader is not { } lit) return;
        _material.Shader = lit;
        _locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        _locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(lit, "fogParams");
        _locSurface = Raylib.GetShaderLocation(lit, "surface");
    }

    /// <summary>The material to draw meshes with; its colour tints what is drawn next.</summary>
    public Material Material => _material;

    /// <summary>The program, when the driver built it.</summary>
    public Shader? Shader => _shader;

    public static bool IsUnlit(Brightmoor.Platform.Rendering.Material mat) =>
        mat.Unlit || string.Equals(mat.Shader, "Unlit", StringComparison.OrdinalIgnoreCase);

    /// <summary>The light, ambient, eye and fog for drawing through <paramref name="camera"/>.</summary>
    public void SetScene(Camera camera, Light? sun, RenderSettings render)
    {
        if (_shader is not { } lit) return;
        Vector3 dir = new(0, -1, 0), light = Vector3.Zero;
        if (sun != null)
        {
            var f = sun.Object.Forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            light = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        ShaderSource.Set(lit, _locLightDir, dir);
        ShaderSource.Set(lit, _locLightColor, light);
        ShaderSource.Set(lit, _locAmbient, new Vector3(render.Ambient.R, render.Ambient.G, render.Ambient.B));
        ShaderSource.Set(lit, _locViewPos, camera.Object.Position);
        var fog = render.CurrentFogColor;
        ShaderSource.Set(lit, _locFogColor, new Vector3(fog.R, fog.G, fog.B));
        ShaderSource.Set(lit, _locFogParams, new Vector3(render.FogStart, MathF.Max(render.FogEnd, render.FogStart + 0.01f), render.FogEnabled ? 1 : 0));
    }

    /// <summary>The surface of what is drawn next: lit or not, and its glow.</summary>
    public void SetSurface(bool unlit, float emission)
    {
        var s = new Vector2(unlit ? 1 : 0, emission);
        if (s == _surface || _shader is not { } lit) return;
        _surface = s;
        ShaderSource.Set(lit, _locSurface, s);
    }

    /// <summary>White and lit, without glow: for what carries its colours and surface in its vertices.</summary>
    public void SetPlain()
    {
        _material.Maps[0].Color = Color.White;
        SetSurface(false, 0);
    }

    /// <summary>The tint of what is drawn next.</summary>
    public void SetColor(Color color) => _material.Maps[0].Color = color;

    public void Dispose()
    {
        if (_shader is { } lit) Raylib.UnloadShader(lit);
        Raylib.MemFree(_material.Maps);
    }
}
