using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>
/// The level editor's authoring data: one template per kind of level item, in the order of
/// <see cref="LevelItemEnum"/>, built by the same model builders the levels use; and the editor
/// itself on a level's manager object.
/// </summary>
public static class LevelEditorTemplates
{
    public const int TemplateTiers = 3;
    public const int TemplateBills = 10;

    public static readonly Template Person = TargetTemplate("Person", Upgradeable.UpgradeableType.Person);
    public static readonly Template Vehicle = TargetTemplate("Vehicle", Upgradeable.UpgradeableType.Car);
    public static readonly Template House = TargetTemplate("House", Upgradeable.UpgradeableType.House);
    public static readonly Template Combo = TargetTemplate("Combo", Upgradeable.UpgradeableType.Combo);
    public static readonly Template FlyingCash = new("FlyingCash", () =>
    {
        var o = MoneyModels.BuildFlyingCash(TemplateBills);
        o.AddComponent<SplinePositioner>();
        return o;
    });

    /// <summary>The template of a kind of level item.</summary>
    public static Template For(LevelItemEnum kind) => kind switch
    {
        LevelItemEnum.Person => Person,
        LevelItemEnum.Vehicle => Vehicle,
        LevelItemEnum.House => House,
        LevelItemEnum.Combo => Combo,
        LevelItemEnum.FlyingCash => FlyingCash,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>A fresh settings asset holding one template per kind, at the kind's number.</summary>
    public static LevelEditorDataSO Data() => new()
    {
        levelItemTemplates = Enum.GetValues<LevelItemEnum>().Select(For).ToList(),
    };

    static Template TargetTemplate(string name, Upgradeable.UpgradeableType kind) => new(name, () =>
    {
        var o = TargetModels.Build(kind, TemplateTiers, 0, 0, 0);
        o.AddComponent<SplinePositioner>();
        o.AddComponent<TargetLevelItem>();
        return o;
    });

    /// <summary>
    /// Puts the editor on the level manager's object with the level's road, the meshes along it and
    /// the item containers (found by the names the level builder gives them).
    /// </summary>
    public static LevelEditor AttachEditor(SceneObject levelRoot, Spline road, PlayerCarControl? car)
    {
        SplineMesh? Mesh(string name) => levelRoot.Find("Environment/" + name)?.GetComponent<SplineMesh>();
        return levelRoot.AddComponent(new LevelEditor
        {
            m_levelManager = levelRoot.GetComponent<LevelManager>(),
            m_playerCarControl = car,
            m_roadSpline = road,
            roadSplineMesh = Mesh("Road Surface")!,
            groundSplineMesh = Mesh("Ground Strips")!,
            buildingsSplineMesh = Mesh("Buildings")!,
            m_upgradesContainer = levelRoot.Find("Upgradeables")!,
            m_collectiblesContainer = levelRoot.Find("Collectibles")!,
            levelEditorDataSO = Data(),
        });
    }
}
