namespace Overtime.Audio;

/// <summary>Building blocks that the clips are made of; each adds into a buffer at a time in seconds.</summary>
internal static class SynthParts
{
    private const float Rate = Dsp.SampleRate;

    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>A sine whose pitch falls from `fromHz` to `toHz`: kicks, thuds, body hits.</summary>
    public static void Thump(Span<float> b, float at, float fromHz, float toHz, float decay, float amp)
    {
        int start = At(at);
        int length = Math.Min(b.Length - start, At(decay * 7f));
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i / Rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / (decay * 0.35f));
            phase += f / Rate;
            b[start + i] += Dsp.Sine(phase) * Dsp.Hit(t, 0.002f, decay) * amp;
        }
    }

    /// <summary>Band-passed noise with a hit envelope: scuffs, clicks, cracks.</summary>
    public static void Burst(Span<float> b, ref SynthRandom rng, float at, float decay, float centreHz, float q, float amp, float attack = 0.001f)
    {
        int start = At(at);
        if (start >= b.Length)
        {
            return;
        }

        int length = Math.Min(b.Length - start, At(attack + decay * 7f));
        var filter = new StateVariableFilter();
        for (int i = 0; i < length; i++)
        {
            float t = i / Rate;
            b[start + i] += filter.Band(rng.NextSigned(), centreHz, q) * Dsp.Hit(t, attack, decay) * amp;
        }
    }

    /// <summary>A plain tone with attack and exponential decay, cut after `length` seconds.</summary>
    public static void Tone(Span<float> b, float at, float length, float hz, float amp, float attack, float decay, Func<float, float> wave)
    {
        int start = At(at);
        int count = Math.Min(b.Length - start, At(length));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            phase += hz / Rate;
            float tail = Math.Clamp((length - t) / 0.01f, 0f, 1f);
            b[start + i] += wave(phase) * Dsp.Hit(t, attack, decay) * tail * amp;
        }
    }

    /// <summary>A struck bell or glass: inharmonic partials, each decaying on its own.</summary>
    public static void Bell(Span<float> b, float at, float hz, float decay, float amp)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> gains = [1f, 0.45f, 0.25f, 0.12f];
        int start = At(at);
        int attack = At(0.001f);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = hz * ratios[p];
            if (f >= Rate * 0.45f)
            {
                continue;
            }

            // Sine by rotation and the decay by a fixed factor per sample: no sin or exp in the loop.
            float d = decay / (1f + p * 0.8f);
            int count = Math.Min(b.Length - start, At(d * 7f));
            double w = 2.0 * Math.PI * f / Rate;
            double k = 2.0 * Math.Cos(w);
            double y1 = 0.0, y2 = -Math.Sin(w);
            double fall = Math.Exp(-1.0 / (d * Rate));
            double env = 1.0;
            for (int i = 0; i < count; i++)
            {
                double y = k * y1 - y2;
                y2 = y1;
                y1 = y;
                double g = i < attack ? (double)i / attack : env;
                if (i >= attack)
                {
                    env *= fall;
                }

                b[start + i] += (float)(y2 * g * gains[p] * amp);
            }
        }
    }

    /// <summary>One footstep on a hard floor: a low heel thud and a scuff of grit.</summary>
    public static void Step(Span<float> b, ref SynthRandom rng, float at, float weight, float amp)
    {
        float pitch = rng.Range(0.9f, 1.1f);
        Thump(b, at, 140f * pitch / weight, 55f / weight, 0.035f * weight, amp * 0.9f);
        Burst(b, ref rng, at + 0.004f, 0.02f, 900f * pitch, 0.9f, amp * 0.5f);
        Burst(b, ref rng, at + 0.05f, 0.03f, 2600f * pitch, 1.2f, amp * 0.12f, 0.01f);
    }

    /// <summary>Noise through a band-pass whose centre glides from `fromHz` to `toHz`: whooshes and risers.</summary>
    public static void Sweep(Span<float> b, ref SynthRandom rng, float at, float length, float fromHz, float toHz, float q, float amp)
    {
        int start = At(at);
        int count = Math.Min(b.Length - start, At(length));
        var filter = new StateVariableFilter();
        for (int i = 0; i < count; i++)
        {
            float x = (float)i / count;
            float centre = fromHz * MathF.Pow(toHz / fromHz, x);
            float env = MathF.Sin(MathF.PI * x);
            b[start + i] += filter.Band(rng.NextSigned(), centre, q) * env * amp;
        }
    }

    /// <summary>A rising bubble: a short sine whose pitch climbs quickly.</summary>
    public static void Bubble(Span<float> b, float at, float hz, float amp)
    {
        int start = At(at);
        int count = Math.Min(b.Length - start, At(0.06f));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            phase += hz * (1f + t * 30f) / Rate;
            b[start + i] += Dsp.Sine(phase) * Dsp.Hit(t, 0.002f, 0.015f) * amp;
        }
    }

    /// <summary>A sustained chord of detuned saws through a slowly moving low-pass: the pads of the music.</summary>
    public static void Pad(Span<float> b, float at, float length, ReadOnlySpan<float> notes, float cutoff, float amp, float fade)
    {
        int start = At(at);
        int count = Math.Min(b.Length - start, At(length));
        Span<float> phases = stackalloc float[notes.Length * 2];
        var filter = new StateVariableFilter();
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            float s = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                phases[n * 2] += notes[n] * 1.003f / Rate;
                phases[n * 2 + 1] += notes[n] * 0.997f / Rate;
                s += Dsp.Saw(phases[n * 2]) + Dsp.Saw(phases[n * 2 + 1]);
            }

            float wobble = cutoff * (1f + 0.3f * MathF.Sin(t * 0.7f));
            float env = Dsp.Gate(t, length, fade, fade);
            float y = filter.Low(s / (notes.Length * 2), wobble, 0.8f) * env * amp;

            // A pad may start before the buffer (it rings in from the previous loop pass).
            if (start + i >= 0)
            {
                b[start + i] += y;
            }
        }
    }

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
