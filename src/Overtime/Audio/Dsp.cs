namespace Overtime.Audio;

/// <summary>A small seeded random source, so every synthesised clip comes out the same on every run.</summary>
public struct SynthRandom
{
    private ulong _state;

    public SynthRandom(ulong seed)
    {
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public static SynthRandom FromName(string name)
    {
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
        ulong hash = 14695981039346656037UL;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return new SynthRandom(hash);
    }

    public ulong NextBits()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextBits() >> 40) * (1f / (1UL << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}

/// <summary>Plain signal helpers over float buffers at <see cref="Dsp.SampleRate"/>.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;
    private const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    public static float Sine(float phase) => MathF.Sin(phase * TwoPi);

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    public static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Attack then exponential decay: 0 at t = 0, 1 at t = attack, falling by e every `decay` seconds.</summary>
    public static float Hit(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Linear fade in over `fadeIn`, flat, fade out over `fadeOut` before `length`.</summary>
    public static float Gate(float t, float length, float fadeIn, float fadeOut)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        float a = fadeIn > 0f ? MathF.Min(1f, t / fadeIn) : 1f;
        float b = fadeOut > 0f ? MathF.Min(1f, (length - t) / fadeOut) : 1f;
        return MathF.Min(a, b);
    }

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public static void AddNoise(Span<float> dst, ref SynthRandom rng, float amplitude)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += rng.NextSigned() * amplitude;
        }
    }

    public static void Lowpass(Span<float> data, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoffHz / SampleRate);
        float y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            y += a * (data[i] - y);
            data[i] = y;
        }
    }

    public static void Highpass(Span<float> data, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoffHz / SampleRate);
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            low += a * (data[i] - low);
            data[i] -= low;
        }
    }

    /// <summary>Resonant band-pass (state-variable filter) with a fixed centre.</summary>
    public static void Bandpass(Span<float> data, float centreHz, float q)
    {
        var filter = new StateVariableFilter();
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = filter.Band(data[i], centreHz, q);
        }
    }

    public static void Gain(Span<float> data, float gain)
    {
        for (int i = 0; i < data.Length; i++)
        {
            data[i] *= gain;
        }
    }

    /// <summary>Soft saturation, for grit without hard clipping.</summary>
    public static void Drive(Span<float> data, float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = MathF.Tanh(data[i] * amount) / norm;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is `peak`. A silent buffer stays silent.</summary>
    public static void Normalize(Span<float> data, float peak)
    {
        float max = 0f;
        foreach (float s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 1e-9f)
        {
            Gain(data, peak / max);
        }
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void Declick(Span<float> data, float seconds = 0.003f)
    {
        int n = Math.Min(Samples(seconds), data.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            data[i] *= g;
            data[data.Length - 1 - i] *= g;
        }
    }

    /// <summary>
    /// Turns a buffer of loopLength + crossfade samples into a seamless loop of loopLength: the extra tail is
    /// faded into the head, so the last sample flows into the first.
    /// </summary>
    public static float[] Loop(float[] source, int loopLength, int crossfade)
    {
        if (source.Length < loopLength + crossfade)
        {
            throw new ArgumentException("The source needs loopLength + crossfade samples.", nameof(source));
        }

        var result = new float[loopLength];
        Array.Copy(source, result, loopLength);
        for (int i = 0; i < crossfade; i++)
        {
            float t = (i + 0.5f) / crossfade;
            float fadeIn = MathF.Sin(t * MathF.PI / 2f);
            float fadeOut = MathF.Cos(t * MathF.PI / 2f);
            result[i] = source[i] * fadeIn + source[loopLength + i] * fadeOut;
        }

        return result;
    }

    /// <summary>Adds `src` into `dst` starting at `offset` samples, scaled; whatever falls off the end is dropped.</summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if ((uint)j < (uint)dst.Length)
            {
                dst[j] += src[i] * gain;
            }
        }
    }

    /// <summary>A cheap room: a few feedback delays, added back into the buffer.</summary>
    public static void Reverb(Span<float> data, float mix, float roomSeconds)
    {
        Span<int> delays = [Samples(roomSeconds * 0.297f), Samples(roomSeconds * 0.371f), Samples(roomSeconds * 0.411f), Samples(roomSeconds * 0.437f)];
        var wet = new float[data.Length];
        foreach (int delay in delays)
        {
            var line = new float[delay];
            int pos = 0;
            float low = 0f;
            for (int i = 0; i < data.Length; i++)
            {
                float delayed = line[pos];
                low += 0.35f * (delayed - low);
                line[pos] = data[i] + low * 0.72f;
                wet[i] += delayed;
                pos = pos + 1 == delay ? 0 : pos + 1;
            }
        }

        for (int i = 0; i < data.Length; i++)
        {
            data[i] += wet[i] * mix * 0.25f;
        }
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }

        return pcm;
    }
}

/// <summary>Chamberlin state-variable filter; the centre can move every sample.</summary>
public struct StateVariableFilter
{
    private float _low;
    private float _band;

    public float Band(float input, float centreHz, float q)
    {
        Step(input, centreHz, q);
        return _band;
    }

    public float Low(float input, float centreHz, float q)
    {
        Step(input, centreHz, q);
        return _low;
    }

    private void Step(float input, float centreHz, float q)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(centreHz, 10f, Dsp.SampleRate / 6f) / Dsp.SampleRate);
        float damp = 1f / MathF.Max(q, 0.5f);
        _low += f * _band;
        float high = input - _low - damp * _band;
        _band += f * high;
    }
}
