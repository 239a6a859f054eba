using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.UI;
using ItemKind = Brightmoor.Game.Content.LevelFile.ItemKind;

/// <summary>
/// What the editor shows of the level being made: the level as the game builds it (its road, look,
/// items, car and end area), only the parts that are drawn, rebuilt whenever the level changes and no
/// drag is under way; and over it a marker for each road point and each item, which follow a drag
/// at once. The level's copy never comes alive: nothing in it plays.
/// </summary>
public sealed class EditorPreview : Component
{
    public const string PreviewSceneA = "Editor_Preview_A", PreviewSceneB = "Editor_Preview_B";

    public LevelDraft Draft = null!;
    public GameSettings Settings = null!;

    /// <summary>The draft's road, as a spline, for placing along it.</summary>
    public Spline Road { get; private set; } = null!;
    /// <summary>Markers of the road points and of the items, in the draft's order.</summary>
    public readonly List<SceneObject> PointMarkers = new(), ItemMarkers = new();
    /// <summary>Why the level could not be built for the view (the last build's fault); null when it was.</summary>
    public string? BuildFault { get; private set; }

    int _builtVersion = -1, _markedVersion = -1;
    bool _sceneA;
    SceneObject _markers = null!;
    LevelFile? _pending;
    public float MarkerScale = 1f;
    public int SelectedItem = -1, SelectedPoint = -1;

    static readonly Material PointMaterial = new(Rgba.Hex(0xFFFFFF)) { Unlit = true };
    static readonly Material SelectedMaterial = new(Rgba.Hex(0xFFD34D)) { Unlit = true };

    protected override void OnCreate()
    {
        var roadObj = new SceneObject("Draft Road");
        Road = roadObj.AddComponent<Spline>();
        _markers = new SceneObject("Editor Markers", Object);
        World.Scenes.Define(PreviewSceneA, s => BuildPreview(s));
        World.Scenes.Define(PreviewSceneB, s => BuildPreview(s));
    }

    /// <summary>Brings the view up to the draft; <paramref name="dragging"/>: only the markers follow.</summary>
    public void Refresh(bool dragging)
    {
        if (_markedVersion != Draft.Version || MarkerScale != _markedScale)
        {
            Road.SetPoints(Draft.Level.Road.Points);
            PlaceMarkers();
            _markedVersion = Draft.Version;
        }
        if (!dragging && _builtVersion != Draft.Version) Rebuild();
    }

    float _markedScale = -1;

    void Rebuild()
    {
        _builtVersion = Draft.Version;
        _pending = Draft.Level;
        var old = _sceneA ? PreviewSceneA : PreviewSceneB;
        _sceneA = !_sceneA;
        // The new copy is built before the old goes, so that the view never shows nothing.
        World.Scenes.LoadNow(_sceneA ? PreviewSceneA : PreviewSceneB);
        if (World.Scenes.IsLoaded(old)) World.Scenes.Unload(old);
    }

    void BuildPreview(Brightmoor.Platform.Scenes.Scene scene)
    {
        var level = _pending!;
        BuildFault = null;
        try
        {
            LevelScenes.Build(scene, level, Settings);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or ArithmeticException or NullReferenceException)
        {
            BuildFault = e.Message;
        }
        // Only what is drawn stays: the built level's own components never come alive.
        foreach (var root in scene.Roots.ToArray())
        {
            var copy = DrawnParts(root);
            World.DestroyNow(root);
            scene.Add(copy);
        }
    }

