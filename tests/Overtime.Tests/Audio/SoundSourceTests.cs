/*
 * Checks the playback state of a single SoundSource: delay, pause, looping, pitch, volume, and
 * what happens when its object or scene goes away. Most tests get an engine and a source from Rig,
 * give the source an order, let Run pass a number of frames and read the state back. Time moves
 * only through Engine.Step, in frames of an eighth of a second, so positions can be compared
 * exactly. Nothing has to be heard: the asserts read properties of the source and its mixer.
 */
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Tests.Core;

namespace Overtime.Tests.Audio;

public class SoundSourceTests
{
    // Frames of an eighth of a second add up exactly.
    private const float Eighth = 0.125f;

    /// <summary>
    /// Builds a scene with one source and registers its clip. Settings that must be in place when
    /// the source starts, such as PlayOnStart, have to go through setup, because the source
    /// returned has already been through a step.
    /// </summary>
    private static (Engine Engine, SoundSource Source) Rig(string clip = "hum", float length = 1f, int rate = 44100, Action<SoundSource>? setup = null)
    {
        var engine = CoreFixture.Single(s =>
        {
            var source = s.CreateObject("Speaker").AddComponent<SoundSource>();
            source.Clip = clip;
            setup?.Invoke(source);
        });
        engine.Audio.Clips.Register(clip, length, rate);
        // Raised to leave room for frames of 0.125 s, which a lower limit on the frame time could
        // cut short.
        engine.Time.MaxDeltaTime = 0.25f;
        // A step of zero length brings the scene up without moving the playback clock, so tests
        // start counting from 0.
        engine.Step(0f);
        return (engine, engine.Scene.Find("Speaker")!.GetComponent<SoundSource>()!);
    }

