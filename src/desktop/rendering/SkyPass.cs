using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What lies behind the scene: the sky, blended along the road, or the camera's clear colour for a
/// camera without one. The sky goes in after the opaque scene, behind it, shading only the pixels
/// nothing covers; only without its program is it painted first, over the whole picture.
/// </summary>
public sealed class SkyPass : IDisposable
{
    readonly SkyProgram? _sky;
    readonly SkyProgram? _skyFar;
    readonly Texture2D _white;

    public SkyPass(Texture2D white)
    {
        _white = white;
        _sky = SkyProgram.Load("sky", ShaderSource.ScreenVertex);
        _skyFar = SkyProgram.Load("far sky", ShaderSource.SkyVertex);
    }

    /// <summary>Whether the camera's sky is drawn behind the opaque scene, by <see cref="DrawBehind"/>.</summary>
    public bool GoesLast(Camera camera) => camera.DrawSky && _skyFar != null;

    /// <summary>What goes first, before the 3D pass, over <paramref name="target"/>: the clear colour, or the sky without its far program.</summary>
    public void DrawFirst(Camera camera, SkyLook sky, Letterbox target)
    {
        if (GoesLast(camera)) return;
        if (!camera.DrawSky)
        {
            var clear = UiRenderer.ToColor(camera.ClearColor.WithAlpha(1));
            Raylib.DrawRectangle(target.X, target.Y, target.Width, target.Height, clear);
            return;
        }
        var horizon = UiRenderer.ToColor(sky.Horizon.WithAlpha(1));
        var zenith = UiRenderer.ToColor(sky.Zenith.WithAlpha(1));
        if (_sky is not { } program)
        {
            Raylib.DrawRectangleGradientV(target.X, target.Y, target.Width, target.Height, zenith, horizon);
            return;
        }
        program.Begin(camera, sky);
        Raylib.DrawTexturePro(_white, new Rectangle(0, 0, _white.Width, _white.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The sky behind everything drawn so far: only the pixels nothing opaque covers are shaded.</summary>
    public void DrawBehind(Camera camera, SkyLook sky)
    {
        if (_skyFar is not { } program) return;
        Rlgl.DrawRenderBatchActive();
        program.Begin(camera, sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_sky is { } sky) Raylib.UnloadShader(sky.Shader);
        if (_skyFar is { } far) Raylib.UnloadShader(far.Shader);
    }
}
