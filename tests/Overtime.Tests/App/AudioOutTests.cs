/*
 * Tests AudioOut and its voices without real sound. RecordingDevice stands in for the hardware: it
 * writes down the calls it gets and keeps the last volume and pitch of each channel, but has no
 * playback clock. Time therefore moves only when a test calls Advance, mostly through Run, and
 * AudioOut must work out from that when voices start and end. Tests open an output with Open, play
 * voices, run time forward, then compare voice state with the recorded calls and the log.
 */
using Overtime.Audio;

namespace Overtime.Tests.App;

/// <summary>Records what the output was told to do.</summary>
internal sealed class RecordingDevice(bool ready) : IAudioDevice
{
    /// <summary>
    /// One counter serves clips and channels, so their numbers never coincide: the first clip
    /// loaded gets 1 and a channel opened next gets 2. It is raised before use, so 0 is not handed
    /// out.
    /// </summary>
    private int next;

    /// <summary>
    /// Calls in order as text, such as "open 1 once" or "start 2". Tests match on the first or last
    /// word, so changing a format here breaks them. Volume, pitch and clip loads are kept in the
    /// other collections instead.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<string> LoadedClips { get; } = [];

    public Dictionary<int, float> Volumes { get; } = [];

    public Dictionary<int, float> Pitches { get; } = [];

    /// <summary>
    /// A set of channel numbers, so closing one channel twice still leaves one entry here but two
    /// lines in Calls.
    /// </summary>
    public HashSet<int> Closed { get; } = [];

    /// <summary>
    /// Starts at -1, outside the valid range of 0 to 1, so a test can tell that a volume was really
    /// sent.
    /// </summary>
    public float Master { get; private set; } = -1f;

    public bool IsReady => ready;

    public int LoadClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool streamed)
    {
        LoadedClips.Add(name);
        return ++next;
    }

    public int OpenChannel(int clip, bool loop)
    {
        Calls.Add($"open {clip} {(loop ? "loop" : "once")}");
        return ++next;
    }

    public void CloseChannel(int channel)
    {
        Closed.Add(channel);
        Calls.Add($"close {channel}");
    }

    public void Start(int channel) => Calls.Add($"start {channel}");

    public void Pause(int channel) => Calls.Add($"pause {channel}");

    public void Resume(int channel) => Calls.Add($"resume {channel}");

    public void Stop(int channel) => Calls.Add($"stop {channel}");

    public void SetVolume(int channel, float volume) => Volumes[channel] = volume;

    public void SetPitch(int channel, float pitch) => Pitches[channel] = pitch;

    public void SetMasterVolume(float volume) => Master = volume;

    /// <summary>
    /// Nothing to feed, since the samples given to LoadClip are not kept.
    /// </summary>
    public void FeedStreams()
    {
    }

    public void Dispose() => Calls.Add("dispose");

    /// <summary>
    /// Matches by prefix, so "start" counts the starts of every channel, while "start 2" would also
    /// match channel 20.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

