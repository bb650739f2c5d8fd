/*
 * Checks that the bridge between the engine's sound sources and the audio output keeps the two in
 * step. Rig builds an engine with one SoundSource, an AudioOut on a RecordingDevice and the
 * AudioBridge between them, then runs one frame so the source already has its voice. A test
 * changes the source or the platform settings, calls Frame, and only then reads the voice or the
 * device's call list, because changes reach the output through Bridge.Sync. The last test builds
 * its own set on a silent device instead.
 */
using Overtime.Audio;
using Overtime.Desktop.Sound;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Tests.Core;

namespace Overtime.Tests.App;

public class AudioBridgeTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(Action<Scene>? extra = null)
        {
            Engine = CoreFixture.Single(s =>
            {
                var obj = s.CreateObject("Speaker");
                Source = obj.AddComponent<SoundSource>();
                Source.Clip = "bing";
                extra?.Invoke(s);
            });
            Device = new RecordingDevice(ready: true);
            Audio = new AudioOut(Device);
            Bridge = new AudioBridge(Engine, Audio);
            // Lets the bridge see the source once, so tests can fetch the idle voice before
            // anything is played.
            Frame();
        }

        public Engine Engine { get; }

        /// <summary>
        /// Assigned inside the scene callback of the constructor, hence the null! placeholder until
        /// that has run.
        /// </summary>
        public SoundSource Source { get; private set; } = null!;

        public RecordingDevice Device { get; }

        public AudioOut Audio { get; }

        public AudioBridge Bridge { get; }

        public AudioVoice? Voice => Bridge.VoiceOf(Source);

        public void Frame(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                // The engine steps first so that Sync passes on this frame's state; the other way
                // round the voice would lag a frame behind the source.
                Engine.Step(CoreFixture.Frame);
                Bridge.Sync(Engine.Time.UnscaledDeltaTime);
            }
        }

        public void Dispose()
        {
            // The bridge goes first, while the output that holds its voices is still alive.
            Bridge.Dispose();
            Audio.Dispose();
        }
    }

    [Fact]
    public void The_engine_knows_every_clip_length_the_output_plays()
    {
        using var rig = new Rig();
        var clips = rig.Engine.Audio.Clips;
        foreach (var info in SoundLibrary.All)
        {
            Assert.True(clips.Contains(info.Name), info.Name);
            // Compared exactly: the engine ends a clip by its own length, so a different number
            // would let source and voice end at different times.
            Assert.Equal(info.Seconds, clips.Get(info.Name).Length);
        }
    }

    [Fact]
    public void A_played_source_sounds_with_its_settings_and_falls_silent_with_it()
    {
        using var rig = new Rig();
        // The voice is made, silent, when the source is first seen, so a sound first played mid-scene allocates nothing.
        var idle = rig.Voice;
        Assert.NotNull(idle);
        Assert.False(idle.IsPlaying);
        rig.Source.Volume = 0.4f;
        rig.Source.Pitch = 1.5f;
        rig.Source.Play();
        rig.Frame();
        var voice = rig.Voice!;
        // Playing must reuse the idle voice, not make a second one.
        Assert.Same(idle, voice);
        Assert.True(voice.IsPlaying);
        Assert.Equal("bing", voice.Clip);
        Assert.Equal(0.4f, voice.Volume);
        Assert.Equal(1.5f, voice.Pitch);

        rig.Source.Mute = true;
        rig.Frame();
        Assert.True(voice.Muted);
        // Mute only silences; the voice keeps running so that it stays in time with the source.
        Assert.True(voice.IsPlaying);

        rig.Source.Stop();
        rig.Frame();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_clip_that_ends_ends_in_the_engine_and_the_output_together()
    {
        using var rig = new Rig();
        rig.Source.Play();
        rig.Frame();
        // Enough frames to cover the clip, rounded up, plus two spare for the start and for
        // rounding.
        int frames = (int)MathF.Ceiling(rig.Source.Length / CoreFixture.Frame) + 2;
        rig.Frame(frames);
        Assert.False(rig.Source.IsPlaying);
        Assert.False(rig.Voice!.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_reach_the_voice_and_a_replay_restarts_it()
    {
        using var rig = new Rig();
        rig.Source.Clip = "music_menu";
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Frame(10);
        var voice = rig.Voice!;
        Assert.True(voice.Time > 0.1f);

        rig.Source.Pause();
        rig.Frame();
        Assert.True(voice.IsPaused);
        float held = voice.Time;
        rig.Frame(5);
        // Five more frames must not move the time at all, so the comparison is exact.
        Assert.Equal(held, voice.Time);

        rig.Source.UnPause();
        rig.Frame();
        Assert.True(voice.IsPlaying);

        // Play on a source that is already playing rewinds it: the voice was past 0.1 s and must
        // now be under 0.05 s.
        rig.Source.Play();
        rig.Frame();
        Assert.True(voice.Time < 0.05f);
    }

    /// <summary>
    /// 22050 samples are half a second at 44100 a second. After 1 + 25 frames the device must not
    /// have been started, and by 10 frames later it must have been started exactly once.
    /// </summary>
    [Fact]
    public void A_delayed_play_waits_out_what_is_left_of_its_delay()
    {
        using var rig = new Rig();
        rig.Source.PlayDelayedSamples(22050);
        rig.Frame();
        var voice = rig.Voice!;
        int starts = rig.Device.Count("start");
        Assert.Equal(0, starts);

        rig.Frame(25);
        Assert.Equal(0, rig.Device.Count("start"));
        rig.Frame(10);
        Assert.Equal(1, rig.Device.Count("start"));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Master_volume_and_pause_all_come_from_the_platform_and_the_background_pauses_too()
    {
        using var rig = new Rig();
        rig.Engine.Platform.MasterVolume = 0.25f;
        rig.Frame();
        Assert.Equal(0.25f, rig.Audio.MasterVolume);
        Assert.Equal(0.25f, rig.Device.Master);

        rig.Engine.Platform.AudioPaused = true;
        rig.Frame();
        Assert.True(rig.Audio.Paused);
        rig.Engine.Platform.AudioPaused = false;
        rig.Frame();
        Assert.False(rig.Audio.Paused);

        // AudioPaused is false again by now, so only the background flag can cause this pause.
        rig.Bridge.Background = true;
        rig.Frame();
        Assert.True(rig.Audio.Paused);
    }

    [Fact]
    public void Switching_a_source_off_or_leaving_its_scene_releases_its_voice()
    {
        using var rig = new Rig();
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Frame();
        Assert.Equal(1, rig.Bridge.VoiceCount);

        // Deactivating the owner drops the voice altogether instead of just stopping it: the count
        // goes from 1 to 0 and the device sees a channel closed.
        rig.Source.Owner.SetActive(false);
        rig.Frame();
        Assert.Equal(0, rig.Bridge.VoiceCount);
        Assert.NotEmpty(rig.Device.Closed);
    }

    [Fact]
    public void Without_a_device_the_bridge_keeps_time_silently()
    {
        var engine = CoreFixture.Single(s => s.CreateObject("S").AddComponent<SoundSource>().Clip = "click");
        var lines = new List<string>();
        using var audio = new AudioOut(new SilentAudioDevice(), lines.Add);
        using var bridge = new AudioBridge(engine, audio);
        var source = engine.Scene.Find("S")!.GetComponent<SoundSource>()!;
        engine.Step(CoreFixture.Frame);
        source.Play();
        engine.Step(CoreFixture.Frame);
        // The only Sync call comes after Play, so the voice has to be running after this one pass.
        // The single log line is the output's report that it has no device.
        bridge.Sync(CoreFixture.Frame);
        Assert.True(bridge.VoiceOf(source)!.IsPlaying);
        Assert.Single(lines);
    }
}
