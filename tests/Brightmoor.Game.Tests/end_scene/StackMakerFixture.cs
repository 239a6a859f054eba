using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

/// <summary>
/// A stack maker with the component's own defaults at the origin: the game's pools with the shipped
/// stack items, the shipped tower layout, a landing target at (0, 0, 10) with the spawn point 10
/// above it, a stack camera, a container for parked cars, signs in both lists and two sign materials.
/// It records the stack channels (with times) and every stack item as it first appears.
/// </summary>
sealed class StackMakerFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 3);
    public readonly LogTap Log = new();
    public readonly GameSettings Settings = new();
    public readonly EndSceneStackMaker Maker;
    public readonly SceneObject Target, Spawn, Container;
    public readonly VirtualCamera Camera;
    public readonly Material[] Materials = { new(Rgba.Hex(0x11AA11), "A"), new(Rgba.Hex(0x1111AA), "B") };
    public readonly List<(int value, double time)> Pays = new();
    public readonly List<(Vector3 at, double time)> ParkEnds = new();
    public readonly List<double> StackFinishes = new();
    /// <summary>Every stack item, in the order it appeared, with its time and spawn position.</summary>
    public readonly List<(StackItem item, double time, Vector3 spawnedAt)> Items = new();
    readonly HashSet<StackItem> _seen = new();
    readonly ScoreCounter? _savedScore = EndSceneStackMaker.ScoreCounterInstance;

    public ScoreCounter Score => EndSceneStackMaker.ScoreCounterInstance!;
    public MultiplierList Ground => Maker.m_endSceneMultipliers[0];
    public MultiplierList Vertical => Maker.m_endSceneMultipliers[1];

    public StackMakerFixture(Action<EndSceneStackMaker>? tune = null, int groundSigns = 4, int verticalSigns = 5, float cameraDistance = 20f)
    {
        EndSceneStackMaker.ScoreCounterInstance = null;
        var scene = World.Scenes.ActiveScene!;
        scene.Create("Game Manager").AddComponent(new GameManager { m_gameSettings = Settings });
        PoolTemplates.BuildPools(scene, MoneyModels.BillTemplates, MoneyModels.BillCollectibleTemplates, GameScene.MakeMoneyFX,
            EndSceneContent.StackItemTemplates);

        var root = new SceneObject("End");
        Target = new SceneObject("Target", root) { LocalPosition = new Vector3(0, 0, 10) };
        Spawn = new SceneObject("Spawn", Target) { LocalPosition = new Vector3(0, 10, 0) };
        Container = new SceneObject("Parked", root);
        Camera = new SceneObject("Stack Cam", root).AddComponent(new VirtualCamera { Priority = 0, Body = CameraBody.Framing, Follow = Target, CameraDistance = cameraDistance });
        var ground = new MultiplierList { name = "Ground" };
        for (int i = 0; i < groundSigns; i++) ground.multipliers.Add(Sign(root, "Ground " + i, new Vector3(0, -3, 40 - 10 * i)));
        var vertical = new MultiplierList { name = "Vertical" };
        for (int i = 0; i < verticalSigns; i++)
        {
            var sign = Sign(root, "Vertical " + i, new Vector3(-8, -2, 10));
            sign.Object.SetActive(false);
            vertical.multipliers.Add(sign);
        }
        Maker = new EndSceneStackMaker
        {
            m_clearStackOnRun = true,
            m_stackMaker = EndSceneContent.BuildStackLayout(),
            m_stackSpawnTransform = Spawn,
            m_stackTargetTransform = Target,
            m_stackVCam = Camera,
            m_stackTypeCamDistance = new[] { 30f, 20f, 25f },
            m_endSceneMultipliers = new[] { ground, vertical },
            m_multiplierMaterials = Materials,
            m_stackContainer = Container,
        };
        tune?.Invoke(Maker);
        root.AddComponent(Maker);
        scene.Add(root);

        StackItem.OnStackAddValue += OnPay;
        EndSceneStackMaker.OnCarParkEnd += OnParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish += OnStackFinish;
        World.Step(Dt);
    }

    static EndSceneMultiplier Sign(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at };
        return o.AddComponent(new EndSceneMultiplier
        {
            m_renderer = o.AddComponent(new MeshRenderer()),
            m_multiText = new SceneObject("Text", o).AddComponent(new WorldText()),
        });
    }

    void OnPay(int value) => Pays.Add((value, World.Time.Now));
    void OnParkEnd(Vector3 at) => ParkEnds.Add((at, World.Time.Now));
    void OnStackFinish() => StackFinishes.Add(World.Time.Now);

    /// <summary>Registers money makers as they switch on: (kind, variation) pairs.</summary>
    public void Register(params (Upgradeable.UpgradeableType kind, int variation)[] makers)
    {
        foreach (var (kind, variation) in makers) MoneyMaker.RaiseMoneyMakerEnable((int)kind, variation);
    }

    public void Register(Upgradeable.UpgradeableType kind, int count)
    {
        for (int i = 0; i < count; i++) MoneyMaker.RaiseMoneyMakerEnable((int)kind, i % 3);
    }

    /// <summary>Steps one frame and records the stack items that appeared in it.</summary>
    public void Step()
    {
        World.Step(Dt);
        Collect();
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="maxSeconds"/>).</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 30f)
    {
        for (int i = 0; i < maxSeconds * 60 && !done(); i++) Step();
        Assert.True(done(), "the condition did not come true in time");
    }

    public void RunSeconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) Step();
    }

    /// <summary>Records the stack items that have appeared since the last look.</summary>
    public void Collect()
    {
        foreach (var item in World.FindAll<StackItem>())
            if (_seen.Add(item)) Items.Add((item, World.Time.Now, item.Object.Position));
    }

    /// <summary>The variation shown by an item (-1 when none is).</summary>
    public static int ShownLook(StackItem item)
    {
        int shown = -1;
        for (int i = 0; i < item.ItemVariations.Length; i++)
            if (item.ItemVariations[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    public void Dispose()
    {
        StackItem.OnStackAddValue -= OnPay;
        EndSceneStackMaker.OnCarParkEnd -= OnParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish -= OnStackFinish;
        World.Quit();
        World.Dispose();
        Log.Dispose();
        EndSceneStackMaker.ScoreCounterInstance = _savedScore;
    }
}