public class AudioOutTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    private readonly List<string> log = [];

    private AudioOut Open(out RecordingDevice device, bool ready = true)
    {
        device = new RecordingDevice(ready);
        return new AudioOut(device, log.Add);
    }

    /// <summary>
    /// Advances in fixed steps until at least the given time has passed, overshooting by less than
    /// one step. The small tolerance stops float rounding from adding a step: 0.1 s at 1/60 s gives
    /// 6 steps, not 7. Zero or negative seconds advance nothing.
    /// </summary>
    private static void Run(AudioOut audio, float seconds, float step = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += step)
        {
            audio.Advance(step);
        }
    }

    [Fact]
    public void Without_a_device_it_says_so_once_and_still_keeps_time()
    {
        using var audio = Open(out var device, ready: false);
        var voice = audio.CreateVoice("bing");
        var other = audio.CreateVoice("click");
        voice.Play();
        other.Play();

        Assert.True(audio.IsSilent);
        Assert.Single(log, l => l.Contains("no output device", StringComparison.Ordinal));
        Assert.True(voice.IsPlaying);

        // Stops 0.1 s short of the end, then goes 0.1 s past it. Both margins are wider than one
        // 1/60 s step, so overshoot cannot blur the result.
        Run(audio, voice.Length - 0.1f);
        Assert.True(voice.IsPlaying);
        Run(audio, 0.2f);
        Assert.False(voice.IsPlaying);
        Assert.Single(log);
    }

    [Fact]
    public void A_real_device_is_not_reported_and_gets_each_clip_loaded_once()
    {
        using var audio = Open(out var device);
        var a = audio.CreateVoice("click");
        var b = audio.CreateVoice("click");
        a.Play();
        b.Play();
        // Replaying a voice starts its channel again without opening another, hence three starts
        // but two opens.
        a.Play();

        Assert.False(audio.IsSilent);
        Assert.Empty(log);
        Assert.Equal(["click"], device.LoadedClips);
        Assert.Equal(3, device.Count("start"));
        Assert.Equal(2, device.Count("open"));
    }

    [Fact]
    public void Preloading_loads_every_clip_once_and_later_plays_load_nothing()
    {
        using var audio = Open(out var device);
        // Loads one clip before the preload, which must then skip it; the second Preload must find
        // nothing left to load.
        audio.CreateVoice("bing").Play();
        audio.Preload();
        audio.Preload();
        audio.CreateVoice("music_menu", loop: true).Play();

        Assert.Equal(SoundLibrary.All.Count, device.LoadedClips.Count);
        // Both lists are sorted because the order of loading does not matter, only that each name
        // appears once.
        Assert.Equal(SoundLibrary.All.Select(c => c.Name).Order(), device.LoadedClips.Order());
    }

    /// <summary>
    /// Two voices share one unknown name and a third has another, so the log gets two lines, not
    /// three. The voice keeps the name it was asked for while its length is the fallback's, and the
    /// device loads the fallback clip just once for all three.
    /// </summary>
    [Fact]
    public void Unknown_names_play_the_fallback_and_are_reported_once_each()
    {
        using var audio = Open(out var device);
        var a = audio.CreateVoice("DoorSqueak");
        var b = audio.CreateVoice("DoorSqueak");
        var c = audio.CreateVoice("Roar");
        a.Play();
        b.Play();
        c.Play();

        SoundLibrary.TryGet(SoundLibrary.Fallback, out var fallback);
        Assert.Equal(fallback.Seconds, a.Length);
        Assert.Equal("DoorSqueak", a.Clip);
        Assert.Equal(2, log.Count);
        Assert.Contains("'DoorSqueak'", log[0], StringComparison.Ordinal);
        Assert.Contains("'Roar'", log[1], StringComparison.Ordinal);
        Assert.Equal([SoundLibrary.Fallback], device.LoadedClips);
    }

    /// <summary>
    /// Samples count at 44100 a second, so 22050 become 0.5 s. The test looks 0.05 s before and
    /// 0.05 s after that moment. With 0 samples no time is advanced at all, so the start has to
    /// happen inside PlayAfterSamples itself.
    /// </summary>
    [Theory]
    [InlineData(44100, 1.0f)]
    [InlineData(22050, 0.5f)]
    [InlineData(0, 0f)]
    public void A_delayed_play_starts_after_its_samples_and_counts_as_playing_meanwhile(long samples, float seconds)
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("bing");
        voice.PlayAfterSamples(samples);

        Assert.True(voice.IsPlaying);
        if (seconds > 0f)
        {
            Run(audio, seconds - 0.05f);
            Assert.Equal(0, device.Count("start"));
            Run(audio, 0.1f);
        }

        Assert.Equal(1, device.Count("start"));
        Assert.True(voice.IsPlaying);
    }

    /// <summary>
    /// The factor is one over the pitch: at pitch 2 the clip is used up in half its length, at 0.5
    /// it takes twice as long.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Pitch_changes_how_long_a_one_shot_plays(float pitch, float lengthFactor)
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("bing", pitch: pitch);
        voice.Play();
        float expected = voice.Length * lengthFactor;

        Run(audio, expected - 0.05f);
        Assert.True(voice.IsPlaying);
        Run(audio, 0.1f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(pitch, device.Pitches.Values.Single());
    }

    [Fact]
    public void A_looping_voice_plays_on_until_looping_is_switched_off()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("alarm", loop: true);
        voice.Play();
        Run(audio, voice.Length * 3.5f);

        Assert.True(voice.IsPlaying);
        // Still one start after three and a half rounds: a channel opened as looping repeats by
        // itself and must not be restarted by the output.
        Assert.Equal(1, device.Count("start"));
        Assert.Contains(device.Calls, c => c.EndsWith("loop", StringComparison.Ordinal));

        voice.Loop = false;
        // The voice is halfway through its fourth round, so half a length remains and 0.6 of a
        // length carries it past the end.
        Run(audio, voice.Length * 0.6f);
        Assert.False(voice.IsPlaying);
    }

    /// <summary>
    /// The channel was opened to play once, so the device will not repeat it and the output has to
    /// start it again at each end. Over 2.5 lengths that gives starts at 0, 1 and 2 lengths, three
    /// in all. The step is a tenth of the clip, so the count does not depend on how long the clip
    /// is.
    /// </summary>
    [Fact]
    public void A_one_shot_switched_to_looping_starts_over_at_its_end()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("click");
        voice.Play();
        voice.Loop = true;
        Run(audio, voice.Length * 2.5f, voice.Length / 10f);

        Assert.True(voice.IsPlaying);
        Assert.Equal(3, device.Count("start"));
    }

    [Fact]
    public void Pausing_everything_holds_time_and_voices_started_meanwhile_wait()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("bing");
        voice.Play();
        audio.Paused = true;
        var late = audio.CreateVoice("click");
        late.Play();
        // Much time passes while paused, yet neither voice may use any of it up.
        Run(audio, 10f);

        Assert.True(voice.IsPlaying);
        Assert.True(late.IsPlaying);
        // One pause for the voice that was already playing and one for the voice started during
        // the pause, which must not be heard until the output resumes.
        Assert.Equal(2, device.Count("pause"));

        audio.Paused = false;
        Assert.Equal(2, device.Count("resume"));
        Run(audio, voice.Length + 0.1f);
        Assert.False(voice.IsPlaying);
    }

    /// <summary>
    /// A voice's own pause and the global one are separate. Toggling the global pause must send no
    /// resume for this voice; only its own Resume does.
    /// </summary>
    [Fact]
    public void A_voice_paused_by_its_owner_stays_paused_through_a_global_resume()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("bing");
        voice.Play();
        voice.Pause();
        audio.Paused = true;
        audio.Paused = false;
        Run(audio, 5f);

        Assert.True(voice.IsPaused);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, device.Count("resume"));

        voice.Resume();
        Assert.True(voice.IsPlaying);
        Assert.Equal(1, device.Count("resume"));
    }

    /// <summary>
    /// Applies to voice and master volume alike, both as read back and as sent to the device: 3
    /// becomes 1 and -1 becomes 0. NaN needs care of its own, since Math.Clamp would hand it back
    /// unchanged; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_held_within_zero_and_one(float given, float kept)
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("click");
        voice.Play();
        voice.Volume = given;
        audio.MasterVolume = given;

        Assert.Equal(kept, voice.Volume);
        Assert.Equal(kept, device.Volumes.Values.Single());
        Assert.Equal(kept, audio.MasterVolume);
        Assert.Equal(kept, device.Master);
    }

    /// <summary>
    /// Muting sends 0 to the device but leaves the voice's own volume at 0.7, which is what
    /// unmuting sends again.
    /// </summary>
    [Fact]
    public void Muting_silences_the_channel_but_keeps_the_volume()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("click", volume: 0.7f);
        voice.Play();
        voice.Muted = true;
        Assert.Equal(0f, device.Volumes.Values.Single());
        Assert.Equal(0.7f, voice.Volume);

        voice.Muted = false;
        Assert.Equal(0.7f, device.Volumes.Values.Single());
    }

    /// <summary>
    /// A channel is opened for one clip, so a voice with a new clip cannot keep its old one: two
    /// opens and one close by the end.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_voice_and_opens_a_new_channel_on_play()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("bing");
        voice.Play();
        voice.Clip = "click";

        Assert.False(voice.IsPlaying);
        voice.Play();
        Assert.Equal(2, device.Count("open"));
        Assert.Equal(1, device.Count("close"));
    }

    /// <summary>
    /// PlayOnce shares a pool of 16 voices. The 17th call finds them all busy and takes one over,
    /// so starts rise to 17 while opens stay at 16. After 3 s the clips have run out, and the next
    /// call again needs no new channel.
    /// </summary>
    [Fact]
    public void One_shots_reuse_free_voices_and_cut_the_oldest_when_all_are_busy()
    {
        using var audio = Open(out var device);
        for (int i = 0; i < 16; i++)
        {
            audio.PlayOnce("bing");
        }

        Assert.Equal(16, device.Count("open"));
        audio.PlayOnce("bing");
        Assert.Equal(16, device.Count("open"));
        Assert.Equal(17, device.Count("start"));

        Run(audio, 3f);
        audio.PlayOnce("bing");
        Assert.Equal(16, device.Count("open"));
    }

    [Fact]
    public void Released_voices_free_their_channel_and_are_no_longer_advanced()
    {
        using var audio = Open(out var device);
        var voice = audio.CreateVoice("alarm", loop: true);
        voice.Play();
        voice.Release();

        Assert.Single(device.Closed);
        Assert.False(voice.IsPlaying);
        // Advancing and then disposing must cope with a voice that is already gone, and the device
        // itself is disposed last, after the channels.
        Run(audio, 1f);
        audio.Dispose();
        Assert.Single(device.Closed);
        Assert.Equal("dispose", device.Calls[^1]);
    }

    [Fact]
    public void Stop_rewinds_and_stop_all_stops_every_voice()
    {
        using var audio = Open(out _);
        var a = audio.CreateVoice("bing");
        var b = audio.CreateVoice("alarm", loop: true);
        a.Play();
        b.Play();
        Run(audio, 0.5f);
        // Makes sure there is something to rewind before StopAll is expected to set the time back
        // to 0.
        Assert.True(a.Time > 0.4f);

        audio.StopAll();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(0f, a.Time);
    }
}
