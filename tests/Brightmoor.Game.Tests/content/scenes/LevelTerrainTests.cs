/*
 * Checks how a level's scene follows its road's height and the bridge, tunnel and underpass set
 * along it. Hilly alters a loaded level in memory, Build loads it and flattens the scene into a
 * list, and WorldVertices turns an object's mesh into world points to measure. The flat-road test
 * builds a shipped level unchanged as the counterpart, and the last test stops at the loader,
 * which must refuse a road below the field.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Tests;

/// <summary>A shipped level given a road that rises and falls and set pieces along it, built as the game builds it.</summary>
public sealed class LevelTerrainTests : LevelSceneTest
{
    static LevelFile Hilly()
    {
        var level = LevelFiles.Load(Path.Combine(Levels, "level_03.json"));
        var p = level.Road.Points;
        // The first two and last two points keep their heights, so the road still starts and ends
        // as the level file has it. With eight points, indices 2 to 5 become 6, 2, 6 and 2.
        for (int i = 2; i < p.Count - 2; i++) p[i] = p[i] with { Y = i % 2 == 0 ? 6f : 2f };
        // The three stretches are fractions of the road and do not overlap, so each set piece can
        // be checked by itself. They are added after loading, so the loader sees the level file
        // without them.
        level.Road.SetPieces.Add(new LevelFile.SetPieceData { Kind = LevelFile.SetPieceKind.Bridge, From = 0.3f, To = 0.4f });
        level.Road.SetPieces.Add(new LevelFile.SetPieceData { Kind = LevelFile.SetPieceKind.Tunnel, From = 0.55f, To = 0.62f });
        level.Road.SetPieces.Add(new LevelFile.SetPieceData { Kind = LevelFile.SetPieceKind.Underpass, From = 0.1f, To = 0.12f });
        return level;
    }

    /// <summary>
    /// Returns a finished list, not a lazy walk, because the tests search it several times. Objects
    /// created after the call are not in it.
    /// </summary>
    List<SceneObject> Build(LevelFile level)
    {
        var scene = Load(level);
        var all = new List<SceneObject>();
        var stack = new Stack<SceneObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            all.Add(o);
            for (int i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
        }
        return all;
    }

    static IEnumerable<Vector3> WorldVertices(SceneObject o)
    {
        // Needs an object that carries a MeshRenderer with a mesh. Anything else with the same
        // name makes the test fail here with a null reference.
        var mesh = o.GetComponent<MeshRenderer>()!.Mesh!;
        return mesh.Vertices.Select(v => Vector3.Transform(v, o.WorldMatrix));
    }

    [Fact]
    public void A_rising_road_stands_on_banks_down_to_the_field_with_its_buildings_upright_on_the_field_and_the_shadows_on_its_height()
    {
        var level = Hilly();
        var all = Build(level);
        var banks = all.Where(o => o.Name == "Banks").ToList();
        Assert.NotEmpty(banks);
        var bankPoints = banks.SelectMany(WorldVertices).ToList();
        // The raised points are at 6, so 5.5 asks for banks that nearly reach the crests, and the
        // next check asks for banks that also come down to the field.
        Assert.Contains(bankPoints, v => v.Y > 5.5f);
        Assert.Contains(bankPoints, v => MathF.Abs(v.Y - LevelScenes.FieldHeight) < 0.05f);
        // Every building's walls go down to the field, whatever the road's height beside them.
        float lowest = WorldVertices(all.First(o => o.Name == "Buildings")).Min(v => v.Y);
        // Bounded on both sides: a higher minimum would mean that no wall reaches the field, a
        // lower one that some wall sinks below it.
        Assert.InRange(lowest, -0.01f, 0.01f);

        var ground = World.Render.Ground!;
        var road = all.First(o => o.Name == "Road").GetComponent<Spline>()!;
        var top = road.Evaluate(0.5f);
        // Halfway along, the ground has to follow the raised road to within 0.2. At 200 units to
        // the right, well clear of the banks, it has to be back at field height.
        Assert.InRange(ground.At(top.Position.X, top.Position.Z), top.Position.Y - 0.2f, top.Position.Y + 0.2f);
        var far = top.Position + top.Right * 200;
        Assert.Equal(LevelScenes.FieldHeight, ground.At(far.X, far.Z), 3);
    }

    [Fact]
    public void A_flat_road_has_no_banks_and_leaves_the_ground_flat()
    {
        var all = Build(LevelFiles.Load(Path.Combine(Levels, "level_01.json")));
        Assert.DoesNotContain(all, o => o.Name == "Banks");
        // A null Ground is how the renderer is told that the ground is flat, so a level road must
        // not leave a height map behind.
        Assert.Null(World.Render.Ground);
    }

    [Fact]
    public void Set_pieces_stand_along_their_stretch_and_a_bridge_leaves_the_verges_open_under_it()
    {
        var level = Hilly();
        var all = Build(level);
        var road = all.First(o => o.Name == "Road").GetComponent<Spline>()!;
        Assert.Contains(all, o => o.Name == "Deck");
        Assert.Contains(all, o => o.Name == "River");
        Assert.Contains(all, o => o.Name == "Tunnel Ceiling");
        Assert.Contains(all, o => o.Name == "Overpass Deck");

        // The verges stop at the bridge's ends and start again past it.
        var strips = all.Where(o => o.Name == "Ground Strips").Select(o => o.GetComponent<SplineMesh>()!).ToList();
        // Two strips for three set pieces: the bridge alone cuts the verges, while the tunnel and
        // the underpass leave them whole.
        Assert.Equal(2, strips.Count);
        // 0.35 is the middle of the bridge, which runs from 0.3 to 0.4. The distance ignores
        // height, so a verge running under the deck would be caught as well.
        var middle = road.EvaluatePosition(0.35f);
        Assert.DoesNotContain(strips.SelectMany(s => WorldVertices(s.Object)), v => Vector2.Distance(new(v.X, v.Z), new(middle.X, middle.Z)) < 10f);

        // The tunnel's ceiling and the underpass's deck are clear over the ride camera.
        foreach (var (name, at) in new[] { ("Tunnel Ceiling", 0.58f), ("Overpass Deck", 0.11f) })
        {
            var y = road.EvaluatePosition(at).Y;
            // The places sampled, 0.58 and 0.11, lie inside the tunnel and the underpass. The
            // lowest underside of all pieces with the name is taken, and Min throws if there are
            // none.
            float lowest = all.Where(o => o.Name == name).Min(o => o.Position.Y - o.LocalScale.Y / 2);
            Assert.True(lowest > y + PlayerRig.FollowOffset.Y + 1f, $"{name} comes down to {lowest - y} over the road");
        }
    }

    [Theory]
    [InlineData(-0.5f, "under the field")]
    [InlineData(0f, null)]
    public void A_road_may_rise_from_the_field_but_never_sink_under_it(float y, string? problem)
    {
        // The invariant culture writes -0.5 with a point. A decimal comma would split it into two
        // numbers and give the road point four coordinates.
        var text = File.ReadAllText(Path.Combine(Levels, "level_03.json")).Replace("[0, 0, 30]", $"[0, {y.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 30]");
        // LevelFiles.Load takes a path, so the edited text has to be on disk. A new folder for
        // each run keeps the fixed file name from clashing.
        var path = Path.Combine(Directory.CreateTempSubdirectory("bm-road").FullName, "level_99.json");
        File.WriteAllText(path, text);
        // With no problem expected, loading without an exception is the whole check.
        if (problem == null) LevelFiles.Load(path);
        else Assert.Contains(problem, Assert.Throws<GameDataException>(() => LevelFiles.Load(path)).Message);
    }
}
