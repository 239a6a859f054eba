/*
 * Holds the model gallery to the content of the game. The entries are built once from the shipped
 * settings and looks, and their names are compared with names worked out from the content enums,
 * the settings, the look ids and the templates found by reflection. A further test builds each
 * entry's model and measures it, another copies a small hand-made tree through DrawnParts, and the
 * last pins the naming rule that the name comparisons rest on.
 */
using System.Numerics;
using System.Reflection;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using AccessoryType = UpgradeableAccesory.UpgradeAccesoryType;

namespace Brightmoor.Game.Tests;

public sealed class ModelGalleryTests
{
    /// <summary>
    /// Static fields are set in the order they are written: the entries need the settings, and the
    /// names need the entries, so these three must stay in this order.
    /// </summary>
    static readonly GameSettings Settings = SettingsFile.Load(SettingsFile.DefaultPath(GameContent.DefaultContentDir));
    static readonly IReadOnlyList<GalleryEntry> Entries = ModelGallery.Entries(Settings, LookLibrary.Shipped);
    /// <summary>
    /// A set drops repeated names, so its count falls below that of the entries when two share one.
    /// </summary>
    static readonly HashSet<string> Names = Entries.Select(e => e.Name).ToHashSet();

    /// <summary>
    /// Uses the gallery's own naming rule, so an enum value such as GirlRedDress is looked up as
    /// girl-red-dress.
    /// </summary>
    static string Kebab<T>(T value) where T : struct, Enum => ModelGallery.FileName(value.ToString());

    /// <summary>The picture that shows the model of a kind of level item: a new kind of item needs one.</summary>
    static string EntryOf(LevelFile.ItemKind kind) => kind switch
    {
        LevelFile.ItemKind.Person => "target-person-tier0",
        LevelFile.ItemKind.Car => "target-car-tier0",
        LevelFile.ItemKind.House => "target-house-tier0",
        LevelFile.ItemKind.Combo => "target-combo-tier0",
        LevelFile.ItemKind.FlyingCash => "cash-bundle",
        LevelFile.ItemKind.Gate => "gate-rate",
        LevelFile.ItemKind.Thief => "thief",
        LevelFile.ItemKind.Activator => "alarm",
        _ => throw new Xunit.Sdk.XunitException($"the level item kind {kind} has no gallery picture: add its model to ModelGallery"),
    };

