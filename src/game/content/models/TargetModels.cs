using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The targets along the road, built from primitives: persons, cars, houses and combos, each with
/// its tiers, its upgradeable component, a collider on the bill-hit layer per tier and a progress
/// panel over it. A tier's look grows richer with the tier: a person goes from plain clothes through
/// a suit to a golden suit with a hat, a car from a hatchback through a sports car to a limousine,
/// a house from a shack through a family house to a villa. Every tier carries
/// <see cref="LooksPerTier"/> colour looks, of which the tier picks one when it is first shown.
/// </summary>
public static class TargetModels
{
    /// <summary>The layer of everything a bill can pay: targets and flying cash bundles.</summary>
    public const int BillHitLayer = 8;

    /// <summary>Colour looks of every tier; a tier's variation index (the end scene's stack look) is one of them.</summary>
    public const int LooksPerTier = 3;

    /// <summary>Looks from the plainest (0) to the richest; a target's tiers are spread over them.</summary>
    public const int Grades = 5;

    /// <summary>
    /// The size the looks are built at over their parts' own: larger than life, so that a person down
    /// the road stands taller on the screen than the cross-hair is wide.
    /// </summary>
    public const float LookScale = 1.25f;

    /// <summary>Money to leave a tier when no settings record is given.</summary>
    public const int DefaultRequirement = 8;

    const float PanelGap = 0.6f;
    const float PanelWorldScale = 0.012f;
    static readonly Vector2 PanelSize = new(190, 46);

    /// <summary>
    /// A target as a detached root to place along the road: <paramref name="tiers"/> tiers (1 to
    /// <see cref="Grades"/>), showing <paramref name="startTier"/> with <paramref name="startValue"/>
    /// already paid. <paramref name="variation"/> picks the figure, paint or house style (any
    /// non-negative number; the styles repeat). <paramref name="settings"/> is copied into the target's
    /// own record (by default, <see cref="DefaultRequirement"/> per tier); its requirements are fitted
    /// to the tier count, the top tier's being 0. The panel stands at the record's offset for each
    /// tier; with no record, just above each tier's model.
    /// </summary>
    public static SceneObject Build(Upgradeable.UpgradeableType kind, int tiers, int startTier, int startValue, int variation,
        UpgradeableSettings? settings = null)
    {
        tiers = Math.Clamp(tiers, 1, Grades);
        startTier = Math.Clamp(startTier, 0, tiers - 1);
        variation = Math.Max(0, variation);
        var record = FitSettings(kind, tiers, settings);
        // The settings place the panel for each tier (tiers past their list take its last entry);
        // without settings it floats just above each tier's model.
        var authoredOffsets = settings?.UIOffsets ?? Array.Empty<Vector3>();

        var root = new SceneObject(kind.ToString());
        var panel = BuildPanel(root, out var fill);
        var burst = BuildUpgradeBurst(root);

        var upgrades = new UpgradeTier[tiers];
        for (int t = 0; t < tiers; t++)
        {
            int grade = GradeOf(t, tiers);
            var tierObj = new SceneObject("Tier " + t, root) { Layer = BillHitLayer };
            var looks = new SceneObject[LooksPerTier];
            (Vector3 min, Vector3 max) bounds = default;
            for (int l = 0; l < LooksPerTier; l++)
            {
                var look = BuildLook(kind, grade, l, variation);
                // Every look of a tier has the same shape; the first one sizes the collider and the panel.
                if (l == 0) bounds = LocalBounds(look);
                look.SetParent(tierObj, keepWorldPose: false);
                AddHitReaction(look);
                look.SetActive(false);
                looks[l] = look;
            }
            var size = bounds.max - bounds.min;
            tierObj.AddComponent(new BoxCollider { Size = size, Center = (bounds.min + bounds.max) * 0.5f, IsTrigger = true });
            upgrades[t] = tierObj.AddComponent(new UpgradeTier { m_variationsObj = looks, m_upradeImage = fill, m_upgradeBurst = burst });
            if (tiers > 1 && t == tiers - 1) AddMoneyMaker(tierObj, kind, bounds.max.Y);
            record.UIOffsets[t] = authoredOffsets.Length > 0
                ? authoredOffsets[Math.Min(t, authoredOffsets.Length - 1)]
                : new Vector3(0, bounds.max.Y + PanelGap, 0);
            // Only the starting tier is live when the level loads.
            tierObj.SetActive(t == startTier);
        }

        panel.LocalPosition = record.UIOffsets[startTier];
        // Nothing is left to pay at the top tier, so a target that starts there shows no panel.
        panel.SetActive(startTier < tiers - 1);
        int requirement = record.UpgradeRequirements[startTier];
        fill.FillAmount = requirement >= 1 ? Math.Clamp((float)startValue / requirement, 0f, 1f) : 1f;

        Upgradeable target = kind == Upgradeable.UpgradeableType.Person ? new UpgradeablePerson() : new UpgradeableHouse();
        target.m_upgradeType = kind;
        target.m_upgrades = upgrades;
        target.m_startingValue = startValue;
        target.m_startingUpgradeIndex = startTier;
        target.m_canvasTransform = panel;
        target.m_upgradeSettings = record;
        root.AddComponent(target);
        return root;
    }

