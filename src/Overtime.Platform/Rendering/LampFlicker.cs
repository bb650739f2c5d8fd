using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

/// <summary>
/// A tired fluorescent tube or a failing bulb: its brightness, <see cref="Value"/>, stays near 1 with a faint
/// wobble and now and then stutters down for a moment. The renderer multiplies the lights and glowing shapes of
/// this object (and of the objects under it) by it, and the sound can make the lamp's hum follow it. A pure
/// function of the scene clock and the seed, so every run and every test sees the same stutters.
/// </summary>
public sealed class LampFlicker : Component, IFrameHandler
{
    /// <summary>How far a stutter dims the lamp, 0..1.</summary>
    public float Depth = 0.7f;

    /// <summary>Stutters a second, on average.</summary>
    public float Rate = 0.35f;

    /// <summary>The steady wobble, 0..1.</summary>
    public float Wobble = 0.04f;

    public int Seed = 1;

    /// <summary>The brightness now, 0..1: 1 is the lamp at full.</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>The brightness at a moment of the scene clock.</summary>
    public static float Evaluate(double seconds, float depth, float rate, float wobble, int seed)
    {
        const double slot = 0.08;
        long index = (long)Math.Floor(seconds / slot);
        float within = (float)((seconds / slot) - index);
        float value = 1f - (Math.Clamp(wobble, 0f, 1f) * (0.5f + (0.5f * MathF.Sin((float)(seconds * 13.7) + seed))));
        // A stutter takes a slot or two: the chance of one starting in a slot gives the rate.
        if (Hash(index, seed) < Math.Clamp(rate, 0f, 12f) * slot || Hash(index - 1, seed) < Math.Clamp(rate, 0f, 12f) * slot * 0.5f)
        {
            float dip = Math.Clamp(depth, 0f, 1f) * (0.6f + (0.4f * Hash(index, seed + 17)));
            value *= 1f - (dip * (within < 0.5f || Hash(index, seed + 31) > 0.5f ? 1f : 0.4f));
        }
        return Math.Clamp(value, 0f, 1f);
    }

    public void OnFrame() => Value = Evaluate(Time.Now, Depth, Rate, Wobble, Seed);

    /// <summary>The flicker on this object or the nearest one above it, or null.</summary>
    public static LampFlicker? Above(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var flicker = o.GetComponent<LampFlicker>();
            if (flicker is not null)
            {
                return flicker;
            }
        }
        return null;
    }

    private static float Hash(long index, int seed)
    {
        unchecked
        {
            ulong h = ((ulong)index * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)seed * 0xC2B2AE3D27D4EB4FUL);
            h ^= h >> 31;
            h *= 0xBF58476D1CE4E5B9UL;
            h ^= h >> 29;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
