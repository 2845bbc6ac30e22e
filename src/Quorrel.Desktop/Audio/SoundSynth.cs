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
    public static short[]? Render(string clipName, float seconds) => RenderFloat(clipName, seconds) is { } f ? ToPcm(f) : null;

    /// <summary>The same samples as floats (-1..1), which the mixer plays.</summary>
    public static float[]? RenderFloat(string clipName, float seconds) => clipName switch
    {
        "sfxThrow" => Finish(Whoosh(seconds)),
        "sfxObstacle" => Finish(Hit(seconds, Materials.Wood)),
        "sfxObstacleStraw" => Finish(Hit(seconds, Materials.Straw)),
        "sfxObstacleStone" => Finish(Hit(seconds, Materials.Stone)),
        "sfxObstacleIce" => Finish(Hit(seconds, Materials.Ice)),
        "sfxObstacleBasalt" => Finish(Hit(seconds, Materials.Basalt)),
        "sfxMiss" => Finish(Miss(seconds), peak: 0.3f),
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

    /// <summary>
    /// How a board answers a blade: the crack of the point going in (a band of noise and how long it lasts), the
    /// board's own ringing modes (frequency, level, how fast each dies), and the low knock of its mass.
    /// </summary>
    private sealed record Material(float crackLow, float crackHigh, float crackDecay, float crackLevel,
        (float hz, float level, float decay)[] modes, float bodyHz, float bodyDecay, float bodyLevel, float quiver, uint seed);

    private static class Materials
    {
        // Dry hardwood: a short bright tick, a cluster of damped mid resonances, a round knock under them.
        public static readonly Material Wood = new(2000f, 7000f, 320f, 0.9f,
            [(430f, 0.55f, 38f), (690f, 0.7f, 46f), (1130f, 0.55f, 58f), (1620f, 0.4f, 70f), (2350f, 0.28f, 90f)],
            175f, 34f, 0.5f, 0.03f, 23);
        // Packed straw: a soft rustle and a dull thud, the modes smothered.
        public static readonly Material Straw = new(900f, 4200f, 140f, 0.8f,
            [(380f, 0.4f, 60f), (760f, 0.35f, 80f), (1400f, 0.2f, 110f)],
            140f, 34f, 0.85f, 0.01f, 29);
        // Stone: a hard clack, higher modes that ring a little longer, little body.
        public static readonly Material Stone = new(2800f, 9000f, 450f, 1.0f,
            [(820f, 0.45f, 42f), (1370f, 0.55f, 48f), (1960f, 0.45f, 56f), (2480f, 0.35f, 64f)],
            220f, 45f, 0.4f, 0.04f, 31);
        // Ice: a glassy crack and a few high, clear, slightly detuned rings.
        public static readonly Material Ice = new(3200f, 10000f, 380f, 0.9f,
            [(1180f, 0.35f, 32f), (1745f, 0.45f, 36f), (2310f, 0.4f, 40f), (2490f, 0.3f, 44f)],
            260f, 55f, 0.3f, 0.02f, 37);
        // Basalt: like stone but darker and heavier.
        public static readonly Material Basalt = new(2000f, 6500f, 420f, 0.9f,
            [(560f, 0.55f, 40f), (940f, 0.5f, 46f), (1480f, 0.4f, 54f), (2050f, 0.25f, 66f)],
            150f, 36f, 0.6f, 0.03f, 41);
    }

    // The knife biting the board: the crack of the point, the board's damped resonances, the knock of its mass,
    // and a faint quiver of the blade standing in it.
    private static float[] Hit(float seconds, Material m)
    {
        var b = Buffer(seconds);
        var noise = new Noise(m.seed);
        var phases = new float[m.modes.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = 0.7f * k;
        float lo = 0f, hi = 0f, bodyPhase = 0f;
        float aLo = 1f - MathF.Exp(-2f * MathF.PI * m.crackHigh / SampleRate);
        float aHi = 1f - MathF.Exp(-2f * MathF.PI * m.crackLow / SampleRate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Noise band-passed between the two corners: one-pole low-pass, less a lower one.
            float n = noise.Next();
            lo += aLo * (n - lo);
            hi += aHi * (lo - hi);
            float crack = (lo - hi) * MathF.Exp(-t * m.crackDecay) * m.crackLevel * 2.2f;
            float modes = 0f;
            for (int k = 0; k < m.modes.Length; k++)
            {
                var (hz, level, decay) = m.modes[k];
                modes += MathF.Sin(2f * MathF.PI * hz * t + phases[k]) * level * MathF.Exp(-t * decay);
            }
            bodyPhase += 2f * MathF.PI * m.bodyHz * (1f + 0.35f * MathF.Exp(-t * 60f)) / SampleRate;
            float body = MathF.Sin(bodyPhase) * MathF.Exp(-t * m.bodyDecay) * m.bodyLevel;
            float quiver = MathF.Sin(2f * MathF.PI * 3150f * t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 38f * t))
                * MathF.Exp(-t * 30f) * m.quiver;
            b[i] = crack + 0.7f * modes + body + quiver;
        }
        return b;
    }

    // A knife falling past: a short, dull low swish and a soft thud, well under a hit.
    private static float[] Miss(float seconds)
    {
        var b = Buffer(seconds);
        var noise = new Noise(47);
        float low = 0f, lower = 0f, phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = i / (float)b.Length;
            float k = 0.03f + 0.06f * (1f - u);
            low += k * (noise.Next() - low);
            lower += k * (low - lower);
            float swish = lower * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) * 5f;
            phase += 2f * MathF.PI * (95f + 60f * MathF.Exp(-t * 25f)) / SampleRate;
            float thudAt = MathF.Max(0f, t - 0.06f);
            float thud = t < 0.06f ? 0f : MathF.Sin(phase) * MathF.Min(1f, thudAt * 400f) * MathF.Exp(-thudAt * 28f) * 0.8f;
            b[i] = swish + thud;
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
    // Every note is released to nothing, and the last one dies away well before the clip ends.
    private static float[] Sting(float seconds, int[] notes, float step, bool bright)
    {
        var b = Buffer(seconds);
        const float release = 0.04f, tail = 0.05f;
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            float start = n * step;
            float length = last ? seconds - start - tail : step * 1.6f;
            float freq = Hz(notes[n]);
            int from = (int)(start * SampleRate), to = Math.Min(b.Length, (int)((start + length) * SampleRate));
            float noteSeconds = (to - from) / (float)SampleRate;
            for (int i = from; i < to; i++)
            {
                float t = (i - from) / (float)SampleRate;
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * (last ? 4.5f : 9f));
                // A raised-cosine release over the note's last 40 ms (the whole remaining time of the last note).
                float left = noteSeconds - t;
                float r = last ? MathF.Min(1f, left / (noteSeconds * 0.6f)) : MathF.Min(1f, left / release);
                env *= 0.5f - 0.5f * MathF.Cos(MathF.PI * MathF.Max(0f, r));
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

    // Scales to a common peak and brings the first 1.5 ms in and the last 3 ms out on curves that start and end
    // flat, so no clip clicks where it starts or stops.
    private static float[] Finish(float[] b, bool fadeEdges = true, float peak = Peak)
    {
        int fadeIn = fadeEdges ? Math.Min(b.Length / 4, SampleRate * 3 / 2000) : 0;
        int fadeOut = fadeEdges ? Math.Min(b.Length / 4, SampleRate * 3 / 1000) : 0;
        for (int i = 0; i < fadeIn; i++) b[i] *= Cube(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= Cube(i / (float)fadeOut);
        float max = 1e-6f;
        foreach (float x in b) max = MathF.Max(max, MathF.Abs(x));
        float scale = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= scale;
        return b;
    }

    private static float Cube(float x) => x * x * x;

    private static short[] ToPcm(float[] b)
    {
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * short.MaxValue), short.MinValue, short.MaxValue);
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
