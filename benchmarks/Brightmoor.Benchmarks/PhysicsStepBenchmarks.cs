using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Physics;

namespace Brightmoor.Benchmarks;

/// <summary>
/// One physics step over a road of targets: trigger spheres and boxes on both sides along z, apart
/// or packed into touching clusters, and one rider moving through them. The cost should grow with
/// the count, not its square.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    [Params(100, 400, 1600)]
    public int Colliders;

    /// <summary>Units of road between one target and the next: 2 leaves them apart, 0.5 packs them into touching clusters.</summary>
    [Params(2f, 0.5f)]
    public float Spacing;

    World _world = null!;
    SceneObject _rider = null!;
    float _z;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(seed: 3);
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("target " + i) { LocalPosition = new Vector3(i % 2 == 0 ? -5 : 5, 1, i * Spacing) };
            if (i % 3 == 0) o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            else o.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
            _world.Spawn(o);
        }
        _rider = new SceneObject("rider");
        _rider.AddComponent(new CapsuleCollider { Radius = 0.6f, Height = 2 });
        _world.Spawn(_rider);
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Step()
    {
        // The rider sweeps along the road and back, so pairs start and stop touching.
        _z = (_z + 0.25f) % (Colliders * Spacing);
        _rider.LocalPosition = new Vector3(MathF.Sin(_z) * 5, 1, _z);
        _world.Physics.Step();
        return _world.Physics.SweptPairs;
    }
}
