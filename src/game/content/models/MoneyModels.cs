using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The money the player throws and collects, built from primitives: the fired bill, the bills that
/// fly back from a burst bundle (three looks; the pool picks one at random), and the flying cash bundle.
/// The bill burst effect is <see cref="PoolTemplates.BillExplosion"/>.
/// </summary>
public static class MoneyModels
{
    /// <summary>
    /// The layer of fired bills. It must stay out of <c>GameManager.billHitLayerMask</c>: a bill's own
    /// trigger is enabled before its ray is cast and would otherwise stop the ray of the next bill.
    /// </summary>
    public const int BillLayer = 9;

    /// <summary>Seconds a fired bill may fly before it goes back by itself, paying nothing; flights are shorter.</summary>
    public const float BillLifeTime = 5f;

    /// <summary>
    /// Seconds a collectible may stay out; longer than its push, wait and flight home, so that only a
    /// bill stranded by its bundle (the bundle switched off before it flew) goes back this way.
    /// </summary>
    public const float CollectibleLifeTime = 12f;

    /// <summary>
    /// Keeps fired bills' triggers from meeting targets in flight, so that what a bill pays is only
    /// what its ray and blast settled at launch. Without it, a bill that ends its flight inside the
    /// target it hit pays that target twice: once from its trigger, once from the blast.
    /// </summary>
    public static void SeparateBillsFromTargets(PhysicsWorld physics) =>
        physics.SetLayersInteract(BillLayer, TargetModels.BillHitLayer, false);

    static readonly Rgba BillGreen = Rgba.Hex(0x4DAF5A);
    static readonly Rgba BillDark = Rgba.Hex(0x2E7D3A);
    static readonly Rgba BillPale = Rgba.Hex(0xCDEBC0);
    static readonly Rgba BandColor = Rgba.Hex(0xF2E3B3);

    /// <summary>The fired bill, pool kind <c>MoneyBill</c>.</summary>
    public static readonly Template BillTemplate = new("MoneyBill", BuildBill);

    /// <summary>The collectible bills, pool kind <c>MoneyBillCollectible</c>: green, pale and dark notes.</summary>
    public static readonly Template[] BillCollectibleTemplates =
    {
        new("BillCollectible", () => BuildCollectible(BillGreen, BillPale)),
        new("BillCollectiblePale", () => BuildCollectible(Rgba.Hex(0x8FCB7E), BillDark)),
        new("BillCollectibleDark", () => BuildCollectible(BillDark, Rgba.Hex(0x9ED98F))),
    };

    /// <summary>The fired bill templates for the bill pooler (one look).</summary>
    public static readonly Template[] BillTemplates = { BillTemplate };

