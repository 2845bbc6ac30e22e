namespace Quorrel.Desktop.Audio;

/// <summary>
/// Every sound of the game made in code, as 16-bit mono PCM at 44.1 kHz: a few oscillators, filtered noise and
/// envelopes. The same name always gives the same samples (the noise is seeded), so the sounds never drift.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Peak = 0.89f;

    /// <summary>The samples of a clip by its scene name, or null for a name the synthesiser does not know.</summary>
    public static short[]? Render(string clipName, float seconds) => clipName switch
    {
        "sfxThrow" => Finish(Whoosh(seconds)),
        "sfxObstacle" => Finish(Thunk(seconds)),
        "sfxbug" => Finish(Squish(seconds)),
        "sfxButtonClick" => Finish(Click(seconds)),
        "sfxWin" => Finish(Sting(seconds, [72, 76, 79, 84], 0.11f, bright: true)),
        "sfxLose" => Finish(Sting(seconds, [67, 66, 65, 62], 0.16f, bright: false)),
        "musicBg" => Finish(Tune(seconds), fadeEdges: false),
        _ => null,
    };

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A swish of air: noise through a band that sweeps up and back, swelling and dying.
    private static float[] Whoosh(float seconds)
    {
        var b = Buffer(seconds);
        var noise = new Noise(11);
        float low = 0f, band = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            float cutoff = 500f + 2600f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.2f));
            float f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            // State-variable filter, band output.
            float high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.05f))), 1.6f);
            b[i] = band * env;
        }
        return b;
    }

    // The knife biting wood: a low knock that drops in pitch, a dry crack on top.
    private static float[] Thunk(float seconds)
    {
        var b = Buffer(seconds);
        var noise = new Noise(23);
        float phase = 0f, low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 70f + 120f * MathF.Exp(-t * 38f);
            phase += 2f * MathF.PI * freq / SampleRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 26f);
            low += 0.35f * (noise.Next() - low);
            float crack = low * MathF.Exp(-t * 140f) * 1.6f;
            b[i] = body + crack + 0.25f * MathF.Sin(phase * 2.7f) * MathF.Exp(-t * 60f);
        }
        return b;
    }

    // A bug squashed: a wet smack and a short falling chirp with a wobble.
    private static float[] Squish(float seconds)
    {
        var b = Buffer(seconds);
        var noise = new Noise(37);
        float phase = 0f, low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = i / (float)b.Length;
            float freq = (900f - 650f * u) * (1f + 0.12f * MathF.Sin(2f * MathF.PI * 34f * t));
            phase += 2f * MathF.PI * freq / SampleRate;
            float chirp = MathF.Sin(phase + 0.8f * MathF.Sin(phase * 0.5f)) * MathF.Exp(-t * 14f) * 0.55f;
            float k = 0.08f + 0.3f * MathF.Exp(-t * 30f);
            low += k * (noise.Next() - low);
            float smack = low * MathF.Exp(-t * 45f) * 2.2f;
            b[i] = chirp + smack;
        }
        return b;
    }

    // A soft tick: a bright blip gone in a few milliseconds.
    private static float[] Click(float seconds)
    {
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            b[i] = (MathF.Sin(2f * MathF.PI * 1450f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 2900f * t)) * MathF.Exp(-t * 95f);
        }
        return b;
    }

    // Four notes one after another, the last one held: up and bright for a new best, down and dull for a loss.
    private static float[] Sting(float seconds, int[] notes, float step, bool bright)
    {
        var b = Buffer(seconds);
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            float start = n * step;
            float length = last ? seconds - start : step * 1.6f;
            float freq = Hz(notes[n]);
            int from = (int)(start * SampleRate), to = Math.Min(b.Length, (int)((start + length) * SampleRate));
            for (int i = from; i < to; i++)
            {
                float t = (i - from) / (float)SampleRate;
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * (last ? 3.2f : 9f));
                float x = 2f * MathF.PI * freq * t;
                float tone = bright
                    ? Triangle(x) + 0.3f * MathF.Sin(2f * x) + 0.12f * MathF.Sin(3f * x)
                    : MathF.Sin(x) + 0.25f * MathF.Sin(x * 1.006f) + 0.35f * Triangle(x * 0.5f);
                if (!bright && last) tone *= 1f + 0.3f * MathF.Sin(2f * MathF.PI * 5.5f * t); // a sad wobble
                b[i] += tone * env * 0.6f;
            }
        }
        return b;
    }

    private static float Triangle(float x)
    {
        float p = x / (2f * MathF.PI);
        p -= MathF.Floor(p);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>
    /// Eight bars at 112 beats a minute in A minor (Am F C G twice): a plucked bass on the eighths, soft chord
    /// pads, a pentatonic line and a light hat. Tails that run past the end ring on into the start, so the loop has no seam.
    /// </summary>
    private static float[] Tune(float seconds)
    {
        var b = Buffer(seconds);
        float beat = 60f / 112f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] bassRoots = [45, 41, 48, 43];
        int[] melody = [76, -1, 74, 72, 69, -1, 72, 74, 76, 79, 76, -1, 74, 72, 74, -1,
                        72, -1, 69, 67, 69, -1, 72, -1, 74, 72, 69, -1, 67, 69, 72, -1];
        var noise = new Noise(53);
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float barStart = bar * 4 * beat;
            // Pad: the chord held over the bar, swelling in and out.
            foreach (int note in chords[c])
                Note(b, barStart, 4 * beat, Hz(note), 0.055f, attack: 0.25f, release: 0.6f, Pad);
            for (int e = 0; e < 8; e++)
            {
                int root = bassRoots[c] + (e == 7 ? 7 : e == 3 ? 12 : 0);
                Note(b, barStart + e * beat * 0.5f, beat * 0.45f, Hz(root), 0.22f, attack: 0.004f, release: 0.12f, Pluck);
            }
            for (int q = 0; q < 4; q++)
            {
                int m = melody[(bar * 4 + q) % melody.Length];
                if (m > 0) Note(b, barStart + q * beat, beat * 0.9f, Hz(m), 0.11f, attack: 0.01f, release: 0.3f, Bell);
            }
            for (int h = 0; h < 8; h++) Hat(b, barStart + h * beat * 0.5f + (h % 2 == 1 ? 0.02f : 0f), noise, h % 2 == 0 ? 0.05f : 0.03f);
            Kick(b, barStart, 0.3f);
            Kick(b, barStart + 2 * beat, 0.22f);
        }
        return b;
    }

    private static float Pad(float x, float t) => MathF.Sin(x) + 0.5f * MathF.Sin(x * 1.003f + 1f) + 0.2f * MathF.Sin(2f * x);
    private static float Pluck(float x, float t) => (Triangle(x) + 0.4f * MathF.Sin(2f * x)) * MathF.Exp(-t * 7f);
    private static float Bell(float x, float t) => (MathF.Sin(x) + 0.35f * MathF.Sin(3f * x) * MathF.Exp(-t * 12f)) * MathF.Exp(-t * 3.5f);

    private static void Note(float[] b, float start, float length, float freq, float gain, float attack, float release, Func<float, float, float> voice)
    {
        int from = (int)(start * SampleRate);
        int to = (int)((start + length + release) * SampleRate);
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float env = MathF.Min(1f, t / attack);
            if (t > length) env *= MathF.Max(0f, 1f - (t - length) / release);
            b[i % b.Length] += voice(2f * MathF.PI * freq * t, t) * env * gain;
        }
    }

    private static void Hat(float[] b, float start, Noise noise, float gain)
    {
        int from = (int)(start * SampleRate);
        int to = from + SampleRate / 20;
        float prev = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float n = noise.Next();
            b[i % b.Length] += (n - prev) * 0.5f * MathF.Exp(-t * 90f) * gain;
            prev = n;
        }
    }

    private static void Kick(float[] b, float start, float gain)
    {
        int from = (int)(start * SampleRate);
        int to = from + SampleRate / 5;
        float phase = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            phase += 2f * MathF.PI * (50f + 90f * MathF.Exp(-t * 30f)) / SampleRate;
            b[i % b.Length] += MathF.Sin(phase) * MathF.Exp(-t * 18f) * gain;
        }
    }

    // Scales to a common peak and softens the first and last milliseconds so nothing clicks.
    private static short[] Finish(float[] b, bool fadeEdges = true)
    {
        float max = 1e-6f;
        foreach (float x in b) max = MathF.Max(max, MathF.Abs(x));
        float scale = Peak / max;
        int edge = fadeEdges ? Math.Min(b.Length / 4, SampleRate / 400) : 0;
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float g = scale;
            if (edge > 0 && i < edge) g *= i / (float)edge;
            if (edge > 0 && i >= b.Length - edge) g *= (b.Length - 1 - i) / (float)edge;
            pcm[i] = (short)Math.Clamp(b[i] * g * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    private struct Noise(uint seed)
    {
        private uint _s = seed * 2654435761u + 1u;
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
