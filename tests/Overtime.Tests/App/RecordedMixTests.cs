/*
 * Renders sound without a sound card and measures the samples that come out. Run holds a small
 * scene with ears, a speaker, a wall and a room, and joins it to a mixer that writes WAV data to
 * memory. A test places and starts the source, calls Run.Play for each stretch and keeps the frame
 * number it returns, then takes Samples once at the end. Rms and Brightness turn those frame
 * numbers into sample ranges. The last two tests go through Launcher.Run and a file path instead.
 */
using System.Numerics;
using Overtime.App;
using Overtime.Audio;
using Overtime.Desktop.Sound;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Tests.Core;

namespace Overtime.Tests.App;

/// <summary>
/// A short scripted run, mixed headless into a recording, and the samples measured: which ear hears a source,
/// how distance and a wall take it down, and whether a room rings after a click.
/// </summary>
public class RecordedMixTests
{
    /// <summary>
    /// Samples per ear in one frame at 60 frames a second; it turns frame numbers into sample
    /// indexes.
    /// </summary>
    private const int FrameSamples = SoftwareMixer.OutputRate / 60;

    private sealed class Run : IDisposable
    {
        private readonly MemoryStream _wav = new();
        private readonly WavRecorder _recorder;
        private int _frames;

        public Run()
        {
            // The callback fills Source, Wall and Room, which stay null until the scene is built.
            Engine = CoreFixture.Single(s =>
            {
                var ears = s.CreateObject("Ears");
                ears.Transform.Position = new Vector3(0f, 1.6f, 0f);
                ears.AddComponent<Camera>();
                var speaker = s.CreateObject("Speaker");
                Source = speaker.AddComponent<SoundSource>();
                Source.Clip = "static";
                Source.Loop = true;
                Source.Positional = true;
                Source.NearDistance = 1f;
                Source.FarDistance = 40f;
                Wall = s.CreateObject("Wall");
                // The wall crosses the line straight ahead, from z 3.85 to 4.15: a source at z 3
                // is in front of it and one at z 8 behind. It starts inactive, so a test must
                // switch it on.
                Wall.Transform.Position = new Vector3(0f, 1.6f, 4f);
                Wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 4f, 0.3f);
                Wall.SetActive(false);
                Room = s.CreateObject("Room");
                Room.AddComponent<SoundZone>().Reverb = RoomReverb.Warehouse;
                Room.GetComponent<SoundZone>()!.Size = new Vector3(30f, 10f, 30f);
                Room.SetActive(false);
            });
            // The stream stays in Run's hands, as Samples reads it while the recorder is still in
            // use.
            _recorder = new WavRecorder(_wav, SoftwareMixer.OutputRate, ownsStream: false);
            Audio = new AudioOut(new MixingAudioDevice(null, _recorder));
            Bridge = new AudioBridge(Engine, Audio);
        }

        public Engine Engine { get; }

        public SoundSource Source { get; private set; } = null!;

        public SceneObject Wall { get; private set; } = null!;

        public SceneObject Room { get; private set; } = null!;

        public AudioOut Audio { get; }

        public AudioBridge Bridge { get; }

        /// <summary>Plays on for a while; returns the first frame of that stretch.</summary>
        public int Play(float seconds)
        {
            // The count before the stretch is the index of its first frame, so a second call after
            // one second returns 60 more than the first.
            int first = _frames;
            int count = (int)MathF.Round(seconds * 60f);
            for (int i = 0; i < count; i++)
            {
                // The engine steps first and the bridge follows, so the frame's sound reflects the
                // scene as it is after that step. One Sync per step keeps the recording in line
                // with _frames.
                Engine.Step(CoreFixture.Frame);
                Bridge.Sync(Engine.Time.UnscaledDeltaTime);
                _frames++;
            }
            return first;
        }

        public void Place(float x, float z) => Source.Owner.Transform.Position = new Vector3(x, 1.6f, z);

