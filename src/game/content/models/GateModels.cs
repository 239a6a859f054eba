using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The road's gates and the player's side of them: a gate is two posts, a beam and a translucent
/// panel across the road (blue with a green band when good, red when bad) with its captions facing
/// the oncoming car, all on a frame that folds flat as the camera comes up to it; the player gets a
/// trigger box on the car and two bursts for good and bad gates.
/// </summary>
public static class GateModels
{
    public const float PanelBottom = 0.45f;
    public const float PanelHeight = 2.7f;
    public const float PostHeight = 3.6f;
    /// <summary>Depth of the gate's trigger along the road.</summary>
    public const float TriggerDepth = 0.6f;

    static readonly Rgba GoodPanel = Rgba.Hex(0x3D9BFF, 0.42f);
    static readonly Rgba GoodBand = Rgba.Hex(0x3FD46A);
    static readonly Rgba BadPanel = Rgba.Hex(0xFF3B3B, 0.42f);
    static readonly Rgba BadBand = Rgba.Hex(0xB3202A);
    static readonly Rgba PostColor = Rgba.Hex(0xF4F6FA);
    static readonly Rgba Outline = new(0.05f, 0.07f, 0.12f, 0.9f);

    /// <summary>
    /// A gate as a detached root standing on its origin, across <paramref name="width"/> units of road
    /// (x), facing along the road (+Z). The gate, its trigger and the "Gate" tag are on the root.
    /// </summary>
    public static SceneObject Build(Gate.PlayerModifier mode, int amount, float width, GunSettings? gun = null)
    {
        width = MathF.Max(1f, width);
        var root = new SceneObject("Gate " + mode) { Tag = Gate.GateTag };
        float half = width * 0.5f;

        // Everything seen hangs on the frame, pivoted at the gate's foot, so that it can fold flat.
        var frame = Group(root, "Frame");
        foreach (var side in new[] { -1f, 1f })
        {
            Part(frame, "Post", Mesh.Cylinder, PostColor, new(side * (half + 0.2f), PostHeight * 0.5f, 0), new(0.4f, PostHeight, 0.4f));
            Part(frame, "Post Cap", Mesh.Sphere, Rgba.Hex(0xFFC83D), new(side * (half + 0.2f), PostHeight + 0.1f, 0), new(0.5f), emission: 0.4f);
        }
        Part(frame, "Beam", Mesh.Cube, PostColor, new(0, PanelBottom + PanelHeight + 0.12f, 0), new(width + 0.4f, 0.24f, 0.3f));

        var positive = Look(frame, "Positive Look", width, GoodPanel, GoodBand);
        var negative = Look(frame, "Negative Look", width, BadPanel, BadBand);

        // Captions just in front of the panel, read from the oncoming car (they face along the road).
        // A half-width gate (one of a pair) writes smaller, so that its words stay on its panel.
        float letters = MathF.Min(1f, width / 7f);
        var title = Caption(frame, "Title", PanelBottom + PanelHeight - 0.45f, 0.72f * MathF.Max(0.75f, letters));
        var effect = Caption(frame, "Effect", PanelBottom + 1.0f, 1.35f * letters);

        root.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(width, PanelBottom + PanelHeight, TriggerDepth),
            Center = new Vector3(0, (PanelBottom + PanelHeight) * 0.5f, 0),
        });
        var gate = root.AddComponent(new Gate
        {
            playerModifyMode = mode,
            modifyAmount = amount,
            m_titleText = title,
            m_effectText = effect,
            m_gateTitle = TitleOf(mode),
            m_effectTitle = EffectOf(mode, amount, gun),
            m_positiveObj = positive,
            m_negativeObj = negative,
        });
        // As an editor would after setting the values.
        gate.OnEditorRefresh();
        root.AddComponent(new GateFold { Frame = frame, Captions = new[] { title.Object, effect.Object } });
        return root;
    }

    /// <summary>The gate's caption: the quality it changes.</summary>
    public static string TitleOf(Gate.PlayerModifier mode) => mode switch
    {
        Gate.PlayerModifier.Rate => "RATE",
        Gate.PlayerModifier.Range => "RANGE",
        Gate.PlayerModifier.Multi => "MULTI",
        Gate.PlayerModifier.Power => "POWER",
        Gate.PlayerModifier.Speed => "SPEED",
        Gate.PlayerModifier.GunColor => "COLOUR",
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    /// <summary>The effect's caption: the signed amount, or the colour's name for a colour gate.</summary>
    public static string EffectOf(Gate.PlayerModifier mode, int amount, GunSettings? gun = null)
    {
        if (mode == Gate.PlayerModifier.GunColor)
        {
            var colours = (gun ?? new GunSettings()).GunColors;
            return colours[Math.Clamp(amount, 0, colours.Length - 1)].name.ToUpperInvariant();
        }
        return (amount >= 0 ? "+" : "") + amount;
    }

    static SceneObject Look(SceneObject root, string name, float width, Rgba panel, Rgba band)
    {
        var look = new SceneObject(name, root);
        Part(look, "Panel", Mesh.Cube, panel, new(0, PanelBottom + PanelHeight * 0.5f, 0), new(width, PanelHeight, 0.06f));
        Part(look, "Band", Mesh.Cube, band, new(0, PanelBottom + PanelHeight - 0.45f, -0.02f), new(width, 0.9f, 0.08f), emission: 0.25f);
        Part(look, "Sill", Mesh.Cube, band, new(0, PanelBottom, 0), new(width, 0.12f, 0.14f));
        return look;
    }

    static WorldText Caption(SceneObject root, string name, float y, float size)
    {
        var o = new SceneObject(name, root) { LocalPosition = new Vector3(0, y, -0.12f) };
        return o.AddComponent(new WorldText { Size = size, Bold = true, Color = Rgba.White, Outline = Outline, FaceCamera = false });
    }


    // ---- the player's side -------------------------------------------------------------------

    /// <summary>The car's trigger box with the gate detector on the car itself (the rider's bills then never touch it).</summary>
    public static PlayerCollider AddPlayerCollider(SceneObject car)
    {
        car.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.9f, 1.6f, 3.8f), Center = new Vector3(0, 0.9f, 0) });
        return car.AddComponent<PlayerCollider>();
    }

    /// <summary>The bursts a gate plays around the car: gold and green sparks for good, a red puff for bad.</summary>
    public static (ParticleEffect good, ParticleEffect bad) AddGateEffects(SceneObject car)
    {
        var goodObj = new SceneObject("Gate Good FX", car) { LocalPosition = new Vector3(0, 1.6f, 1.5f) };
        var good = goodObj.AddComponent(new ParticleEffect
        {
            MaxParticles = 40, BurstCount = 32, Duration = 0.3f, LifetimeMin = 0.5f, LifetimeMax = 0.9f,
            StartSpeedMin = 3f, StartSpeedMax = 6f, Gravity = 6f, Drag = 1f, StartSize = 0.2f, EndSizeScale = 0.4f,
            StartColor = Rgba.Hex(0x7CFF8A), EndColor = Rgba.Hex(0xFFE27A, 0f), Shape = EmitShape.Upward, ConeAngle = 55f, Radius = 0.8f,
        });
        var badObj = new SceneObject("Gate Bad FX", car) { LocalPosition = new Vector3(0, 1.4f, 1.5f) };
        var bad = badObj.AddComponent(new ParticleEffect
        {
            MaxParticles = 32, BurstCount = 24, Duration = 0.3f, LifetimeMin = 0.4f, LifetimeMax = 0.7f,
            StartSpeedMin = 2f, StartSpeedMax = 4f, Gravity = 2f, Drag = 2f, StartSize = 0.3f, EndSizeScale = 1.4f,
            StartColor = Rgba.Hex(0xFF4A3D), EndColor = Rgba.Hex(0x5A1A1A, 0f), Shape = EmitShape.Sphere, Radius = 0.8f,
        });
        return (good, bad);
    }
}
