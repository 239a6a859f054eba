using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Camera = Brightmoor.Platform.Rendering.Camera;
using Canvas = Brightmoor.Platform.UI.Canvas;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// What a frame draws, gathered from the loaded scenes' live objects in hierarchy order: mesh
/// renderers, cameras, the level light (the first directional one), canvases (stable by sort
/// order), particle effects with live particles, and world-space labels.
/// </summary>
public sealed class SceneCollection
{
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Canvas> _canvases = new();
    readonly List<ParticleEffect> _effects = new();
    readonly List<WorldText> _labels = new();

    public List<MeshRenderer> Renderers => _renderers;
    public List<Canvas> Canvases => _canvases;
    public List<ParticleEffect> Effects => _effects;
    public List<WorldText> Labels => _labels;
    public Light? Sun { get; private set; }

    public void Collect(World world)
    {
        _renderers.Clear(); _cameras.Clear(); _canvases.Clear(); _effects.Clear(); _labels.Clear(); Sun = null;
        var scenes = world.Scenes.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (!scene.IsLoaded) continue;
            var roots = scene.Roots;
            for (int j = 0; j < roots.Count; j++) Visit(roots[j]);
        }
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
                case Light l when l.IsActiveAndEnabled && l.Kind == LightKind.Directional: Sun ??= l; break;
                case Canvas cv when cv.IsActiveAndEnabled: _canvases.Add(cv); break;
                case ParticleEffect fx when fx.IsActiveAndEnabled && fx.ParticleCount > 0: _effects.Add(fx); break;
                case WorldText t when t.IsActiveAndEnabled: _labels.Add(t); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    /// <summary>
    /// Makes room for every renderer, canvas, effect and label of the loaded scenes, those switched
    /// off included (pooled objects, tiers not yet shown): a level's play then grows no list.
    /// </summary>
    public int Reserve(World world)
    {
        int renderers = world.FindAll<MeshRenderer>(includeInactive: true).Count;
        _renderers.EnsureCapacity(renderers);
        _canvases.EnsureCapacity(world.FindAll<Canvas>(includeInactive: true).Count);
        _effects.EnsureCapacity(world.FindAll<ParticleEffect>(includeInactive: true).Count);
        _labels.EnsureCapacity(world.FindAll<WorldText>(includeInactive: true).Count);
        _cameras.EnsureCapacity(world.FindAll<Camera>(includeInactive: true).Count);
        return renderers;
    }

    /// <summary>The camera the scene is seen through: the one tagged main, else the first that is not an overlay.</summary>
    public Camera? MainCamera()
    {
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].Object.Tag == Camera.MainTag) return _cameras[i];
        for (int i = 0; i < _cameras.Count; i++)
            if (!_cameras[i].IsOverlay) return _cameras[i];
        return null;
    }
}