    /// <summary>A copy of <paramref name="source"/>'s shown objects with their poses and what draws them (meshes, lights, texts).</summary>
    public static SceneObject DrawnParts(SceneObject source)
    {
        var o = new SceneObject(source.Name) { Layer = source.Layer, LocalPosition = source.LocalPosition, LocalRotation = source.LocalRotation, LocalScale = source.LocalScale };
        foreach (var c in source.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                // A mesh laid along the road is made when it comes alive: made here, since it never will.
                case SplineMesh strip: strip.Rebuild(); break;
                default: break;
            }
        }
        foreach (var c in source.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r: o.AddComponent(new MeshRenderer { Mesh = r.Mesh, Material = r.Material, CastsShadow = r.CastsShadow }); break;
                case Light l: o.AddComponent(new Light { Kind = l.Kind, Color = l.Color, Intensity = l.Intensity, Range = l.Range }); break;
                case WorldText t: o.AddComponent(new WorldText { Text = t.Text, Size = t.Size, Color = t.Color, Align = t.Align, Bold = t.Bold, Outline = t.Outline, FaceCamera = t.FaceCamera }); break;
                default: break;
            }
        }
        foreach (var child in source.Children)
            if (child.ActiveSelf && child.GetComponent<Canvas>() == null) DrawnParts(child).SetParent(o, keepWorldPose: false);
        return o;
    }

    /// <summary>Where item <paramref name="index"/> stands on the ground.</summary>
    public Vector3 ItemPosition(int index)
    {
        var item = Draft.Level.Items[index];
        var s = Road.Evaluate(item.At);
        return s.Position + s.Right * item.Side;
    }

    /// <summary>The place along the road and the side of a point on the ground.</summary>
    public (float at, float side) PlaceOf(Vector3 ground)
    {
        float at = Road.Project(ground);
        var s = Road.Evaluate(at);
        return (at, Vector3.Dot(ground - s.Position, s.Right));
    }

    void PlaceMarkers()
    {
        _markedScale = MarkerScale;
        var points = Draft.Level.Road.Points;
        Resize(PointMarkers, points.Count, i => Marker("Road Point", Mesh.Cylinder, PointMaterial));
        for (int i = 0; i < points.Count; i++)
        {
            var m = PointMarkers[i];
            m.Position = points[i] + new Vector3(0, 0.25f, 0);
            m.LocalScale = new Vector3(2.2f, 0.2f, 2.2f) * MarkerScale;
            m.GetComponent<MeshRenderer>()!.Material = i == SelectedPoint ? SelectedMaterial : PointMaterial;
        }
        var items = Draft.Level.Items;
        Resize(ItemMarkers, items.Count, i => Marker("Item", Mesh.Sphere, PointMaterial));
        for (int i = 0; i < items.Count; i++)
        {
            var m = ItemMarkers[i];
            m.Position = ItemPosition(i) + new Vector3(0, 4f + items[i].Height, 0);
            m.LocalScale = Vector3.One * 1.6f * MarkerScale;
            m.GetComponent<MeshRenderer>()!.Material = i == SelectedItem ? SelectedMaterial : KindMaterial(items[i].Kind);
        }
    }

    /// <summary>Marks the selection anew (the markers' colours) without waiting for a change of the level.</summary>
    public void ShowSelection() => _markedVersion = -1;

    SceneObject Marker(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, _markers);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastsShadow = false });
        return o;
    }

    static void Resize(List<SceneObject> markers, int count, Func<int, SceneObject> make)
    {
        while (markers.Count < count) markers.Add(make(markers.Count));
        while (markers.Count > count)
        {
            markers[^1].Scene?.World.DestroyNow(markers[^1]);
            markers.RemoveAt(markers.Count - 1);
        }
    }

    static readonly Dictionary<ItemKind, Material> s_kindMaterials = new();

    /// <summary>Each kind's marker colour, the palette's.</summary>
    public static Material KindMaterial(ItemKind kind)
    {
        if (!s_kindMaterials.TryGetValue(kind, out var m))
            s_kindMaterials[kind] = m = new Material(EditorScreen.KindColor(kind)) { Unlit = true };
        return m;
    }

    protected override void OnDisabled()
    {
        foreach (var name in new[] { PreviewSceneA, PreviewSceneB })
            if (World.Scenes.IsLoaded(name)) World.Scenes.Unload(name);
    }
}
