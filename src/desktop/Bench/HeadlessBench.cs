using System.Diagnostics;
using Brightmoor.Game;

namespace Brightmoor.Desktop;

/// <summary>
/// <c>--bench</c> without a window. The bot plays the starting level to warm everything up (code
/// compiled and optimised, pools filled): once, and again until <see cref="WarmSeconds"/> have passed,
/// as the runtime optimises hot code in the background some time after it first runs. The bench then
/// restarts the level, and that play is measured from the level's start to its end: the frames in
/// between are steady play; the loading frames are reported apart. A lost play restarts through
/// the bot's own press of the restart button; a won one through the bench.
/// </summary>
public static class HeadlessBench
{
    enum Phase { Warming, Loading, Measuring, Done }

    /// <summary>Wall-clock seconds of warm-up play at the least.</summary>
    public const double WarmSeconds = 3;

    public static int Run(GameSession session, int maxFrames, float step, Action endFrame, int targetsScale = 1)
    {
        var report = new BenchReport { Mode = "headless", TargetsScale = targetsScale };
        var times = new FrameTimes(maxFrames);
        var phase = Phase.Warming;
        bool started = false, ended = false, won = false, replaying = false;
        void OnStart() => started = true;
        void OnEnd(bool win) { ended = true; won = win; }
        GameManager.OnLevelStart += OnStart;
        GameManager.OnLevelEnd += OnEnd;
        try
        {
            double loadMax = 0;
            long bytesAtStart = 0, bytesAtEnd = 0, wallAtStart = 0, wallAtEnd = 0;
            long benchStart = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < maxFrames && phase != Phase.Done && !session.World.HasQuit; frame++)
            {
                long t0 = Stopwatch.GetTimestamp();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                session.Step(step);
                endFrame();
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (frame == 0) report.StartupMs = BenchReport.MsSinceProcessStart();

                switch (phase)
                {
                    case Phase.Warming:
                        if (started && !replaying && session.World.Find<AutoPlayer>() is { } bot) replaying = bot.m_replayLevel = true;
                        if (!ended) break;
                        if (won)
                        {
                            // A win shows the next-level button: the bench takes the restart path instead.
                            if (session.World.Find<PostGameUIController>() is not { NextLevelButton.IsActiveAndEnabled: true } post) break;
                            post.OnRestartLevelClick();
                        }
                        // A loss is restarted by the bot's own press of the restart button.
                        if (Stopwatch.GetElapsedTime(benchStart).TotalSeconds >= WarmSeconds) phase = Phase.Loading;
                        started = ended = false;
                        break;
                    case Phase.Loading:
                        loadMax = Math.Max(loadMax, FrameTimes.Ms(t1 - t0));
                        // The frame the level starts in belongs to the load; steady play begins after it.
                        if (started) { phase = Phase.Measuring; bytesAtStart = b1; wallAtStart = t1; }
                        break;
                    case Phase.Measuring:
                        // The frame the level ends in writes the level's report: it is left out too.
                        if (ended) { phase = Phase.Done; break; }
                        times.Add(t1 - t0);
                        bytesAtEnd = b1;
                        wallAtEnd = t1;
                        break;
                }
            }
            if (phase != Phase.Done)
                Console.Error.WriteLine($"warning: the bench stopped after {maxFrames} frames before the measured level ended ({phase}).");

            report.SetFrameTimes(times);
            report.LoadFrameMs = loadMax;
            report.BytesPerFrame = times.Count == 0 ? double.NaN : (double)(bytesAtEnd - bytesAtStart) / times.Count;
            double wall = (double)(wallAtEnd - wallAtStart) / Stopwatch.Frequency;
            report.RealTime = times.Count * step / wall;
            report.Print();
            return Program.ExitOk;
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
        }
    }
}
