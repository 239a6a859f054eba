using System.Numerics;
using Brightmoor.Platform.UI;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;
using Canvas = Brightmoor.Platform.UI.Canvas;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The world's labels and canvases: world-space labels and canvases inside a camera's 3D pass, and
/// the screen canvases over the game area at the end of the frame, through the grey program while
/// the paused look asks for it.
/// </summary>
public sealed class CanvasPass : IDisposable
{
    readonly UiRenderer _ui;
    readonly Shader? _grey;
    readonly int _locGreyIntensity;

    public CanvasPass(UiRenderer ui)
    {
        _ui = ui;
        _grey = ShaderSource.Load("canvas grey", ShaderSource.ScreenVertex, ShaderSource.GreyFragment);
        if (_grey is { } g) _locGreyIntensity = Raylib.GetShaderLocation(g, "intensity");
    }

    /// <summary>The labels in the camera's layers between its near and far planes, turned as each label asks.</summary>
    public void DrawWorldLabels(Camera camera, List<WorldText> labels)
    {
        if (labels.Count == 0) return;
        var o = camera.Object;
        var right = o.Right; var up = o.Up; var forward = o.Forward;
        int mask = camera.CullingMask;
        var view = camera.View;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if ((mask & (1 << (label.Object.Layer & 31))) == 0) continue;
            var v = Vector3.Transform(label.Object.Position, view);
            if (v.Z < camera.Near || v.Z > camera.Far) continue;
            _ui.DrawWorldText(label, right, up, forward);
        }
    }

    public void DrawWorldCanvases(Camera camera, List<Canvas> canvases)
    {
        bool any = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode != CanvasMode.WorldSpace) continue;
            if ((camera.CullingMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            any = true;
            _ui.DrawWorldCanvas(c);
        }
        if (any) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The screen canvases in sort order, clipped to the game area; greyed by <paramref name="grey"/> (0: in
    /// colour) up to <paramref name="colourFrom"/>, the sort order from which canvases stay in colour (the
    /// menus over the paused game).
    /// </summary>
    public void DrawScreenCanvases(Letterbox area, List<Canvas> canvases, float grey, int colourFrom = int.MaxValue)
    {
        var program = grey > 0 ? _grey : null;
        if (program is { } g)
        {
            Raylib.BeginShaderMode(g);
            ShaderSource.Set(g, _locGreyIntensity, grey);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode == CanvasMode.WorldSpace) continue;
            if (program != null && c.SortOrder >= colourFrom)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                program = null;
            }
            _ui.DrawScreenCanvas(c, area);
        }
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (program != null) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_grey is { } g) Raylib.UnloadShader(g);
    }
}