        /// <summary>The recording so far, as left and right samples.</summary>
        public (float[] Left, float[] Right) Samples()
        {
            // After the header each stereo frame takes four bytes: a 16-bit left sample at 4k and
            // a right one at 4k + 2. Dividing by 32768 gives -1 up to just under 1, so 16384
            // becomes 0.5.
            var bytes = _wav.ToArray().AsSpan(WavFile.HeaderSize);
            int frames = bytes.Length / 4;
            var left = new float[frames];
            var right = new float[frames];
            for (int k = 0; k < frames; k++)
            {
                left[k] = BitConverter.ToInt16(bytes[(4 * k)..]) / 32768f;
                right[k] = BitConverter.ToInt16(bytes[((4 * k) + 2)..]) / 32768f;
            }
            return (left, right);
        }

        public void Dispose()
        {
            // The bridge goes first because it was built on top of Audio.
            Bridge.Dispose();
            Audio.Dispose();
        }
    }

    /// <summary>
    /// Root mean square of a stretch given in frames. The end is cut to the recording's length, and
    /// an empty stretch gives 0 because the divisor is at least 1.
    /// </summary>
    private static float Rms(float[] s, int fromFrame, int frames)
    {
        int start = fromFrame * FrameSamples;
        int end = Math.Min(s.Length, start + (frames * FrameSamples));
        double sum = 0;
        for (int i = start; i < end; i++)
        {
            sum += s[i] * s[i];
        }
        return (float)Math.Sqrt(sum / Math.Max(1, end - start));
    }

    /// <summary>How bright a stretch is: the loudness of its sample-to-sample change against its loudness.</summary>
    private static float Brightness(float[] s, int fromFrame, int frames)
    {
        // Starts one sample in, since the loop looks back at s[i - 1] and frame 0 would otherwise
        // read index -1.
        int start = (fromFrame * FrameSamples) + 1;
        int end = Math.Min(s.Length, (fromFrame + frames) * FrameSamples);
        double change = 0;
        double level = 0;
        for (int i = start; i < end; i++)
        {
            float d = s[i] - s[i - 1];
            change += d * d;
            level += s[i] * s[i];
        }
        // The ratio does not depend on volume: a constant signal gives 0, and one that flips its
        // sign at every sample gives about 2. The small floor makes silence come out as 0, not
        // NaN.
        return (float)Math.Sqrt(change / Math.Max(1e-12, level));
    }

    // Measured stretches leave out the first frames after a move, while gains and walls settle.
    private const int Settle = 20;
    /// <summary>
    /// Settle and Measure together take 50 frames, which fits in the 60 of a one-second stretch.
    /// </summary>
    private const int Measure = 30;

    [Theory]
    [InlineData(-3f, 0f, true)]
    [InlineData(3f, 0f, false)]
    [InlineData(-2f, 3f, true)]
    [InlineData(2.5f, -2f, false)]
    public void A_source_to_one_side_is_louder_in_that_ear(float x, float z, bool left)
    {
        using var run = new Run();
        run.Place(x, z);
        run.Source.Play();
        int at = run.Play(1f);
        var (l, r) = run.Samples();

        float near = left ? Rms(l, at + Settle, Measure) : Rms(r, at + Settle, Measure);
        float far = left ? Rms(r, at + Settle, Measure) : Rms(l, at + Settle, Measure);
        Assert.True(near > 0.01f, $"the near ear hears {near}");
        // The upper bound needs a clear gap between the ears, while the check before it stops two
        // silent channels from passing.
        Assert.True(far < near * 0.75f, $"near ear {near}, far ear {far}");
        // The far ear is in the head's shadow: duller as well as quieter.
        float nearBright = left ? Brightness(l, at + Settle, Measure) : Brightness(r, at + Settle, Measure);
        float farBright = left ? Brightness(r, at + Settle, Measure) : Brightness(l, at + Settle, Measure);
        Assert.True(farBright < nearBright, $"near ear brightness {nearBright}, far ear {farBright}");
    }

    [Fact]
    public void A_source_straight_ahead_is_even_in_both_ears()
    {
        using var run = new Run();
        run.Place(0f, 3f);
        run.Source.Play();
        int at = run.Play(1f);
        var (l, r) = run.Samples();

        // Loudness is compared to three decimals, not sample by sample, so tiny differences
        // between the ears are allowed.
        Assert.Equal(Rms(l, at + Settle, Measure), Rms(r, at + Settle, Measure), 3);
    }

    [Fact]
    public void A_flat_sound_is_the_same_in_both_ears_wherever_it_is_and_whatever_stands_between()
    {
        using var run = new Run();
        // A source that is not positional must ignore place, wall and room, so the test changes
        // all three at once.
        run.Source.Positional = false;
        run.Place(0f, 1f);
        run.Source.Play();
        int near = run.Play(1f);
        run.Place(-6f, 30f);
        run.Wall.SetActive(true);
        run.Room.SetActive(true);
        int away = run.Play(2f);
        var (l, r) = run.Samples();

        // Compares the whole recording sample by sample, including the moments of change.
        Assert.Equal(l, r);
        // The second stretch is measured a full second in, well after the move and the switching
        // on of the wall and room.
        Assert.Equal(Rms(l, near + Settle, Measure), Rms(l, away + 60, Measure), 3);
        // Without this, a silent recording would satisfy both comparisons above.
        Assert.True(Rms(l, near + Settle, Measure) > 0.05f);
    }

    [Fact]
    public void Farther_is_quieter_and_past_the_far_distance_silent()
    {
        using var run = new Run();
        run.Source.Play();
        run.Place(0f, 2f);
        int near = run.Play(1f);
        run.Place(0f, 12f);
        int mid = run.Play(1f);
        // 45 m lies beyond the FarDistance of 40 set in Run.
        run.Place(0f, 45f);
        int gone = run.Play(1f);
        var (l, _) = run.Samples();

        float a = Rms(l, near + Settle, Measure);
        float b = Rms(l, mid + Settle, Measure);
        Assert.True(b < a * 0.3f, $"at 2 m {a}, at 12 m {b}");
        Assert.True(b > 0f);
        Assert.Equal(0f, Rms(l, gone + Settle, Measure), 4);
    }

    [Fact]
    public void A_wall_between_muffles_the_source_and_taking_it_away_clears_it()
    {
        using var run = new Run();
        run.Place(0f, 8f);
        run.Source.Play();
        int open = run.Play(1f);
        // The source plays on while the wall comes and goes, so the three stretches differ in
        // nothing but the wall.
        run.Wall.SetActive(true);
        int walled = run.Play(1f);
        run.Wall.SetActive(false);
        int again = run.Play(1f);
        var (l, _) = run.Samples();

        float clear = Rms(l, open + Settle, Measure);
        float behind = Rms(l, walled + Settle, Measure);
        Assert.True(behind < clear * 0.6f, $"clear {clear}, behind the wall {behind}");
        // Brightness is independent of loudness, so this shows that high frequencies are lost,
        // beyond the drop in level checked before it.
        Assert.True(Brightness(l, walled + Settle, Measure) < Brightness(l, open + Settle, Measure) * 0.6f);
        Assert.Equal(clear, Rms(l, again + Settle, Measure), 2);
    }

    [Fact]
    public void A_click_rings_on_in_a_big_room_and_dies_at_once_outside_it()
    {
        using var run = new Run();
        run.Source.Clip = "click";
        run.Source.Loop = false;
        run.Place(0f, 3f);
        run.Play(0.2f);
        run.Source.Play();
        int dry = run.Play(1f);
        run.Room.SetActive(true);
        // Past the crossfade into the room.
        run.Play(SoundScape.CrossfadeSeconds + 0.2f);
        run.Source.Play();
        int wet = run.Play(1f);
        var (l, r) = run.Samples();

        // The click lasts 0.08 s; from 0.15 s on only the room is left.
        float dryTail = Rms(l, dry + 9, 30);
        // Nine frames at 60 a second are 0.15 s, and the 30 measured end at 0.65 s, inside the
        // one-second stretch.
        float wetTail = Rms(l, wet + 9, 30);
        Assert.Equal(0f, dryTail, 5);
        Assert.True(wetTail > 0.001f, $"the tail in the room is {wetTail}; the click {Rms(l, wet, 5)}");
        Assert.True(Rms(r, wet + 9, 30) > 0.001f);
    }

    [Fact]
    public void A_group_turned_down_takes_its_sources_down_and_the_master_all_of_them()
    {
        using var run = new Run();
        run.Place(0f, 2f);
        run.Source.Play();
        // 0.6 s is 36 frames, so the window of 20 after a wait of 10 still fits.
        int full = run.Play(0.6f);
        var mixer = run.Engine.Audio;
        mixer.SetGroupVolume(SoundGroup.Effects, 0.5f);
        int half = run.Play(0.6f);
        // Turning the music group off must not touch this source, which follows the effects group;
        // the level stays at half.
        mixer.SetGroupVolume(SoundGroup.Music, 0f);
        int musicOff = run.Play(0.6f);
        run.Engine.Platform.MasterVolume = 0f;
        int mute = run.Play(0.6f);
        var (l, _) = run.Samples();

        float a = Rms(l, full + 10, 20);
        Assert.Equal(a * 0.5f, Rms(l, half + 10, 20), 2);
        Assert.Equal(a * 0.5f, Rms(l, musicOff + 10, 20), 2);
        Assert.Equal(0f, Rms(l, mute + 10, 20), 5);
    }

    [Fact]
    public void A_sound_started_on_a_frame_is_in_that_frame_of_the_recording()
    {
        using var run = new Run();
        run.Source.Clip = "bang";
        run.Source.Loop = false;
        run.Place(0f, 2f);
        run.Play(0.5f);
        run.Source.Play();
        int at = run.Play(0.2f);
        var (l, _) = run.Samples();

        // The frame before the start must be silent and the very next one must sound, which rules
        // out a delay of a whole frame either way.
        Assert.Equal(0f, Rms(l, at - 1, 1), 5);
        Assert.True(Rms(l, at, 1) > 0.01f);
    }

    [Fact]
    public void A_headless_run_records_stereo_at_the_mixer_rate_for_exactly_its_frames()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overtime-record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string wav = Path.Combine(folder, "run.wav");
            // A settings path inside the temporary folder keeps the run away from the player's own
            // settings.
            string settings = Path.Combine(folder, "settings.json");
            int code = Launcher.Run(
                ["--headless", "--scene", "MainMenu", "--frames", "90", "--settings", settings, "--record-audio", wav],
                new StringWriter(),
                new StringWriter());

            Assert.Equal(0, code);
            var bytes = File.ReadAllBytes(wav);
            // In the plain WAV header the channel count is at byte 22, the sample rate at 24 and
            // the size of the sample data at 40.
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(SoftwareMixer.OutputRate, BitConverter.ToInt32(bytes, 24));
            // Ninety frames, each with FrameSamples stereo samples of four bytes.
            Assert.Equal(90 * FrameSamples * 4, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(WavFile.HeaderSize + (90 * FrameSamples * 4), bytes.Length);
            // The menu's music is playing.
            Assert.Contains(bytes.AsSpan(WavFile.HeaderSize).ToArray(), b => b != 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_recording_to_a_folder_that_is_not_there_is_refused_with_the_path()
    {
        var errors = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "1", "--record-audio", "/no/such/folder/run.wav"], new StringWriter(), errors);

        // The unusable path gives code 2 and an error text that names it, not an exception out of
        // Run.
        Assert.Equal(2, code);
        Assert.Contains("/no/such/folder/run.wav", errors.ToString(), StringComparison.Ordinal);
    }
}
