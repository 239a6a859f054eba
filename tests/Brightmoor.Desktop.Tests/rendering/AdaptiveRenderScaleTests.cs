using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop.Tests;

/// <summary>
/// The automatic render scale driven by a fake clock: a machine is how long a frame takes to make at a
/// scale, and the frames are shown on a 60 Hz cap (the clock waits out the rest of each frame).
/// </summary>
public class AdaptiveRenderScaleTests
{
    const long Frequency = 1_000_000;

    sealed class FakeLoop(AdaptiveRenderScale scale)
    {
        long _now;
        public double Seconds => (double)_now / Frequency;
        /// <summary>Seconds spent at each scale.</summary>
        public readonly Dictionary<float, double> Time = new();
        /// <summary>When each frame drawn at a new scale began (seconds), with that scale.</summary>
        public readonly List<(double at, float scale)> Entered = new();

        /// <summary>Runs frames for <paramref name="seconds"/> of the clock, each taking the machine's milliseconds at the scale of its frame.</summary>
        public void Run(double seconds, Func<float, int, double> machineMs, bool counts = true)
        {
            double end = Seconds + seconds;
            for (int frame = 0; Seconds < end; frame++)
            {
                float drawnAt = scale.Scale;
                if (Entered.Count == 0 || Entered[^1].scale != drawnAt) Entered.Add((Seconds, drawnAt));
                long start = _now;
                long busy = (long)(machineMs(drawnAt, frame) / 1000 * Frequency);
                _now += busy;
                scale.Frame(start, _now, counts);
                _now = start + Math.Max(busy, Frequency / 60);
                Time[drawnAt] = Time.GetValueOrDefault(drawnAt) + (double)(_now - start) / Frequency;
            }
        }
    }

    /// <summary>A frame's cost: a part that does not grow with the pixels, and one that does (at full scale).</summary>
    static Func<float, int, double> Machine(double fixedMs, double pixelsMs) => (s, _) => fixedMs + pixelsMs * s * s;

    [Theory]
    [InlineData(2, 4, 1f)]        // room to spare: full scale throughout
    [InlineData(2, 12, 1f)]       // 14 ms at full scale still makes 60
    [InlineData(2, 16, 0.875f)]   // 18 ms at full: one step down, where it fits
    [InlineData(3, 24, 0.75f)]    // 27 ms at full (the tall full-screen window): two steps at once, where it fits
    [InlineData(2, 60, 0.5f)]     // too slow at any scale: never below a half
    public void It_starts_at_full_scale_and_settles_where_frames_fit(double fixedMs, double pixelsMs, float settled)
    {
        var scale = new AdaptiveRenderScale(Frequency);
        Assert.Equal(1f, scale.Scale);
        var loop = new FakeLoop(scale);
        // A frame in seven a third slower: the noise of a shared machine.
        var machine = Machine(fixedMs, pixelsMs);
        loop.Run(60, (s, f) => machine(s, f) * (f % 7 == 0 ? 1.3 : 1));
        Assert.Equal(settled, scale.Scale);
        Assert.True(scale.Changes <= 2, $"{scale.Changes} changes");
        // It got there within the first few seconds (the first second's frames are not counted).
        Assert.True(loop.Time[settled] > 52, $"{loop.Time[settled]:F1} s at {settled}");
    }

    [Fact]
    public void It_steps_back_up_when_frames_have_room_again()
    {
        var scale = new AdaptiveRenderScale(Frequency);
        var loop = new FakeLoop(scale);
        loop.Run(10, Machine(3, 24));
        Assert.Equal(0.75f, scale.Scale);
        loop.Run(20, Machine(2, 4));
        Assert.Equal(1f, scale.Scale);
        // One step at a time.
        Assert.Equal(1 + 2, scale.Changes);
    }

    [Fact]
    public void A_step_that_fails_once_tried_is_tried_again_ever_more_rarely()
    {
        // The next step up looks as if it had room but does not (a cost that jumps, as a cache overflowing does).
        var scale = new AdaptiveRenderScale(Frequency);
        var loop = new FakeLoop(scale);
        loop.Run(300, (s, _) => s >= 0.875f ? 20 : 8);
        Assert.Equal(0.75f, scale.Scale);
        // Waits of 3, 6, 12, 24, 48 and then 64 s: tries ever further apart, and little time at the step that misses.
        var tries = loop.Entered.Where(e => e.scale == 0.875f).Select(e => e.at).ToList();
        Assert.InRange(tries.Count(t => t < 60), 3, 5);
        Assert.InRange(tries.Count(t => t >= 180), 1, 2);
        Assert.True(loop.Time[0.875f] < 6, $"{loop.Time[0.875f]:F1} s at 0.875");
    }

    [Fact]
    public void Stalls_and_frames_left_out_do_not_move_it()
    {
        var scale = new AdaptiveRenderScale(Frequency);
        var loop = new FakeLoop(scale);
        loop.Run(10, (_, _) => 300);                  // loads and stalls, a quarter second and more
        loop.Run(10, (_, _) => 40, counts: false);    // frames that baked a level
        Assert.Equal(1f, scale.Scale);
        Assert.Equal(0, scale.Changes);
    }

    [Fact]
    public void A_lower_frame_cap_is_its_budget()
    {
        var scale = new AdaptiveRenderScale(Frequency) { BudgetSeconds = 1.0 / 30 };
        new FakeLoop(scale).Run(20, Machine(2, 20));
        Assert.Equal(1f, scale.Scale);
        scale.BudgetSeconds = 1.0 / 60;
        new FakeLoop(scale).Run(20, Machine(2, 20));
        Assert.True(scale.Scale < 1f);
    }
}
