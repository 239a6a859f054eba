/*
 * Runs a game session with no window, stepping it by a constant time with no waiting between
 * steps. Run starts the session, sizes its screen from the options, then either hands it to Bench
 * or loops until a limit, a quit or the end of the tape. Both paths follow each step with the
 * input's EndFrame. Bench returns before the loop, so it heeds only the frame count, not the level
 * limit, a quit or the tape.
 */
using System.Diagnostics;
using Brightmoor.Desktop.Replay;
using Brightmoor.Game;

namespace Brightmoor.Desktop;

/// <summary>The game without a window: the same fixed 1/60 s steps as the window, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FixedStep = FixedStepClock.Step;

    public static int Run(DesktopOptions options, InputTape? tape = null)
    {
        using var session = GameSession.Start(options.ToGameOptions());
        session.LevelEndLine += Program.PrintLevelEnd;
        var area = Letterbox.Fit(options.Width, options.Height);
        session.World.Screen.Width = area.Width;
        session.World.Screen.Height = area.Height;

        if (options.Bench) return Bench(session, options.Frames ?? CommandLine.BenchDefaultFrames);

        for (int frame = 0; ; frame++)
        {
            // The count is checked before stepping, so a limit of 0 runs no step. With no limit
            // set, only a quit or the tape ends the loop.
            if (options.Frames is { } n && frame >= n) break;
            if (options.Levels is { } k && session.LevelsFinished >= k) break;
            if (session.World.HasQuit) break;
            // Asked last, so the tape is not consulted for a step that another condition has
            // already ruled out.
            if (tape != null && !tape.BeforeStep(session.World)) break;
            session.Step(FixedStep);
            session.World.Input.EndFrame();
        }
        tape?.Finish();
        return Program.ExitOk;
    }

    /// <summary>Steps the frames and reports speed and allocation over the part after the warm-up.</summary>
    static int Bench(GameSession session, int frames)
    {
        // A tenth of the frames, from 1 to 600: 1000 gives 100 warm-up and 900 measured, 10000
        // gives 600 and 9400.
        int warmup = Math.Clamp(frames / 10, 1, 600);
        // A single frame would be all warm-up, so it is measured instead.
        if (warmup >= frames) warmup = 0;
        // Allocated before the byte count is first read, so the array is not charged to the game.
        var times = new long[frames - warmup];
        for (int i = 0; i < warmup; i++) { session.Step(FixedStep); session.World.Input.EndFrame(); }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.Step(FixedStep);
            session.World.Input.EndFrame();
            times[i] = Stopwatch.GetTimestamp() - t0;
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        int n = times.Length;
        double seconds = (double)elapsed / Stopwatch.Frequency;
        // Percentiles are read by index, so the times must be in ascending order: of 900, p50 is
        // index 450 and p99 index 891.
        Array.Sort(times);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(inv,
            "bench: {0} frames ({1} warm-up, {2} measured), {3:F0} frames/s, {4:F3} ms/frame mean, p50 {5:F3} ms, p99 {6:F3} ms, max {7:F3} ms",
            warmup + n, warmup, n, n / seconds, seconds * 1000 / n, Ms(times[n / 2]), Ms(times[Math.Min(n - 1, n * 99 / 100)]), Ms(times[n - 1])));
        Console.Out.WriteLine(string.Format(inv,
            "bench: {0:F1} bytes allocated per frame ({1} bytes in all), collections gen0 {2}, gen1 {3}, gen2 {4}",
            (double)bytes / n, bytes, GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2));
        Console.Out.Flush();
        return Program.ExitOk;
    }
}
