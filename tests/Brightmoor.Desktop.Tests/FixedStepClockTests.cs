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