    [Fact]
    public void Every_model_kind_the_content_defines_has_a_picture()
    {
        // The list grows with the enums and the settings: a new value adds a name here without a
        // change to the test, and fails it until the gallery has that picture. A new level item
        // kind stops earlier, with the exception EntryOf throws.
        var expected = new List<string>();
        foreach (var kind in Enum.GetValues<LevelFile.ItemKind>()) expected.Add(EntryOf(kind));
        // Tiers count from zero, so each kind needs one picture for every grade, the last being
        // Grades - 1.
        foreach (var kind in Enum.GetValues<Upgradeable.UpgradeableType>())
            for (int tier = 0; tier < TargetModels.Grades; tier++) expected.Add($"target-{Kebab(kind)}-tier{tier}");
        foreach (var mode in Enum.GetValues<Gate.PlayerModifier>()) expected.Add("gate-" + Kebab(mode));
        foreach (var type in Enum.GetValues<AccessoryType>()) expected.Add("accessory-" + Kebab(type));
        // None is a value of the enum but asks for no picture; every other character needs two,
        // plain and dressed.
        foreach (var character in Enum.GetValues<LevelFile.CharacterKind>().Where(c => c != LevelFile.CharacterKind.None))
            expected.AddRange(["character-" + Kebab(character), $"character-{Kebab(character)}-dressed"]);
        foreach (var style in Enum.GetValues<LevelFile.BuildingStyle>().Where(s => s != LevelFile.BuildingStyle.None))
            expected.Add("buildings-" + Kebab(style));
        foreach (var kind in Enum.GetValues<LevelFile.DressingKind>().Where(k => k != LevelFile.DressingKind.None))
            expected.Add("dressing-" + Kebab(kind));
        var gun = Settings.gunSettings;
        foreach (var colour in gun.GunColors) expected.Add("gun-" + ModelGallery.FileName(colour.name));
        // Counting starts at 1: a count of 4 asks for gun-range1 to gun-range3, and a count of 1
        // asks for nothing.
        for (int i = 1; i < gun.RangeUpgradeCount; i++) expected.Add($"gun-range{i}");
        foreach (var look in LookLibrary.Shipped.Ids) expected.AddRange([$"look-{look}-arch", $"look-{look}-car-park"]);
        expected.AddRange(["rider", "gun-multi1", "end-sign-ground", "end-sign-vertical", "end-tower-spot"]);

        // Collected before the assert so that one failure names all the gaps. The check runs one
        // way: extra pictures in the gallery do not fail it.
        var missing = expected.Where(n => !Names.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no gallery picture named " + string.Join(", ", missing));
    }

    /// <summary>A template of the game that builds meshes (a pooled model, a stack item) is pictured, or is shown under another name.</summary>
    [Fact]
    public void Every_template_that_builds_a_model_is_pictured()
    {
        // Reads the static fields of every type in the game's assembly, public or not, that hold a
        // template or an array of them. A field that is null adds nothing, and templates sharing a
        // name are taken once.
        var templates = typeof(ModelGallery).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(Template) || f.FieldType == typeof(Template[]))
            .SelectMany(f => f.GetValue(null) switch { Template one => [one], Template[] many => many, _ => Array.Empty<Template>() })
            .DistinctBy(t => t.Name).ToList();
        // Each template is built to see whether it has a mesh renderer at any depth, inactive
        // objects included; one without needs no picture.
        var models = templates.Where(t => t.Build().GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 0).Select(t => t.Name).ToList();
        // Two templates known to build meshes must turn up, one from a single field and one from
        // an array. Without this, a scan that found nothing would leave no gaps and pass.
        Assert.Contains(MoneyModels.BillTemplate.Name, models);
        Assert.Contains(EndSceneContent.StackItemTemplates[0].Name, models);
        // ShownElsewhere is asked for the template's name as it stands, the gallery for its file
        // name form.
        var missing = models.Where(t => !ModelGallery.ShownElsewhere.Contains(t) && !Names.Contains(ModelGallery.FileName(t))).ToList();
        Assert.True(missing.Count == 0, "templates of models without a gallery picture: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_picture_has_a_file_name_of_its_own_and_a_model_with_something_to_draw()
    {
        Assert.Equal(Entries.Count, Names.Count);
        foreach (var entry in Entries)
        {
            // Dashes only join words: gun-range1 passes, while a capital, a double dash or a dash
            // at either end fails.
            Assert.Matches("^[a-z0-9]+(-[a-z0-9]+)*$", entry.Name);
            var model = entry.BuildModel();
            var (min, max) = ModelGallery.Bounds(model);
            // Each axis needs some extent, so a model that is perfectly flat fails as well as an
            // empty one.
            Assert.True(max.X > min.X && max.Y > min.Y && max.Z > min.Z, $"{entry.Name}: nothing to draw ({min} to {max})");
            // An infinite extent would pass the comparison above, so the size must also be finite.
            Assert.True(float.IsFinite((max - min).Length()), entry.Name);
        }
    }

    /// <summary>
    /// The gallery draws a copy holding only what is drawn: shown objects at their poses, enabled
    /// renderers and labels, nothing that would run in the gallery's world.
    /// </summary>
    [Fact]
    public void The_drawn_parts_keep_what_shows_where_it_shows_and_nothing_else()
    {
        // The root is moved and scaled and the arm is moved and turned, so the arm's world matrix
        // comes out right only if the copy keeps both poses.
        var root = new SceneObject("Root") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2) };
        root.AddComponent(new BoxCollider());
        var arm = new SceneObject("Arm", root) { LocalPosition = new Vector3(0, 1, 0), LocalRotation = Rot.Yaw(90), Layer = 8 };
        var paint = new Material(Rgba.Hex(0xFF0000)) { Emission = 0.3f };
        arm.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = paint, CastsShadow = false });
        // A disabled renderer beside an enabled one, then a whole object switched off: the copy
        // must drop each without losing the arm.
        arm.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Enabled = false });
        var hidden = new SceneObject("Hidden", arm);
        hidden.AddComponent(new MeshRenderer());
        hidden.SetActive(false);
        var label = new SceneObject("Label", root);
        label.AddComponent(new WorldText { Text = "x3", Size = 0.7f, Bold = true, FaceCamera = false, Outline = Rgba.Black });
        // Together with the collider this gives the root only parts that are not drawn, so its
        // copy must end up with no components.
        root.AddComponent(new Gate());

        var copy = ModelGallery.DrawnParts(root);

        Assert.Empty(copy.Components);
        var copiedArm = copy.Find("Arm")!;
        Assert.Equal(arm.WorldMatrix, copiedArm.WorldMatrix);
        Assert.Equal(8, copiedArm.Layer);
        // Exactly one component may remain on the arm, which shows that the disabled cube is gone.
        var r = Assert.IsType<MeshRenderer>(Assert.Single(copiedArm.Components));
        Assert.Equal((Mesh.Sphere, paint, false), (r.Mesh, r.Material, r.CastsShadow));
        Assert.Null(copiedArm.Find("Hidden"));
        var text = Assert.IsType<WorldText>(Assert.Single(copy.Find("Label")!.Components));
        Assert.Equal(("x3", 0.7f, true, false, Rgba.Black), (text.Text, text.Size, text.Bold, text.FaceCamera, text.Outline));
    }

    /// <summary>
    /// A capital, a space and an underscore each start a new word, but a space followed by a
    /// capital still gives a single dash. Digits are kept.
    /// </summary>
    [Theory]
    [InlineData("GirlRedDress", "girl-red-dress")]
    [InlineData("Stack Item Car", "stack-item-car")]
    [InlineData("MoneyBill", "money-bill")]
    [InlineData("level_01", "level-01")]
    [InlineData("Sky", "sky")]
    public void File_names_are_lower_case_words_joined_by_dashes(string name, string file)
    {
        Assert.Equal(file, ModelGallery.FileName(name));
    }
}
