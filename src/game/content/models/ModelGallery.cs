using System.Numerics;
using System.Text;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.UI;
using AccessoryType = UpgradeableAccesory.UpgradeAccesoryType;

namespace Brightmoor.Game.Content;

/// <summary>Where the gallery's camera stands: models face their forward (+Z), gates and signs face the car coming up the road (−Z).</summary>
public enum GalleryView
{
    /// <summary>In front of the model, a little to its right and above.</summary>
    Front,
    /// <summary>On the side the road comes from, a little to the right and above.</summary>
    Oncoming,
    /// <summary>High over the front, for what lies flat.</summary>
    Above,
}

/// <summary>
/// One picture of the gallery: its file name without the extension, the side the model is seen
/// from, and the builder of the model (a detached root, as the game builds it).
/// </summary>
public sealed record GalleryEntry(string Name, GalleryView View, Func<SceneObject> Build)
{
    /// <summary>The model as the gallery shows it: only what is drawn (see <see cref="ModelGallery.DrawnParts"/>).</summary>
    public SceneObject BuildModel() => ModelGallery.DrawnParts(Build());
}

/// <summary>
/// Every model the content builds, one gallery picture each, so that a change to a model can be
/// seen: the rider in the car and the gun in each colour and add-on, the targets at every tier, the
/// gates of every mode, the thief and the alarm, the characters and their accessories, each look's
/// buildings and verge dressing by the look's id (and every building style and dressing kind), the end area's signs,
/// arch, car park, tower spot and stack items, the bills and the cash bundle. Each model is built by
/// the same builder the game uses, in the state a player first sees it, unless told otherwise.
/// </summary>
public static class ModelGallery
{
    /// <summary>Templates of models pictured under other names: the level editor's are the targets and the bundle, by the same builders.</summary>
    public static readonly IReadOnlySet<string> ShownElsewhere = new HashSet<string>
    {
        LevelEditorTemplates.Person.Name, LevelEditorTemplates.Vehicle.Name, LevelEditorTemplates.House.Name,
        LevelEditorTemplates.Combo.Name, LevelEditorTemplates.FlyingCash.Name,
    };