    /// <summary>The grade (0 plainest to <see cref="Grades"/> − 1 richest) of tier <paramref name="tier"/> of <paramref name="tiers"/>.</summary>
    public static int GradeOf(int tier, int tiers) =>
        tiers <= 1 ? 0 : (int)MathF.Round(tier * (Grades - 1) / (float)(tiers - 1), MidpointRounding.AwayFromZero);

    /// <summary>
    /// One look of a kind at a grade, standing on its origin and facing its forward (+Z), as the
    /// platform's objects do: colour look <paramref name="look"/> (0 to <see cref="LooksPerTier"/> − 1)
    /// in style <paramref name="style"/>. The end scene can build its stack items from the same looks.
    /// </summary>
    public static SceneObject BuildLook(Upgradeable.UpgradeableType kind, int grade, int look, int style)
    {
        grade = Math.Clamp(grade, 0, Grades - 1);
        look = ((look % LooksPerTier) + LooksPerTier) % LooksPerTier;
        style = Math.Max(0, style);
        var o = new SceneObject("Look " + look);
        // The parts below are laid out with their fronts towards −Z; the model turns them round.
        var model = new SceneObject("Model", o) { LocalRotation = Rot.Yaw(180), LocalScale = new Vector3(LookScale) };
        Fill(model, kind, grade, look, style);
        return o;
    }

