namespace Brightmoor.Desktop.Tests;

public class FixedStepClockTests
{
    // Drawn-frame lengths in microseconds, and the steps each second of them must give.
    [Theory]
    [InlineData(16_667)] // about 60 frames a second
    [InlineData(33_333)] // 30: two steps a frame
    [InlineData(6_944)] // 144: none in some frames
    [InlineData(100_000)] // 10: six a frame
    [InlineData(16_683)] // 59.94
    public void Any_drawing_rate_gives_sixty_steps_a_second_without_drift(int frameMicros)
    {
        var clock = new FixedStepClock(1_000_000);
        long elapsed = 0;
        int maxInFrame = 0, minInFrame = int.MaxValue;
        // Three hours of frames.
        while (elapsed < 3L * 3600 * 1_000_000)
        {
            int n = clock.Advance(frameMicros);
            elapsed += frameMicros;
            maxInFrame = Math.Max(maxInFrame, n);
            minInFrame = Math.Min(minInFrame, n);
        }
        // Exactly the whole steps of the time that passed: the remainder is carried, never lost.
        Assert.Equal(elapsed * 60 / 1_000_000, clock.Steps);
        int perFrame = (int)(frameMicros * 60L / 1_000_000);
        Assert.InRange(minInFrame, perFrame, perFrame);
        Assert.InRange(maxInFrame, perFrame, perFrame + 1);
        Assert.Equal(0, clock.Dropped);
    }

    [Fact]
    public void A_long_stall_is_cut_to_a_quarter_second_of_steps_and_then_the_pace_resumes()
    {
        var clock = new FixedStepClock(1000);
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.Advance(5000));
        Assert.Equal(5 - 0.25, clock.Dropped, 6);
        Assert.Equal(1, clock.Advance(17));
        Assert.Equal(0, clock.Advance(0));
        Assert.Equal(0, clock.Advance(-40)); // a clock that stepped back gives nothing
    }

    [Fact]
    public void Each_step_knows_where_it_falls_in_its_frame()
    {
        var clock = new FixedStepClock(60_000); // a step is 1000 ticks
        Assert.Equal(2, clock.Advance(2500));
        Assert.Equal((0.4f, 0.8f), (clock.StepFraction(0), clock.StepFraction(1)));
        Assert.Equal(1, clock.Advance(1000)); // 500 carried: the step falls half way
        Assert.Equal(0.5f, clock.StepFraction(0));
        Assert.Equal(0, clock.Advance(400));
        Assert.Equal(1, clock.Advance(400)); // 900 carried before this frame
        Assert.Equal(0.25f, clock.StepFraction(0));
    }
}

public class RunLimitTests
{
    /// <summary>Runs the window's frame loop over frames of the given length; returns the steps run and frames drawn at the end.</summary>
    static (int steps, int frames) Run(int limitSteps, int frameMicros, Func<int, bool>? pausedAt = null)
    {
        var clock = new FixedStepClock(1_000_000);
        var limit = new RunLimit(limitSteps);
        int steps = 0, frames = 0;
        while (!limit.Reached)
        {
            bool paused = pausedAt?.Invoke(frames) ?? false;
            int due = limit.Allow(clock.Advance(frameMicros));
            for (int i = 0; i < due && !paused; i++) { steps++; limit.Count(); }
            if (paused) limit.Count();
            frames++;
            Assert.True(frames < 100_000, "the run never ends");
        }
        return (steps, frames);
    }

    [Theory]
    [InlineData(2_000)] // 500 frames a second: most frames run no step
    [InlineData(16_667)] // 60
    [InlineData(100_000)] // 10: six steps a frame
    [InlineData(400_000)] // a stalled renderer: the quarter-second cap every frame
    public void A_frame_count_ends_the_window_run_after_that_many_steps_at_any_drawing_rate(int frameMicros)
    {
        var (steps, frames) = Run(601, frameMicros);
        Assert.Equal(601, steps);
        // The frames drawn are whatever the renderer managed; the game's moment is the same.
        Assert.InRange(frames, 601 / FixedStepClock.MaxStepsPerFrame, 601 * 10);
    }

    [Fact]
    public void Paused_frames_count_so_that_a_paused_run_still_ends()
    {
        var (steps, frames) = Run(300, 16_667, pausedAt: f => f >= 100);
        Assert.InRange(steps, 99, 101);
        Assert.Equal(300, steps + (frames - 100));
        Assert.True(new RunLimit(null).Allow(7) == 7 && !new RunLimit(null).Reached);
    }
}
