using System.Numerics;
using Brightmoor.Platform.Rendering;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What one camera sees of the collected renderers: the opaque ones and the see-through ones (far
/// to near), with what lies outside its frustum, wholly in the fog or too small on screen left out.
/// Gathering for the main camera also notes every opaque renderer in its layers with the still
/// geometry, seen or not, so that what stops moving is baked and what starts again leaves its cell.
/// </summary>
public sealed class ViewCulling
{
    public struct Item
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

    readonly StillGeometry _still;
    Item[] _opaque = new Item[256];
    Item[] _transparent = new Item[64];
    float[] _keys = new float[64];

    // The view of the camera last gathered, for the view tests of objects and still cells.
    Matrix4x4 _view;
    float _cx, _sx, _cy, _sy, _near, _far, _tanY;

    public ViewCulling(StillGeometry still)
    {
        _still = still;
        InView = InViewOfWorld;
    }

    public Item[] Opaque => _opaque;
    public int OpaqueCount { get; private set; }
    public Item[] Transparent => _transparent;
    public int TransparentCount { get; private set; }

    /// <summary>Whether the last main gathering baked a level's worth of renderers at once: the level being built.</summary>
    public bool BuiltLevel { get; private set; }

    /// <summary>Whether a sphere (centre in world space) is in view of the camera last gathered (made once: the still cells' test).</summary>
    public Func<Vector3, float, bool> InView { get; }

    /// <summary>Room for <paramref name="renderers"/> renderers in view at once, opaque or see-through.</summary>
    public void Reserve(int renderers)
    {
        if (_opaque.Length < renderers) Array.Resize(ref _opaque, renderers);
        if (_transparent.Length < renderers)
        {
            Array.Resize(ref _transparent, renderers);
            Array.Resize(ref _keys, renderers);
        }
        _still.Reserve(renderers);
    }

    public void Gather(List<MeshRenderer> renderers, Camera camera, float aspect, RenderSettings render, bool main)
    {
        int opaqueCount = 0, transparentCount = 0;
        _view = camera.PictureView;
        _tanY = MathF.Tan(camera.PictureFieldOfView * 0.5f * MathF.PI / 180f);
        float tanX = _tanY * aspect;
        _cx = 1 / MathF.Sqrt(1 + tanX * tanX); _sx = tanX * _cx;
        _cy = 1 / MathF.Sqrt(1 + _tanY * _tanY); _sy = _tanY * _cy;
        _near = camera.Near;
        // Past the fog's end everything is the fog's colour; when that is the sky's horizon it cannot be told from the sky.
        _far = render.FogEnabled && render.FogFollowsSky ? MathF.Min(camera.Far, MathF.Max(render.FogEnd, render.FogStart + 0.01f)) : camera.Far;
        int mask = camera.CullingMask;
        if (main)
        {
            BuiltLevel = false;
            _still.BeginFrame();
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || r.Material == null) continue;
            if ((mask & (1 << (r.Object.Layer & 31))) == 0) continue;
            var m = r.Object.WorldMatrix;
            var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * StillGeometry.MaxScale(m);
            var v = Vector3.Transform(Vector3.Transform(localCentre, m), _view);
            // By distance, not depth: what is behind the camera is as detailed as it will look when it turns round.
            float spread = radius / MathF.Max(v.Length(), camera.Near) / _tanY;
            var mat = r.Material;
            bool opaque = mat.Color.A >= 0.999f;
            bool still = main && opaque
                && _still.Note(r, m, UiRenderer.ToColor(mat.Color), new Vector2(LitProgram.IsUnlit(mat) ? 1 : 0, mat.Emission), DetailOf(mesh, spread));
            if (!InViewSpace(v, radius) || spread < MinSpread) continue;
            var item = new Item { Renderer = r, Model = m, Depth = v.Z, Spread = spread, Still = still };
            if (!opaque)
            {
                if (transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                    Array.Resize(ref _keys, _transparent.Length);
                }
                _keys[transparentCount] = -v.Z;
                _transparent[transparentCount++] = item;
            }
            else
            {
                if (opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[opaqueCount++] = item;
            }
        }
        OpaqueCount = opaqueCount;
        TransparentCount = transparentCount;
        if (main)
        {
            _still.EndFrame();
            // A level's worth of renderers coming to rest at once is the level being built.
            if (_still.BakedThisFrame >= 100) BuiltLevel = true;
        }
        // Far to near, so that see-through surfaces blend over what lies behind them.
        if (transparentCount > 1) Array.Sort(_keys, _transparent, 0, transparentCount);
    }

    /// <summary>The detail a primitive is drawn at for its size on screen.</summary>
    public static int DetailOf(Brightmoor.Platform.Rendering.Mesh mesh, float spread) =>
        mesh.Shape != MeshShape.Custom && Primitives.IsRound(mesh.Shape) && spread < CoarseSpread ? Primitives.Coarse : Primitives.Detailed;

    bool InViewOfWorld(Vector3 centre, float radius) => InViewSpace(Vector3.Transform(centre, _view), radius);

    /// <summary>The same for a centre already in the camera's space.</summary>
    bool InViewSpace(in Vector3 v, float radius)
    {
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        if (v.LengthSquared() > (_far + radius) * (_far + radius)) return false;
        if (v.X * _cx - v.Z * _sx > radius || -v.X * _cx - v.Z * _sx > radius) return false;
        if (v.Y * _cy - v.Z * _sy > radius || -v.Y * _cy - v.Z * _sy > radius) return false;
        return true;
    }
}
