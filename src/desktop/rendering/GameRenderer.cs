using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// Draws a world each frame by running its passes in order: the scene collected; through the edge
/// filter when it is on, for the main camera the background, the still geometry and the moving
/// meshes, their shadows, the sky behind them, the see-through meshes, particles, labels and world
/// canvases, then each overlay camera's meshes over a cleared depth; last the screen canvases.
/// </summary>
public sealed class GameRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly StillGeometry _still;
    readonly UiRenderer _ui;
    readonly LitProgram _lit;
    readonly SceneCollection _scene = new();
    readonly ViewCulling _culling;
    readonly MeshPass _meshPass;
    readonly ShadowPass _shadows;
    readonly SkyPass _sky;
    readonly ParticlePass _particles;
    readonly CanvasPass _canvases;
    readonly EdgeFilter _filter = new();
    readonly DrawCounts _counts = new();

    public UiRenderer Ui => _ui;

    /// <summary>
    /// Renderers outside the world drawn with its scene (the best run's ghost, see-through): objects of
    /// no world, which the game never sees. Null: none.
    /// </summary>
    public IReadOnlyList<MeshRenderer>? Extra { get; set; }

    /// <summary>Smooth edges with the filter over the finished scene (see <see cref="EdgeFilter"/>).</summary>
    public bool SmoothEdges { get => _filter.SmoothEdges; set => _filter.SmoothEdges = value; }

    /// <summary>
    /// While the desaturate pass is on, the screen canvases go grey with the scene: the paused look,
    /// where the whole picture (a start screen that is all canvas included) reads as paused.
    /// </summary>
    public bool GreyCanvases { get; set; }

    /// <summary>The player's render scale setting: 0.5 to 1, or 0 for automatic (see <see cref="Rendering.RenderScale"/>).</summary>
    public float RenderScaleSetting { get; set; } = 1f;

    /// <summary>
    /// What the automatic setting draws at, following the frames' pace (see <see cref="Rendering.AdaptiveRenderScale"/>);
    /// told of each frame by <see cref="FrameShown"/>.
    /// </summary>
    public AdaptiveRenderScale Adaptive { get; } = new(System.Diagnostics.Stopwatch.Frequency);
    // Its steps, logged at the level's end rather than in the frame they happen in.
    readonly ScaleChangeNotes _scaleNotes = new();
    long _shownFrames;

    /// <summary>
    /// The automatic setting held at full scale: a run that saves a picture of a given step shows the same
    /// picture on a slow renderer as on a fast one.
    /// </summary>
    public bool HoldAutomatic { get; set; }

    /// <summary>The share of the game area's resolution the last frame's scene was drawn at.</summary>
    public float SceneScale { get; private set; } = 1f;

    /// <summary>Screen canvases from this sort order up stay in colour while the others go grey: the menus over the paused game.</summary>
    public int ColourCanvasesFrom { get; set; } = int.MaxValue;

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int MeshDraws => _counts.Draws;
    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public int Triangles => _counts.Triangles;
    /// <summary>Whether the last frame built a level's still geometry into GPU meshes (the level's load).</summary>
    public bool BuiltLevel { get; private set; }

    public GameRenderer(RenderAssets assets)
    {
        _ui = new UiRenderer(assets);
        _still = new StillGeometry(_meshes);
        _culling = new ViewCulling(_still);
        _lit = new LitProgram();
        _meshPass = new MeshPass(_meshes, _lit);
        _shadows = new ShadowPass(_lit);
        _sky = new SkyPass(_ui.Sprites.White);
        _particles = new ParticlePass(_ui.Sprites.Circle);
        _canvases = new CanvasPass(_ui);
        GameManager.OnLevelEnd += LogScaleSteps;
    }

    /// <summary>
    /// One frame of the world into the current framebuffer (between BeginDrawing and EndDrawing).
    /// <paramref name="area"/> is the game area in framebuffer pixels.
    /// </summary>
    public void Draw(World world, Letterbox area, int framebufferWidth, int framebufferHeight)
    {
        _counts.Clear();
        BuiltLevel = false;
        if (area.IsEmpty)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        _meshes.BeginFrame();
        _scene.Collect(world);
        if (Extra is { } extra)
            for (int i = 0; i < extra.Count; i++) _scene.Renderers.Add(extra[i]);
        var camera = _scene.MainCamera();
        var pass = EdgeFilter.FindDesaturate(world.Render);
        float desaturate = pass != null ? Math.Clamp(pass.Material.GetFloat("_Intensity", 1f), 0f, 1f) : 0f;

        SceneScale = RenderScaleSetting > 0 ? RenderScale.For(RenderScaleSetting)
            : HoldAutomatic ? 1f : Adaptive.Scale;
        if (_filter.Begin(pass, desaturate, area, framebufferWidth, framebufferHeight, SceneScale))
        {
            var target = _filter.Target;
            DrawScene(world, camera, _filter.SceneArea, target.Width, target.Height);
            _filter.End(area);
        }
        else
        {
            SceneScale = 1f;
            DrawScene(world, camera, area, framebufferWidth, framebufferHeight);
        }

        _canvases.DrawScreenCanvases(area, _scene.Canvases, GreyCanvases ? desaturate : 0f, ColourCanvasesFrom);
    }

    /// <summary>
    /// A frame made from <paramref name="startTicks"/> to its present at <paramref name="shownTicks"/>
    /// (Stopwatch ticks), for the automatic scale; a frame that baked a level is left out.
    /// </summary>
    public void FrameShown(long startTicks, long shownTicks)
    {
        if (RenderScaleSetting > 0 || HoldAutomatic) return;
        _shownFrames++;
        if (Adaptive.Frame(startTicks, shownTicks, counts: !BuiltLevel)) _scaleNotes.Note(Adaptive.Scale, _shownFrames);
    }

    void LogScaleSteps(bool won) => _scaleNotes.Flush();

    void DrawScene(World world, Camera? camera, Letterbox target, int fbWidth, int fbHeight)
    {
        var render = world.Render;
        if (camera == null)
        {
            Raylib.DrawRectangle(target.X, target.Y, target.Width, target.Height, Color.Black);
            return;
        }
        _sky.DrawFirst(camera, render.CurrentSky, target);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(target.X, fbHeight - target.Y - target.Height, target.Width, target.Height);
        float aspect = (float)target.Width / target.Height;

        View3D.Begin(camera, aspect);
        _lit.SetScene(camera, _scene.Sun, render);
        _culling.Gather(_scene.Renderers, camera, aspect, render, main: true);
        BuiltLevel = _culling.BuiltLevel;
        // The level has just been baked: what its play will draw gets room now, in the frame of its load.
        if (BuiltLevel) _culling.Reserve(_scene.Reserve(world));
        _lit.SetPlain();
        _still.Draw(_lit.Material, _culling.InView);
        _counts.Draws += _still.Draws;
        _counts.Triangles += _still.Triangles;
        _meshPass.DrawOpaque(_culling, _counts);
        _shadows.Draw(_culling, render.Ground, _filter.StencilCleared, _counts);
        if (_sky.GoesLast(camera)) _sky.DrawBehind(camera, render.CurrentSky);
        Rlgl.DisableDepthMask();
        _meshPass.DrawTransparent(_culling, _counts);
        _particles.Draw(camera, _scene.Effects);
        _canvases.DrawWorldLabels(camera, _scene.Labels);
        _canvases.DrawWorldCanvases(camera, _scene.Canvases);
        Rlgl.EnableDepthMask();
        View3D.End();

        var overlays = camera.OverlayStack;
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (overlay == null || !overlay.IsActiveAndEnabled) continue;
            Gl.ClearDepth();
            View3D.Begin(overlay, aspect);
            _lit.SetScene(overlay, _scene.Sun, render);
            _culling.Gather(_scene.Renderers, overlay, aspect, render, main: false);
            _meshPass.DrawOpaque(_culling, _counts);
            Rlgl.DisableDepthMask();
            _meshPass.DrawTransparent(_culling, _counts);
            Rlgl.EnableDepthMask();
            View3D.End();
        }

        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    public void Dispose()
    {
        GameManager.OnLevelEnd -= LogScaleSteps;
        _scaleNotes.Flush();
        _filter.Dispose();
        _meshPass.Dispose();
        _shadows.Dispose();
        _still.Dispose();
        _meshes.Dispose();
        _sky.Dispose();
        _canvases.Dispose();
        _lit.Dispose();
        _ui.Dispose();
    }
}