    /// <summary>The gallery of the content: <paramref name="settings"/> give the gun's tuning, <paramref name="looks"/> the looks.</summary>
    public static IReadOnlyList<GalleryEntry> Entries(GameSettings settings, LookLibrary looks)
    {
        var entries = new List<GalleryEntry>();
        var gun = settings.gunSettings;
        entries.Add(new("rider", GalleryView.Front, () => Rider(gun)));
        AddGuns(entries, gun);

        foreach (var kind in Enum.GetValues<Upgradeable.UpgradeableType>())
            for (int grade = 0; grade < TargetModels.Grades; grade++)
            {
                int g = grade;
                entries.Add(new($"target-{FileName(kind.ToString())}-tier{g}", GalleryView.Front, () => Row("Looks",
                    Enumerable.Range(0, TargetModels.LooksPerTier).Select(l => TargetModels.BuildLook(kind, g, l, l)))));
            }

        foreach (var mode in Enum.GetValues<Gate.PlayerModifier>())
        {
            entries.Add(new($"gate-{FileName(mode.ToString())}", GalleryView.Oncoming, () => GateModels.Build(mode, 1, 8f, gun)));
            // A colour gate names a colour: it has no bad look.
            if (mode != Gate.PlayerModifier.GunColor)
                entries.Add(new($"gate-{FileName(mode.ToString())}-bad", GalleryView.Oncoming, () => GateModels.Build(mode, -1, 8f, gun)));
        }

        entries.Add(new("thief", GalleryView.Front, () => ThiefModels.Build()));
        entries.Add(new("alarm", GalleryView.Oncoming, () => ThiefModels.BuildActivator(6f)));

        foreach (var character in Enum.GetValues<LevelFile.CharacterKind>())
        {
            if (character == LevelFile.CharacterKind.None) continue;
            bool girl = character == LevelFile.CharacterKind.Girl;
            var name = "character-" + FileName(character.ToString());
            entries.Add(new(name, GalleryView.Front, () => Characters.BuildCharacter(girl)));
            entries.Add(new(name + "-dressed", GalleryView.Front, () => Dressed(Characters.BuildCharacter(girl))));
        }
        foreach (var type in Enum.GetValues<AccessoryType>())
            entries.Add(new("accessory-" + FileName(type.ToString()), GalleryView.Front, () => Unlocked(Characters.BuildAccessory(type, 0))));

        AddLooks(entries, looks);
        foreach (var style in Enum.GetValues<LevelFile.BuildingStyle>())
            if (style != LevelFile.BuildingStyle.None)
                entries.Add(new("buildings-" + FileName(style.ToString()), GalleryView.Front, () => Buildings(new LevelFile.BuildingsData { Style = style })));
        foreach (var kind in Enum.GetValues<LevelFile.DressingKind>())
            if (kind != LevelFile.DressingKind.None)
                entries.Add(new("dressing-" + FileName(kind.ToString()), GalleryView.Front, () => Dressing(new LevelFile.DressingData { Kind = kind })));

        entries.Add(new("end-sign-ground", GalleryView.Oncoming, () => Sign(post: true)));
        entries.Add(new("end-sign-vertical", GalleryView.Oncoming, () => Sign(post: false)));
        entries.Add(new("end-tower-spot", GalleryView.Above, TowerSpot));
        foreach (var template in EndSceneContent.StackItemTemplates)
        {
            // Cars park facing their drive; the minis of the tower face back down the end area, towards its cameras.
            bool car = template.Build().GetComponent<StackItem>()!.m_upgradeableType == Upgradeable.UpgradeableType.Car;
            entries.Add(new(FileName(template.Name), car ? GalleryView.Front : GalleryView.Oncoming, () => StackItem(template)));
        }

        entries.Add(new(FileName(MoneyModels.BillTemplate.Name), GalleryView.Above, MoneyModels.BillTemplate.Build));
        foreach (var template in MoneyModels.BillCollectibleTemplates)
            entries.Add(new(FileName(template.Name), GalleryView.Above, template.Build));
        entries.Add(new("cash-bundle", GalleryView.Front, () => MoneyModels.BuildFlyingCash()));
        return entries;
    }

