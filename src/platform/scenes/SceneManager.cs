using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Scenes;

/// <summary>
/// Named scene definitions and the scenes loaded from them. Loads are additive and take a few
/// frames: the scene is built and brought live in its last step, so that when a load reports done,
/// every active component of the scene has run its creation step and been enabled.
/// </summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<string, Action<Scene>> _definitions = new();
    readonly List<Scene> _scenes = new();
    readonly List<SceneOperation> _ops = new();
    Scene? _active;

    /// <summary>Frames a load takes (at least 1).</summary>
    public int LoadFrames { get; set; } = 3;
    /// <summary>Frames an unload takes (at least 1).</summary>
    public int UnloadFrames { get; set; } = 1;

    internal SceneManager(World world) { _world = world; }

    public void Define(string name, Action<Scene> build) => _definitions[name] = build;
    public bool IsDefined(string name) => _definitions.ContainsKey(name);
    public IEnumerable<string> DefinedNames => _definitions.Keys;

    public IReadOnlyList<Scene> Scenes => _scenes;
    public int LoadedCount => _scenes.Count(s => s.IsLoaded);

    /// <summary>The scene that receives objects created at run time.</summary>
    public Scene? ActiveScene
    {
        get
        {
            if (_active != null && _active.IsLoaded) return _active;
            _active = _scenes.FirstOrDefault(s => s.IsLoaded);
            return _active;
        }
    }

    /// <summary>Makes a loaded scene the active scene; false for a scene that is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    /// <summary>The scene of that name that is loaded or loading (a scene being unloaded does not count).</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes) if (s.Name == name && !s.IsUnloading) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name)?.IsLoaded == true;

    /// <summary>
    /// Starts an additive load; the scene appears (not yet loaded) at once and is built in the last step.
    /// A request for a scene whose load is already under way joins that load instead of making a second copy.
    /// </summary>
    public SceneOperation LoadAdditive(string name)
    {
        foreach (var op in _ops)
            if (!op.IsUnload && !op.IsDone && op.SceneName == name) return op;
        return StartLoad(name, single: false);
    }

    /// <summary>True while an unload of a scene of that name is under way.</summary>
    public bool IsUnloading(string name)
    {
        foreach (var s in _scenes) if (s.Name == name && s.IsUnloading) return true;
        return false;
    }

    /// <summary>Starts a load that replaces every other scene when it completes.</summary>
    public SceneOperation LoadSingle(string name) => StartLoad(name, single: true);

    SceneOperation StartLoad(string name, bool single)
    {
        var op = new SceneOperation(name, unload: false, Math.Max(1, LoadFrames)) { Single = single };
        if (!_definitions.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not defined.");
            op.Finish();
            return op;
        }
        op.Scene = new Scene(_world, name);
        _scenes.Add(op.Scene);
        _ops.Add(op);
        return op;
    }

    /// <summary>Starts an unload of the named scene; done at once when no such scene is loaded.</summary>
    public SceneOperation Unload(string name)
    {
        var scene = GetSceneByName(name);
        var op = new SceneOperation(name, unload: true, Math.Max(1, UnloadFrames)) { Scene = scene };
        if (scene == null || !scene.IsLoaded) { op.Finish(); return op; }
        scene.IsUnloading = true;
        _ops.Add(op);
        return op;
    }

    /// <summary>Makes a new, empty, loaded scene at once (the world's first scene, tests).</summary>
    public Scene CreateEmpty(string name)
    {
        var s = new Scene(_world, name) { IsLoaded = true, IsLive = true };
        _scenes.Add(s);
        _active ??= s;
        return s;
    }

    /// <summary>Builds, loads and activates a defined scene within this call (tests and tools).</summary>
    public Scene LoadNow(string name)
    {
        var op = LoadAdditive(name);
        op.StepsLeft = 1;
        _ops.Remove(op);
        Advance(op);
        return op.Scene!;
    }

    /// <summary>The scene-loading phase of the frame.</summary>
    internal void Step()
    {
        if (_ops.Count == 0) return;
        // Operations requested during this phase start counting from the next frame.
        var snapshot = _ops.ToArray();
        foreach (var op in snapshot)
        {
            if (op.IsDone) { _ops.Remove(op); continue; }
            Advance(op);
            if (op.IsDone) _ops.Remove(op);
        }
    }

    void Advance(SceneOperation op)
    {
        op.StepsLeft--;
        if (op.StepsLeft > 0)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + 0.45f);
            return;
        }
        var scene = op.Scene!;
        if (op.IsUnload)
        {
            UnloadNow(scene);
            op.Finish();
            return;
        }
        try
        {
            _definitions[op.SceneName](scene);
        }
        catch (Exception e)
        {
            // A half-built scene is never brought live: its objects go, and the load reports the failure.
            var line = $"Scene '{op.SceneName}' failed to build: {e.Message}";
            if (op.CallerReportsFailure) Log.Debug(line);
            else Log.Error(line);
            foreach (var root in scene._roots.ToArray()) root.DestroyImmediate();
            scene._roots.Clear();
            _scenes.Remove(scene);
            op.Error = e.Message;
            op.Finish();
            return;
        }
        if (op.Single)
            foreach (var other in _scenes.ToArray())
                if (other != scene) UnloadNow(other);
        scene.IsLoaded = true;
        scene.IsLive = true;
        if (op.Single || _active == null || !_active.IsLoaded) _active = scene;
        foreach (var root in scene._roots.ToArray()) root.RefreshLive();
        op.Finish();
    }

    void UnloadNow(Scene scene)
    {
        foreach (var root in scene._roots.ToArray()) root.DestroyImmediate();
        scene._roots.Clear();
        scene.IsLoaded = false;
        scene.IsLive = false;
        scene.IsUnloading = false;
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.FirstOrDefault(s => s.IsLoaded);
    }

    internal void UnloadAllNow()
    {
        foreach (var s in _scenes.ToArray()) UnloadNow(s);
        _ops.Clear();
    }
}