    static SceneObject BuildBill()
    {
        var root = new SceneObject("MoneyBill") { Layer = BillLayer };
        var mesh = new SceneObject("Bill Mesh", root);
        Note(mesh, BillGreen, BillPale, 0.42f, 0.2f);
        AddTrail(root);
        var trigger = root.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true, Enabled = false });
        root.AddComponent(new ObjectPoolReturner { LifeTime = BillLifeTime, PoolType = (int)GamePool.PoolType.MoneyBill });
        root.AddComponent(new MoneyBill
        {
            m_billMeshTransform = mesh,
            m_collider = trigger,
            // The largest scale shows a gun at its maximum power.
            m_billScales = new List<Vector3> { Vector3.One, new(1.7f, 1.7f, 1.7f) },
        });
        return root;
    }

    static SceneObject BuildCollectible(Rgba paper, Rgba mark)
    {
        var root = new SceneObject("BillCollectible");
        var mesh = new SceneObject("Bill Mesh", root);
        Note(mesh, paper, mark, 0.5f, 0.24f);
        root.AddComponent(new NearCameraShrink { Model = mesh });
        root.AddComponent(new ObjectPoolReturner { LifeTime = CollectibleLifeTime, PoolType = (int)GamePool.PoolType.MoneyBillCollectible });
        root.AddComponent<FlyingBillCollectible>();
        return root;
    }

    /// <summary>A pale streak left behind in the air while the bill flies, so that a volley reads at a distance.</summary>
    static void AddTrail(SceneObject bill)
    {
        var trail = new SceneObject("Trail", bill);
        trail.AddComponent(new ParticleEffect
        {
            MaxParticles = 20, BurstCount = 0, EmissionRate = 70, Duration = 1f, Looping = true, PlayOnEnable = true,
            LifetimeMin = 0.16f, LifetimeMax = 0.24f, StartSpeedMin = 0f, StartSpeedMax = 0.3f, Gravity = 0f,
            StartSize = 0.2f, EndSizeScale = 0.15f,
        });
        trail.AddComponent(new EffectTint { From = EffectTint.Source.BillTrail });
    }

    /// <summary>
    /// A flying cash bundle holding <paramref name="billCount"/> bills, as a detached root to place on
    /// the road (its <see cref="LevelItem.positioner"/> or its position). The bundle's collider is on
    /// the bill-hit layer; the visible stack sits under it, so the stack vanishes when the bundle bursts.
    /// </summary>
    public static SceneObject BuildFlyingCash(int billCount = 15)
    {
        var root = new SceneObject("FlyingCash");
        var bundle = new SceneObject("Bundle", root) { Layer = TargetModels.BillHitLayer };
        bundle.AddComponent(new BoxCollider { Size = new Vector3(1.3f, 0.9f, 1.3f), IsTrigger = true });

        var stack = new SceneObject("Stack", bundle);
        stack.AddComponent<BundleFloat>();
        const int notes = 7;
        for (int i = 0; i < notes; i++)
        {
            // Bills slightly askew, so the stack reads as loose notes rather than a block.
            var note = new SceneObject("Note " + i, stack)
            {
                LocalPosition = new Vector3(((i * 37) % 5 - 2) * 0.012f, -0.2f + i * 0.06f, ((i * 53) % 5 - 2) * 0.012f),
                LocalRotation = Rot.Yaw((i * 29) % 11 - 5),
            };
            Note(note, i % 2 == 0 ? BillGreen : Rgba.Hex(0x45A352), BillPale, 1.1f, 0.55f);
        }
        Box(stack, "Band", BandColor, new Vector3(0, -0.02f, 0), new Vector3(0.2f, 0.46f, 0.58f));
        Cylinder(stack, "Seal", Rgba.Hex(0xE0B33A), new Vector3(0, 0.22f, 0), new Vector3(0.16f, 0.02f, 0.16f), emission: 0.2f);

        root.AddComponent(new FlyingCash { m_billCount = billCount });
        return root;
    }

    /// <summary>A banknote lying flat: the paper (a flattened cube), a pale medallion and two corner marks.</summary>
    static void Note(SceneObject o, Rgba paper, Rgba mark, float length, float width)
    {
        Box(o, "Paper", paper, Vector3.Zero, new Vector3(length, 0.012f, width), shadow: false);
        Cylinder(o, "Medallion", mark, new Vector3(0, 0.007f, 0), new Vector3(width * 0.6f, 0.004f, width * 0.6f), shadow: false);
        foreach (var side in new[] { -1f, 1f })
            Box(o, "Mark", mark, new Vector3(side * length * 0.38f, 0.007f, side * width * 0.3f), new Vector3(length * 0.12f, 0.004f, width * 0.2f), shadow: false);
    }
}

/// <summary>Lets a cash bundle's stack hover and turn slowly, so it reads as something to shoot at.</summary>
public sealed class BundleFloat : Component
{
    public float BobHeight = 0.15f;
    public float BobSpeed = 2f;
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float SpinSpeed = 40f;

    Vector3 _rest;
    float _phase;

    protected override void OnCreate()
    {
        _rest = Object.LocalPosition;
        // Bundles side by side do not bob in step.
        _phase = (Object.Id % 7) * 0.9f;
    }

    protected override void OnFrame()
    {
        double t = Time.Now * BobSpeed + _phase;
        Object.LocalPosition = _rest + new Vector3(0, (float)Math.Sin(t) * BobHeight, 0);
        Object.LocalRotation = Rot.Yaw((float)((Time.Now * SpinSpeed + _phase * 40f) % 360.0));
    }
}
