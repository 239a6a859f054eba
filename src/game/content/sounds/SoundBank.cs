using Brightmoor.Platform.Audio;

namespace Brightmoor.Game.Content;

/// <summary>
/// The game's sounds. We ship no recordings: every clip is made here from oscillators, noise and
/// envelopes, as short mono buffers, and handed to the audio backend under its name. Each kind has
/// a few variants so that the sound player's random pick is heard. Peaks stay well under full
/// scale: several sounds overlap over the music, and their sum must not clip.
/// </summary>
public static partial class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>One clip: its name (what the backend plays it by) and its samples, −1 to 1.</summary>
    public sealed record SoundClip(string Name, float[] Samples)
    {
        public float Seconds => Samples.Length / (float)SampleRate;
    }

    /// <summary>The variants of one kind of sound, in the order of the sound player's pools.</summary>
    public sealed record SoundKind(string Name, SoundClip[] Clips);

    static readonly Lazy<SoundKind[]> s_kinds = new(Make);

    /// <summary>
    /// Every kind, indexed like the sound player's pools (<see cref="SFXPlayer.SFXType"/>): a hit, a
    /// heavier knock-back, a coin for money coming back, a fanfare for winning, a falling low tone for
    /// losing, a paper whoosh for a volley, an arpeggio for an upgrade, a cash register for money
    /// makers, a buzz for a bad gate, a click for buttons, a rising chime for a good gate and a
    /// wooden slam for an item of the end scene.
    /// </summary>
    public static IReadOnlyList<SoundKind> Kinds => s_kinds.Value;

    /// <summary>The sound player's pools: one per kind, holding the names of its clips.</summary>
    public static SFXPlayer.AudioClipPool[] Pools()
    {
        var kinds = s_kinds.Value;
        var pools = new SFXPlayer.AudioClipPool[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var clips = new AudioClipRef[kinds[i].Clips.Length];
            for (int j = 0; j < clips.Length; j++) clips[j] = new AudioClipRef(kinds[i].Clips[j].Name);
            pools[i] = new SFXPlayer.AudioClipPool { TypeName = kinds[i].Name, AudioClips = clips };
        }
        return pools;
    }

    /// <summary>Hands every clip, the music loops included, to the backend.</summary>
    public static void RegisterAll(IAudioBackend backend)
    {
        foreach (var kind in s_kinds.Value)
            foreach (var clip in kind.Clips)
                backend.Register(clip.Name, clip.Samples, SampleRate);
        foreach (var loop in Music)
            backend.Register(loop.Name, loop.Samples, SampleRate);
    }

    // In the order of the sound player's kinds; a kind's peak sets its place in the mix (held tones lower: they are loud for longer).
    static SoundKind[] Make() =>
    [
        Kind("hit", 3, Thud, 0.6f),
        Kind("push", 3, Push, 0.42f),
        Kind("coin", 4, Coin, 0.34f),
        Kind("fanfare", 3, Fanfare, 0.42f),
        Kind("defeat", 3, Defeat, 0.36f),
        Kind("whoosh", 4, Whoosh, 0.3f),
        Kind("upgrade", 3, Arpeggio, 0.5f),
        Kind("register", 3, Register, 0.42f),
        Kind("buzz", 3, Buzz, 0.45f),
        Kind("click", 3, Click, 0.4f),
        Kind("chime", 3, Chime, 0.48f),
        Kind("slam", 3, Slam, 0.5f),
    ];

    static SoundKind Kind(string name, int variants, Func<int, float[]> make, float peak)
    {
        var clips = new SoundClip[variants];
        for (int v = 0; v < variants; v++) clips[v] = new SoundClip($"sfx_{name}_{v + 1}", Finish(Normalize(make(v), peak)));
        return new SoundKind(name, clips);
    }

    // ---- the sounds ---------------------------------------------------------------------------

    /// <summary>A soft thud: a low sine whose pitch drops fast, with a muffled knock of noise on top.</summary>
    static float[] Thud(int v)
    {
        var s = Buffer(0.18f);
        var noise = new Noise(11 + v);
        float phase = 0, low = 0, f0 = 120 + 18 * v, f1 = 50 + 5 * v;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = f1 + (f0 - f1) * MathF.Exp(-t / 0.03f);
            phase += f / SampleRate;
            low += 0.08f * (noise.Next() - low);
            s[i] = Attack(t, 0.002f) * MathF.Exp(-t / 0.05f) * MathF.Sin(Tau * phase)
                 + 1.6f * MathF.Exp(-t / 0.012f) * low;
        }
        return s;
    }

    /// <summary>A heavier thump with a scuff: something shoved back.</summary>
    static float[] Push(int v)
    {
        var s = Buffer(0.3f);
        var noise = new Noise(23 + v);
        var band = new BandPass(380 + 60 * v, 1.5f);
        float phase = 0, f0 = 95 - 8 * v, f1 = 42;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = f1 + (f0 - f1) * MathF.Exp(-t / 0.05f);
            phase += f / SampleRate;
            s[i] = Attack(t, 0.003f) * MathF.Exp(-t / 0.09f) * MathF.Sin(Tau * phase)
                 + 0.9f * Attack(t, 0.01f) * MathF.Exp(-t / 0.06f) * band.Step(noise.Next());
        }
        return s;
    }

    /// <summary>A coin: a short "ch" strike, then the ringing "ing" a fifth above, with bell-like partials.</summary>
    static float[] Coin(int v)
    {
        var s = Buffer(0.5f);
        float f = 1800 + 210 * v;
        Bell(s, 0f, f, 0.12f, 0.35f);
        Bell(s, 0.055f, f * 1.5f, 0.28f, 1f);
        return s;
    }

    /// <summary>A brass-like fanfare rising to a held top note with a fifth beneath it.</summary>
    static float[] Fanfare(int v)
    {
        float root = v switch { 0 => 392.00f, 1 => 523.25f, _ => 440f };
        var s = Buffer(1.05f);
        float[] steps = { 0, 5, 9, 12 };
        for (int n = 0; n < 3; n++) Brass(s, 0.13f * n, 0.12f, Semitones(root, steps[n]), 1f, false);
        Brass(s, 0.39f, 0.6f, Semitones(root, 12), 1f, true);
        Brass(s, 0.39f, 0.6f, Semitones(root, 5), 0.45f, true);
        return s;
    }

    /// <summary>A falling low tone: three steps down, then a long note that wavers.</summary>
    static float[] Defeat(int v)
    {
        float root = v switch { 0 => 330f, 1 => 220f, _ => 277.18f };
        var s = Buffer(1.45f);
        for (int n = 0; n < 3; n++) Hollow(s, 0.25f * n, 0.24f, Semitones(root, -n), false);
        Hollow(s, 0.75f, 0.68f, Semitones(root, -3), true);
        return s;
    }

    /// <summary>A paper whoosh: noise through a band that sweeps up and back, swelling and fading, with a flutter.</summary>
    static float[] Whoosh(int v)
    {
        float dur = 0.2f + 0.035f * v;
        var s = Buffer(dur);
        var noise = new Noise(41 + v);
        var band = new BandPass(600, 1.6f);
        float flutter = 26 + 6 * v, soft = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), u = t / dur;
            band.Tune(600 + 2200 * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.2f)));
            float swell = MathF.Sin(MathF.PI * u);
            // The band's skirts let hiss through; paper is softer than that.
            soft += 0.4f * (band.Step(noise.Next()) - soft);
            s[i] = swell * swell * (1 + 0.35f * MathF.Sin(Tau * flutter * t)) * soft;
        }
        return s;
    }

    /// <summary>A bright rising arpeggio: root, third, fifth, octave.</summary>
    static float[] Arpeggio(int v)
    {
        float root = Semitones(523.25f, 2 * v);
        var s = Buffer(0.6f);
        float[] steps = { 0, 4, 7, 12 };
        for (int n = 0; n < steps.Length; n++)
        {
            float start = 0.075f * n, f = Semitones(root, steps[n]);
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = T(i - from);
                float tone = MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 3 * f * t) + 0.12f * MathF.Sin(Tau * 5 * f * t);
                s[i] += Attack(t, 0.004f) * MathF.Exp(-t / (n == 3 ? 0.18f : 0.1f)) * tone;
            }
        }
        return s;
    }

    /// <summary>A cash register: two mechanical clacks, a drawer's rumble and the bell.</summary>
    static float[] Register(int v)
    {
        var s = Buffer(0.65f);
        var noise = new Noise(57 + v);
        var clack = new BandPass(2500 + 300 * v, 2f);
        var rumble = new BandPass(220, 1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float hits = MathF.Exp(-t / 0.006f) + (t >= 0.03f ? MathF.Exp(-(t - 0.03f) / 0.006f) : 0);
            float drawer = t >= 0.07f ? Attack(t - 0.07f, 0.01f) * MathF.Exp(-(t - 0.07f) / 0.09f) : 0;
            float n = noise.Next();
            s[i] = 1.2f * hits * clack.Step(n) + 0.8f * drawer * rumble.Step(n);
        }
        Bell(s, 0.07f, 2400 + 150 * v, 0.4f, 1f);
        return s;
    }

    /// <summary>A flat, detuned sawtooth buzz: once long, twice short, or three times shorter.</summary>
    static float[] Buzz(int v)
    {
        var s = Buffer(0.36f);
        float f = v switch { 0 => 110f, 1 => 98f, _ => 104f };
        float pa = 0, pb = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            pa = Frac(pa + f / SampleRate);
            pb = Frac(pb + f * 1.012f / SampleRate);
            float gate = v switch
            {
                0 => Gate(t, 0f, 0.34f),
                1 => Gate(t, 0f, 0.15f) + Gate(t, 0.2f, 0.35f),
                _ => Gate(t, 0f, 0.08f) + Gate(t, 0.12f, 0.2f) + Gate(t, 0.24f, 0.33f),
            };
            low += 0.3f * ((pa * 2 - 1) + (pb * 2 - 1) - low);
            s[i] = gate * low;
        }
        return s;
    }

    /// <summary>A button click: a tiny tick of noise and a high blip.</summary>
    static float[] Click(int v)
    {
        var s = Buffer(0.03f);
        var noise = new Noise(73 + v);
        float f = 1500 + 300 * v;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Exp(-t / 0.004f) * MathF.Sin(Tau * f * t) + 0.5f * MathF.Exp(-t / 0.0015f) * noise.Next();
        }
        return s;
    }

    /// <summary>A good gate: a quick upward glide, then two bright bell notes a third and a fifth up.</summary>
    static float[] Chime(int v)
    {
        var s = Buffer(0.55f);
        float root = Semitones(880f, 2 * v);
        float phase = 0;
        for (int i = 0; i < (int)(0.09f * SampleRate); i++)
        {
            float t = T(i);
            phase += root * (0.5f + 0.5f * t / 0.09f) / SampleRate;
            s[i] += 0.35f * Attack(t, 0.005f) * (1 - t / 0.09f) * MathF.Sin(Tau * phase);
        }
        Bell(s, 0.06f, Semitones(root, 4), 0.16f, 0.8f);
        Bell(s, 0.14f, Semitones(root, 7), 0.3f, 1f);
        return s;
    }

    /// <summary>An item landing: a wooden knock over a low thump, with a small chink of coins on top.</summary>
    static float[] Slam(int v)
    {
        var s = Buffer(0.4f);
        var noise = new Noise(89 + v);
        var wood = new BandPass(700 + 120 * v, 3f);
        float phase = 0, f0 = 140 + 15 * v;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            phase += (55 + (f0 - 55) * MathF.Exp(-t / 0.025f)) / SampleRate;
            s[i] = Attack(t, 0.002f) * MathF.Exp(-t / 0.08f) * MathF.Sin(Tau * phase)
                 + 2.2f * MathF.Exp(-t / 0.02f) * wood.Step(noise.Next());
        }
        Bell(s, 0.015f, 2600 + 200 * v, 0.12f, 0.25f);
        return s;
    }

    // ---- voices -------------------------------------------------------------------------------

    /// <summary>A struck bell: inharmonic partials, the higher ones dying sooner (those past the audible band left out).</summary>
    static void Bell(float[] s, float start, float f, float decay, float gain)
    {
        (float ratio, float amp, float life)[] partials = { (1f, 1f, 1f), (2.76f, 0.4f, 0.5f), (5.4f, 0.15f, 0.25f) };
        int from = (int)(start * SampleRate);
        foreach (var (ratio, amp, life) in partials)
        {
            float pf = f * ratio;
            if (pf > SampleRate * 0.45f) continue;
            for (int i = from; i < s.Length; i++)
            {
                float t = T(i - from);
                s[i] += gain * amp * Attack(t, 0.001f) * MathF.Exp(-t / (decay * life)) * MathF.Sin(Tau * pf * t);
            }
        }
    }

    /// <summary>A brass-like note: falling harmonics, a quick swell, a vibrato when held.</summary>
    static void Brass(float[] s, float start, float length, float f, float gain, bool held)
    {
        int from = (int)(start * SampleRate), to = Math.Min(s.Length, (int)((start + length + 0.06f) * SampleRate));
        float phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = T(i - from);
            float vibrato = held ? 1 + 0.006f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t / 0.2f) : 1;
            phase = Frac(phase + f * vibrato / SampleRate);
            float tone = 0;
            for (int h = 1; h <= 6; h++) tone += MathF.Sin(Tau * h * phase) / h;
            s[i] += gain * Attack(t, 0.015f) * Release(t, length, 0.06f) * (0.8f + 0.2f * MathF.Exp(-t / 0.05f)) * tone;
        }
    }

    /// <summary>A hollow, triangle-like note; a held one sags and wavers.</summary>
    static void Hollow(float[] s, float start, float length, float f, bool held)
    {
        int from = (int)(start * SampleRate), to = Math.Min(s.Length, (int)((start + length + 0.05f) * SampleRate));
        float phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = T(i - from);
            float bend = held ? (1 - 0.03f * t / length) * (1 + 0.012f * MathF.Sin(Tau * 4.5f * t)) : 1;
            phase = Frac(phase + f * bend / SampleRate);
            float tone = MathF.Sin(Tau * phase) + MathF.Sin(Tau * 3 * phase) / 9 + MathF.Sin(Tau * 5 * phase) / 25;
            s[i] += Attack(t, 0.02f) * Release(t, length, 0.05f) * tone;
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    const float Tau = MathF.Tau;

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];
    static float T(int i) => i / (float)SampleRate;
    static float Frac(float x) => x - MathF.Floor(x);
    static float Semitones(float f, float n) => f * MathF.Pow(2f, n / 12f);
    static float Attack(float t, float rise) => t >= rise ? 1f : t / rise;
    static float Release(float t, float length, float fall) => t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / fall);
    static float Gate(float t, float from, float to) =>
        t < from || t > to + 0.03f ? 0f : MathF.Min(1f, (t - from) / 0.005f) * Release(t - from, to - from, 0.03f);

    static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>Short fades at both ends, so no clip starts or stops with a click.</summary>
    static float[] Finish(float[] s)
    {
        int fadeIn = Math.Min(s.Length / 4, SampleRate / 1000), fadeOut = Math.Min(s.Length / 4, SampleRate / 200);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        return s;
    }

    /// <summary>White noise from −1 to 1, its own seed per clip so the bank is the same every run.</summary>
    struct Noise(int seed)
    {
        uint _state = (uint)seed * 2654435761u + 1;
        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777215f) - 1f;
        }
    }

    /// <summary>A state-variable band-pass filter; q above 1 narrows the band.</summary>
    sealed class BandPass(float centre, float q)
    {
        float _f = Coefficient(centre), _low, _band;
        readonly float _damp = 1f / q;

        static float Coefficient(float centre) => 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
        public void Tune(float centre) => _f = Coefficient(centre);

        public float Step(float x)
        {
            _low += _f * _band;
            float high = x - _low - _damp * _band;
            _band += _f * high;
            return _band;
        }
    }
}
