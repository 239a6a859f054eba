using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// A sky program and its uniforms: the view rays through the four corners of the picture and the
/// two sky colours. The same fragment program serves the full-screen sky and the far sky drawn behind the scene.
/// </summary>
readonly struct SkyProgram
{
    public Shader Shader { get; }
    readonly int _rayTL, _rayTR, _rayBL, _rayBR, _horizon, _zenith;

    SkyProgram(Shader shader)
    {
        Shader = shader;
        _rayTL = Raylib.GetShaderLocation(shader, "rayTopLeft");
        _rayTR = Raylib.GetShaderLocation(shader, "rayTopRight");
        _rayBL = Raylib.GetShaderLocation(shader, "rayBottomLeft");
        _rayBR = Raylib.GetShaderLocation(shader, "rayBottomRight");
        _horizon = Raylib.GetShaderLocation(shader, "horizon");
        _zenith = Raylib.GetShaderLocation(shader, "zenith");
    }

    public static SkyProgram? Load(string name, string vertex) =>
        ShaderSource.Load(name, vertex, ShaderSource.SkyFragment) is { } shader ? new SkyProgram(shader) : null;

    /// <summary>Starts drawing with the program, its uniforms set for this camera and sky.</summary>
    public void Begin(Camera camera, SkyLook sky)
    {
        Raylib.BeginShaderMode(Shader);
        ShaderSource.Set(Shader, _rayTL, camera.ViewportPointToRay(new Vector2(0, 1)).direction);
        ShaderSource.Set(Shader, _rayTR, camera.ViewportPointToRay(new Vector2(1, 1)).direction);
        ShaderSource.Set(Shader, _rayBL, camera.ViewportPointToRay(new Vector2(0, 0)).direction);
        ShaderSource.Set(Shader, _rayBR, camera.ViewportPointToRay(new Vector2(1, 0)).direction);
        ShaderSource.Set(Shader, _horizon, new Vector3(sky.Horizon.R, sky.Horizon.G, sky.Horizon.B));
        ShaderSource.Set(Shader, _zenith, new Vector3(sky.Zenith.R, sky.Zenith.G, sky.Zenith.B));
    }
}
