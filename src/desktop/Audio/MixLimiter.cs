using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// The last stage of the mix, on the audio thread: a peak limiter that turns the whole mix down the
/// moment its peak would pass the ceiling and lets it come back up slowly. The loudest moments (a
/// burst of bills coming home over the music) are made quieter, never clipped.
/// </summary>
static class MixLimiter
{
    /// <summary>Highest sample the device is sent: about −1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>Seconds for the gain to come most of the way back after a peak.</summary>
    const float ReleaseSeconds = 0.25f;

    static float s_gain = 1f;
    static float s_release = 1f - MathF.Exp(-1f / (ReleaseSeconds * 48000f));
    static bool s_attached;

    public static unsafe void Attach(int sampleRate)
    {
        if (s_attached) return;
        s_release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Math.Max(8000, sampleRate)));
        s_gain = 1f;
        Raylib.AttachAudioMixedProcessor(&Process);
        s_attached = true;
    }

    public static unsafe void Detach()
    {
        if (!s_attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        s_attached = false;
    }

    /// <summary>Limits interleaved stereo frames in place (the device mixes in 32-bit float, two channels).</summary>
    public static void Apply(Span<float> samples, int channels)
    {
        float gain = s_gain;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            float target = peak * gain > Ceiling ? Ceiling / peak : 1f;
            gain = target < gain ? target : MathF.Min(target, gain + (1f - gain) * s_release);
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
        s_gain = gain;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Process(void* buffer, uint frames) => Apply(new Span<float>(buffer, (int)frames * 2), 2);
}
