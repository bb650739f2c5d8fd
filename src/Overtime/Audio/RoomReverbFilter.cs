using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>
/// One room's reverb for the whole mix: four damped feedback combs and two all-passes per ear, the right
/// ear's lines a little longer so the tail is wide. The lines are as long as the biggest room needs; a
/// smaller room rings less (lower feedback) rather than on shorter lines, so a crossfade never clicks.
/// </summary>
public sealed class RoomReverbFilter
{
    // Mutually prime lengths at 44.1 kHz, scaled to the rate.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    private const int Spread = 23;
    private const float InputGain = 0.3f;
    private const float AllpassFeedback = 0.5f;

    private readonly Line[] _combsLeft;
    private readonly Line[] _combsRight;
    private readonly Line[] _allpassLeft;
    private readonly Line[] _allpassRight;

    public RoomReverbFilter(int sampleRate)
    {
        float scale = sampleRate / 44100f;
        _combsLeft = Lines(CombLengths, scale, 0);
        _combsRight = Lines(CombLengths, scale, Spread);
        _allpassLeft = Lines(AllpassLengths, scale, 0);
        _allpassRight = Lines(AllpassLengths, scale, Spread);
    }

    public ReverbSettings Settings { get; set; } = ReverbSettings.Dry;

    /// <summary>Adds the reverb of `input` (the sum of the sends) into both ears.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        var s = Settings;
        if (!(s.Wet > 0f) && !Ringing())
        {
            return;
        }
        float feedback = Math.Clamp(s.Feedback, 0f, 0.97f);
        float damp = Math.Clamp(s.Damping, 0f, 1f);
        float wet = Math.Clamp(s.Wet, 0f, 1f);
        for (int k = 0; k < input.Length; k++)
        {
            float x = input[k] * InputGain;
            left[k] += Ear(_combsLeft, _allpassLeft, x, feedback, damp) * wet;
            right[k] += Ear(_combsRight, _allpassRight, x, feedback, damp) * wet;
        }
    }

    private static float Ear(Line[] combs, Line[] allpasses, float x, float feedback, float damp)
    {
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var c = combs[i];
            float y = c.Buffer[c.Index];
            c.Low = (y * (1f - damp)) + (c.Low * damp);
            c.Buffer[c.Index] = x + (c.Low * feedback);
            c.Index = c.Index + 1 == c.Buffer.Length ? 0 : c.Index + 1;
            sum += y;
        }
        for (int i = 0; i < allpasses.Length; i++)
        {
            var a = allpasses[i];
            float delayed = a.Buffer[a.Index];
            a.Buffer[a.Index] = sum + (delayed * AllpassFeedback);
            a.Index = a.Index + 1 == a.Buffer.Length ? 0 : a.Index + 1;
            sum = delayed - sum;
        }
        return sum;
    }

    // After a room with no reverb is entered, what still rings dies out on its own.
    private bool Ringing()
    {
        for (int i = 0; i < _combsLeft.Length; i++)
        {
            if (MathF.Abs(_combsLeft[i].Low) > 1e-6f || MathF.Abs(_combsRight[i].Low) > 1e-6f)
            {
                return true;
            }
        }
        return false;
    }

    private static Line[] Lines(int[] lengths, float scale, int extra)
    {
        var lines = new Line[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            lines[i] = new Line(new float[Math.Max(1, (int)((lengths[i] + extra) * scale))]);
        }
        return lines;
    }

    private sealed class Line(float[] buffer)
    {
        public float[] Buffer { get; } = buffer;

        public int Index;

        public float Low;
    }
}
