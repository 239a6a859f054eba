namespace Brightmoor.Desktop.Tests;

public class FrameScheduleTests
{
    const double Frame = 1.0 / 60;

    /// <summary>Runs frames of the given work, each wait overshooting by <paramref name="oversleep"/>; returns the time at the end and the frames' starts.</summary>
    static (double end, List<double> starts) Run(FrameSchedule schedule, Func<int, double> work, double oversleep, int frames)
    {
        double now = 0;
        var starts = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            starts.Add(now);
            now += work(i);
            double wait = schedule.WaitAfter(now);
            if (wait > 0) now += wait + oversleep;
        }
        return (now, starts);
    }

    [Theory]
    [InlineData(0.004, 0.0)]
    [InlineData(0.012, 0.0005)] // each wait half a millisecond long
    [InlineData(0.016, 0.0003)]
    public void Light_frames_keep_sixty_a_second_whatever_the_waits_overshoot(double work, double oversleep)
    {
        var (end, _) = Run(new FrameSchedule(Frame, 0), _ => work, oversleep, 6000);
        // 6000 frames in 100 s (and one wait's overshoot), not 6000 × (1/60 + overshoot).
        Assert.InRange(end, 100.0 - 1e-6, 100.0 + oversleep + 1e-6);
    }

    [Fact]
    public void A_long_frame_is_made_up_by_the_next_and_one_far_behind_restarts_the_schedule()
    {
        // Frame 10 takes 25 ms: frame 11 starts at once and is shortened, frame 12 is back on the beat.
        var (_, starts) = Run(new FrameSchedule(Frame, 0), i => i == 10 ? 0.025 : 0.005, 0, 14);
        Assert.Equal(10 * Frame + 0.025, starts[11], 9);
        Assert.Equal(12 * Frame, starts[12], 9);

        // A 200 ms stall: no burst of frames without waits to catch up; a frame after it, waits again.
        var schedule = new FrameSchedule(Frame, 0);
        var (_, after) = Run(schedule, i => i == 3 ? 0.2 : 0.005, 0, 8);
        double stallEnd = 3 * Frame + 0.2;
        Assert.Equal(stallEnd, after[4], 9);
        Assert.Equal(stallEnd + Frame, after[5], 9);
    }

    [Fact]
    public void No_cap_never_waits()
    {
        var schedule = new FrameSchedule(0, 0);
        Assert.All(new[] { 0.0, 0.001, 5.0 }, now => Assert.Equal(0, schedule.WaitAfter(now)));
    }
}
