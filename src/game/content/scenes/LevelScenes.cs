using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>Builds a level scene from its level file: road, environment, lights, items, the player and the end.</summary>
public static class LevelScenes
{
    public static void Build(Scene scene, LevelFile level, GameSettings settings)
    {
        var render = scene.World.Render;
        render.SkyStart = new SkyLook(level.look.skyStartHorizon, level.look.skyStartZenith);
        render.SkyEnd = new SkyLook(level.look.skyEndHorizon, level.look.skyEndZenith);
        render.FogColor = level.look.skyStartHorizon;

        var root = scene.Create("Level");
        var road = BuildRoad(root, level);

        var lightsObj = new SceneObject("Lights", root);
        var sun = new SceneObject("Directional Light", lightsObj) { Rotation = Rot.Euler(50, -30, 0) };
        var sunLight = sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.05f });
        var lights = lightsObj.AddComponent<LightsManager>();

        var end = new SceneObject("End Scene", root) { Position = road.EvaluatePosition(1f) };
        var director = end.AddComponent<EndSceneDirector>();

        var player = new SceneObject("Player", root);
        var playerManager = player.AddComponent<PlayerManager>();

        var manager = root.AddComponent(new LevelManager
        {
            TargetMoney = level.targetMoney,
            m_lightsManager = lights,
            m_playerManager = playerManager,
            m_endSceneDirector = director,
            m_roadSpline = road,
        });
        LevelContent.AddItems(root, road, level, manager, settings);
        LevelContent.AddPlayer(scene, player, road, settings, playerManager, sunLight);
        EndSceneContent.Build(end, director, playerManager);

        // A level with a cast gets its accessories along the road and its character at the end.
        Characters.AddToLevel(root, road, level.name, manager);
        LevelEditorTemplates.AttachEditor(root, road, playerManager.m_carControl);
    }

    static Spline BuildRoad(SceneObject root, LevelFile level)
    {
        var env = new SceneObject("Environment", root);
        env.AddComponent<EnvironmentControl>();
        var roadObj = new SceneObject("Road", env);
        var spline = roadObj.AddComponent<Spline>();
        spline.SetPoints(level.road.points);
        // The surface runs on past both ends of the ride, so the camera never looks off the road's edge.
        var pts = level.road.points;
        var startDir = Vector3.Normalize(pts[1] - pts[0]);
        var endDir = Vector3.Normalize(pts[^1] - pts[^2]);
        var surfacePoints = new List<Vector3> { pts[0] - startDir * 60, pts[0] - startDir * 30 };
        surfacePoints.AddRange(pts);
        surfacePoints.Add(pts[^1] + endDir * 30);
        surfacePoints.Add(pts[^1] + endDir * 60);
        var surfaceObj = new SceneObject("Road Surface Line", env);
        var surface = surfaceObj.AddComponent<Spline>();
        surface.SetPoints(surfacePoints);

        float w = level.road.width;
        Strip(env, "Road Surface", surface, level.look.road, w, 0.02f);
        var edge = Rgba.Hex(0xF4F1E4);
        Strip(env, "Road Edge Left", surface, edge, 0.25f, 0.03f, -w / 2 + 0.45f);
        Strip(env, "Road Edge Right", surface, edge, 0.25f, 0.03f, w / 2 - 0.45f);
        Strip(env, "Centre Line", surface, Rgba.Hex(0xF2C14E), 0.2f, 0.03f);
        var kerb = Rgba.Hex(0xA9AEB8);
        Strip(env, "Kerb Left", surface, kerb, 0.6f, 0.06f, -w / 2 - 0.3f);
        Strip(env, "Kerb Right", surface, kerb, 0.6f, 0.06f, w / 2 + 0.3f);

        var ground = new SceneObject("Ground Strips", env).AddComponent(new SplineMesh { Spline = surface, Shape = SplineMeshShape.Ribbon, Width = level.road.verge });
        ground.Channels.Add(new SplineMeshChannel(new Vector2(-(w / 2 + 1 + level.road.verge / 2), 0.01f)));
        ground.Channels.Add(new SplineMeshChannel(new Vector2(w / 2 + 1 + level.road.verge / 2, 0.01f)));
        ground.Object.AddComponent(new MeshRenderer { Material = new Material(level.look.ground), CastsShadow = false });

        var buildings = new SceneObject("Buildings", env).AddComponent(new SplineMesh
        {
            Spline = surface,
            Shape = SplineMeshShape.BoxRow,
            Spacing = 11f,
            BoxSizeMin = new Vector3(6, 5, 6),
            BoxSizeMax = new Vector3(9, 16, 9),
            Seed = level.look.buildingSeed,
        });
        buildings.Palette.AddRange(new[] { Rgba.Hex(0xF2B880), Rgba.Hex(0xE07A5F), Rgba.Hex(0x81B29A), Rgba.Hex(0xF4F1DE), Rgba.Hex(0x9AA6D8), Rgba.Hex(0xE9C46A), Rgba.Hex(0xC9ADA7) });
        float row = w / 2 + 1 + level.road.verge + 4f;
        buildings.Channels.Add(new SplineMeshChannel(new Vector2(-row, 0)));
        buildings.Channels.Add(new SplineMeshChannel(new Vector2(row, 0)));
        buildings.Object.AddComponent(new MeshRenderer { Material = new Material(Rgba.White) });

        // A wide field under everything, so that curves never show the void.
        var (min, max) = Extent(surfacePoints);
        var field = new SceneObject("Field", env)
        {
            LocalPosition = new Vector3((min.X + max.X) / 2, -0.05f, (min.Z + max.Z) / 2),
            LocalScale = new Vector3(max.X - min.X + 400, 1, max.Z - min.Z + 400),
        };
        field.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(level.look.ground.Scale(0.85f)), CastsShadow = false });
        return spline;
    }

    static void Strip(SceneObject env, string name, Spline spline, Rgba color, float width, float height, float side = 0)
    {
        var m = new SceneObject(name, env).AddComponent(new SplineMesh { Spline = spline, Shape = SplineMeshShape.Ribbon, Width = width });
        m.Channels.Add(new SplineMeshChannel(new Vector2(side, height)));
        m.Object.AddComponent(new MeshRenderer { Material = new Material(color), CastsShadow = false });
    }

    static (Vector3 min, Vector3 max) Extent(IReadOnlyList<Vector3> points)
    {
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
