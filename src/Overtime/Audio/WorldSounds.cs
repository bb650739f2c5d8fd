using Overtime.Platform.Audio;
using static Overtime.Audio.SynthParts;

namespace Overtime.Audio;

/// <summary>
/// The sounds that place the player in a room: steps on each kind of floor, the rooms' quiet beds and the
/// murmur under a speaker's line. Plain lino is the library's own footsteps; the other floors colour the same
/// step with what they are made of.
/// </summary>
internal static class WorldSounds
{
    private const float Rate = Dsp.SampleRate;

    /// <summary>The suffix a floor gives a footstep clip's name ("footsteps_walk" on tile is "footsteps_walk_tile").</summary>
    public static string? Suffix(FloorSurface floor) => floor switch
    {
        FloorSurface.Tile => "_tile",
        FloorSurface.Concrete => "_concrete",
        FloorSurface.Metal => "_metal",
        _ => null,
    };

    /// <summary>One step on a floor: the library's step, then the floor's own colour.</summary>
    public static void Step(Span<float> b, ref SynthRandom r, float at, float weight, float amp, FloorSurface floor)
    {
        SynthParts.Step(b, ref r, at, weight, amp * (floor == FloorSurface.Metal ? 0.6f : 1f));
        switch (floor)
        {
            case FloorSurface.Tile:
                // A hard heel click with a short bright ring.
                Burst(b, ref r, at + 0.002f, 0.008f, 4200f, 3f, amp * 0.7f);
                Tone(b, at + 0.003f, 0.05f, 2900f, amp * 0.08f, 0.001f, 0.02f, Dsp.Sine);
                break;
            case FloorSurface.Concrete:
                // Grit under the sole and a dull, heavy floor.
                Burst(b, ref r, at + 0.01f, 0.05f, 1700f, 0.6f, amp * 0.45f, 0.01f);
                Thump(b, at, 90f / weight, 45f, 0.05f * weight, amp * 0.4f);
                break;
            case FloorSurface.Metal:
                // A grating rings and rattles in its frame.
                Bell(b, at + 0.002f, 410f * r.Range(0.95f, 1.05f), 0.12f, amp * 0.35f);
                Bell(b, at + 0.002f, 1130f * r.Range(0.95f, 1.05f), 0.07f, amp * 0.25f);
                Burst(b, ref r, at + 0.03f, 0.03f, 2400f, 4f, amp * 0.3f);
                Burst(b, ref r, at + 0.07f, 0.02f, 2600f, 4f, amp * 0.15f);
                break;
        }
    }

    public static void Steps(Span<float> b, ref SynthRandom r, ReadOnlySpan<float> times, float weight, float amp, FloorSurface floor)
    {
        foreach (float at in times)
        {
            Step(b, ref r, at, weight, amp, floor);
        }
    }

    // ---- Beds ----

    /// <summary>Mains hum of tubes and their ballasts, with the buzz of a tired starter now and then.</summary>
    public static void FluorescentHum(Span<float> b, ref SynthRandom r)
    {
        var buzz = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float flutter = 0.85f + (0.15f * Dsp.Sine(t * 0.5f));
            float hum = (Dsp.Sine(t * 100f) * 0.5f) + (Dsp.Sine(t * 200f) * 0.25f) + (Dsp.Saw(t * 100f) * 0.08f);
            float hiss = buzz.Band(r.NextSigned(), 6000f, 2f) * 0.05f;
            b[i] += (hum * flutter) + hiss;
        }
    }

    /// <summary>A compressor's low drone under the evaporator fan's whirr.</summary>
    public static void FridgeHum(Span<float> b, ref SynthRandom r)
    {
        var fan = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float motor = (Dsp.Sine(t * 47f) * 0.6f) + (Dsp.Triangle(t * 94f) * 0.2f);
            float whirr = fan.Band(r.NextSigned(), 700f, 1.2f) * (0.7f + (0.3f * Dsp.Sine(t * 12.5f)));
            b[i] += motor + (whirr * 0.35f);
        }
        Dsp.Lowpass(b, 2500f);
    }

    /// <summary>Oil in the fryer: a bed of fine crackle with bigger pops.</summary>
    public static void Fryer(Span<float> b, ref SynthRandom r)
    {
        var fizz = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += fizz.Band(r.NextSigned(), 5200f, 0.8f) * 0.25f;
            if (r.Next01() < 0.0009f)
            {
                float amp = r.Range(0.2f, 0.7f);
                int length = Math.Min(b.Length - i, 200);
                for (int k = 0; k < length; k++)
                {
                    b[i + k] += r.NextSigned() * amp * MathF.Exp(-k / 30f);
                }
            }
        }
    }

    /// <summary>Air through a duct: wide low noise that slowly breathes.</summary>
    public static void Ventilation(Span<float> b, ref SynthRandom r)
    {
        var air = new StateVariableFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            float swell = 0.8f + (0.2f * Dsp.Sine(t * 0.25f));
            b[i] += (air.Low(r.NextSigned(), 380f, 0.7f) * swell) + (Dsp.Sine(t * 61f) * 0.08f);
        }
    }

    /// <summary>Traffic heard through glass: a low wash with a car passing now and then.</summary>
    public static void Traffic(Span<float> b, ref SynthRandom r)
    {
        var wash = new StateVariableFilter();
        var car = new StateVariableFilter();
        float length = b.Length / Rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Rate;
            // Two cars a loop, each swelling and falling away.
            float pass = MathF.Max(Bump(t, length * 0.25f, 2.5f), Bump(t, length * 0.7f, 3.5f));
            float centre = 500f + (400f * pass);
            b[i] += (wash.Low(r.NextSigned(), 250f, 0.7f) * 0.5f) + (car.Band(r.NextSigned(), centre, 1.5f) * pass * 0.8f);
        }
    }

    // ---- Murmur ----

    /// <summary>
    /// Speech without words: a buzz through two formants that move syllable by syllable, in phrases with
    /// pauses. The syllable lengths come from the seed, so each voice has its own rhythm; pitch is the source's.
    /// </summary>
    public static void Murmur(Span<float> b, ref SynthRandom r, float baseHz, float syllableSeconds)
    {
        var f1 = new StateVariableFilter();
        var f2 = new StateVariableFilter();
        float phase = 0f;
        int i = 0;
        while (i < b.Length)
        {
            int syllables = 3 + (int)(r.Next01() * 5f);
            for (int s = 0; s < syllables && i < b.Length; s++)
            {
                int length = (int)(syllableSeconds * r.Range(0.6f, 1.5f) * Rate);
                float a1 = r.Range(350f, 800f);
                float a2 = r.Range(1000f, 2300f);
                float glide = r.Range(-0.15f, 0.15f);
                for (int k = 0; k < length && i < b.Length; k++, i++)
                {
                    float x = (float)k / length;
                    float env = MathF.Sin(MathF.PI * x);
                    phase += baseHz * (1f + (glide * x)) / Rate;
                    float buzz = Dsp.Saw(phase);
                    b[i] += ((f1.Band(buzz, a1, 4f) * 0.9f) + (f2.Band(buzz, a2, 6f) * 0.5f)) * env;
                }
            }
            // A breath between phrases.
            i += (int)(r.Range(0.15f, 0.45f) * Rate);
        }
        Dsp.Lowpass(b, 3500f);
    }

    private static float Bump(float t, float centre, float width)
    {
        float x = (t - centre) / width;
        return MathF.Exp(-x * x);
    }
}