    /// <summary>"GirlRedDress" → "girl-red-dress"; spaces become dashes too ("Stack Item Car" → "stack-item-car").</summary>
    public static string FileName(string name)
    {
        var b = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == ' ' || c == '_') { if (b.Length > 0 && b[^1] != '-') b.Append('-'); continue; }
            if (char.IsUpper(c) && b.Length > 0 && b[^1] != '-') b.Append('-');
            b.Append(char.ToLowerInvariant(c));
        }
        return b.ToString();
    }

    // ---- the rider and the gun -------------------------------------------------------------

    static SceneObject Rider(GunSettings gun)
    {
        var car = new SceneObject(RigPart.Car);
        PlayerRig.BuildCarModel(car);
        var body = new SceneObject(RigPart.Rider, car) { LocalPosition = PlayerRig.RiderSeat };
        PlayerRig.BuildRider(body);
        var pivot = new SceneObject(RigPart.GunPivot, body) { LocalPosition = PlayerRig.GunHold };
        PlayerRig.BuildGun(pivot, gun, out _);
        return car;
    }

    /// <summary>The gun alone in each colour, then with each range add-on and each multi-shot add-on (in the first colour).</summary>
    static void AddGuns(List<GalleryEntry> entries, GunSettings tuning)
    {
        for (int i = 0; i < tuning.GunColors.Length; i++)
        {
            int colour = i;
            entries.Add(new("gun-" + FileName(tuning.GunColors[i].name), GalleryView.Front, () => Gun(tuning, g =>
            {
                for (int c = 0; c < g.m_gunUpgrades.Count; c++) g.m_gunUpgrades[c].SetActive(c == colour);
            })));
        }
        for (int i = 1; i < tuning.RangeUpgradeCount; i++)
        {
            int range = i;
            entries.Add(new($"gun-range{range}", GalleryView.Front, () => Gun(tuning, g => g.m_rangeUpgrades[range].SetActive(true))));
        }
        // The multi-shot add-ons are models of the gun, not tuning: as many as the gun builds.
        var probe = new SceneObject("Probe");
        int multis = PlayerRig.BuildGun(probe, tuning, out _).m_multiShotUpgrades.Count;
        for (int i = 1; i < multis; i++)
        {
            int multi = i;
            entries.Add(new($"gun-multi{multi}", GalleryView.Front, () => Gun(tuning, g => g.m_multiShotUpgrades[multi].SetActive(true))));
        }
    }

    static SceneObject Gun(GunSettings tuning, Action<PlayerCashGun> dress)
    {
        var pivot = new SceneObject(RigPart.GunPivot);
        dress(PlayerRig.BuildGun(pivot, tuning, out _));
        return pivot;
    }

    // ---- characters and accessories ----------------------------------------------------------

    /// <summary>A character wearing every accessory it can be given, each in place of what it replaces.</summary>
    static SceneObject Dressed(SceneObject character)
    {
        var clothing = character.GetComponent<CharacterClothing>()!;
        foreach (var unlock in clothing.m_clothingUnlocks)
        {
            unlock.defaultObject?.SetActive(false);
            unlock.unlockObject.SetActive(true);
        }
        return character;
    }

    /// <summary>An accessory on its stand as it looks once paid for: in colour, without the padlock.</summary>
    static SceneObject Unlocked(SceneObject stand)
    {
        var accessory = stand.GetComponent<UpgradeableAccesory>()!;
        foreach (var o in accessory.m_lockedObjects) o.SetActive(false);
        foreach (var o in accessory.m_unlockedObjects) o.SetActive(true);
        return stand;
    }

    // ---- looks -----------------------------------------------------------------------------

    /// <summary>
    /// Each look by its id: its buildings, its dressing, its finish arch and car park, as a level that
    /// names the look and adds nothing of its own gets them from the loaders.
    /// </summary>
    static void AddLooks(List<GalleryEntry> entries, LookLibrary looks)
    {
        foreach (var id in looks.Ids)
        {
            var level = new LevelFile { LookAsWritten = new LookChoice(id) };
            try { looks.Dress(level, id); }
            catch (GameDataException e)
            {
                // The levels that name it report it as well; the gallery goes on with the others.
                Log.Warning($"gallery: no pictures of the look '{id}': {e.Message}");
                continue;
            }
            var (look, end) = (level.Look, level.End);
            var name = "look-" + FileName(id);
            if (look.Buildings.Style != LevelFile.BuildingStyle.None)
                entries.Add(new(name + "-buildings", GalleryView.Front, () => Buildings(look.Buildings)));
            if (look.Dressing.Kind != LevelFile.DressingKind.None)
                entries.Add(new(name + "-dressing", GalleryView.Front, () => Dressing(look.Dressing)));
            entries.Add(new(name + "-arch", GalleryView.Oncoming, () => Arch(end)));
            entries.Add(new(name + "-car-park", GalleryView.Above, () => CarPark(end)));
        }
    }

    /// <summary>A short straight road along +X, seen from its side: the scenery is laid along it.</summary>
    static Spline Road(float length) =>
        new Spline().SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(length, 0, 0) });

    /// <summary>Four buildings a side along a short road, the rows 4 apart.</summary>
    static SceneObject Buildings(LevelFile.BuildingsData b)
    {
        var root = new SceneObject("Buildings");
        // Far past the road's end: no building steps back for an end square.
        var square = new Scenery.Square(new Vector3(0, 0, 1e6f), 0, 0);
        Scenery.AddBuildings(root, Road(b.Spacing * 4), b, 2f, square);
        return root;
    }

    /// <summary>A few of the dressing's pieces a side along a short road, close to it.</summary>
    static SceneObject Dressing(LevelFile.DressingData d)
    {
        var root = new SceneObject("Dressing");
        float length = MathF.Max(12f, d.Spacing * 2.5f);
        Scenery.AddDressing(root, Road(length), d, 1.5f, 4f, 0, length, Array.Empty<Scenery.Clearing>());
        return root;
    }

    // ---- the end area ----------------------------------------------------------------------

    static SceneObject Arch(LevelFile.EndData end)
    {
        var area = new SceneObject("End Area");
        EndSceneContent.BuildArch(area, end);
        return area;
    }

    static SceneObject CarPark(LevelFile.EndData end)
    {
        var area = new SceneObject("End Area");
        EndSceneContent.BuildGround(area, end);
        return area;
    }

    static SceneObject Sign(bool post)
    {
        var holder = new SceneObject("Sign");
        var sign = EndSceneContent.BuildSign(holder, "Sign", post ? 2.6f : 2.2f, post ? 1.3f : 1.25f, post);
        sign.m_multiText.Text = "x2";
        return holder;
    }

    static SceneObject TowerSpot()
    {
        var anchor = new SceneObject("Tower Spot");
        EndSceneContent.BuildTowerSpot(anchor);
        return anchor;
    }

    /// <summary>A stack item's looks side by side (the pool shows one at a time).</summary>
    static SceneObject StackItem(Template template)
    {
        var items = new List<SceneObject>();
        int looks = template.Build().GetComponent<StackItem>()!.ItemVariations.Length;
        for (int l = 0; l < looks; l++)
        {
            var item = template.Build();
            item.GetComponent<StackItem>()!.SetVariationIndex(l);
            items.Add(item);
        }
        return Row("Variations", items);
    }

    // ---- arranging and copying -----------------------------------------------------------

    /// <summary>Models side by side along x, in order, a quarter of the widest apart.</summary>
    static SceneObject Row(string name, IEnumerable<SceneObject> models)
    {
        var row = new SceneObject(name);
        var list = models.ToList();
        var boxes = list.Select(Bounds).ToList();
        float widest = boxes.Max(b => b.max.X - b.min.X), gap = widest * 0.25f, x = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var (min, max) = boxes[i];
            list[i].LocalPosition += new Vector3(x - min.X, 0, 0);
            list[i].SetParent(row, keepWorldPose: false);
            x += max.X - min.X + gap;
        }
        // Centred on the origin along x, as a single model stands.
        foreach (var m in list) m.LocalPosition -= new Vector3((x - gap) * 0.5f, 0, 0);
        return row;
    }

    /// <summary>The box around everything drawn of a detached model, in its root's space.</summary>
    public static (Vector3 min, Vector3 max) Bounds(SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var (a, b) = r.Bounds;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>
    /// A copy of what of <paramref name="model"/> is drawn (its shown objects' poses, mesh renderers
    /// and labels) without its behaviour: the picture shows the model as built, and nothing of it
    /// runs (no target, gate or thief wakes up looking for the game around it).
    /// </summary>
    public static SceneObject DrawnParts(SceneObject model)
    {
        var copy = new SceneObject(model.Name);
        Copy(model, copy);
        return copy;
    }

    /// <summary>Copies <paramref name="source"/>'s pose, drawn components and shown children onto <paramref name="o"/>.</summary>
    static void Copy(SceneObject source, SceneObject o)
    {
        o.Layer = source.Layer;
        o.LocalPosition = source.LocalPosition;
        o.LocalRotation = source.LocalRotation;
        o.LocalScale = source.LocalScale;
        foreach (var c in source.Components)
        {
            if (!c.Enabled) continue;
            if (c is MeshRenderer r)
                o.AddComponent(new MeshRenderer { Mesh = r.Mesh, Material = r.Material, CastsShadow = r.CastsShadow });
            else if (c is WorldText t)
                o.AddComponent(new WorldText
                {
                    Text = t.Text, Size = t.Size, Color = t.Color, Align = t.Align, Bold = t.Bold,
                    Outline = t.Outline, FaceCamera = t.FaceCamera,
                });
        }
        foreach (var child in source.Children)
            if (child.ActiveSelf) Copy(child, new SceneObject(child.Name, o));
    }
}