    private static void Run(Engine engine, int frames, float seconds = Eighth)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(seconds);
        }
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_0_and_1(float written, float kept)
    {
        // No engine or scene is involved, so the limit has to be kept by the property itself.
        var source = new SoundSource { Volume = written };

        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void Lowering_the_volume_by_frame_steps_stops_at_silence()
    {
        var (engine, source) = Rig();
        source.Volume = 0.3f;

        // Each pass takes off 0.025, so 0.3 is used up after 12 of the 20 passes and the rest push
        // against the lower limit.
        for (int i = 0; i < 20; i++)
        {
            source.Volume += -0.1f * 2f * Eighth;
            engine.Step(Eighth);
        }

        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// In the first row 11025 samples are 0.25 s, or two frames: silent after one, and after three
    /// it has played 0.125 s. In the second the delay ends inside the third frame, and the
    /// remaining 0.375 - 0.272 = 0.103 s must already count as played.
    /// </summary>
    [Theory]
    // 11025 samples at the delay rate of 44100 per second: a quarter second.
    [InlineData(44100, 11025UL, 1, 3, 0.125f)]
    // The delay is counted at 44100 per second whatever the clip's own rate: 12000 samples are 0.272 s.
    [InlineData(48000, 12000UL, 2, 3, 0.375f - (12000f / 44100f))]
    [InlineData(44100, 0UL, 0, 1, 0.125f)]
    public void A_delayed_play_sounds_after_its_samples_have_passed(int rate, ulong samples, int silentFrames, int framesToHear, float playedThen)
    {
        var (engine, source) = Rig(length: 10f, rate: rate);

        source.PlayDelayedSamples(samples);
        Assert.True(source.IsPlaying);
        Run(engine, silentFrames);
        // A delay of zero samples is audible at once, before any frame has run.
        Assert.Equal(silentFrames == 0, source.IsAudible);
        Assert.Equal(0f, source.PlaybackTime);
        Run(engine, framesToHear - silentFrames);

        Assert.True(source.IsAudible);
        Assert.Equal(playedThen, source.PlaybackTime, 4);
    }

    [Fact]
    public void The_delay_of_a_burst_sound_follows_the_clip_rate()
    {
        // 0.3 s times the clip's rate, truncated, as the bubble burst asks for its sound.
        var (engine, source) = Rig(rate: 44100);
        ulong samples = (ulong)(0.3f * source.SampleRate);

        source.PlayDelayedSamples(samples);

        Assert.Equal(13230UL, samples);
        // 13230 samples at the delay rate of 44100 come back as the 0.3 s asked for, because this
        // clip has that same rate.
        Assert.Equal(0.3f, source.DelayRemaining, 5);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_goes_on_from_it()
    {
        var (engine, source) = Rig(length: 5f);
        source.Play();
        // Four frames make 0.5 s. The four spent paused must add nothing, and the two after
        // UnPause bring it to 0.75.
        Run(engine, 4);

        source.Pause();
        Run(engine, 4);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.PlaybackTime);
        source.UnPause();
        Run(engine, 2);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.PlaybackTime);
    }

    [Fact]
    public void Unpause_without_a_pause_starts_nothing()
    {
        var (_, source) = Rig();

        source.UnPause();

        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0.25f)]
    public void At_the_clip_end_a_sound_stops_or_loops(bool loop, bool playing, float at)
    {
        var (engine, source) = Rig(length: 0.5f, setup: s => s.Loop = loop);
        source.Play();

        // Six frames are 0.75 s against a clip of 0.5 s: the loop carries the extra 0.25 over,
        // while the other sound stops and goes back to 0.
        Run(engine, 6);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(at, source.PlaybackTime);
    }

    [Fact]
    public void An_unregistered_clip_ends_after_the_default_length()
    {
        var (engine, source) = Rig();
        source.Clip = "never registered";
        // Two frames long, so the source is still playing after the first and has ended after the
        // second.
        engine.Audio.Clips.DefaultLength = 0.25f;
        source.Play();

        Run(engine, 1);
        Assert.True(source.IsPlaying);
        Run(engine, 1);

        Assert.False(source.IsPlaying);
        Assert.Equal(SoundClips.DefaultSampleRate, source.SampleRate);
    }

    [Fact]
    public void Sound_plays_in_real_time_while_the_game_time_stands_still()
    {
        var (engine, source) = Rig(length: 5f);
        // With the scale at 0 the game clock does not advance, so the 0.5 s reached below has to
        // come from the unscaled frame time.
        engine.Time.TimeScale = 0f;
        source.Play();

        Run(engine, 4);

        Assert.Equal(0.5f, source.PlaybackTime);
    }

    [Fact]
    public void Pausing_all_audio_holds_every_source_and_its_delay()
    {
        var (engine, source) = Rig(length: 5f);
        var mixer = engine.Audio;
        source.Volume = 0.5f;
        engine.Platform.MasterVolume = 0.5f;
        // The delay is one frame long. It must survive four frames of PauseAll untouched, then use
        // up the first frame after UnPauseAll and leave the second for 0.125 s of sound.
        source.PlayDelayed(0.125f);

        mixer.PauseAll();
        Run(engine, 4);
        Assert.True(engine.Platform.AudioPaused);
        // Unlike Pause on the source itself, pausing the whole mixer leaves IsPlaying true.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.125f, source.DelayRemaining);
        Assert.Equal(0f, mixer.EffectiveVolume(source));
        mixer.UnPauseAll();
        Run(engine, 2);

        Assert.Equal(0.125f, source.PlaybackTime);
        // The source volume times the master volume: 0.5 * 0.5.
        Assert.Equal(0.25f, mixer.EffectiveVolume(source));
    }

    [Fact]
    public void A_muted_source_keeps_playing_silently()
    {
        var (engine, source) = Rig(length: 5f);
        source.Play();
        source.Mute = true;

        Run(engine, 2);

        Assert.True(source.IsPlaying);
        Assert.False(source.IsAudible);
        Assert.Equal(0.25f, source.PlaybackTime);
        Assert.Equal(0f, engine.Audio.EffectiveVolume(source));
    }

    /// <summary>
    /// Two frames are 0.25 s, multiplied by the pitch: 0.5 at double speed, 0.125 at half. A pitch
    /// of -1 must move the position forward just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(-1f, 0.25f)]
    public void Pitch_sets_the_playback_speed(float pitch, float after)
    {
        var (engine, source) = Rig(length: 5f, setup: s => s.Pitch = pitch);
        source.Play();

        Run(engine, 2);

        Assert.Equal(after, source.PlaybackTime);
    }

    [Fact]
    public void Play_again_restarts_and_counts_as_a_new_play()
    {
        var (engine, source) = Rig(length: 5f);
        source.Play();
        Run(engine, 3);

        source.Play();

        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void Deactivating_stops_the_sound_and_reactivating_plays_it_again_when_asked()
    {
        // PlayOnStart goes through setup so that Rig's first step starts the sound; that is the
        // first of the two plays counted at the end.
        var (engine, source) = Rig(length: 5f, setup: s => s.PlayOnStart = true);
        var mixer = engine.Audio;
        Assert.True(source.IsPlaying);
        Assert.Contains(source, mixer.Sources);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, mixer.Sources);
        source.Owner.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);
        Assert.Contains(source, mixer.Sources);
    }

    [Fact]
    public void Loading_another_scene_silences_and_drops_the_old_sources()
    {
        var engine = CoreFixture.Engine(
            ("A", s => s.CreateObject("Music").AddComponent<SoundSource>().PlayOnStart = true),
            ("B", _ => { }));
        engine.Scenes.LoadNow("A");
        // The reference is kept across the load, as the old source can no longer be found through
        // the new scene.
        var music = engine.Scene.Find("Music")!.GetComponent<SoundSource>()!;
        Assert.True(music.IsPlaying);

        engine.Scenes.LoadNow("B");

        Assert.False(music.IsPlaying);
        Assert.Empty(engine.Audio.Sources);
    }

    [Fact]
    public void Each_engine_has_its_own_mixer()
    {
        var (first, _) = Rig();
        var (second, _) = Rig();

        Assert.Same(first.Audio, first.Audio);
        Assert.NotSame(first.Audio, second.Audio);
    }

    /// <summary>
    /// One argument is bad in each row, a negative length or a zero rate, so the two checks are
    /// tested apart.
    /// </summary>
    [Theory]
    [InlineData(-1f, 44100)]
    [InlineData(1f, 0)]
    public void A_clip_needs_a_length_and_a_rate(float length, int rate)
    {
        var clips = new SoundClips();

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => clips.Register("x", length, rate));
    }
}
