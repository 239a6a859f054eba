using Brightmoor.Desktop.Audio;

namespace Brightmoor.Desktop.Tests;

public class MixLimiterTests
{
    static float[] Sine(float amplitude, int frames)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(MathF.Tau * 220 * i / 44100f);
        return s;
    }

    [Fact]
    public void A_mix_over_full_scale_comes_out_under_the_ceiling_and_a_quiet_one_after_it_recovers_untouched()
    {
        // Many sounds at once: twice full scale.
        var loud = Sine(2f, 4410);
        MixLimiter.Apply(loud, 2);
        Assert.All(loud, x => Assert.True(MathF.Abs(x) < MixLimiter.Ceiling));
        // Turned down, not clipped: once the gain has settled (10 ms) the wave is not pressed flat against the ceiling.
        Assert.True(loud.Skip(441 * 2).Count(x => MathF.Abs(x) > MixLimiter.Ceiling - 0.01f) < loud.Length / 100);

        // Two seconds of quiet: the gain has come back, and quiet sound passes as it is.
        for (int i = 0; i < 20; i++) MixLimiter.Apply(new float[8820], 2);
        var quiet = Sine(0.3f, 4410);
        var before = (float[])quiet.Clone();
        MixLimiter.Apply(quiet, 2);
        for (int i = 0; i < quiet.Length; i++) Assert.Equal(before[i], quiet[i], 0.002f);
    }
}
