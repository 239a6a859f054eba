using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Splines;
using Tallowick.ObjectPooling;

namespace Brightmoor.Benchmarks;

/// <summary>
/// One volley of the player's gun (five bills at the widest multi-shot) with the pools warmed, and
/// the bills sent straight back to their pool so that every volley finds them idle there.
/// The allocated column is what a shot costs the collector.
/// </summary>
[MemoryDiagnoser]
public class VolleyBenchmarks
{
    World _world = null!;
    PlayerShootingControl _shooting = null!;
    readonly List<MoneyBill> _bills = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(seed: 5);
        var scene = _world.Scenes.ActiveScene!;
        scene.Create("Game Manager").AddComponent(new GameManager
        {
            m_gameSettings = new GameSettings(),
            billHitLayerMask = ~(1 << MoneyModels.BillLayer),
        });
        scene.Create("Object Pool").AddComponent<ObjectPool>();
        var pools = new SceneObject("Pool Manager");
        var bills = new SceneObject("Bills", pools).AddComponent(new ObjectPooler { objectToPool = MoneyModels.BillTemplates });
        var collectibles = new SceneObject("Collectibles", pools).AddComponent(new ObjectPooler { objectToPool = MoneyModels.BillCollectibleTemplates });
        pools.AddComponent(new ObjectPoolManager { objectPoolers = new[] { bills, collectibles } });
        scene.Add(pools);
        var road = scene.Create("Road").AddComponent<Spline>();
        road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 100), new Vector3(0, 0, 200) });
        var rig = PlayerRig.Build(scene, road, new GameSettings(), withTouchSurface: true);
        _shooting = rig.Shooting;
        _world.Run(2);
        _shooting.m_multiShotState = _shooting.m_multiShotOffset.Count - 1;
        _shooting.AddAmmo(1_000_000_000);
        for (int i = 0; i < 50; i++) Volley();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Volley()
    {
        // Past the cool-down, then the press that fires.
        _world.Time.Advance(10f);
        _shooting.OnInputDown();
        _bills.Clear();
        _shooting.m_playerTransform.GetComponentsInChildren(_bills);
        int n = _bills.Count;
        for (int i = 0; i < n; i++) _bills[i].GetComponent<ObjectPoolReturner>()!.ForceReturn();
        // Lets the routine runner drop the flights of the bills sent home.
        _world.Routines.StepFrame();
        return n;
    }
}
