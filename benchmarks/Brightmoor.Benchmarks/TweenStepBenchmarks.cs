using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Benchmarks;

/// <summary>One step of the world's tweens with many running (moves, scales and punches, as a level has).</summary>
[MemoryDiagnoser]
public class TweenStepBenchmarks
{
    [Params(50, 500)]
    public int Tweens;

    World _world = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(seed: 3);
        for (int i = 0; i < Tweens; i++)
        {
            var o = _world.CreateObject("tweened " + i);
            // Long enough never to finish while measured.
            switch (i % 3)
            {
                case 0: o.MoveTo(new Vector3(i, 0, 10), 1e6f).SetEase(Ease.OutCubic); break;
                case 1: o.ScaleTo(new Vector3(2), 1e6f); break;
                default: o.MoveLocalTo(new Vector3(0, i, 0), 1e6f).SetEase(Ease.InOutQuad); break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Step()
    {
        _world.Tweens.Step(Brightmoor.Platform.Timing.GameTime.ToTicks(1.0 / 60), ++_frame);
        return _world.Tweens.Count;
    }
}
