/*
 * Builds the sounds as float sample arrays from sines, envelopes and seeded noise, with no input
 * files. All is an iterator: a sound is computed when the caller reaches it, and again on a second
 * pass. The generators size an array with Buffer, fill it sample by sample and return it; Concat
 * joins finished sounds and FadeTail shapes the ends of some. The noisy sounds create their own
 * Noise, so no result depends on the order in which sounds are made.
 */
namespace AssetGen;

/// <summary>Small deterministic synthesiser for the game's sounds and its music loop.</summary>
public static class Synth
{
    /// <summary>Sample rate of the sound effects, Hz.</summary>
    public const int EffectRate = 44100;

    /// <summary>Sample rate of the music loop, Hz (lower to keep the package small).</summary>
    public const int MusicRate = 22050;

    /// <summary>Every sound: file name (without extension), rate and samples.</summary>
    public static IEnumerable<(string name, int rate, float[] samples)> All()
    {
        yield return ("click", EffectRate, Click());
        yield return ("hit", EffectRate, Hit());
        yield return ("shoot", EffectRate, Sweep(0.08f, 1300, 650, 0.35f));
        yield return ("break", EffectRate, Break());
        yield return ("bomb", EffectRate, Bomb());
        yield return ("win", EffectRate, Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, 0.55f, 0.4f));
        yield return ("lose", EffectRate, Arpeggio(new[] { 392.0f, 329.63f, 261.63f, 196.0f }, 0.18f, 0.5f, 0.35f));
        yield return ("star", EffectRate, Ding(1567.98f, 0.4f, 0.4f));
        yield return ("recall", EffectRate, Concat(Sweep(0.07f, 420, 1100, 0.3f), Sweep(0.07f, 560, 1400, 0.25f)));
        yield return ("pickup", EffectRate, Concat(Ding(880f, 0.07f, 0.35f), Ding(1318.5f, 0.16f, 0.35f)));
        yield return ("laser", EffectRate, Laser());
        yield return ("row_down", EffectRate, Thud());
        yield return ("gem", EffectRate, Concat(Ding(1760f, 0.05f, 0.3f), Ding(2217.46f, 0.05f, 0.3f), Ding(2637f, 0.2f, 0.3f)));
        yield return ("skin", EffectRate, Concat(Ding(1046.5f, 0.06f, 0.3f), Ding(1568f, 0.18f, 0.3f)));
        yield return ("scatter", EffectRate, Sweep(0.12f, 300, 760, 0.4f));
        // The rate given here must be the one the samples were computed at: these 176400 samples
        // last 8 s at 22050 Hz, but labelled 44100 Hz they would play in 4 s, an octave too high.
        yield return ("music_loop", MusicRate, MusicLoop());
    }

    /// <summary>
    /// Truncates to whole samples: 0.035 s at 44100 Hz gives 1543, not 1543.5. The new array is all
    /// zeros, which the methods that mix by adding rely on.
    /// </summary>
    private static float[] Buffer(float seconds, int rate = EffectRate) => new float[(int)(seconds * rate)];

    private static float[] Click()
    {
        var b = Buffer(0.035f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            // The pitch heard is the derivative of the phase, 1800 - 12000t, so it falls from 1800
            // Hz to about 1380 Hz over the click, twice the drop the bracket suggests.
            b[i] = 0.45f * MathF.Sin(2 * MathF.PI * (1800 - 6000 * t) * t) * MathF.Exp(-t * 120);
        }
        return b;
    }

    private static float[] Hit()
    {
        var b = Buffer(0.06f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            float tone = MathF.Sin(2 * MathF.PI * 940 * t) + 0.3f * MathF.Sin(2 * MathF.PI * 1880 * t);
            b[i] = 0.3f * tone * MathF.Exp(-t * 70);
        }
        return b;
    }

    private static float[] Sweep(float seconds, float from, float to, float volume)
    {
        var b = Buffer(seconds);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            float f = from + (to - from) * u;
            // Summing a phase step per sample keeps the wave continuous while f moves. Using sin(2
            // * PI * f * t) instead would double the sweep: 1300 to 650 would end near 0 Hz.
            phase += 2 * MathF.PI * f / EffectRate;
            // Rises over the first 5 % (4 ms of a 0.08 s sweep), then falls in a straight line
            // almost to zero, so sweeps joined by Concat meet near silence.
            float env = MathF.Min(1f, u * 20f) * (1 - u);
            b[i] = volume * MathF.Sin(phase) * env;
        }
        return b;
    }

    private static float[] Break()
    {
        var b = Buffer(0.22f);
        var noise = new Noise(7);
        float lp = 0, phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate, u = i / (float)b.Length;
            // One-pole low-pass filter: lp moves a quarter of the way to each new noise value. As
            // a weighted mean of values in -1..1 it stays in that range.
            lp += (noise.Next() - lp) * 0.25f;
            phase += 2 * MathF.PI * (620 - 420 * u) / EffectRate;
            b[i] = (0.35f * lp + 0.3f * MathF.Sin(phase)) * MathF.Exp(-t * 16);
        }
        return b;
    }

    private static float[] Bomb()
    {
        var b = Buffer(0.65f);
        var noise = new Noise(11);
        float lp = 0, phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            // The smaller step than in Break leaves a low rumble and a much weaker signal, hence
            // the gain of 1.6 below.
            lp += (noise.Next() - lp) * 0.06f;
            phase += 2 * MathF.PI * (95 - 45 * t) / EffectRate;
            b[i] = (1.6f * lp + 0.55f * MathF.Sin(phase)) * MathF.Exp(-t * 6) * MathF.Min(1f, t * 400);
        }
        return b;
    }

    private static float[] Ding(float freq, float seconds, float volume)
    {
        // The note lasts 0.15 s longer than asked, and its decay is spread over the whole length,
        // down to e^-6 (0.25 %). In Concat the next note waits for this tail: 0.07 s asked fills
        // 0.22 s.
        var b = Buffer(seconds + 0.15f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            float tone = MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t);
            b[i] = volume * tone * MathF.Exp(-t * 6f / (seconds + 0.15f)) * MathF.Min(1f, t * 800);
        }
        FadeTail(b, 0.02f);
        return b;
    }

    private static float[] Arpeggio(float[] notes, float step, float hold, float volume)
    {
        // Last note's start, its hold and 0.1 s to spare: the win sound gets 3 * 0.11 + 0.55 + 0.1
        // = 0.98 s.
        var b = Buffer(step * (notes.Length - 1) + hold + 0.1f);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * EffectRate);
            // Earlier notes ring for 2.5 steps, over the starts of the next two, so samples are
            // added rather than assigned.
            float length = n == notes.Length - 1 ? hold : step * 2.5f;
            // The check on b.Length matters if step is long beside hold: the next-to-last note
            // ends 1.5 steps after the last one starts.
            for (int i = 0; start + i < b.Length && i < length * EffectRate; i++)
            {
                float t = i / (float)EffectRate;
                float tone = MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.35f * MathF.Sin(4 * MathF.PI * notes[n] * t);
                b[start + i] += volume * 0.7f * tone * MathF.Exp(-t * 3.5f / length) * MathF.Min(1f, t * 300);
            }
        }
        FadeTail(b, 0.05f);
        return b;
    }

    private static float[] Laser()
    {
        var b = Buffer(0.15f);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            float f = 2100 - 1300 * u + 80 * MathF.Sin(u * 60);
            phase += 2 * MathF.PI * f / EffectRate;
            // Sign turns the sine into a square wave, at a peak of 0.25 * 0.6 = 0.15.
            b[i] = 0.25f * MathF.Sign(MathF.Sin(phase)) * 0.6f * (1 - u) * MathF.Min(1f, u * 40);
        }
        return b;
    }

    private static float[] Thud()
    {
        var b = Buffer(0.12f);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)EffectRate;
            // Falls from 150 Hz to 90 Hz over the 0.12 s; past 0.3 s the frequency would turn
            // negative.
            phase += 2 * MathF.PI * (150 - 500 * t) / EffectRate;
            b[i] = 0.5f * MathF.Sin(phase) * MathF.Exp(-t * 30) * MathF.Min(1f, t * 500);
        }
        return b;
    }

    /// <summary>Four bars at 120 beats a minute over C, A minor, F and G: bass, a soft pad and an arpeggio; 8 s that loop seamlessly.</summary>
    private static float[] MusicLoop()
    {
        const float beat = 0.5f;
        var b = Buffer(16 * beat, MusicRate);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        // Notes end inside their own bar: the latest, the last of the arpeggio, stops 1.975 s into
        // the 2 s. Nothing is cut off at the end of the array, so the loop restarts from silence.
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            float barStart = bar * 4 * beat;
            for (int q = 0; q < 4; q++) Note(b, barStart + q * beat, beat * 0.9f, chord[0] / 2, 0.22f, 0.3f, 8f);
            foreach (var f in chord) Note(b, barStart, 4 * beat * 0.98f, f, 0.05f, 0f, 0.6f);
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int e = 0; e < 8; e++) Note(b, barStart + e * beat / 2, beat * 0.45f, chord[pattern[e]] * 2, 0.09f, 0.15f, 6f);
        }
        return b;
    }

    /// <summary>Adds one note with a short attack, an exponential decay and a release that ends inside its length.</summary>
    private static void Note(float[] b, float start, float length, float freq, float volume, float harmonic, float decay)
    {
        int s = (int)(start * MusicRate), n = (int)(length * MusicRate);
        for (int i = 0; i < n && s + i < b.Length; i++)
        {
            float t = i / (float)MusicRate;
            // A 5 ms attack, the decay, then a linear release over the last 10 ms. At i = n - 1
            // the release factor is 1 / 220.5, so even the slowly decaying pad stops without a
            // click.
            float env = MathF.Min(1f, t * 200) * MathF.Exp(-t * decay) * MathF.Min(1f, (n - i) / (0.01f * MusicRate));
            float tone = MathF.Sin(2 * MathF.PI * freq * t) + harmonic * MathF.Sin(4 * MathF.PI * freq * t);
            b[s + i] += volume * env * tone;
        }
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static void FadeTail(float[] b, float seconds)
    {
        int n = Math.Min(b.Length, (int)(seconds * EffectRate));
        // Counts back from the end: the last sample is multiplied by 0, the one n - 1 places
        // earlier by (n - 1) / n. With n = 0 the loop does not run, so nothing is divided by zero.
        for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>A fixed-seed noise source so every run writes the same bytes.</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// The state must not be 0, since the shifts and XORs in Next would then return 0 for good.
        /// Adding 1 lets even seed 0 start from 1.
        /// </summary>
        private uint _state = seed * 2654435761u + 1;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
