using Brightmoor.Platform.Audio;

namespace Brightmoor.Game.Content;

public static partial class SoundBank
{
    /// <summary>The ride's loop: under the start screen, the levels and the loads between them.</summary>
    public static readonly AudioClipRef RideMusic = new("music_ride");
    /// <summary>The end scene's loop, under the tower and the tally.</summary>
    public static readonly AudioClipRef FinaleMusic = new("music_finale");

    static readonly Lazy<SoundClip[]> s_music = new(() => [Ride(), Finale()]);

    /// <summary>
    /// The music loops. Each is a whole number of bars, and every note that rings past the end is
    /// folded back onto the start, so the buffer is one turn of a circle: played end to start it has
    /// no seam to hear.
    /// </summary>
    public static IReadOnlyList<SoundClip> Music => s_music.Value;

    // Note numbers: 0 is C4 (middle C); a chord lists its notes, the bass plays the first an octave or two down.
    const float C4 = 261.63f;
    static float Note(int n) => Semitones(C4, n);

    /// <summary>Eight bars at 120 beats a minute: pad chords, a walking bass, a plucked arpeggio and light drums.</summary>
    static SoundClip Ride()
    {
        const int beat = SampleRate / 2;
        var loop = new Loop(8 * 4 * beat);
        int[][] chords = { [0, 4, 7], [-1, 2, 7], [0, 4, 9], [0, 5, 9], [0, 4, 7], [-1, 2, 7], [0, 5, 9], [2, 5, 7] };
        int[] roots = { 0, 7, 9, 5, 0, 7, 5, 7 };
        int[] arp = { 0, 1, 2, 1, 2, 1, 0, 1 };
        var noise = new Noise(101);
        for (int bar = 0; bar < 8; bar++)
        {
            int at = bar * 4 * beat;
            foreach (var n in chords[bar]) loop.Pad(at, 4 * beat, Note(n), 0.16f);
            for (int e = 0; e < 8; e++)
            {
                // Root on the beat, its octave on the off-beat, a step towards the next chord on the last eighth.
                int bass = roots[bar] - 24 + (e % 2 == 1 ? 12 : 0);
                if (e == 7) bass = roots[(bar + 1) % 8] - 24 + (roots[(bar + 1) % 8] > roots[bar] ? -1 : 1);
                loop.Bass(at + e * beat / 2, beat / 2, Note(bass), 0.34f);
            }
            // The arpeggio joins in the second half, so the loop has a rise and a fall.
            if (bar >= 4)
                for (int e = 0; e < 8; e++)
                    loop.Pluck(at + e * beat / 2, Note(chords[bar][arp[e]] + 12), 0.09f);
            for (int b = 0; b < 4; b++)
            {
                loop.Kick(at + b * beat, 0.5f);
                if (b % 2 == 1) loop.Snare(at + b * beat, 0.2f, ref noise);
                loop.Hat(at + b * beat + beat / 2, 0.06f, ref noise);
            }
        }
        return new SoundClip(RideMusic.Name, loop.Finish(0.5f));
    }

    /// <summary>Four bars at 100 beats a minute, broader: held chords, bells on the beat, a kick and a soft snare at half time.</summary>
    static SoundClip Finale()
    {
        const int beat = SampleRate * 60 / 100;
        var loop = new Loop(4 * 4 * beat);
        int[][] chords = { [-7, 0, 5, 9], [-5, 2, 7, 11], [-3, 0, 4, 9], [-8, 0, 4, 7] };
        int[] roots = { 5, 7, 9, 0 };
        int[][] bells = { [12, 17, 21, 17], [14, 19, 23, 19], [16, 21, 24, 21], [12, 16, 19, 24] };
        var noise = new Noise(131);
        for (int bar = 0; bar < 4; bar++)
        {
            int at = bar * 4 * beat;
            foreach (var n in chords[bar]) loop.Pad(at, 4 * beat, Note(n), 0.13f);
            loop.Bass(at, 2 * beat, Note(roots[bar] - 24), 0.36f);
            loop.Bass(at + 2 * beat, 2 * beat, Note(roots[bar] - 12), 0.26f);
            for (int b = 0; b < 4; b++) loop.Pluck(at + b * beat, Note(bells[bar][b]), 0.11f, ring: 0.5f);
            loop.Kick(at, 0.45f);
            loop.Kick(at + 2 * beat + beat / 2, 0.3f);
            loop.Snare(at + 2 * beat, 0.16f, ref noise);
            for (int b = 0; b < 4; b++) loop.Hat(at + b * beat + beat / 2, 0.04f, ref noise);
        }
        return new SoundClip(FinaleMusic.Name, loop.Finish(0.45f));
    }