    static void Fill(SceneObject o, Upgradeable.UpgradeableType kind, int grade, int look, int style)
    {
        switch (kind)
        {
            case Upgradeable.UpgradeableType.Person: Person(o, grade, look, style); break;
            case Upgradeable.UpgradeableType.Car: Car(o, grade, look, style); break;
            case Upgradeable.UpgradeableType.House: House(o, grade, look, style); break;
            case Upgradeable.UpgradeableType.Combo: Combo(o, grade, look, style); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// The paid-up (top) tier earns: it carries a money maker, which comes alive when the tier is shown.
    /// Its payment texts rise from just over the model, on an object of the target's own that stays
    /// up when the tier is switched off (so a text under way finishes and goes back to its pool).
    /// </summary>
    static void AddMoneyMaker(SceneObject tierObj, Upgradeable.UpgradeableType kind, float top) =>
        tierObj.AddComponent(new MoneyMaker
        {
            m_upgradeableType = kind,
            m_canvasTransform = new SceneObject("Money Texts", tierObj.Parent!),
            m_moneyFXOffSet = new Vector3(0, top + PanelGap, 0),
        });

    /// <summary>A look's answer to a hit: its parts and their own glow, taken now, while the target is built.</summary>
    static void AddHitReaction(SceneObject look)
    {
        var parts = look.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        var glow = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) glow[i] = parts[i].Material?.Emission ?? 0f;
        look.AddComponent(new HitReaction { Model = look.GetChild(0), Parts = parts, RestEmission = glow });
    }

    /// <summary>Gold sparks thrown up when the target moves up a tier.</summary>
    static ParticleEffect BuildUpgradeBurst(SceneObject root)
    {
        var o = new SceneObject("Upgrade Burst", root) { LocalPosition = new Vector3(0, 1.2f, 0) };
        var burst = o.AddComponent(new ParticleEffect
        {
            MaxParticles = 40, BurstCount = 40, Duration = 0.2f, LifetimeMin = 0.5f, LifetimeMax = 0.9f,
            StartSpeedMin = 4f, StartSpeedMax = 8f, Gravity = 9f, Drag = 1.2f, StartSize = 0.26f, EndSizeScale = 0.3f,
            Shape = EmitShape.Upward, ConeAngle = 60f, Radius = 0.6f,
        });
        o.AddComponent(new EffectTint { From = EffectTint.Source.UpgradeBurst });
        return burst;
    }

    // ---- settings and panel ------------------------------------------------------------------

    static UpgradeableSettings FitSettings(Upgradeable.UpgradeableType kind, int tiers, UpgradeableSettings? given)
    {
        var record = given?.Copy() ?? new UpgradeableSettings();
        record.UpgradeType = kind;
        var authored = record.UpgradeRequirements ?? Array.Empty<int>();
        // Entries past the record's own tiers repeat its last tier below the top.
        int fallback = authored.Length >= 2 ? authored[^2] : DefaultRequirement;
        var requirements = new int[tiers];
        for (int i = 0; i < tiers - 1; i++) requirements[i] = i < authored.Length - 1 ? authored[i] : fallback;
        requirements[tiers - 1] = 0;
        record.UpgradeRequirements = requirements;
        record.UIOffsets = new Vector3[tiers];
        return record;
    }

    /// <summary>The progress panel: a world-space canvas with a dark frame, the filled bar and a coin.</summary>
    static SceneObject BuildPanel(SceneObject root, out UiImage fill)
    {
        var panel = UiBuild.WorldBar(root, "Progress", PanelSize, PanelWorldScale, new Rgba(0.08f, 0.1f, 0.13f, 0.85f), 14,
            Rgba.Hex(0x46D35C), 9, new Vector2(-56, -14), new Vector2(21, 0), out fill);

        UiBuild.BarCoin(panel, 24, 38, Rgba.Hex(0xF2C230), 30);
        panel.AddComponent(new PanelRange { Group = panel.AddComponent<CanvasGroup>() });
        return panel;
    }

    /// <summary>The box around every mesh of a detached look, in the look's own space.</summary>
    static (Vector3 min, Vector3 max) LocalBounds(SceneObject look)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var (a, b) = r.Bounds;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.One) : (min, max);
    }

    // ---- parts -------------------------------------------------------------------------------



    static Rgba Pick(uint[] palette, int look) => Rgba.Hex(palette[look % palette.Length]);

    static readonly Rgba Gold = Rgba.Hex(0xE8B93A);
    static readonly Rgba Dark = Rgba.Hex(0x1E1E24);
    static readonly Rgba Glass = Rgba.Hex(0x2C3E50);
    const float GoldGlow = 0.18f;

    // ---- persons -----------------------------------------------------------------------------

    static readonly uint[] SkinTones = { 0xF1C27D, 0xC68642, 0xFFDBAC, 0x8D5524 };
    static readonly uint[] HairColours = { 0x3B2A1A, 0x1C1C1C, 0xC9A15B, 0x7A3B1A };
    static readonly uint[] TShirts = { 0x3E7CB1, 0xD64545, 0x4CAF50 };
    static readonly uint[] Shirts = { 0xF5F5F5, 0xBFD7EA, 0xF7E1A0 };
    static readonly uint[] Ties = { 0xC62828, 0x1A237E, 0x2E7D32 };
    static readonly uint[] Suits = { 0x263A5C, 0x3A3A3A, 0x5C2233 };
    static readonly uint[] GoldSuits = { 0xE0B33A, 0xD4A017, 0xF0C75E };

    /// <summary>A person: grade 0 plain clothes, 1 shirt and tie, 2 suit, 3 golden suit, 4 golden suit with a top hat.</summary>
    static void Person(SceneObject o, int grade, int look, int style)
    {
        var body = new SceneObject("Body", o) { LocalScale = new Vector3(1f + 0.1f * grade) };
        var skin = Rgba.Hex(SkinTones[style % SkinTones.Length]);
        var hair = Rgba.Hex(HairColours[(style / 3 + style) % HairColours.Length]);
        bool woman = style % 3 == 1;
        bool golden = grade >= 3;

        Rgba top, legs, shoes = Dark;
        float glow = 0f;
        switch (grade)
        {
            case 0: top = Pick(TShirts, look); legs = Rgba.Hex(0x3B5B8C); shoes = Rgba.Hex(0xEDEDED); break;
            case 1: top = Pick(Shirts, look); legs = Rgba.Hex(0xB49A6A); shoes = Rgba.Hex(0x6D4C41); break;
            case 2: top = Pick(Suits, look); legs = top; break;
            default: top = Pick(GoldSuits, look); legs = top; glow = GoldGlow; break;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            Box(body, "Cube", legs, new Vector3(side * 0.12f, 0.42f, 0), new Vector3(0.2f, 0.8f, 0.24f), emission: glow);
            Box(body, "Cube", shoes, new Vector3(side * 0.12f, 0.05f, -0.04f), new Vector3(0.22f, 0.1f, 0.32f));
            Box(body, "Cube", top, new Vector3(side * 0.36f, 1.1f, 0), new Vector3(0.14f, 0.56f, 0.18f), emission: glow);
            Ball(body, "Sphere", skin, new Vector3(side * 0.36f, 0.78f, 0), new Vector3(0.13f));
        }
        Box(body, "Cube", top, new Vector3(0, 1.12f, 0), new Vector3(0.56f, 0.62f, 0.3f), emission: glow);
        if (woman) Box(body, "Cube", grade == 0 ? Pick(TShirts, look + 1) : top, new Vector3(0, 0.72f, 0), new Vector3(0.54f, 0.34f, 0.34f), emission: glow);
        Ball(body, "Sphere", skin, new Vector3(0, 1.62f, 0), new Vector3(0.36f));
        foreach (var side in new[] { -1f, 1f })
            Ball(body, "Sphere", Dark, new Vector3(side * 0.07f, 1.65f, -0.165f), new Vector3(0.05f));

        // Hair: short for men, long for women; the third style is grey and receding.
        if (woman)
        {
            Ball(body, "Sphere", hair, new Vector3(0, 1.72f, 0.02f), new Vector3(0.4f, 0.28f, 0.4f));
            Box(body, "Cube", hair, new Vector3(0, 1.5f, 0.13f), new Vector3(0.38f, 0.44f, 0.12f));
        }
        else if (style % 3 == 2) Ball(body, "Sphere", Rgba.Hex(0xB0B0B0), new Vector3(0, 1.7f, 0.05f), new Vector3(0.37f, 0.2f, 0.32f));
        else Ball(body, "Sphere", hair, new Vector3(0, 1.75f, 0.01f), new Vector3(0.38f, 0.18f, 0.38f));

        if (grade >= 1)
        {
            // The shirt's front and the tie.
            if (grade >= 2) Box(body, "Cube", Rgba.Hex(0xF5F5F5), new Vector3(0, 1.2f, -0.151f), new Vector3(0.16f, 0.44f, 0.01f));
            Box(body, "Cube", golden ? Dark : Pick(Ties, look), new Vector3(0, 1.16f, -0.158f), new Vector3(0.07f, 0.38f, 0.01f));
        }
        if (golden)
        {
            Box(body, "Cube", Dark, new Vector3(0, 1.645f, -0.18f), new Vector3(0.3f, 0.07f, 0.03f));
            Box(body, "Cube", Gold, new Vector3(0, 1.3f, -0.16f), new Vector3(0.4f, 0.03f, 0.01f), emission: 0.5f);
        }
        if (grade >= 4)
        {
            Cylinder(body, "Cylinder", Dark, new Vector3(0, 1.84f, 0), new Vector3(0.5f, 0.04f, 0.5f));
            Cylinder(body, "Cylinder", Dark, new Vector3(0, 2.02f, 0), new Vector3(0.32f, 0.36f, 0.32f));
            Cylinder(body, "Cylinder", Gold, new Vector3(0, 1.9f, 0), new Vector3(0.33f, 0.06f, 0.33f), emission: 0.4f);
            // A gold-topped cane in the right hand.
            Cylinder(body, "Cylinder", Dark, new Vector3(0.46f, 0.4f, -0.08f), new Vector3(0.05f, 0.8f, 0.05f));
            Ball(body, "Sphere", Gold, new Vector3(0.46f, 0.82f, -0.08f), new Vector3(0.1f), emission: 0.4f);
        }
    }

    // ---- cars --------------------------------------------------------------------------------

    static readonly uint[][] Paints =
    {
        new uint[] { 0xC94C4C, 0x4C7AC9, 0xE8C547 },   // hatchback
        new uint[] { 0x8E9AAF, 0x2F6F6F, 0xF2F2F2 },   // saloon
        new uint[] { 0xE53935, 0xFFB300, 0x1E88E5 },   // sports car
        new uint[] { 0x1B1B1B, 0xEDEDED, 0x4A3466 },   // luxury
        new uint[] { 0x111111, 0xF5F5F5, 0xD9A520 },   // limousine
    };

    // Per grade: body width, height, length and floor height; cabin width, height, length and z offset.
    static readonly (float w, float h, float l, float y, float cw, float ch, float cl, float cz)[] CarShapes =
    {
        (1.5f, 0.6f, 2.6f, 0.5f, 1.3f, 0.55f, 1.5f, 0.2f),
        (1.7f, 0.55f, 3.4f, 0.5f, 1.5f, 0.5f, 1.7f, 0.1f),
        (2.0f, 0.45f, 4.4f, 0.42f, 1.45f, 0.38f, 1.6f, 0.35f),
        (2.0f, 0.8f, 4.4f, 0.72f, 1.85f, 0.68f, 2.7f, 0.2f),
        (2.0f, 0.62f, 6.6f, 0.56f, 1.8f, 0.5f, 4.6f, 0.2f),
    };

    /// <summary>A car: grade 0 hatchback, 1 saloon, 2 sports car, 3 luxury car, 4 limousine.</summary>
    static void Car(SceneObject o, int grade, int look, int style)
    {
        var s = CarShapes[grade];
        var paint = Pick(Paints[grade], look + style);
        float gloss = grade >= 2 ? 0.06f : 0f;
        float bodyY = s.y + s.h * 0.5f;
        Box(o, "Cube", paint, new Vector3(0, bodyY, 0), new Vector3(s.w, s.h, s.l), emission: gloss);
        float cabinY = s.y + s.h + s.ch * 0.5f;
        Box(o, "Cube", Glass, new Vector3(0, cabinY, s.cz), new Vector3(s.cw, s.ch, s.cl));
        Box(o, "Cube", paint, new Vector3(0, cabinY + s.ch * 0.5f, s.cz), new Vector3(s.cw + 0.02f, 0.06f, s.cl + 0.02f), emission: gloss);

        float wheel = grade == 2 ? 0.36f : grade == 3 ? 0.44f : 0.34f;
        float axle = s.l * 0.5f - wheel - 0.15f;
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
            {
                var pos = new Vector3(x * (s.w * 0.5f - 0.05f), wheel, z * axle);
                Cylinder(o, "Cylinder", Rgba.Hex(0x222222), pos, new Vector3(wheel * 2, 0.24f, wheel * 2), emission: 0f, rotation: Rot.Roll(90));
                Cylinder(o, "Cylinder", grade >= 3 ? Gold : Rgba.Hex(0xB0B0B0), pos + new Vector3(x * 0.02f, 0, 0), new Vector3(wheel, 0.25f, wheel), emission: grade >= 3 ? 0.3f : 0f, rotation: Rot.Roll(90));
            }

        foreach (var x in new[] { -1f, 1f })
        {
            Box(o, "Cube", Rgba.Hex(0xFFF3B0), new Vector3(x * s.w * 0.32f, bodyY + s.h * 0.15f, -s.l * 0.5f - 0.01f), new Vector3(0.3f, 0.14f, 0.04f), emission: 0.8f);
            Box(o, "Cube", Rgba.Hex(0xD32F2F), new Vector3(x * s.w * 0.34f, bodyY + s.h * 0.15f, s.l * 0.5f + 0.01f), new Vector3(0.28f, 0.12f, 0.04f), emission: 0.5f);
        }

        switch (grade)
        {
            case 2:
                // The sports car's spoiler and racing stripe.
                Box(o, "Cube", Dark, new Vector3(0, s.y + s.h + 0.3f, s.l * 0.5f - 0.25f), new Vector3(s.w - 0.1f, 0.07f, 0.38f));
                foreach (var x in new[] { -0.6f, 0.6f })
                    Box(o, "Cube", Dark, new Vector3(x, s.y + s.h + 0.14f, s.l * 0.5f - 0.25f), new Vector3(0.06f, 0.28f, 0.1f));
                Box(o, "Cube", Rgba.Hex(0xFAFAFA), new Vector3(0, s.y + s.h + 0.005f, -s.l * 0.25f), new Vector3(0.36f, 0.01f, s.l * 0.45f));
                break;
            case 3:
                Box(o, "Cube", Rgba.Hex(0xD0D0D0), new Vector3(0, bodyY, -s.l * 0.5f - 0.03f), new Vector3(s.w * 0.5f, s.h * 0.5f, 0.05f), emission: 0.25f);
                Box(o, "Cube", Rgba.Hex(0x9E9E9E), new Vector3(0, s.y + s.h + s.ch + 0.1f, s.cz), new Vector3(s.cw * 0.8f, 0.06f, s.cl * 0.7f));
                break;
            case 4:
                // Gold trim down both flanks and a gold mascot on the bonnet.
                Box(o, "Cube", Gold, new Vector3(0, bodyY + s.h * 0.2f, 0), new Vector3(s.w + 0.03f, 0.06f, s.l + 0.02f), emission: 0.4f);
                Ball(o, "Sphere", Gold, new Vector3(0, s.y + s.h + 0.08f, -s.l * 0.5f + 0.25f), new Vector3(0.14f), emission: 0.5f);
                break;
            default:
                // The plainer grades carry no trim.
                break;
        }
    }

    // ---- houses ------------------------------------------------------------------------------

    static readonly uint[][] Walls =
    {
        new uint[] { 0x9C7A54, 0x8A8F7A, 0xA0785A },   // shack
        new uint[] { 0xF4E1C1, 0xD9E8F0, 0xF2C9C9 },   // cottage
        new uint[] { 0xF2B880, 0xB8D8BA, 0xE9E3D5 },   // family house
        new uint[] { 0xFFFFFF, 0xD8C3A5, 0xA9C1D9 },   // mansion
        new uint[] { 0xFFFDF5, 0xF8E7C9, 0xEAD7E8 },   // villa
    };
    static readonly uint[] Roofs = { 0xB5483A, 0x6D4C41, 0x455A64 };

    /// <summary>A building: grade 0 shack, 1 cottage, 2 family house, 3 mansion with a wing, 4 villa with columns and a pool.</summary>
    static void House(SceneObject o, int grade, int look, int style)
    {
        var wall = Pick(Walls[grade], look);
        var roof = Rgba.Hex(Roofs[(look + style) % Roofs.Length]);
        var window = Rgba.Hex(0x9ED0F0);
        switch (grade)
        {
            case 0:
            {
                Box(o, "Cube", wall, new Vector3(0, 1.0f, 0), new Vector3(2.6f, 2.0f, 2.4f));
                Box(o, "Cube", Rgba.Hex(0x8C8C8C), new Vector3(0, 2.12f, 0), new Vector3(2.9f, 0.12f, 2.8f), emission: 0f, rotation: Rot.Pitch(-8));
                Box(o, "Cube", Rgba.Hex(0x4E342E), new Vector3(-0.4f, 0.6f, -1.21f), new Vector3(0.6f, 1.2f, 0.04f));
                Box(o, "Cube", Rgba.Hex(0x37474F), new Vector3(0.6f, 1.2f, -1.21f), new Vector3(0.5f, 0.4f, 0.04f));
                // A plank nailed across the wall.
                Box(o, "Cube", Rgba.Hex(0x6D4C41), new Vector3(0.1f, 1.6f, -1.23f), new Vector3(1.6f, 0.12f, 0.03f), emission: 0f, rotation: Rot.Roll(8));
                break;
            }
            case 1:
            {
                Walled(o, 3.4f, 2.6f, 3.2f, wall, roof, window, floors: 1);
                Box(o, "Cube", Rgba.Hex(0x8D6E63), new Vector3(1.0f, 3.6f, 0.6f), new Vector3(0.4f, 1.2f, 0.4f));
                break;
            }
            case 2:
            {
                Walled(o, 4.4f, 4.2f, 4.0f, wall, roof, window, floors: 2);
                Box(o, "Cube", roof, new Vector3(0, 1.1f, -2.3f), new Vector3(1.8f, 0.08f, 0.8f));
                break;
            }
            case 3:
            {
                Walled(o, 5.6f, 4.6f, 4.6f, wall, roof, window, floors: 2);
                Box(o, "Cube", wall, new Vector3(4.1f, 1.5f, 0.3f), new Vector3(2.6f, 3.0f, 4.0f));
                Box(o, "Cube", roof, new Vector3(4.1f, 3.05f, 0.3f), new Vector3(2.8f, 0.14f, 4.2f));
                Box(o, "Cube", Rgba.Hex(0xCFD8DC), new Vector3(4.1f, 1.1f, -1.71f), new Vector3(2.0f, 2.0f, 0.04f));
                Box(o, "Cube", Rgba.Hex(0xBDBDBD), new Vector3(0, 0.05f, -3.2f), new Vector3(3.0f, 0.1f, 1.6f));
                break;
            }
            default:
            {
                // Two white storeys with flat roofs, gold trim, columns along the front and a pool beside.
                const float w = 8.4f, h = 4.4f, d = 6.0f, upW = 5.6f, upH = 2.8f, upD = 4.4f;
                float front = -d * 0.5f;
                Box(o, "Cube", wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                Box(o, "Cube", Gold, new Vector3(0, h + 0.07f, 0), new Vector3(w + 0.3f, 0.14f, d + 0.3f), emission: GoldGlow);
                Box(o, "Cube", wall, new Vector3(-0.8f, h + upH * 0.5f, 0.5f), new Vector3(upW, upH, upD));
                Box(o, "Cube", Gold, new Vector3(-0.8f, h + upH + 0.07f, 0.5f), new Vector3(upW + 0.3f, 0.14f, upD + 0.3f), emission: GoldGlow);
                Ball(o, "Sphere", Gold, new Vector3(-0.8f, h + upH + 0.1f, 0.5f), new Vector3(2.2f, 1.8f, 2.2f), emission: GoldGlow);
                for (int i = 0; i < 6; i++)
                    Cylinder(o, "Cylinder", Rgba.Hex(0xFAFAFA), new Vector3(-w * 0.5f + 0.5f + i * (w - 1f) / 5f, h * 0.5f, front - 0.9f), new Vector3(0.36f, h, 0.36f));
                Box(o, "Cube", wall, new Vector3(0, h + 0.07f, front - 0.6f), new Vector3(w + 0.3f, 0.14f, 1.2f));
                for (int i = 0; i < 4; i++)
                    Box(o, "Cube", window, new Vector3(-3f + i * 2f, h * 0.55f, front - 0.02f), new Vector3(0.9f, 1.5f, 0.04f), emission: 0.15f);
                Box(o, "Cube", Gold, new Vector3(0, 1.0f, front - 0.02f), new Vector3(1.3f, 2.0f, 0.04f), emission: 0.3f);
                for (int i = 0; i < 3; i++)
                    Box(o, "Cube", window, new Vector3(-2.6f + i * 1.8f, h + upH * 0.55f, 0.5f - upD * 0.5f - 0.02f), new Vector3(0.8f, 1.1f, 0.04f), emission: 0.15f);
                Box(o, "Cube", Rgba.Hex(0xF5F5F5), new Vector3(w * 0.5f + 2.1f, 0.06f, -0.8f), new Vector3(3.4f, 0.12f, 4.4f));
                Box(o, "Cube", Rgba.Hex(0x29B6F6), new Vector3(w * 0.5f + 2.1f, 0.1f, -0.8f), new Vector3(3.0f, 0.06f, 4.0f), emission: 0.2f);
                break;
            }
        }
    }

    /// <summary>Walls with a gable roof (a cube turned on its edge), a door and a row of windows per floor.</summary>
    static void Walled(SceneObject o, float w, float h, float d, Rgba wall, Rgba roof, Rgba window, int floors)
    {
        Box(o, "Cube", wall, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
        float side = w * 0.5f * MathF.Sqrt(2f) * 1.06f;
        Box(o, "Cube", roof, new Vector3(0, h, 0), new Vector3(side, side, d + 0.3f), emission: 0f, rotation: Rot.Roll(45));
        float front = -d * 0.5f - 0.02f;
        Box(o, "Cube", Rgba.Hex(0x5D4037), new Vector3(0, 0.8f, front), new Vector3(0.8f, 1.6f, 0.04f));
        float floorH = h / floors;
        for (int f = 0; f < floors; f++)
            foreach (var x in new[] { -1f, 1f })
                Box(o, "Cube", window, new Vector3(x * w * 0.3f, floorH * f + floorH * 0.6f, front), new Vector3(0.7f, 0.7f, 0.04f), emission: 0.15f);
    }

    // ---- combos ------------------------------------------------------------------------------

    /// <summary>A combo: a house, a car and a person of the same grade, grouped on one plot.</summary>
    static void Combo(SceneObject o, int grade, int look, int style)
    {
        Member(o, Upgradeable.UpgradeableType.House, grade, look, style, new Vector3(-1.2f, 0, 1.6f), 0.55f);
        Member(o, Upgradeable.UpgradeableType.Car, grade, look, style, new Vector3(2.2f, 0, -0.8f), 0.6f);
        Member(o, Upgradeable.UpgradeableType.Person, grade, look, style, new Vector3(0.2f, 0, -1.8f), 1f);
        // A lawn ties the three together; richer plots are larger.
        Box(o, "Cube", Rgba.Hex(0x8BC34A), new Vector3(0.3f, 0.03f, 0.2f), new Vector3(6.4f + 0.6f * grade, 0.06f, 5.2f + 0.5f * grade));
    }

    static void Member(SceneObject o, Upgradeable.UpgradeableType kind, int grade, int look, int style, Vector3 pos, float scale)
    {
        var member = new SceneObject(kind.ToString(), o) { LocalPosition = pos, LocalScale = new Vector3(scale) };
        Fill(member, kind, grade, look, style);
    }
}
