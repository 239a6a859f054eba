using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Tallowick.ObjectPooling;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A world for money tests: a game manager whose bill-hit mask is the targets' layer, a main camera
/// at the origin looking down the road (+Z) behind the camera manager, and the real pools with the
/// shipped bill, collectible and burst templates.
/// </summary>
sealed class MoneyWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World = new(seed: 5);
    public readonly LogTap Log = new();
    public readonly Camera Camera;
    public readonly List<int> Returned = new();
    readonly Template _unused = new("Unused", () => new SceneObject("Unused"));

    public MoneyWorld(bool separateBills = true)
    {
        if (separateBills) MoneyModels.SeparateBillsFromTargets(World.Physics);
        World.CreateObject("Game Manager").AddComponent(new GameManager
        {
            billHitLayerMask = PhysicsLayers.Bit(TargetModels.BillHitLayer),
            m_gameSettings = new GameSettings(),
        });
        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        Camera = cam.AddComponent(new Camera { FieldOfView = 60 });
        World.CreateObject("Camera Manager").AddComponent(new CameraManager { m_mainCam = Camera });
        PoolTemplates.BuildPools(World.Scenes.ActiveScene!, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates,
            _unused, new[] { _unused });
        FlyingBillCollectible.OnBillReturn += OnReturn;
    }

    void OnReturn(int value) => Returned.Add(value);

    public ObjectPool Pool => ObjectPool.instance;

    /// <summary>A fired bill taken from its pool and placed at <paramref name="muzzle"/>, as the shooting control does.</summary>
    public MoneyBill TakeBill(Vector3 muzzle) =>
        VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBill, muzzle, 0f).GetComponent<MoneyBill>()!;

    /// <summary>A bare collider on the bill-hit layer at <paramref name="pos"/>, optionally under <paramref name="parent"/>.</summary>
    public SphereCollider Blob(string name, Vector3 pos, float radius = 0.5f, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = TargetModels.BillHitLayer };
        o.LocalPosition = pos;
        var c = o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        World.Spawn(o, parent);
        return c;
    }

    /// <summary>A target from the shipped builder, spawned at <paramref name="pos"/> and prepared as at level load.</summary>
    public Upgradeable Target(Upgradeable.UpgradeableType kind, Vector3 pos, int tiers = 3, int startTier = 0, int startValue = 0, UpgradeableSettings? settings = null)
    {
        var root = TargetModels.Build(kind, tiers, startTier, startValue, 0, settings);
        root.LocalPosition = pos;
        World.Spawn(root);
        var target = root.GetComponent<Upgradeable>()!;
        target.InitUpgradeable();
        return target;
    }

    public FlyingCash Cash(Vector3 pos, int bills = 15)
    {
        var root = MoneyModels.BuildFlyingCash(bills);
        root.LocalPosition = pos;
        World.Spawn(root);
        return root.GetComponent<FlyingCash>()!;
    }

    /// <summary>Live (taken, not idle) instances of the templates.</summary>
    public int OutCount<T>() where T : Component
    {
        int n = 0;
        foreach (var c in World.FindAll<T>()) if (c.Object.ActiveInHierarchy) n++;
        return n;
    }

    public int BurstsShown => World.FindAll<Brightmoor.Platform.Effects.ParticleEffect>().Count(p => p.Object.Name == "BillExplosion");

    public void Dispose()
    {
        FlyingBillCollectible.OnBillReturn -= OnReturn;
        World.Quit();
        World.Dispose();
        Log.Dispose();
    }
}