    /// <summary>A circular buffer of one loop; the voices add into it, wrapping past the end.</summary>
    sealed class Loop(int length)
    {
        readonly float[] _s = new float[length];

        void Add(int at, int i, float x) => _s[(at + i) % _s.Length] += x;

        /// <summary>A held chord note: two detuned soft saws, swelling in and dying away after its length.</summary>
        public void Pad(int at, int length, float f, float gain)
        {
            int total = length + SampleRate / 3;
            float pa = 0, pb = 0;
            for (int i = 0; i < total; i++)
            {
                float t = T(i), len = T(length);
                pa = Frac(pa + f * 0.997f / SampleRate);
                pb = Frac(pb + f * 1.003f / SampleRate);
                float env = MathF.Min(1f, t / 0.12f) * (t <= len ? 1f : MathF.Exp(-(t - len) / 0.08f));
                Add(at, i, gain * env * 0.5f * (SoftSaw(pa) + SoftSaw(pb)));
            }
        }

        /// <summary>A round bass note: a sine with a little second and third harmonic, plucked.</summary>
        public void Bass(int at, int length, float f, float gain)
        {
            int total = length + SampleRate / 50;
            float phase = 0;
            for (int i = 0; i < total; i++)
            {
                float t = T(i);
                phase = Frac(phase + f / SampleRate);
                float env = MathF.Min(1f, t / 0.006f) * (0.55f + 0.45f * MathF.Exp(-t / 0.09f)) * (i < length ? 1f : MathF.Max(0f, 1f - (i - length) / (SampleRate / 50f)));
                float x = MathF.Sin(Tau * phase) + 0.25f * MathF.Sin(2 * Tau * phase) + 0.1f * MathF.Sin(3 * Tau * phase);
                Add(at, i, gain * env * x);
            }
        }

        /// <summary>A plucked, bell-ish note for the arpeggio.</summary>
        public void Pluck(int at, float f, float gain, float ring = 0.22f)
        {
            int total = (int)(ring * 4 * SampleRate);
            for (int i = 0; i < total; i++)
            {
                float t = T(i);
                float x = MathF.Sin(Tau * f * t) + 0.3f * MathF.Exp(-t / 0.05f) * MathF.Sin(Tau * 2 * f * t);
                Add(at, i, gain * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / ring) * x);
            }
        }

        public void Kick(int at, float gain)
        {
            int total = (int)(0.3f * SampleRate);
            float phase = 0;
            for (int i = 0; i < total; i++)
            {
                float t = T(i);
                phase += (45 + 75 * MathF.Exp(-t / 0.03f)) / SampleRate;
                Add(at, i, gain * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.12f) * (1 - t / 0.3f) * MathF.Sin(Tau * phase));
            }
        }

        public void Snare(int at, float gain, ref Noise noise)
        {
            int total = (int)(0.2f * SampleRate);
            var band = new BandPass(1800, 0.9f);
            for (int i = 0; i < total; i++)
            {
                float t = T(i);
                float x = band.Step(noise.Next()) * MathF.Exp(-t / 0.06f) + 0.5f * MathF.Exp(-t / 0.04f) * MathF.Sin(Tau * 190 * t);
                Add(at, i, gain * MathF.Min(1f, t / 0.002f) * (1 - t / 0.2f) * x);
            }
        }

        /// <summary>A closed hat: noise minus its low part, very short.</summary>
        public void Hat(int at, float gain, ref Noise noise)
        {
            int total = (int)(0.06f * SampleRate);
            float low = 0;
            for (int i = 0; i < total; i++)
            {
                float t = T(i), n = noise.Next();
                low += 0.35f * (n - low);
                Add(at, i, gain * MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.015f) * (1 - t / 0.06f) * (n - low));
            }
        }

        public float[] Finish(float peak) => Normalize(_s, peak);
    }

    /// <summary>A saw with its upper harmonics rolled off (the first five, falling faster than 1/n): warm, and free of aliasing.</summary>
    static float SoftSaw(float phase)
    {
        float x = 0;
        for (int h = 1; h <= 5; h++) x += MathF.Sin(Tau * h * phase) / (h * h * 0.6f + 0.4f);
        return x;
    }
}
