using System.Diagnostics;
using System.Text.Json;

namespace Brightmoor.Desktop;

/// <summary>
/// The one JSON line a <c>--bench</c> run prints at its end: <c>{"event":"bench","mode":...}</c>.
/// Headless and window runs fill the figures they measure; a figure left null is not written.
/// </summary>
public sealed class BenchReport
{
    /// <summary>"headless" or "window".</summary>
    public string Mode = "headless";
    /// <summary>The level measured (index and scene name).</summary>
    public int? Level;
    public string? Scene;
    /// <summary>Window: the window's size asked for, "540x960".</summary>
    public string? Size;
    /// <summary>Window: the share of the game area's resolution the 3D scene was drawn at (the last frame's).</summary>
    public double? SceneScale;
    /// <summary>Window: how often the automatic scale changed during the measured frames, and their mean scale.</summary>
    public int? ScaleChanges;
    public double? MeanSceneScale;
    /// <summary>How many times its targets the measured level held (<c>--bench-scale</c>).</summary>
    public int TargetsScale = 1;

    /// <summary>Frames of steady play measured (level start to level end; the load frame apart).</summary>
    public int Frames;
    public double MsPerFrame;
    public double P99Ms;
    public double MaxMs;
    /// <summary>Shares of the steady frames (0 to 1) longer than a 60 Hz frame (16.7 ms) and than 20 ms.</summary>
    public double? OverFrameShare, Over20Share;
    /// <summary>The slowest frame while the level loaded, kept out of the steady figures.</summary>
    public double? LoadFrameMs;
    /// <summary>Headless: simulated seconds per wall-clock second over the steady frames.</summary>
    public double? RealTime;
    /// <summary>Managed bytes allocated per steady frame, on the thread that steps the game.</summary>
    public double BytesPerFrame;
    /// <summary>
    /// Window: the part of <see cref="BytesPerFrame"/> the game's own steps allocated. The window bench
    /// measures a level's first play, which still fills pools; the rest is the window's (drawing, input, sound).
    /// </summary>
    public double? StepBytesPerFrame;
    /// <summary>Garbage collections (of any generation) while the steady frames ran.</summary>
    public int? Collections;
    /// <summary>Process start to the end of the first frame.</summary>
    public double StartupMs;
    /// <summary>The process's peak resident memory.</summary>
    public double PeakMiB;
    /// <summary>Window: the same run drawing the busiest frame's load through bare calls, and the ratio to it.</summary>
    public double? FloorMsPerFrame;
    public double? FloorRatio;
    /// <summary>Window: the bare loop's own spread (99th percentile, slowest, shares over 16.7 and 20 ms), to judge the game's against.</summary>
    public double? FloorP99Ms, FloorMaxMs, FloorOverFrameShare, FloorOver20Share;
    /// <summary>Window: the busiest steady frame's mesh triangles and draw calls, which the floor draws.</summary>
    public int? BusiestTriangles, BusiestDrawCalls;
    /// <summary>Window: the mean of the heavy frames (within a tenth of the busiest triangle count), set against the floor.</summary>
    public double? HeavyMsPerFrame;

    /// <summary>Fills the frame figures from a sample of steady frames.</summary>
    public void SetFrameTimes(FrameTimes times)
    {
        Frames = times.Count;
        MsPerFrame = times.MeanMs;
        P99Ms = times.PercentileMs(0.99);
        MaxMs = times.MaxMs;
        OverFrameShare = times.ShareOver(FrameMs);
        Over20Share = times.ShareOver(20);
    }

    /// <summary>One frame at 60 frames a second, in milliseconds.</summary>
    public const double FrameMs = 1000.0 / 60;

    /// <summary>Fills the floor's figures from its frames.</summary>
    public void SetFloorTimes(FrameTimes floor)
    {
        FloorMsPerFrame = floor.MeanMs;
        FloorP99Ms = floor.PercentileMs(0.99);
        FloorMaxMs = floor.MaxMs;
        FloorOverFrameShare = floor.ShareOver(FrameMs);
        FloorOver20Share = floor.ShareOver(20);
    }

    public static string SizeText(int width, int height) => FormattableString.Invariant($"{width}x{height}");

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double MsSinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>The process's peak resident memory so far, in MiB.</summary>
    public static double PeakResidentMiB()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Adds what every bench reports of the run itself (peak memory, the level played) and prints the line.</summary>
    public void Print()
    {
        PeakMiB = PeakResidentMiB();
        var gm = GameManager.instance;
        Level = gm.CurrentLevelIndex;
        Scene = gm.currentLevel?.Object.Scene?.Name;
        Console.Out.WriteLine(ToJsonLine());
        Console.Out.Flush();
    }

    public string ToJsonLine()
    {
        return JsonLine.Of("bench", w =>
        {
            w.WriteString("mode", Mode);
            if (Level is { } level) w.WriteNumber("level", level);
            if (Scene != null) w.WriteString("scene", Scene);
            if (Size != null) w.WriteString("size", Size);
            Number(w, "sceneScale", SceneScale, 3);
            Number(w, "meanSceneScale", MeanSceneScale, 3);
            Number(w, "scaleChanges", ScaleChanges, 0);
            w.WriteNumber("targetsScale", TargetsScale);
            w.WriteNumber("frames", Frames);
            Number(w, "msPerFrame", MsPerFrame, 4);
            Number(w, "p99Ms", P99Ms, 4);
            Number(w, "maxMs", MaxMs, 4);
            Number(w, "over16Share", OverFrameShare, 4);
            Number(w, "over20Share", Over20Share, 4);
            Number(w, "loadFrameMs", LoadFrameMs, 3);
            Number(w, "realTime", RealTime, 1);
            Number(w, "bytesPerFrame", BytesPerFrame, 2);
            Number(w, "stepBytesPerFrame", StepBytesPerFrame, 2);
            Number(w, "collections", Collections, 0);
            Number(w, "startupMs", StartupMs, 1);
            Number(w, "peakMiB", PeakMiB, 1);
            Number(w, "floorMsPerFrame", FloorMsPerFrame, 4);
            Number(w, "floorRatio", FloorRatio, 3);
            Number(w, "floorP99Ms", FloorP99Ms, 4);
            Number(w, "floorMaxMs", FloorMaxMs, 4);
            Number(w, "floorOver16Share", FloorOverFrameShare, 4);
            Number(w, "floorOver20Share", FloorOver20Share, 4);
            Number(w, "busiestTriangles", BusiestTriangles, 0);
            Number(w, "busiestDrawCalls", BusiestDrawCalls, 0);
            Number(w, "heavyMsPerFrame", HeavyMsPerFrame, 4);
        });
    }

    static void Number(Utf8JsonWriter w, string name, double? value, int digits)
    {
        // JSON has no NaN or infinity: a figure that could not be measured is left out.
        if (value is not { } v || !double.IsFinite(v)) return;
        w.WriteNumber(name, Math.Round(v, digits));
    }
}
