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
        var look = level.Look;
        scene.World.Services.Set(settings.effectSettings);
        scene.World.Services.Set(settings.finishSettings);
        var render = scene.World.Render;
        render.SkyStart = new SkyLook(look.Sky.StartHorizon, look.Sky.StartZenith);
        render.SkyEnd = new SkyLook(look.Sky.EndHorizon, look.Sky.EndZenith);
        render.FogColor = look.Sky.StartHorizon;
        render.Ambient = look.Sun.Ambient;

        var root = scene.Create("Level");
        var road = BuildRoad(root, level);

        var lightsObj = new SceneObject("Lights", root);
        var sun = new SceneObject("Directional Light", lightsObj) { Rotation = Rot.Euler(look.Sun.Pitch, look.Sun.Yaw, 0) };
        var sunLight = sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = look.Sun.Intensity });
        var lights = lightsObj.AddComponent<LightsManager>();

        var end = new SceneObject("End Scene", root) { Position = road.EvaluatePosition(1f) };
        var director = end.AddComponent<EndSceneDirector>();

        var player = new SceneObject("Player", root);
        var playerManager = player.AddComponent<PlayerManager>();

        var manager = root.AddComponent(new LevelManager
        {
            TargetMoney = level.TargetMoney,
            m_lightsManager = lights,
            m_playerManager = playerManager,
            m_endSceneDirector = director,
            m_roadSpline = road,
        });
        LevelContent.AddItems(root, road, level, manager, settings);
        LevelContent.AddPlayer(scene, player, road, settings, playerManager, sunLight);
        EndSceneContent.Build(end, director, playerManager, level.End);

        // A level with a cast gets its accessories along the road and its character at the end.
        if (level.Cast.Character != LevelFile.CharacterKind.None) Characters.AddToLevel(root, road, level.Cast, manager, settings.accessorySettings.UnlockValue);
        LevelEditorTemplates.AttachEditor(root, road, playerManager.m_carControl);
    }

    /// <summary>The height of the wide field under everything; roads rise from it, never sink under it.</summary>
    public const float FieldHeight = -0.05f;

    /// <summary>How far the road's painted surface runs on past its end: under the end square's edge, and no further.</summary>
    public const float SurfaceBeyondEnd = EndSceneContent.PlazaStartAhead + 0.5f;

    static Spline BuildRoad(SceneObject root, LevelFile level)
    {
        var look = level.Look;
        var env = new SceneObject("Environment", root);
        env.AddComponent<EnvironmentControl>();
        var roadObj = new SceneObject("Road", env);
        var spline = roadObj.AddComponent<Spline>();
        spline.SetPoints(level.Road.Points);
        // The ground runs on past both ends of the ride, so the camera never looks off its edge; the
        // road's own surface stops where the end square begins.
        var pts = level.Road.Points;
        var startDir = Vector3.Normalize(pts[1] - pts[0]);
        var endDir = Vector3.Normalize(pts[^1] - pts[^2]);
        var surfacePoints = new List<Vector3> { pts[0] - startDir * 60, pts[0] - startDir * 30 };
        surfacePoints.AddRange(pts);
        surfacePoints.Add(pts[^1] + endDir * 30);
        surfacePoints.Add(pts[^1] + endDir * 60);
        var surfaceObj = new SceneObject("Road Surface Line", env);
        var surface = surfaceObj.AddComponent<Spline>();
        surface.SetPoints(surfacePoints);
        float endDistance = surface.Project(pts[^1]) * surface.Length;
        float roadTo = surface.PercentAtDistance(endDistance + SurfaceBeyondEnd);

        float w = level.Road.Width;
        Strip(env, "Road Surface", surface, look.Road.Surface, w, 0.02f, 0, roadTo);
        // The painted lines are wide enough to stay whole on the screen far down the road, where
        // thinner ones broke up into crawling dots.
        Strip(env, "Road Edge Left", surface, look.Road.Edges, 0.32f, 0.03f, -w / 2 + 0.45f, roadTo);
        Strip(env, "Road Edge Right", surface, look.Road.Edges, 0.32f, 0.03f, w / 2 - 0.45f, roadTo);
        Strip(env, "Centre Line", surface, look.Road.CentreLine, 0.28f, 0.03f, 0, roadTo);
        Strip(env, "Kerb Left", surface, look.Kerbs, 0.6f, 0.06f, -w / 2 - 0.3f, roadTo);
        Strip(env, "Kerb Right", surface, look.Kerbs, 0.6f, 0.06f, w / 2 + 0.3f, roadTo);

        // The verges run the whole line but for the bridges, which stand over open ground; where the
        // road rises off the field its verges come down to it on banks.
        bool banked = pts.Any(p => p.Y > 0.5f);
        foreach (var (from, to) in Open(surface, spline, level.Road.SetPieces))
        {
            var ground = new SceneObject("Ground Strips", env).AddComponent(new SplineMesh { Spline = surface, Shape = SplineMeshShape.Ribbon, Width = level.Road.Verge, From = from, To = to });
            ground.Channels.Add(new SplineMeshChannel(new Vector2(-(w / 2 + 1 + level.Road.Verge / 2), 0.01f)));
            ground.Channels.Add(new SplineMeshChannel(new Vector2(w / 2 + 1 + level.Road.Verge / 2, 0.01f)));
            ground.Object.AddComponent(new MeshRenderer { Material = new Material(look.Ground), CastsShadow = false });
            if (!banked) continue;
            float edge = w / 2 + 1 + level.Road.Verge;
            var bank = new SceneObject("Banks", env).AddComponent(new SplineMesh
            {
                Spline = surface, Shape = SplineMeshShape.Bank, Width = 1f, BankFloor = FieldHeight + 0.01f, From = from, To = to,
            });
            bank.Channels.Add(new SplineMeshChannel(new Vector2(-edge, 0.01f)));
            bank.Channels.Add(new SplineMeshChannel(new Vector2(edge, 0.01f)));
            bank.Object.AddComponent(new MeshRenderer { Material = new Material(look.Ground.Scale(0.92f)), CastsShadow = false });
        }
        foreach (var piece in level.Road.SetPieces) SetPieces.Build(env, spline, piece, level);
        root.World!.Render.Ground = banked ? GroundOf(surface, w / 2 + 1 + level.Road.Verge) : null;

        float row = w / 2 + 1 + level.Road.Verge + 4f;
        // The end square lies in world axes from the road's end (as its builder places it).
        var square = new Scenery.Square(pts[^1] + new Vector3(0, 0, EndSceneContent.PlazaStartAhead), EndSceneContent.EndAreaHalfWidth, EndSceneContent.PlazaLength);
        Scenery.AddBuildings(env, surface, look.Buildings, row, square);
        // Past the road's end the square is closed in by more of the same buildings, on along its sides
        // and across its far end, so that no shot of the end scene looks out over the empty field.
        var farEnd = pts[^1] + new Vector3(0, 0, EndSceneContent.PlazaStartAhead + EndSceneContent.PlazaLength);
        Scenery.AddBuildings(env, Line(env, "Backdrop Sides", pts[^1] + endDir * 50f, farEnd + new Vector3(0, 0, 30)), look.Buildings, row, square);
        Scenery.AddBuildings(env, Line(env, "Backdrop Across", farEnd + new Vector3(-90, 0, 6), farEnd + new Vector3(90, 0, 6)), look.Buildings, 3f, square);
        // The dressing stops short of the finish arch; the end area has hedges of its own.
        Scenery.AddDressing(env, surface, look.Dressing, w / 2 + 2f, w / 2 + 1 + level.Road.Verge - 1f,
            0f, endDistance - EndSceneContent.ArchBehind - 6f, Clearings(level, spline, surface));

        // A wide field under everything, so that curves never show the void.
        var (min, max) = Extent(surfacePoints);
        var field = new SceneObject("Field", env)
        {
            LocalPosition = new Vector3((min.X + max.X) / 2, FieldHeight, (min.Z + max.Z) / 2),
            LocalScale = new Vector3(max.X - min.X + 400, 1, max.Z - min.Z + 400),
        };
        field.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(look.Ground.Scale(0.85f)), CastsShadow = false });
        return spline;
    }

    /// <summary>Where the verge dressing must not stand: around the targets, thieves, stands and the character.</summary>
    static List<Scenery.Clearing> Clearings(LevelFile level, Spline road, Spline surface)
    {
        var list = new List<Scenery.Clearing>();
        void Keep(float at, float side, float radius) =>
            list.Add(new Scenery.Clearing(surface.Project(road.EvaluatePosition(at)) * surface.Length, side, radius));
        foreach (var it in level.Items)
        {
            float radius = it.Kind switch
            {
                LevelFile.ItemKind.House or LevelFile.ItemKind.Combo => 9f,
                LevelFile.ItemKind.Person or LevelFile.ItemKind.Car or LevelFile.ItemKind.Thief => 4.5f,
                LevelFile.ItemKind.Activator => 3f,
                LevelFile.ItemKind.FlyingCash or LevelFile.ItemKind.Gate => 0f,
                _ => throw new ArgumentOutOfRangeException(nameof(level), it.Kind, null),
            };
            if (radius > 0) Keep(it.At, it.Side, radius);
        }
        foreach (var piece in level.Road.SetPieces) list.AddRange(SetPieces.Clearings(road, surface, piece, level));
        if (level.Cast.Character != LevelFile.CharacterKind.None)
        {
            Keep(level.Cast.At, level.Cast.Side, 4f);
            foreach (var a in level.Cast.Accessories) Keep(a.At, a.Side, 3.5f);
        }
        return list;
    }

    /// <summary>The ground's heights for what lies on it: the road's height over its verges, the field's elsewhere.</summary>
    static GroundHeights GroundOf(Spline line, float reach)
    {
        const float cell = 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int samples = Math.Max(2, (int)(line.Length / 1.5f));
        var points = new Vector3[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            var p = line.EvaluatePosition(i / (float)samples);
            points[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        min -= new Vector2(reach + cell);
        max += new Vector2(reach + cell);
        var ground = new GroundHeights(min, cell, (int)((max.X - min.X) / cell) + 2, (int)((max.Y - min.Y) / cell) + 2, FieldHeight);
        foreach (var p in points) ground.Lay(p.X, p.Z, reach, p.Y);
        return ground;
    }

    /// <summary>The stretches of <paramref name="surface"/> (fractions) clear of the bridges of <paramref name="road"/>.</summary>
    static List<(float from, float to)> Open(Spline surface, Spline road, IReadOnlyList<LevelFile.SetPieceData> pieces)
    {
        var cuts = pieces.Where(p => p.Kind == LevelFile.SetPieceKind.Bridge)
            .Select(p => (from: surface.Project(road.EvaluatePosition(p.From)), to: surface.Project(road.EvaluatePosition(p.To))))
            .OrderBy(c => c.from).ToList();
        var open = new List<(float, float)>();
        float at = 0;
        foreach (var (a, b) in cuts)
        {
            if (a > at) open.Add((at, a));
            at = MathF.Max(at, b);
        }
        if (at < 1) open.Add((at, 1));
        return open;
    }

    static Spline Line(SceneObject env, string name, Vector3 from, Vector3 to)
    {
        var line = new SceneObject(name, env).AddComponent<Spline>();
        line.SetPoints(new List<Vector3> { from, (from + to) * 0.5f, to });
        return line;
    }

    /// <summary>
    /// The ribbon starts where the surface line does, behind the start of the ride, and ends at the
    /// given fraction of that line. A negative side is left of the centre.
    /// </summary>
    static void Strip(SceneObject env, string name, Spline spline, Rgba color, float width, float height, float side, float to)
    {
        var m = new SceneObject(name, env).AddComponent(new SplineMesh { Spline = spline, Shape = SplineMeshShape.Ribbon, Width = width, To = to });
        m.Channels.Add(new SplineMeshChannel(new Vector2(side, height)));
        m.Object.AddComponent(new MeshRenderer { Material = new Material(color), CastsShadow = false });
    }

    /// <summary>
    /// Each axis is taken by itself, so a corner need not be one of the points: (0, 0, 5) and (3,
    /// 0, 1) give (0, 0, 1) and (3, 0, 5). The list must not be empty.
    /// </summary>
    static (Vector3 min, Vector3 max) Extent(IReadOnlyList<Vector3> points)
    {
        var min = points[0]; var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
