using System.Diagnostics;
using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop;

/// <summary>
/// <c>--bench window</c>: times every drawn frame of steady play, from the level's start to its end
/// (or the last of <c>--frames</c>), the frames that load or bake a level reported apart; then, in
/// the same window, the bare-raylib floor drawing the busiest frame's triangles and draw calls; and
/// prints one JSON line. Frames are timed whole, input to present, with no frame cap (unless
/// <c>--fps</c> sets one).
/// </summary>
public sealed class WindowBench : IDisposable
{
    readonly List<long> _ticks = new(8192);
    readonly List<int> _triangles = new(8192);
    double _loadMs;
    float _sceneScale = 1f;
    double _scaleSum;
    int _scaleChanges;
    bool _playing, _loadingThisFrame;
    long _frameStart, _frameBytes, _bytes, _stepsStart, _frameStepBytes, _stepBytes;
    int _collectionsAtStart = -1, _collections;
    double? _startupMs;
    int _busiestTriangles, _busiestCalls;

    /// <summary>The measured level has ended: the run can stop.</summary>
    public bool Done { get; private set; }

    public WindowBench()
    {
        GameManager.OnLevelLoad += MarkLoad;
        GameManager.OnLevelStart += MarkStart;
        GameManager.OnLevelEnd += MarkEnd;
    }

    void MarkLoad() => _loadingThisFrame = true;
    // The frame the level starts in belongs to its load (its first steps fill what play begins with), as in the headless bench.
    void MarkStart() { _playing = true; _loadingThisFrame = true; }
    void MarkEnd(bool _) { if (_playing) Done = true; }

    public void BeginFrame()
    {
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Around the frame's simulation steps: what the game allocates is reported apart from the window's.</summary>
    public void BeginSteps() => _stepsStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndSteps() => _frameStepBytes += GC.GetAllocatedBytesForCurrentThread() - _stepsStart;

    /// <summary>After the frame is presented. <paramref name="levelBuilt"/>: the renderer baked a level's still geometry in it.</summary>
    public void EndFrame(int triangles, int drawCalls, bool levelBuilt, float sceneScale = 1f)
    {
        bool changed = sceneScale != _sceneScale;
        _sceneScale = sceneScale;
        long ticks = Stopwatch.GetTimestamp() - _frameStart;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameBytes;
        _startupMs ??= BenchReport.MsSinceProcessStart();
        long stepBytes = _frameStepBytes;
        _frameStepBytes = 0;
        bool load = _loadingThisFrame || levelBuilt;
        _loadingThisFrame = false;
        if (load)
        {
            _loadMs = Math.Max(_loadMs, FrameTimes.Ms(ticks));
            return;
        }
        if (!_playing || Done) return;
        if (_collectionsAtStart < 0) _collectionsAtStart = GC.CollectionCount(0);
        _collections = GC.CollectionCount(0) - _collectionsAtStart;
        _bytes += bytes;
        _stepBytes += stepBytes;
        _ticks.Add(ticks);
        _triangles.Add(triangles);
        _scaleSum += sceneScale;
        if (changed && _ticks.Count > 1) _scaleChanges++;
        if (triangles > _busiestTriangles || (triangles == _busiestTriangles && drawCalls > _busiestCalls))
            (_busiestTriangles, _busiestCalls) = (triangles, drawCalls);
    }

    /// <summary>
    /// Runs the floor in the window (still open), as many frames as were measured (300 to 1500) under
    /// the same frame cap, and prints the line. A run stopped by a signal (<paramref name="stopped"/>), before
    /// or during the floor, prints none: its figures would be of a part of the run.
    /// </summary>
    public void Report(int targetsScale, int fps, int width, int height, Func<bool> stopped)
    {
        const string stoppedNote = "warning: the benchmark was stopped before its end; no bench line";
        if (stopped())
        {
            Console.Error.WriteLine(stoppedNote);
            return;
        }
        var report = new BenchReport
        {
            Mode = "window", TargetsScale = targetsScale, StartupMs = _startupMs ?? double.NaN, LoadFrameMs = _loadMs,
            Size = BenchReport.SizeText(width, height), SceneScale = _sceneScale,
            ScaleChanges = _scaleChanges, MeanSceneScale = _ticks.Count > 0 ? _scaleSum / _ticks.Count : null,
        };
        var times = new FrameTimes(_ticks.Count);
        long heavy = 0; int heavyCount = 0;
        for (int i = 0; i < _ticks.Count; i++)
        {
            times.Add(_ticks[i]);
            if (_triangles[i] >= _busiestTriangles * 0.9) { heavy += _ticks[i]; heavyCount++; }
        }
        report.SetFrameTimes(times);
        report.BytesPerFrame = times.Count > 0 ? (double)_bytes / times.Count : double.NaN;
        report.StepBytesPerFrame = times.Count > 0 ? (double)_stepBytes / times.Count : double.NaN;
        report.Collections = _collections;
        if (times.Count == 0) Console.Error.WriteLine("warning: the benchmark saw no frame of play (give it more --frames)");
        else
        {
            var (floor, _, _) = BareFloor.Measure(_busiestTriangles, _busiestCalls, Math.Clamp(times.Count, 300, 1500), fps, stopped);
            if (stopped())
            {
                Console.Error.WriteLine(stoppedNote);
                return;
            }
            double floorMs = floor.MeanMs;
            report.SetFloorTimes(floor);
            double heavyMs = FrameTimes.Ms(heavy) / Math.Max(1, heavyCount);
            report.BusiestTriangles = _busiestTriangles;
            report.BusiestDrawCalls = _busiestCalls;
            report.HeavyMsPerFrame = heavyMs;
            report.FloorRatio = floorMs > 0 ? heavyMs / floorMs : double.NaN;
        }
        report.Print();
    }

    public void Dispose()
    {
        GameManager.OnLevelLoad -= MarkLoad;
        GameManager.OnLevelStart -= MarkStart;
        GameManager.OnLevelEnd -= MarkEnd;
    }
}
