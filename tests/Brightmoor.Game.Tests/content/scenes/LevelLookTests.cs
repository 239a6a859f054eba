/*
 * Builds whole scenes from level files with the game's own loader and checks the resulting
 * objects, without playing the level. Each test gets a LevelFile from LevelFiles.Load or
 * LevelFiles.Parse, hands it to the inherited Load, and only then searches World, because the
 * lookups walk whatever scenes are loaded at that moment. Two tests edit the JSON text of a
 * shipped level before parsing it, so their replacements depend on the exact spelling and layout
 * of that file.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Tests;

/// <summary>A level scene built from a level file, as the game builds it, without playing it.</summary>
public sealed class LevelLookTests : LevelSceneTest
{
    /// <summary>
    /// Throws if no object has the name, so a missing object fails the test at the lookup. If
    /// several share the name, the first in the walk order of AllObjects is taken.
    /// </summary>
    SceneObject Named(string name) => AllObjects().First(o => o.Name == name);

    IEnumerable<SceneObject> AllObjects()
    {
        // An explicit stack gives a depth-first walk in which the last root and the last child
        // come out first. The walk is lazy, so First in Named stops it early.
        var stack = new Stack<SceneObject>(World.Scenes.Scenes.SelectMany(s => s.Roots));
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
        }
    }

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the ordinal sort keeps the list of cases the
        // same on any machine. A new JSON file in the folder becomes a case by itself.
        foreach (var path in Directory.GetFiles(Levels, "*.json").OrderBy(p => p, StringComparer.Ordinal)) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_road_paint_and_kerbs_stop_where_the_end_square_begins_and_the_arch_banner_hangs_between_rider_and_camera(string file)
    {
        var level = LevelFiles.Load(Path.Combine(Levels, file));
        Load(level);
        var pts = level.Road.Points;
        var end = pts[^1];
        // The heading of the last road segment. It needs at least two points, and the last two
        // must differ, or the normalised vector is not a number.
        var ahead = Vector3.Normalize(pts[^1] - pts[^2]);
        foreach (var name in new[] { "Road Surface", "Road Edge Left", "Road Edge Right", "Centre Line", "Kerb Left", "Kerb Right" })
        {
            var strip = Named(name);
            var mesh = strip.GetComponent<SplineMesh>()!.Mesh!;
            // The dot product is a vertex's signed distance past the road's end along its heading,
            // positive beyond the end. The greatest one is where the strip stops: it must reach
            // the start of the square and may run about one unit over it.
            float furthest = mesh.Vertices.Max(v => Vector3.Dot(Vector3.Transform(v, strip.WorldMatrix) - end, ahead));
            Assert.InRange(furthest, EndSceneContent.PlazaStartAhead, EndSceneContent.PlazaStartAhead + 1.01f);
        }

        // Over the rider's cap, and under the ride camera, so that it shows below the heads-up display.
        foreach (var banner in World.FindAll<MeshRenderer>().Where(r => r.Object.Name == "Banner").Select(r => r.Object))
        {
            // The scale is read as the banner's full height about its centre: a banner centred at
            // 5 with a scale of 2 spans 4 to 6.
            float underside = banner.Position.Y - banner.LocalScale.Y / 2, top = banner.Position.Y + banner.LocalScale.Y / 2;
            Assert.True(underside >= end.Y + 3.3f, $"the banner's underside is at {underside}");
            Assert.True(top <= end.Y + PlayerRig.FollowOffset.Y - 1.5f, $"the banner's top is at {top}");
        }
    }

    [Fact]
    public void A_copied_level_with_another_look_and_cast_builds_them_without_code()
    {
        // The desert's look with a few fields of its own.
        var json = File.ReadAllText(Path.Combine(Levels, "level_02.json"))
            .Replace("\"Level_2\"", "\"Level_Scratch\"")
            .Replace("\"character\": \"Girl\"", "\"character\": \"Boy\"");
        // The pattern cannot cross a line break and runs to the last closing brace and comma on
        // its line, so the look has to be written on a single line of the level file.
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"look\": \\{[^\\n]*\\},", """
            "look": { "base": "desert", "sun": { "intensity": 0.4 }, "buildings": { "style": "Towers", "windowGlow": 0.8 }, "dressing": { "kind": "Lamps", "glow": 0.9 } },
            """);
        // This pattern may span lines but ends at the first closing square bracket, so the old
        // array must hold no nested array. Leaving one stand is what lets the test ask for a
        // single accessory below.
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"accessories\": \\[[^\\]]*\\]",
            "\"accessories\": [ { \"type\": \"BoySunglasses\", \"at\": 0.5, \"side\": 5 } ]");
        var level = LevelFiles.Parse(json, "scratch.json");
        Load(level);

        // The three numbers differ from one another, so a value delivered to the wrong part of the
        // look would show.
        Assert.Equal(0.4f, World.Find<LightsManager>()!.GetComponentInChildren<Light>()!.Intensity);
        Assert.Equal(0.8f, Named("Building Windows").GetComponent<MeshRenderer>()!.Material.Emission);
        Assert.Equal(0.9f, Named("Verge Dressing Glow").GetComponent<MeshRenderer>()!.Material.Emission);
        var character = Assert.Single(World.FindAll<CharacterClothing>());
        Assert.Equal("Boy", character.Object.Name);
        var stand = Assert.Single(World.FindAll<UpgradeableAccesory>());
        Assert.Equal(UpgradeableAccesory.UpgradeAccesoryType.BoySunglasses, stand.m_upgradeAccesoryType);
        // The JSON gives the stand no unlock value, so the value has to come from the game's
        // settings.
        Assert.Equal(Settings.accessorySettings.UnlockValue, stand.m_unlockValue);
        Assert.Contains(stand, World.Find<LevelManager>()!.upgradeables);
    }

    [Fact]
    public void The_verge_dressing_keeps_clear_of_the_targets_beside_the_road()
    {
        var level = LevelFiles.Load(Path.Combine(Levels, "level_01.json"));
        Load(level);
        var road = World.Find<LevelManager>()!.m_roadSpline;
        var dressing = Named("Verge Dressing Glow").GetComponent<MeshRenderer>()!.Mesh!;
        // Checked first because Min throws on an empty sequence, which would hide the real cause
        // of the failure.
        Assert.NotEmpty(dressing.Vertices);
        foreach (var item in level.Items.Where(i => i.Kind is LevelFile.ItemKind.House or LevelFile.ItemKind.Combo))
        {
            // At is a place along the spline and Side an offset along its right vector, so a
            // negative Side lies to the left. The vertices are used without a world matrix, which
            // takes the mesh to be built in world coordinates, and heights are left out of the
            // distance.
            var s = road.Evaluate(item.At);
            var spot = s.Position + s.Right * item.Side;
            float nearest = dressing.Vertices.Min(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(spot.X, spot.Z)));
            Assert.True(nearest > 5f, $"a tree stands {nearest} from the {item.Kind} at {item.At}");
        }
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(4f)]
    public void No_building_stands_on_the_end_square_however_narrow_the_verge(float verge)
    {
        // The case of 16 leaves the text as it was and serves as the baseline, while 4 narrows the
        // verge. Both are whole numbers, so the culture's decimal sign cannot spoil the JSON.
        var json = File.ReadAllText(Path.Combine(Levels, "level_01.json")).Replace("\"verge\": 16", $"\"verge\": {verge}");
        var level = LevelFiles.Parse(json, "narrow.json");
        Load(level);
        var end = level.Road.Points[^1];
        var walls = Named("Buildings").GetComponent<MeshRenderer>()!.Mesh!;
        // The square is tested along the world axes, which takes the road to end heading along +Z.
        // The 0.01 margins let walls stand flush with its sides and its near edge.
        var bad = walls.Vertices.Where(v => MathF.Abs(v.X - end.X) < EndSceneContent.EndAreaHalfWidth - 0.01f
            && v.Z > end.Z + EndSceneContent.PlazaStartAhead + 0.01f && v.Z < end.Z + EndSceneContent.PlazaStartAhead + EndSceneContent.PlazaLength).ToList();
        // The message is built even when the test passes, so the first corner is read only if
        // there is one.
        Assert.True(bad.Count == 0, $"{bad.Count} wall corners on the square, the first at {(bad.Count > 0 ? bad[0] - end : default)}");
    }
}
