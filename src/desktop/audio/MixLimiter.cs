using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brightmoor.Desktop.Audio;

/// <summary>
/// The last stage of the mix, on the audio thread: a limiter that turns the whole mix down (fast,
/// 2 ms) when its peaks climb over <see cref="Threshold"/> and lets it come back slowly, then a soft
/// knee that bends what still overshoots gently towards <see cref="Ceiling"/>, which no sample
/// reaches. The loudest moments (a burst of bills coming home over the music) come out quieter,
/// never clipped or flat-topped.
/// </summary>
public static class MixLimiter
{
    /// <summary>Bound on every sample sent to the device: about −1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>Peak level the gain holds the mix to.</summary>
    public const float Threshold = 0.7f;
    /// <summary>Under this a sample passes the knee untouched.</summary>
    const float Knee = 0.6f;
    const float AttackSeconds = 0.002f, ReleaseSeconds = 0.25f;

    static float s_envelope;
    static float s_attack = Coefficient(AttackSeconds, 44100), s_release = Coefficient(ReleaseSeconds, 44100);
    static bool s_attached;

    static float Coefficient(float seconds, int rate) => 1f - MathF.Exp(-1f / (seconds * Math.Max(8000, rate)));

    public static unsafe void Attach(int sampleRate)
    {
        if (s_attached) return;
        s_attack = Coefficient(AttackSeconds, sampleRate);
        s_release = Coefficient(ReleaseSeconds, sampleRate);
        s_envelope = 0;
        Raylib.AttachAudioMixedProcessor(&Process);
        s_attached = true;
    }

    public static unsafe void Detach()
    {
        if (!s_attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        s_attached = false;
    }

    /// <summary>Limits interleaved frames in place (the device mixes in 32-bit float, two channels).</summary>
    public static void Apply(Span<float> samples, int channels)
    {
        float envelope = s_envelope;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            envelope += (peak - envelope) * (peak > envelope ? s_attack : s_release);
            float gain = envelope > Threshold ? Threshold / envelope : 1f;
            for (int c = 0; c < channels; c++) samples[i + c] = Bend(samples[i + c] * gain);
        }
        s_envelope = envelope;
    }

    static float Bend(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        return MathF.CopySign(Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee)), x);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Process(void* buffer, uint frames) => Apply(new Span<float>(buffer, (int)frames * 2), 2);
}
