using System.Diagnostics;
using Brightmoor.Game;

namespace Brightmoor.Desktop;

/// <summary>
/// <c>--bench</c> without a window. The bot plays the starting level to warm everything up (code
/// compiled and optimised, pools filled): once, and again until <see cref="WarmSeconds"/> have passed,
/// as the runtime optimises hot code in the background some time after it first runs. The bench then
/// restarts the level <see cref="MeasuredPlays"/> times, and each play is measured from the level's start
/// to its end: the frames in between are steady play; the loading frames are reported apart. A play lasts
/// well under a tenth of a second of wall time, so one disturbance on a shared machine moves a single
/// play's figure: the real-time ratio is the median of the plays', the frame and byte figures are over all
/// of their frames. A lost play restarts through the bot's own press of the restart button; a won one
/// through the bench.
/// </summary>
public static class HeadlessBench
{
    enum Phase { Warming, Restarting, Loading, Measuring, Done }

    /// <summary>Wall-clock seconds of warm-up play at the least.</summary>
    public const double WarmSeconds = 3;

    /// <summary>Plays measured after the warm-up.</summary>
    public const int MeasuredPlays = 5;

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
            long bytesAtStart = 0, bytesAtEnd = 0, wallAtStart = 0, wallAtEnd = 0, bytes = 0;
            int playFrames = 0, plays = 0;
            var playRealTimes = new double[MeasuredPlays];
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
                    case Phase.Restarting:
                        if (started && !replaying && session.World.Find<AutoPlayer>() is { } bot) replaying = bot.ReplayLevel = true;
                        if (!ended) break;
                        if (won)
                        {
                            // A win shows the next-level button: the bench takes the restart path instead.
                            if (session.World.Find<PostGameUIController>() is not { NextLevelButton.IsActiveAndEnabled: true } post) break;
                            post.OnRestartLevelClick();
                        }
                        // A loss is restarted by the bot's own press of the restart button.
                        if (phase == Phase.Restarting || Stopwatch.GetElapsedTime(benchStart).TotalSeconds >= WarmSeconds) phase = Phase.Loading;
                        started = ended = false;
                        break;
                    case Phase.Loading:
                        loadMax = Math.Max(loadMax, FrameTimes.Ms(t1 - t0));
                        // The frame the level starts in belongs to the load; steady play begins after it.
                        if (started) { phase = Phase.Measuring; bytesAtStart = bytesAtEnd = b1; wallAtStart = wallAtEnd = t1; playFrames = 0; }
                        break;
                    case Phase.Measuring:
                        // The frame the level ends in writes the level's report: it is left out too.
                        if (ended)
                        {
                            bytes += bytesAtEnd - bytesAtStart;
                            if (playFrames > 0) playRealTimes[plays] = playFrames * step / ((double)(wallAtEnd - wallAtStart) / Stopwatch.Frequency);
                            plays++;
                            phase = plays < MeasuredPlays ? Phase.Restarting : Phase.Done;
                            break;
                        }
                        times.Add(t1 - t0);
                        playFrames++;
                        bytesAtEnd = b1;
                        wallAtEnd = t1;
                        break;
                }
            }
            if (phase != Phase.Done)
                Console.Error.WriteLine($"warning: the bench stopped after {maxFrames} frames before the measured level ended ({phase}).");

            report.SetFrameTimes(times);
            report.LoadFrameMs = loadMax;
            report.BytesPerFrame = times.Count == 0 ? double.NaN : (double)bytes / times.Count;
            report.RealTime = plays == 0 ? double.NaN : Median(playRealTimes.AsSpan(0, plays));
            report.Print();
            return Program.ExitOk;
        }
        finally
        {
            GameManager.OnLevelStart -= OnStart;
            GameManager.OnLevelEnd -= OnEnd;
        }
    }

    static double Median(Span<double> values)
    {
        values.Sort();
        int n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
