using System.Diagnostics;
using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop;

/// <summary>
/// The window's benchmark: times every drawn frame of steady play (from the first level start on,
/// frames that load a level reported apart), then, in the same window, the bare-raylib floor
/// drawing the busiest frame's triangles and draw calls, and prints one JSON line.
/// </summary>
public sealed class WindowBench : IDisposable
{
    readonly List<double> _steady = new(4096);
    readonly List<int> _steadyTriangles = new(4096);
    double _loadMs;
    int _loadFrames;
    bool _playing, _loadingThisFrame;
    long _frameStart;
    double? _startupMs;
    int _busiestTriangles, _busiestCalls;

    public WindowBench()
    {
        GameManager.OnLevelLoad += MarkLoad;
        GameManager.OnLevelStart += MarkStart;
    }

    void MarkLoad() => _loadingThisFrame = true;
    void MarkStart() => _playing = true;

    /// <summary>Milliseconds from the process's start to now: the time to the first frame, when called at its end.</summary>
    public static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>After the frame is presented. <paramref name="levelUploaded"/>: the renderer built a level's static meshes in it.</summary>
    public void EndFrame(int triangles, int drawCalls, bool levelUploaded)
    {
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        _startupMs ??= SinceProcessStart();
        bool load = _loadingThisFrame || levelUploaded;
        _loadingThisFrame = false;
        if (load)
        {
            _loadMs = Math.Max(_loadMs, ms);
            _loadFrames++;
            return;
        }
        if (!_playing) return;
        _steady.Add(ms);
        _steadyTriangles.Add(triangles);
        if (triangles > _busiestTriangles || (triangles == _busiestTriangles && drawCalls > _busiestCalls))
            (_busiestTriangles, _busiestCalls) = (triangles, drawCalls);
    }

    /// <summary>Runs the floor in the window (still open) and prints the line.</summary>
    public void Report(int floorFrames)
    {
        int n = _steady.Count;
        var line = new BenchLine("window").Add("frames", n);
        if (n == 0)
        {
            Console.Error.WriteLine("warning: the benchmark saw no frame of play (give it more --frames)");
            line.Add("startupMs", _startupMs ?? double.NaN).Add("peakMiB", PeakMiB()).Print();
            return;
        }
        var sorted = _steady.ToArray();
        Array.Sort(sorted);
        // The heavy frames: those within a tenth of the busiest frame's triangle count.
        double heavySum = 0; int heavy = 0;
        for (int i = 0; i < n; i++)
            if (_steadyTriangles[i] >= _busiestTriangles * 0.9) { heavySum += _steady[i]; heavy++; }
        var (floorMs, floorTriangles, floorCalls) = BareFloor.Measure(_busiestTriangles, _busiestCalls, floorFrames);
        double heavyMs = heavySum / Math.Max(1, heavy);
        line.Add("msPerFrame", _steady.Average())
            .Add("p50Ms", sorted[n / 2])
            .Add("p99Ms", sorted[Math.Min(n - 1, n * 99 / 100)])
            .Add("maxMs", sorted[n - 1])
            .Add("levelLoadMs", _loadMs)
            .Add("levelLoadFrames", _loadFrames)
            .Add("startupMs", _startupMs ?? double.NaN)
            .Add("peakMiB", PeakMiB())
            .Add("busiestTriangles", _busiestTriangles)
            .Add("busiestDrawCalls", _busiestCalls)
            .Add("heavyMsPerFrame", heavyMs)
            .Add("floorTriangles", floorTriangles)
            .Add("floorDrawCalls", floorCalls)
            .Add("floorMsPerFrame", floorMs)
            .Add("floorRatio", floorMs > 0 ? heavyMs / floorMs : double.NaN)
            .Print();
    }

    static double PeakMiB()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public void Dispose()
    {
        GameManager.OnLevelLoad -= MarkLoad;
        GameManager.OnLevelStart -= MarkStart;
    }
}
