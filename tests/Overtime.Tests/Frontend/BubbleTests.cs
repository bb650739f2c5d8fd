/*
 * Tests the bubble burst: a particle emitter that BubbleParticles holds still until it is
 * triggered, an optional sound that follows after a delay, and the BubbleManager that can fire the
 * burst at the start. Build sets up the scene and gives back the parts in a Burst; its "more"
 * callback lets a test add objects before the first frame. Most tests step once so that the
 * components have started, then call TriggerBubbles and read the emitter and the sound.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;

namespace Overtime.Tests.Frontend;

public sealed class BubbleTests
{
    private sealed class Burst
    {
        public BubbleParticles Bubbles = null!;
        public ParticleEmitter Emitter = null!;
        public SoundSource? Sound;
        public SceneObject Object = null!;
    }

    private static FrontRig Build(out Burst burst, int sampleRate = 44100, bool withSound = true, Action<Scene, Burst>? more = null)
    {
        // A lambda cannot capture an out parameter, so the scene is built into this local and
        // handed out at the end.
        var b = new Burst();
        var rig = FrontRig.Create(s =>
        {
            if (withSound)
            {
                // Must be set before the BubbleParticles below is created, which takes the sound
                // from here; without a sound it gets null.
                b.Sound = FrontRig.Sound(s, "bubbles");
                s.Engine.Audio.Clips.Register("bubbles", 2f, sampleRate);
            }
            b.Object = FrontRig.Obj(s, "Bubbles");
            // An emitter that would loop on its own from the scene's start.
            b.Emitter = new ParticleEmitter { Looping = true, PlayOnStart = true };
            b.Object.AddComponent(b.Emitter);
            b.Bubbles = new BubbleParticles { bubbleAudioSource = b.Sound };
            b.Object.AddComponent(b.Bubbles);
            more?.Invoke(s, b);
        });
        burst = b;
        return rig;
    }

    [Fact]
    public void The_emitter_is_stopped_when_the_burst_is_created()
    {
        var rig = Build(out var b);
        // The emitter is set to play on start, so a count of zero after a second shows it was
        // stopped before it emitted anything.
        rig.Seconds(1f);

        Assert.False(b.Emitter.IsPlaying);
        Assert.Equal(0, b.Emitter.EmittedCount);
    }

    [Fact]
    public void A_burst_plays_once_with_its_settings()
    {
        var rig = Build(out var b);
        rig.Step();
        // Changed after the scene has started, so the burst has to read its speed when it is
        // triggered.
        b.Bubbles.speed = 12f;
        b.Bubbles.TriggerBubbles();

        Assert.True(b.Emitter.IsPlaying);
        Assert.False(b.Emitter.Looping);
        Assert.Equal(1.5f, b.Emitter.Duration);
        Assert.Equal(50f, b.Emitter.EmissionRate);
        Assert.Equal(ValueRange.Constant(12f), b.Emitter.StartSpeed);
        Assert.Equal(ValueRange.Between(0.3f, 1.5f), b.Emitter.StartSize);

        // Just past the 1.5 second duration. 50 particles a second for 1.5 seconds make 75, and
        // the range leaves room for frame rounding.
        rig.Seconds(1.6f);
        Assert.False(b.Emitter.IsEmitting);
        Assert.InRange(b.Emitter.EmittedCount, 70, 80);
    }

    [Theory]
    [InlineData(44100, 0.3f, 13230UL)]
    [InlineData(22050, 0.3f, 6615UL)]
    [InlineData(48000, 0.1f, 4800UL)]
    [InlineData(44100, 0f, 0UL)]
    [InlineData(44100, -1f, 0UL)]
    public void The_sound_delay_is_the_delay_times_the_clips_rate_in_whole_samples(int rate, float seconds, ulong samples) =>
        Assert.Equal(samples, BubbleParticles.DelaySamples(seconds, rate));

    /// <summary>
    /// The delay is counted in samples of the clip's rate but played at 44100 a second: 0.3 s at
    /// 22050 is 6615 samples, which last only 0.15 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 0.3f)]
    [InlineData(22050, 0.15f)]
    public void The_sound_follows_the_burst_by_the_delay_counted_at_44100_samples_a_second(int rate, float delay)
    {
        var rig = Build(out var b, rate);
        rig.Step();
        b.Bubbles.TriggerBubbles();

        Assert.True(b.Sound!.IsPlaying);
        Assert.False(b.Sound.IsAudible);
        Assert.Equal(delay, b.Sound.DelayRemaining, 4);
    }

    [Fact]
    public void A_burst_without_a_sound_still_plays()
    {
        var rig = Build(out var b, withSound: false);
        rig.Step();
        b.Bubbles.TriggerBubbles();

        Assert.True(b.Emitter.IsPlaying);
        Assert.Empty(rig.Engine.Faults);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_manager_plays_a_burst_at_the_start_only_when_asked(bool onAwake)
    {
        BubbleManager manager = null!;
        var rig = Build(out var b, more: (s, burst) =>
        {
            // The burst's object starts switched off, so only the manager can turn it on.
            burst.Object.SetActive(false);
            manager = FrontRig.On(s, "Manager", new BubbleManager
            {
                DoBubbleOnAwake = onAwake,
                _BubbleParticles = burst.Bubbles,
                _BubbleParticleGameObject = burst.Object,
            });
        });
        rig.Step();

        Assert.Equal(onAwake, b.Object.ActiveSelf);
        Assert.Equal(onAwake, b.Emitter.IsPlaying);
        Assert.Equal(onAwake ? 1 : 0, b.Sound!.PlayCount);

        // Switched on by hand so that TurnoffBubble has something to turn off in the case where
        // the manager left it dark.
        b.Object.SetActive(true);
        manager.TurnoffBubble();
        Assert.False(b.Object.ActiveSelf);
    }
}
