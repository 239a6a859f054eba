using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;
using Canvas = Brightmoor.Platform.UI.Canvas;
using Material = Raylib_cs.Material;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// Draws a world each frame: the sky, the 3D scene through the main camera (lit, fogged, with blob
/// shadows), its overlay cameras, world-space canvases, the desaturate pass when it is on, and the
/// screen canvases on top.
/// <para>
/// The game's axes are left-handed (+Z forward) and GL's are right-handed (-Z forward): the view
/// matrix carries a z flip, so a point at +X appears on the right exactly as the camera's own
/// projection says, while meshes, normals and lighting stay in the game's axes. The flip reverses
/// triangle winding, so faces are drawn from both sides.
/// </para>
/// </summary>
public sealed unsafe class GameRenderer : IDisposable
{
    struct Item
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Depth;
        /// <summary>Bounding radius over depth: the object's size on screen.</summary>
        public float Spread;
        /// <summary>Drawn from the still cells, not by itself (it still casts its shadow from here).</summary>
        public bool Still;
    }

    /// <summary>Round shapes smaller on screen than this (radius over depth) use their coarse version.</summary>
    const float CoarseSpread = 0.06f;
    /// <summary>Objects smaller on screen than this are not drawn at all.</summary>
    const float MinSpread = 0.0008f;

    readonly MeshCache _meshes = new();
    readonly StillGeometry _still;
    readonly Func<Vector3, float, bool> _inView;
    readonly UiRenderer _ui;
    readonly Material _material;
    /// <summary>The shadow discs' material: their program only passes the vertex colour on.</summary>
    readonly Material _shadowMaterial;
    readonly Shader? _shadow;
    readonly Shader? _lit;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locSurface;
    readonly SkyProgram? _sky;
    readonly SkyProgram? _skyFar;
    readonly Shader? _desaturate;
    readonly int _locIntensity;
    readonly Shader? _grey;
    readonly int _locGreyIntensity;
    readonly Shader? _smooth;
    readonly int _locSmoothTexel, _locSmoothIntensity;
    /// <summary>Shadow discs' solid cores and soft rims, fine and coarse.</summary>
    readonly MeshCache.CpuMesh[] _disc;
    /// <summary>Per disc vertex, the light a disc leaves there (filled for each caster).</summary>
    readonly Rgba[][] _discLight;
    /// <summary>Casters smaller on screen than this get the coarse disc.</summary>
    const float FineShadowSpread = 0.05f;
    readonly DynamicBatch _batch = new();
    readonly DynamicBatch _shadowBatch;
    /// <summary>Shadow discs the shadow batch has room for from the start: a busy end scene's, so that it does not grow in play.</summary>
    const int ShadowRoom = 320;
    /// <summary>Custom meshes up to this many vertices join the batch; bigger ones (roads, ground) keep their own buffers.</summary>
    const int BatchVertexLimit = 2048;
    /// <summary>Where the scene is drawn when a full-screen filter follows.</summary>
    readonly SceneTarget _target = new();
    Vector2 _surface = new(-1, -1);
    bool _stencilCleared;

    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Canvas> _canvases = new();
    readonly List<ParticleEffect> _effects = new();
    readonly List<WorldText> _labels = new();
    Light? _sun;
    Item[] _opaque = new Item[256];
    Item[] _transparent = new Item[64];
    float[] _keys = new float[64];
    int _opaqueCount, _transparentCount;

    public UiRenderer Ui => _ui;

    /// <summary>
    /// Renderers outside the world drawn with its scene (the best run's ghost, see-through): objects of
    /// no world, which the game never sees. Null: none.
    /// </summary>
    public IReadOnlyList<MeshRenderer>? Extra { get; set; }
    /// <summary>
    /// Smooth edges with a filter over the finished scene: for a window without multisampling (which
    /// on a software renderer costs more than the filter).
    /// </summary>
    public bool SmoothEdges { get; set; }

    /// <summary>
    /// While the desaturate pass is on, the screen canvases go grey with the scene: the paused look,
    /// where the whole picture (a start screen that is all canvas included) reads as paused.
    /// </summary>
    public bool GreyCanvases { get; set; }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int MeshDraws { get; private set; }
    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>Whether the last frame built a level's still geometry into GPU meshes (the level's load).</summary>
    public bool BuiltLevel { get; private set; }

    public GameRenderer(RenderAssets assets)
    {
        _ui = new UiRenderer(assets);
        _still = new StillGeometry(_meshes);
        _inView = InView;
        _material = Raylib.LoadMaterialDefault();
        _lit = ShaderSource.Load("lit", ShaderSource.LitVertex, ShaderSource.LitFragment);
        if (_lit is { } lit)
        {
            _material.Shader = lit;
            _locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(lit, "ambient");
            _locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
            _locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
            _locFogParams = Raylib.GetShaderLocation(lit, "fogParams");
            _locSurface = Raylib.GetShaderLocation(lit, "surface");
        }
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadow = ShaderSource.Load("shadow", ShaderSource.ShadowVertex, ShaderSource.ShadowFragment);
        if (_shadow is { } sh) _shadowMaterial.Shader = sh;
        else if (_lit is { } l) _shadowMaterial.Shader = l;
        _sky = SkyProgram.Load("sky", ShaderSource.ScreenVertex);
        _skyFar = SkyProgram.Load("far sky", ShaderSource.SkyVertex);
        _desaturate = ShaderSource.Load("desaturate", ShaderSource.ScreenVertex, ShaderSource.DesaturateFragment);
        if (_desaturate is { } d) _locIntensity = Raylib.GetShaderLocation(d, "intensity");
        _grey = ShaderSource.Load("canvas grey", ShaderSource.ScreenVertex, ShaderSource.GreyFragment);
        if (_grey is { } g) _locGreyIntensity = Raylib.GetShaderLocation(g, "intensity");
        _smooth = ShaderSource.Load("edge smoothing", ShaderSource.ScreenVertex, ShaderSource.SmoothFragment);
        if (_smooth is { } sm)
        {
            _locSmoothTexel = Raylib.GetShaderLocation(sm, "texel");
            _locSmoothIntensity = Raylib.GetShaderLocation(sm, "intensity");
        }
        _disc = [MeshCache.CpuMesh.From(Primitives.SoftDisc(0.7f, 14)), MeshCache.CpuMesh.From(Primitives.SoftDisc(0.7f, 7))];
        _discLight = [new Rgba[_disc[0].Positions.Length], new Rgba[_disc[1].Positions.Length]];
        _shadowBatch = new DynamicBatch(ShadowRoom * _disc[0].Positions.Length, ShadowRoom * _disc[0].Indices.Length);
    }

    /// <summary>
    /// One frame of the world into the current framebuffer (between BeginDrawing and EndDrawing).
    /// <paramref name="area"/> is the game area in framebuffer pixels.
    /// </summary>
    public void Draw(World world, Letterbox area, int framebufferWidth, int framebufferHeight)
    {
        MeshDraws = 0;
        Triangles = 0;
        BuiltLevel = false;
        if (area.IsEmpty)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        _meshes.BeginFrame();
        Collect(world);
        var camera = PickCamera();
        var pass = FindDesaturate(world.Render);

        float desaturate = pass != null ? Math.Clamp(pass.Material.GetFloat("_Intensity", 1f), 0f, 1f) : 0f;
        var filter = SmoothEdges && _smooth != null ? _smooth : pass != null ? _desaturate : null;
        _stencilCleared = false;
        bool throughFilter = filter != null && _target.Ensure(area.Width, area.Height);
        // Through the filter every pixel of the game area is written: the window needs clearing only for bars around it.
        if (!throughFilter || area.X != 0 || area.Y != 0 || area.Width != framebufferWidth || area.Height != framebufferHeight)
            Raylib.ClearBackground(Color.Black);
        if (throughFilter && filter is { } shader)
        {
            // The scene goes to a texture first, and then through the filter into the game area. The scene
            // paints each of its pixels (the sky lies behind everything, or a flat colour goes first): only
            // the depth needs clearing.
            Raylib.BeginTextureMode(_target.Target);
            _stencilCleared = Gl.Available;
            if (Gl.Available) Gl.ClearDepthStencil(); else Raylib.ClearBackground(Color.Black);
            DrawScene(world, camera, new Letterbox(0, 0, area.Width, area.Height), area.Width, area.Height);
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(shader);
            if (shader.Id == _smooth?.Id)
            {
                ShaderSource.Set(shader, _locSmoothTexel, new Vector2(1f / area.Width, 1f / area.Height));
                ShaderSource.Set(shader, _locSmoothIntensity, desaturate);
            }
            else ShaderSource.Set(shader, _locIntensity, desaturate);
            Raylib.DrawTexturePro(_target.Color, new Rectangle(0, 0, area.Width, -area.Height),
                new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
        }
        else DrawScene(world, camera, area, framebufferWidth, framebufferHeight);

        var grey = GreyCanvases && desaturate > 0 ? _grey : null;
        if (grey is { } g)
        {
            Raylib.BeginShaderMode(g);
            ShaderSource.Set(g, _locGreyIntensity, desaturate);
        }
        DrawScreenCanvases(area);
        if (grey != null) Raylib.EndShaderMode();
    }

    // ---- gathering -------------------------------------------------------------------------

    void Collect(World world)
    {
        _renderers.Clear(); _cameras.Clear(); _canvases.Clear(); _effects.Clear(); _labels.Clear(); _sun = null;
        var scenes = world.Scenes.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (!scene.IsLoaded) continue;
            var roots = scene.Roots;
            for (int j = 0; j < roots.Count; j++) Visit(roots[j]);
        }
        if (Extra is { } extra)
            for (int i = 0; i < extra.Count; i++) _renderers.Add(extra[i]);
        // Stable by sort order: insertion sort keeps hierarchy order among equals, without allocating.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    void Visit(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled: _renderers.Add(r); break;
                case Camera c when c.IsActiveAndEnabled: _cameras.Add(c); break;
                case Light l when l.IsActiveAndEnabled && l.Kind == LightKind.Directional: _sun ??= l; break;
                case Canvas cv when cv.IsActiveAndEnabled: _canvases.Add(cv); break;
                case ParticleEffect fx when fx.IsActiveAndEnabled && fx.ParticleCount > 0: _effects.Add(fx); break;
                case WorldText t when t.IsActiveAndEnabled: _labels.Add(t); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    Camera? PickCamera()
    {
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].Object.Tag == Camera.MainTag) return _cameras[i];
        for (int i = 0; i < _cameras.Count; i++)
            if (!_cameras[i].IsOverlay) return _cameras[i];
        return null;
    }

    static FullScreenPass? FindDesaturate(RenderSettings render)
    {
        var passes = render.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            if (p.Enabled && p.Shader != null && p.Shader.EndsWith("Desaturate", StringComparison.OrdinalIgnoreCase)) return p;
        }
        return null;
    }

    // ---- the scene -------------------------------------------------------------------------

    void DrawScene(World world, Camera? camera, Letterbox target, int fbWidth, int fbHeight)
    {
        var render = world.Render;
        if (camera == null)
        {
            Raylib.DrawRectangle(target.X, target.Y, target.Width, target.Height, Color.Black);
            return;
        }
        // The sky goes in after the opaque scene, behind it; only without its program is it painted first.
        bool skyLast = camera.DrawSky && _skyFar != null;
        if (skyLast) { }
        else if (camera.DrawSky) DrawSky(camera, render.CurrentSky, target);
        else
        {
            var clear = UiRenderer.ToColor(camera.ClearColor.WithAlpha(1));
            Raylib.DrawRectangle(target.X, target.Y, target.Width, target.Height, clear);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(target.X, fbHeight - target.Y - target.Height, target.Width, target.Height);
        float aspect = (float)target.Width / target.Height;

        Begin3D(camera, aspect, render);
        Gather(camera, aspect, render, main: true);
        DrawOpaque(main: true);
        DrawShadows();
        if (skyLast) DrawFarSky(camera, render.CurrentSky);
        Rlgl.DisableDepthMask();
        DrawItems(_transparent, _transparentCount);
        DrawParticles(camera);
        DrawWorldLabels(camera);
        DrawWorldCanvases(camera);
        Rlgl.EnableDepthMask();
        End3D();

        var overlays = camera.OverlayStack;
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (overlay == null || !overlay.IsActiveAndEnabled) continue;
            Gl.ClearDepth();
            Begin3D(overlay, aspect, render);
            Gather(overlay, aspect, render, main: false);
            DrawOpaque(main: false);
            Rlgl.DisableDepthMask();
            DrawItems(_transparent, _transparentCount);
            Rlgl.EnableDepthMask();
            End3D();
        }

        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    void DrawSky(Camera camera, SkyLook sky, Letterbox target)
    {
        var horizon = UiRenderer.ToColor(sky.Horizon.WithAlpha(1));
        var zenith = UiRenderer.ToColor(sky.Zenith.WithAlpha(1));
        if (_sky is not { } program)
        {
            Raylib.DrawRectangleGradientV(target.X, target.Y, target.Width, target.Height, zenith, horizon);
            return;
        }
        program.Begin(camera, sky);
        var white = _ui.Sprites.White;
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, white.Width, white.Height),
            new Rectangle(target.X, target.Y, target.Width, target.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The sky behind everything drawn so far: only the pixels nothing opaque covers are shaded.</summary>
    void DrawFarSky(Camera camera, SkyLook sky)
    {
        Rlgl.DrawRenderBatchActive();
        _skyFar!.Value.Begin(camera, sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    void Begin3D(Camera camera, float aspect, RenderSettings render)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(0.01, camera.Near), far = Math.Max(near + 0.1, camera.Far);
        double top = near * Math.Tan(camera.FieldOfView * 0.5 * Math.PI / 180.0), right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.View * Matrix4x4.CreateScale(1, 1, -1)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        if (_lit is not { } lit) return;
        Vector3 dir = new(0, -1, 0), light = Vector3.Zero;
        if (_sun != null)
        {
            var f = _sun.Object.Forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            light = new Vector3(_sun.Color.R, _sun.Color.G, _sun.Color.B) * _sun.Intensity;
        }
        ShaderSource.Set(lit, _locLightDir, dir);
        ShaderSource.Set(lit, _locLightColor, light);
        ShaderSource.Set(lit, _locAmbient, new Vector3(render.Ambient.R, render.Ambient.G, render.Ambient.B));
        ShaderSource.Set(lit, _locViewPos, camera.Object.Position);
        var fog = render.CurrentFogColor;
        ShaderSource.Set(lit, _locFogColor, new Vector3(fog.R, fog.G, fog.B));
        ShaderSource.Set(lit, _locFogParams, new Vector3(render.FogStart, MathF.Max(render.FogEnd, render.FogStart + 0.01f), render.FogEnabled ? 1 : 0));
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // The view of the camera being gathered, for the view tests of objects and still cells.
    Matrix4x4 _view;
    float _cx, _sx, _cy, _sy, _near, _far, _tanY;

    /// <summary>
    /// Sorts the renderers the camera sees into opaque and transparent lists, dropping what lies
    /// outside its frustum or wholly in the fog. For the main camera, every opaque renderer in its
    /// layers is also noted with the still geometry, seen or not, so that what stops moving is baked
    /// and what starts again leaves its cell.
    /// </summary>
    void Gather(Camera camera, float aspect, RenderSettings render, bool main)
    {
        _opaqueCount = 0; _transparentCount = 0;
        _view = camera.View;
        _tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float tanX = _tanY * aspect;
        _cx = 1 / MathF.Sqrt(1 + tanX * tanX); _sx = tanX * _cx;
        _cy = 1 / MathF.Sqrt(1 + _tanY * _tanY); _sy = _tanY * _cy;
        _near = camera.Near;
        // Past the fog's end everything is the fog's colour; when that is the sky's horizon it cannot be told from the sky.
        _far = render.FogEnabled && render.FogFollowsSky ? MathF.Min(camera.Far, MathF.Max(render.FogEnd, render.FogStart + 0.01f)) : camera.Far;
        int mask = camera.CullingMask;
        if (main) _still.BeginFrame();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.Material == null) continue;
            if ((mask & (1 << (r.Object.Layer & 31))) == 0) continue;
            var m = r.Object.WorldMatrix;
            var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MaxScale(m);
            var v = Vector3.Transform(Vector3.Transform(localCentre, m), _view);
            // By distance, not depth: what is behind the camera is as detailed as it will look when it turns round.
            float spread = radius / MathF.Max(v.Length(), camera.Near) / _tanY;
            var mat = r.Material;
            bool opaque = mat.Color.A >= 0.999f;
            bool still = main && opaque
                && _still.Note(r, m, UiRenderer.ToColor(mat.Color), new Vector2(IsUnlit(mat) ? 1 : 0, mat.Emission), DetailOf(mesh, spread));
            if (!InViewSpace(v, radius) || spread < MinSpread) continue;
            var item = new Item { Renderer = r, Model = m, Depth = v.Z, Spread = spread, Still = still };
            if (!opaque)
            {
                if (_transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                    Array.Resize(ref _keys, _transparent.Length);
                }
                _keys[_transparentCount] = -v.Z;
                _transparent[_transparentCount++] = item;
            }
            else
            {
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
        }
        if (main)
        {
            _still.EndFrame();
            // A level's worth of renderers coming to rest at once is the level being built.
            if (_still.BakedThisFrame >= 100) BuiltLevel = true;
        }
        // Far to near, so that see-through surfaces blend over what lies behind them.
        if (_transparentCount > 1) Array.Sort(_keys, _transparent, 0, _transparentCount);
    }

    static int DetailOf(Brightmoor.Platform.Rendering.Mesh mesh, float spread) =>
        mesh.Shape != MeshShape.Custom && Primitives.IsRound(mesh.Shape) && spread < CoarseSpread ? Primitives.Coarse : Primitives.Detailed;

    /// <summary>Whether a sphere (centre in world space) is in view of the camera last gathered.</summary>
    bool InView(Vector3 centre, float radius) => InViewSpace(Vector3.Transform(centre, _view), radius);

    /// <summary>The same for a centre already in the camera's space.</summary>
    bool InViewSpace(in Vector3 v, float radius)
    {
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        if (v.LengthSquared() > (_far + radius) * (_far + radius)) return false;
        if (v.X * _cx - v.Z * _sx > radius || -v.X * _cx - v.Z * _sx > radius) return false;
        if (v.Y * _cy - v.Z * _sy > radius || -v.Y * _cy - v.Z * _sy > radius) return false;
        return true;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    void SetSurface(bool unlit, float emission)
    {
        var s = new Vector2(unlit ? 1 : 0, emission);
        if (s == _surface || _lit is not { } lit) return;
        _surface = s;
        ShaderSource.Set(lit, _locSurface, s);
    }

    /// <summary>Opaque meshes: the still cells in view, then what moves: small ones through the batch, big ones on their own.</summary>
    void DrawOpaque(bool main)
    {
        _material.Maps[0].Color = Color.White;
        SetSurface(false, 0);
        if (main)
        {
            _still.Draw(_material, _inView);
            MeshDraws += _still.Draws;
            Triangles += _still.Triangles;
        }
        _batch.Begin();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var it = ref _opaque[i];
            if (it.Still) continue;
            var mesh = it.Renderer.Mesh;
            var mat = it.Renderer.Material;
            var color = UiRenderer.ToColor(mat.Color);
            var surface = new Vector2(IsUnlit(mat) ? 1 : 0, mat.Emission);
            bool added;
            if (mesh.Shape != MeshShape.Custom)
            {
                var g = _meshes.PrimitiveGeometry(mesh.Shape, DetailOf(mesh, it.Spread));
                added = _batch.Add(g.Positions, g.Normals, default, g.Indices, it.Model, color, surface);
            }
            else if (mesh.Vertices.Length <= BatchVertexLimit)
                added = _batch.Add(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Triangles, it.Model, color, surface);
            else added = false;
            if (!added) DrawItem(ref it);
        }
        _material.Maps[0].Color = Color.White;
        SetSurface(false, 0);
        MeshDraws += _batch.Draw(_material);
        Triangles += _batch.Triangles;
    }

    static bool IsUnlit(Brightmoor.Platform.Rendering.Material mat) =>
        mat.Unlit || string.Equals(mat.Shader, "Unlit", StringComparison.OrdinalIgnoreCase);

    void DrawItem(ref Item it)
    {
        var mat = it.Renderer.Material;
        var parts = _meshes.Get(it.Renderer.Mesh).Parts;
        if (parts.Length == 0) return;
        _material.Maps[0].Color = UiRenderer.ToColor(mat.Color);
        SetSurface(IsUnlit(mat), mat.Emission);
        var model = Matrix4x4.Transpose(it.Model);
        for (int p = 0; p < parts.Length; p++) { Raylib.DrawMesh(parts[p], _material, model); Triangles += parts[p].TriangleCount; }
        MeshDraws += parts.Length;
    }

    void DrawItems(Item[] items, int count)
    {
        for (int i = 0; i < count; i++) DrawItem(ref items[i]);
    }

    const float MaxShadowHeight = 1.5f;

    /// <summary>
    /// A soft dark disc on the ground (the plane y = 0) under each shadow caster near it. Where discs
    /// overlap the ground darkens once, by the darkest of them: the discs first take the window's
    /// alpha down to the light each leaves (the least wins), then darken the colour by it, each pixel
    /// once (a stencil test). Nothing after the scene reads that alpha: the filter writes it whole.
    /// Small discs on screen have fewer sides.
    /// </summary>
    void DrawShadows()
    {
        _shadowBatch.Begin();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var it = ref _opaque[i];
            if (!ShadowOf(ref it, out var model, out float strength)) continue;
            int round = it.Spread < FineShadowSpread ? 1 : 0;
            var g = _disc[round];
            var light = _discLight[round];
            for (int v = 0; v < light.Length; v++) light[v] = new Rgba(1, 1, 1, 1 - strength * g.Colors![v].A);
            _shadowBatch.Add(g.Positions, g.Normals, light, g.Indices, model, Color.White, new Vector2(1, 0));
        }
        if (_shadowBatch.Triangles == 0) return;
        _material.Maps[0].Color = Color.White;
        SetSurface(false, 0);
        Rlgl.DisableDepthMask();
        Triangles += 2 * _shadowBatch.Triangles;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactors(Gl.One, Gl.One, Gl.Min);
        Rlgl.SetBlendMode(BlendMode.Custom);
        MeshDraws += _shadowBatch.Draw(_shadowMaterial);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetBlendFactors(Gl.Zero, Gl.DstAlpha, Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Gl.BeginDrawOnce(_stencilCleared);
        MeshDraws += _shadowBatch.DrawAgain(_shadowMaterial);
        Gl.EndDrawOnce();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The disc under one renderer, if it casts one: parts near the ground only (what rests on a lower
    /// part adds nothing). The disc is an ellipse around the part's footprint: the second moments of
    /// its box's axes laid flat, whose square root maps the unit disc onto the ellipse, a little wider.
    /// </summary>
    bool ShadowOf(ref Item it, out Matrix4x4 disc, out float strength)
    {
        const float groundY = 0.075f; // just above the road's painted strips and kerbs, so the discs show on them too
        const float soften = 1.3f, margin = 0.3f;
        disc = default; strength = 0;
        var r = it.Renderer;
        if (!r.CastsShadow || r.Mesh.Shape is MeshShape.Plane or MeshShape.Quad || it.Spread < 0.004f) return false;
        var m = it.Model;
        var e = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, m);
        float ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        float bottom = centre.Y - ey;
        if (bottom < -0.2f || bottom > MaxShadowHeight || ey < 0.01f) return false;
        Vector2 p1 = new Vector2(m.M11, m.M13) * e.X, p2 = new Vector2(m.M21, m.M23) * e.Y, p3 = new Vector2(m.M31, m.M33) * e.Z;
        float a = p1.X * p1.X + p2.X * p2.X + p3.X * p3.X;
        float b = p1.X * p1.Y + p2.X * p2.Y + p3.X * p3.Y;
        float d = p1.Y * p1.Y + p2.Y * p2.Y + p3.Y * p3.Y;
        float det = MathF.Max(0, a * d - b * b), root = MathF.Sqrt(det), t = MathF.Sqrt(a + d + 2 * root);
        if (t < 0.02f || t > 12f) return false;
        float k = soften / t;
        // Adding to the diagonal widens the ellipse by the margin along both of its axes.
        float s11 = (a + root) * k + margin, s12 = b * k, s22 = (d + root) * k + margin;
        disc = new Matrix4x4(s11, 0, s12, 0, 0, 1, 0, 0, s12, 0, s22, 0, centre.X, groundY, centre.Z, 1);
        // Far away shadows are too small to see and cost as much as near ones: they fade out.
        // One strength for all else: whichever disc reaches a pixel first, the ground looks the same.
        strength = 0.3f * (1 - Smooth(40f, 90f, it.Depth));
        return strength >= 0.02f;
    }

    /// <summary>Each live particle as a round sprite turned to the camera.</summary>
    void DrawParticles(Camera camera)
    {
        if (_effects.Count == 0) return;
        var right = camera.Object.Right;
        var up = camera.Object.Up;
        var tex = _ui.Sprites.Circle;
        int mask = camera.CullingMask;
        Rlgl.DrawRenderBatchActive();
        for (int e = 0; e < _effects.Count; e++)
        {
            var fx = _effects[e];
            if ((mask & (1 << (fx.Object.Layer & 31))) == 0) continue;
            var particles = fx.Particles;
            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = UiRenderer.ToColor(p.Color);
                if (c.A == 0 || p.Size <= 0) continue;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                float h = p.Size * 0.5f;
                var r = right * h; var u = up * h;
                Corner(p.Position - r + u, 0, 0);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawWorldLabels(Camera camera)
    {
        if (_labels.Count == 0) return;
        var o = camera.Object;
        var right = o.Right; var up = o.Up; var forward = o.Forward;
        int mask = camera.CullingMask;
        var view = camera.View;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if ((mask & (1 << (label.Object.Layer & 31))) == 0) continue;
            var v = Vector3.Transform(label.Object.Position, view);
            if (v.Z < camera.Near || v.Z > camera.Far) continue;
            _ui.DrawWorldText(label, right, up, forward);
        }
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    void DrawWorldCanvases(Camera camera)
    {
        bool any = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.Mode != CanvasMode.WorldSpace) continue;
            if ((camera.CullingMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            any = true;
            _ui.DrawWorldCanvas(c);
        }
        if (any) Rlgl.DrawRenderBatchActive();
    }

    void DrawScreenCanvases(Letterbox area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.Mode == CanvasMode.WorldSpace) continue;
            _ui.DrawScreenCanvas(c, area);
        }
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _target.Dispose();
        _batch.Dispose();
        _shadowBatch.Dispose();
        _still.Dispose();
        _meshes.Dispose();
        _ui.Dispose();
        if (_lit is { } lit) Raylib.UnloadShader(lit);
        if (_sky is { } sky) Raylib.UnloadShader(sky.Shader);
        if (_skyFar is { } skyFar) Raylib.UnloadShader(skyFar.Shader);
        if (_shadow is { } shadow) Raylib.UnloadShader(shadow);
        if (_desaturate is { } d2) Raylib.UnloadShader(d2);
        if (_grey is { } g2) Raylib.UnloadShader(g2);
        if (_smooth is { } sm) Raylib.UnloadShader(sm);
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_shadowMaterial.Maps);
    }
}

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
