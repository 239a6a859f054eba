using System.Numerics;
using Brightmoor.Platform.Rendering;
using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The full-screen filter over the finished scene: the scene is drawn into a texture of the game
/// area's size, which then goes through the filter into the game area. The filter smooths edges
/// (for a window without multisampling, which on a software renderer costs more than the filter)
/// with the desaturate pass riding along, or, without smoothing, is the desaturate pass alone while
/// that is on. With neither, or when the driver gives no texture, the scene is drawn straight.
/// </summary>
public sealed class EdgeFilter : IDisposable
{
    /// <summary>Where the scene is drawn when the filter follows.</summary>
    readonly SceneTarget _target = new();
    readonly Shader? _desaturate;
    readonly int _locIntensity;
    readonly Shader? _smooth;
    readonly int _locSmoothTexel, _locSmoothIntensity;
    /// <summary>The filter's program for this frame; none: the scene is scaled up as it is.</summary>
    Shader? _program;
    float _intensity;

    public EdgeFilter()
    {
        _desaturate = ShaderSource.Load("desaturate", ShaderSource.ScreenVertex, ShaderSource.DesaturateFragment);
        if (_desaturate is { } d) _locIntensity = Raylib.GetShaderLocation(d, "intensity");
        _smooth = ShaderSource.Load("edge smoothing", ShaderSource.ScreenVertex, ShaderSource.SmoothFragment);
        if (_smooth is { } sm)
        {
            _locSmoothTexel = Raylib.GetShaderLocation(sm, "texel");
            _locSmoothIntensity = Raylib.GetShaderLocation(sm, "intensity");
        }
    }

    public bool SmoothEdges { get; set; }

    /// <summary>
    /// Where the scene goes in the filter's texture, in its pixels (after a <see cref="Begin"/> that returned
    /// true): all of it at full scale, its top left corner when drawn smaller.
    /// </summary>
    public Letterbox SceneArea { get; private set; }

    /// <summary>The filter's texture (after a <see cref="Begin"/> that returned true).</summary>
    public Texture2D Target => _target.Color;

    /// <summary>Whether the scene being drawn into the texture started with its stencil cleared.</summary>
    public bool StencilCleared { get; private set; }

    /// <summary>The enabled desaturate pass of the render settings, if any.</summary>
    public static FullScreenPass? FindDesaturate(RenderSettings render)
    {
        var passes = render.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            if (p.Enabled && p.Shader != null && p.Shader.EndsWith("Desaturate", StringComparison.OrdinalIgnoreCase)) return p;
        }
        return null;
    }

    /// <summary>
    /// Clears what of the window the frame does not paint, and when the filter follows (true) starts
    /// drawing into its texture, cleared for the scene: draw the scene into <see cref="SceneArea"/>, then
    /// <see cref="End"/>. <paramref name="desaturate"/> is the desaturate pass, when on, at <paramref name="intensity"/>.
    /// </summary>
    public bool Begin(FullScreenPass? desaturate, float intensity, Letterbox area, int framebufferWidth, int framebufferHeight, float scale = 1f)
    {
        // A scene drawn smaller is smoothed by its scaling up: the edge filter is for a scene at full size.
        bool scaled = scale < 1f;
        var filter = SmoothEdges && !scaled && _smooth != null ? _smooth : desaturate != null ? _desaturate : null;
        StencilCleared = false;
        // The texture is always the game area's size and a smaller scene uses a corner of it: a change of
        // scale costs nothing, no texture is made again.
        var (width, height) = RenderScale.Size(scale, area.Width, area.Height);
        bool through = (filter != null || scaled) && _target.Ensure(area.Width, area.Height);
        // Through the filter every pixel of the game area is written: the window needs clearing only for bars around it.
        if (!through || area.X != 0 || area.Y != 0 || area.Width != framebufferWidth || area.Height != framebufferHeight)
            Raylib.ClearBackground(Color.Black);
        if (!through) return false;
        _program = filter;
        _intensity = intensity;
        SceneArea = new Letterbox(0, 0, width, height);
        // The scene paints each of its pixels (the sky lies behind everything, or a flat colour goes
        // first): only the depth needs clearing.
        Raylib.BeginTextureMode(_target.Target);
        StencilCleared = Gl.Available;
        if (Gl.Available) Gl.ClearDepthStencil(); else Raylib.ClearBackground(Color.Black);
        return true;
    }

    /// <summary>Ends the texture and draws it through the filter into the game area.</summary>
    public void End(Letterbox area)
    {
        Raylib.EndTextureMode();
        var scene = _target.Color;
        if (_program is { } shader)
        {
            Raylib.BeginShaderMode(shader);
            if (shader.Id == _smooth?.Id)
            {
                ShaderSource.Set(shader, _locSmoothTexel, new Vector2(1f / scene.Width, 1f / scene.Height));
                ShaderSource.Set(shader, _locSmoothIntensity, _intensity);
            }
            else ShaderSource.Set(shader, _locIntensity, _intensity);
        }
        var drawn = SceneArea;
        // The scene lies in the texture's top rows (GL's rows count up from the bottom), drawn flipped. A
        // smaller one is read half a texel inside its edges, so that the scaling up blends in nothing of
        // the texture beyond them.
        float inset = drawn.Width < scene.Width || drawn.Height < scene.Height ? 0.5f : 0f;
        var source = new Rectangle(inset, scene.Height - drawn.Height + inset, drawn.Width - 2 * inset, -(drawn.Height - 2 * inset));
        Raylib.DrawTexturePro(scene, source, new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0, Color.White);
        if (_program != null) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _target.Dispose();
        if (_desaturate is { } d) Raylib.UnloadShader(d);
        if (_smooth is { } sm) Raylib.UnloadShader(sm);
    }
}
