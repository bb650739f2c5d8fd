/*
 * Checks the synthesised clips and the signal helpers used for making audio data.
 * SoundSynthesisTests walks the whole SoundLibrary, so its theories apply the same demands on
 * length, level and end points to each listed clip. DspTests feeds small hand-made arrays to
 * looping, normalising, 16-bit conversion, the seeded random source and the WAV encoder, where the
 * expected numbers can be worked out by hand.
 */
using Overtime.Audio;

namespace Overtime.Tests.App;

public class SoundSynthesisTests
{
    /// <summary>
    /// Rows are read from the library itself, so a newly listed clip is tested without changes
    /// here.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var clip in SoundLibrary.All)
        {
            data.Add(clip.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_deterministic_full_length_audible_and_in_range(string name)
    {
        Assert.True(SoundLibrary.TryGet(name, out var info));
        var first = SoundLibrary.Synthesize(name);
        var second = SoundLibrary.Synthesize(name);

        Assert.Equal(info.SampleCount, first.Length);
        // Compares sample by sample, so synthesis may not depend on state left over from an
        // earlier call.
        Assert.Equal(first, second);

        double sum = 0, mean = 0;
        float peak = 0;
        foreach (float s in first)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            // Squares are summed in double because a long clip would lose precision in a float
            // total.
            sum += s * (double)s;
            mean += s;
        }

        double rms = Math.Sqrt(sum / first.Length);
        mean /= first.Length;
        Assert.InRange(peak, 0.2f, 1f);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");

        // A clip that is mostly an offset would thump at start and end and waste headroom.
        Assert.True(Math.Abs(mean) < rms * 0.5, $"{name} carries a DC offset ({mean:F4})");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void One_shots_start_and_end_at_silence_and_loops_join_without_a_jump(string name)
    {
        SoundLibrary.TryGet(name, out var info);
        var samples = SoundLibrary.Synthesize(name);
        if (!info.Loops)
        {
            // A one-shot that began or ended away from zero would jump against the surrounding
            // silence and click.
            Assert.Equal(0f, samples[0]);
            Assert.Equal(0f, samples[^1]);
            return;
        }

        // The step across the loop point is no bigger than steps inside the clip.
        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"{name} clicks at its loop point");
    }

    [Fact]
    public void Names_are_unique_and_the_fallback_is_a_short_known_clip()
    {
        var names = new HashSet<string>();
        foreach (var clip in SoundLibrary.All)
        {
            // Add returns false for a name already in the set, and the message then shows the
            // duplicate.
            Assert.True(names.Add(clip.Name), clip.Name);
        }

        Assert.True(SoundLibrary.TryGet(SoundLibrary.Fallback, out var fallback));
        Assert.False(fallback.Loops);
        Assert.True(fallback.Seconds < 0.2f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Click")]
    [InlineData("no_such_clip")]
    public void Unknown_names_are_not_found_and_cannot_be_synthesised(string name)
    {
        Assert.False(SoundLibrary.TryGet(name, out _));
        // The two lookups report a missing name differently: TryGet returns false, while
        // Synthesize throws.
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Synthesize(name));
    }

    [Fact]
    public void Clips_made_the_same_way_still_differ()
    {
        Assert.NotEqual(SoundLibrary.Synthesize("squish"), SoundLibrary.Synthesize("squish2"));
        Assert.NotEqual(SoundLibrary.Synthesize("footsteps_walk"), SoundLibrary.Synthesize("footsteps_run"));
    }
}

public class DspTests
{
    [Fact]
    public void Loop_joins_a_tone_that_does_not_fit_its_length_smoothly()
    {
        // 441.7 Hz does not divide the loop, so a plain cut would jump at the seam.
        const int loop = 22050, fade = 2205;
        // The source must be longer than the loop by the fade length, 22050 + 2205 = 24255
        // samples, to give the crossfade its tail.
        var tone = new float[loop + fade];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = MathF.Sin(2f * MathF.PI * 441.7f * i / Dsp.SampleRate);
        }

        float cutJump = MathF.Abs(tone[loop - 1] - tone[0]);
        var looped = Dsp.Loop(tone, loop, fade);
        // The steepest change of a unit sine between neighbouring samples is 2 * pi * frequency /
        // sample rate, so a smooth seam should not step by much more.
        float maxSlope = 2f * MathF.PI * 441.7f / Dsp.SampleRate;

        Assert.Equal(loop, looped.Length);
        // Proves that the chosen tone really has a bad seam when cut plainly; otherwise the next
        // check would show nothing.
        Assert.True(cutJump > maxSlope * 3f);
        Assert.True(MathF.Abs(looped[^1] - looped[0]) <= maxSlope * 1.1f);
        // Index 2215 lies just past the fade, where the loop must be the untouched source.
        Assert.Equal(tone[fade + 10], looped[fade + 10]);
    }

    [Fact]
    public void Loop_refuses_a_source_without_the_crossfade_tail()
    {
        // A loop of 100 with a fade of 10 needs 110 samples, and 100 are given.
        Assert.Throws<ArgumentException>(() => Dsp.Loop(new float[100], 100, 10));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Normalize_scales_to_the_peak_and_leaves_silence_alone(float peak)
    {
        var data = new[] { 0.1f, -0.4f, 0.2f };
        Dsp.Normalize(data, peak);
        // The largest magnitude is the negative sample, so the gain is peak / 0.4 and signs are
        // kept. With a peak of 0.5 the gain is 1.25, turning 0.1 into 0.125.
        Assert.Equal(-peak, data[1], 5);
        Assert.Equal(peak / 4f, data[0], 5);

        // Silence has no peak to divide by, so it must stay zero rather than become NaN.
        var silent = new float[8];
        Dsp.Normalize(silent, peak);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pcm16_clamps_and_rounds()
    {
        var pcm = Dsp.ToPcm16([0f, 1f, -1f, 2f, -2f, 0.5f]);
        // Full scale is 32767 on both sides, so -1 gives -32767. Values beyond 1 are clamped, and
        // 0.5 gives 16383.5, which rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, pcm);
    }

    [Fact]
    public void Random_source_is_seeded_by_name_and_stays_in_range()
    {
        var a = SynthRandom.FromName("growl");
        var b = SynthRandom.FromName("growl");
        var c = SynthRandom.FromName("growl2");
        bool differs = false;
        for (int i = 0; i < 1000; i++)
        {
            float x = a.NextSigned();
            Assert.Equal(x, b.NextSigned());
            Assert.InRange(x, -1f, 1f);
            // Single equal draws are tolerated; one difference in 1000 is enough to tell the two
            // names apart.
            differs |= x != c.NextSigned();
        }

        Assert.True(differs);
    }

    [Fact]
    public void Wav_image_has_a_valid_header_and_little_endian_samples()
    {
        short[] pcm = [1, -2, 0x1234];
        var bytes = WavFile.Encode(pcm, 44100);

        Assert.Equal(WavFile.HeaderSize + 6, bytes.Length);
        Assert.Equal("RIFF"u8.ToArray(), bytes[0..4]);
        // The RIFF size leaves out the first 8 bytes: 36 remaining header bytes plus 3 samples of
        // 2 bytes.
        Assert.Equal(36 + 6, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt "u8.ToArray(), bytes[8..16]);
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        // Bytes per second: 44100 samples of 2 bytes on one channel.
        Assert.Equal(88200, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data"u8.ToArray(), bytes[36..40]);
        Assert.Equal(6, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(-2, BitConverter.ToInt16(bytes, 46));
        // The third sample starts at 44 + 4 = 48. Reading it byte by byte shows that the low byte
        // comes first.
        Assert.Equal(0x34, bytes[48]);
        Assert.Equal(0x12, bytes[49]);
    }
}
